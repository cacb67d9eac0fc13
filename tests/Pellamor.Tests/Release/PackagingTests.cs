/*
 * Checks the desktop entry and the metainfo file of the release. Two tests hand them to outside
 * validators through RunTool and judge the exit code and what was printed. The third reads the
 * metainfo itself and compares it with the project file, the desktop entry's name and the licence
 * text, which must all agree.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Release;

/// <summary>The release's files for the desktop, checked by the validators the Linux desktops themselves use.</summary>
public class PackagingTests
{
    private const string MetaInfo = "release/com.pellamor.game.metainfo.xml";

    [ToolFact("desktop-file-validate", "desktop-file-utils")]
    public void The_desktop_entry_passes_desktop_file_validate()
    {
        var (exit, output) = RunTool("desktop-file-validate", RepoFolder.File("release/pellamor.desktop"));
        // It prints nothing at all for a clean file: hints are faults too.
        Assert.True(exit == 0 && output.Trim().Length == 0, output);
    }

    [ToolFact("appstreamcli", "appstream")]
    public void The_metainfo_passes_appstreamcli_validate()
    {
        // Offline: the home page is the placeholder store's, which no machine reaches.
        var (exit, output) = RunTool("appstreamcli", "validate", "--no-net", "--pedantic", RepoFolder.File(MetaInfo));
        // Here the exit code alone decides, and the output serves as the failure message.
        Assert.True(exit == 0, output);
    }

    [Fact]
    public void The_metainfo_names_the_desktop_entry_the_version_and_the_licence()
    {
        var component = XDocument.Load(RepoFolder.File(MetaInfo)).Root!;
        var projectVersion = XDocument.Load(RepoFolder.File("src/Pellamor/Pellamor.csproj")).Descendants("Version").Single().Value;

        Assert.Equal("com.pellamor.game", component.Element("id")!.Value);
        Assert.Equal("pellamor.desktop", component.Element("launchable")!.Value);
        Assert.True(File.Exists(RepoFolder.File("release/pellamor.desktop")));
        // The first release element counts as the current one, so a new version needs its entry at
        // the top of the list.
        Assert.Equal(projectVersion, component.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
        Assert.Equal("MIT", component.Element("project_license")!.Value);
        Assert.StartsWith("MIT License", File.ReadAllText(RepoFolder.File("LICENSE")));
    }

    private static (int Exit, string Output) RunTool(string tool, params string[] args)
    {
        // The tool has to be installed, as a null from Find is not handled here; the callers name
        // theirs in ToolFact.
        var start = new ProcessStartInfo(Tools.Find(tool)!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each argument whole, so a path with spaces needs no quoting.
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read while the tool runs. If they were left until after WaitForExit, a
        // tool that filled a pipe would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        // Result waits until each stream has been read to its end. Errors follow the normal
        // output, whatever order they were printed in.
        return (process.ExitCode, output.Result + errors.Result);
    }
}
