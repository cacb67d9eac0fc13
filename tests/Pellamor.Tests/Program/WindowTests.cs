using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>The real window, on a virtual display: what it draws, and what happens with no display at all.</summary>
public class WindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-window").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Level_1_is_drawn_in_a_window_and_saved_as_a_screenshot()
    {
        var xvfbRun = FindOnPath("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not installed, so the window cannot be tested; bash .ci/run installs it (package xvfb)");
        var shot = Path.Combine(dir, "shots", "shot.png");
        // The virtual display is the only one the child may use, whatever this machine has.
        var run = GameProcess.RunUnder([xvfbRun, "-a", "-s", "-screen 0 1280x720x24"], NoDisplay,
            "--scene", "2", "--frames", "30", "--screenshot", shot, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.Output}");

        var image = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.All.Distinct().Count() > 16, "the screenshot has next to no colours");
        // The clock is light text at the top centre, and nothing light is in the top-left corner.
        Assert.True(CountLight(image, 540, 10, 200, 80) > 200, "no clock text at the top centre");
        Assert.Equal(0, CountLight(image, 0, 0, 200, 80));
        // The ground fills the bottom row of cells: it is not sky.
        Assert.NotEqual(image[640, 10], image[640, 705]);
        // Spikes and checkpoint flags are in view, in their own colours.
        Assert.Contains(0x561418, image.All);
        Assert.Contains(0x56b4e9, image.All);
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_with_a_way_out()
    {
        if (!OperatingSystem.IsLinux()) return; // only there does a missing display crash raylib
        var run = GameProcess.RunUnder([], NoDisplay, "--scene", "2", "--frames", "1", "--data-dir", dir);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--headless", run.Errors);
        Assert.Contains("xvfb-run", run.Errors);
    }

    private static int CountLight(PngPixels image, int left, int top, int width, int height)
    {
        var count = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                var p = image[x, y];
                if ((p >> 16 & 0xff) > 200 && (p >> 8 & 0xff) > 200 && (p & 0xff) > 200) count++;
            }
        }
        return count;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
}
