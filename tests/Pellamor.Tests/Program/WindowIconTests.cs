/*
 * Checks the window's icon as a file and in use. The first test reads the image from the content
 * folder beside the tests; the second starts an installed copy of the game on a virtual display,
 * with the icon in place or deleted, and looks at the exit code, the screenshot and the log.
 */
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>The window's icon: set from the content folder, and a missing one costs a log line, never the window.</summary>
public class WindowIconTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-icon").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void The_icon_is_a_square_image_in_the_content_folder()
    {
        var icon = PngPixels.Read(Path.Combine(AppContext.BaseDirectory, "content", Desktop.WindowIcon.Relative));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        Assert.True(icon.All.Distinct().Count() > 8, "the icon has next to no colours");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_opens_with_the_icon_or_without_one_with_a_log_line(bool removed)
    {
        var xvfbRun = Tools.Find("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not installed, so the window cannot be tested; bash .ci/run installs it (package xvfb)");
        // The icon is deleted from this copy, not from the tests' own content folder, where the
        // other test reads it.
        using var install = new InstalledCopy();
        if (removed) File.Delete(Path.Combine(install.Content, Desktop.WindowIcon.Relative));
        var shot = Path.Combine(dir, "shot.png");
        var data = Path.Combine(dir, "data");

        var run = GameProcess.RunFromUnder(install.Path, [xvfbRun, "-a", "-s", "-screen 0 1280x720x24"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "2", "--screenshot", shot, "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(shot));
        var log = File.ReadAllText(Path.Combine(data, "pellamor.log"));
        // This holds both ways: the line must be there when the icon was removed, and must be
        // absent when it was not.
        Assert.Equal(removed, log.Contains("window: no icon at"));
    }
}
