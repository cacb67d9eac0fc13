/*
 * Runs the program as a child process and checks its exit code, output and error stream for the
 * version and help options. The expected version is read from the project file at test time, so
 * raising it there needs no change here.
 */
using System.Xml.Linq;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>The program's answers to --version and --help, as a child process prints them.</summary>
public class VersionAndHelpTests
{
    /// <summary>
    /// Single throws unless the project file has exactly one Version element, so a second one would
    /// break these tests.
    /// </summary>
    private static string ProjectVersion() =>
        XDocument.Load(RepoFolder.File("src/Pellamor/Pellamor.csproj")).Descendants("Version").Single().Value;

    [Fact]
    public void Version_prints_the_project_files_version_and_nothing_else()
    {
        var run = GameProcess.Run("--version");

        Assert.Equal(0, run.ExitCode);
        Assert.Equal($"pellamor {ProjectVersion()}", run.Output.Trim());
        // Read inside the test process, so the constant and the child's printed answer are both
        // held to the project file.
        Assert.Equal(ProjectVersion(), GameVersion.Current);
        Assert.Equal("", run.Errors);
    }

    /// <summary>
    /// The usage must be the very first line. The absence of --screenshot shows that the options of
    /// the windowed game are not listed along with it.
    /// </summary>
    [Theory]
    [InlineData("progress", "usage: pellamor progress [--data-dir DIR]")]
    [InlineData("leaderboards", "usage: pellamor leaderboards [--data-dir DIR | --service URL]")]
    [InlineData("achievements", "usage: pellamor achievements [--data-dir DIR | --service URL]")]
    [InlineData("soak", "usage: pellamor soak --data-dir DIR [--minutes N] [--seed N]")]
    public void A_command_with_help_prints_its_own_usage(string command, string firstLine)
    {
        var run = GameProcess.Run(command, "--help");

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(firstLine, run.Output.Split('\n')[0]);
        Assert.DoesNotContain("--screenshot", run.Output);
        Assert.Equal("", run.Errors);
    }

    [Fact]
    public void The_program_help_names_every_command_and_the_version_option()
    {
        var run = GameProcess.Run("--help");

        Assert.Equal(0, run.ExitCode);
        // Looks for each word anywhere in the output, so wording and order of the help may change
        // freely.
        foreach (var word in new[] { "--version", "progress", "leaderboards", "achievements", "soak", "COMMAND --help" }) Assert.Contains(word, run.Output);
    }
}
