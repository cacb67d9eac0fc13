using Pellamor.Tests.Support;

namespace Pellamor.Tests.Services;

/// <summary>The local services' screens as the window draws them, on a virtual display.</summary>
public class OverlayWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-overlay").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void The_sign_in_prompt_covers_the_main_menu_with_its_panel_and_buttons_and_the_banner_shows_at_the_top()
    {
        var xvfbRun = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "xvfb-run")).FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("xvfb-run is not installed, so the window cannot be tested; bash .ci/run installs it (package xvfb)");
        string[] launcher = [xvfbRun, "-a", "-s", "-screen 0 1280x720x24"];
        var environment = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null };
        const int panel = 0x24283c, button = 0x464e6e;

        var prompt = Shot(launcher, environment, "ask");
        Assert.Equal(panel, prompt[640, 385]); // the prompt's panel, centred
        Assert.Equal(button, prompt[380, 470]); // "Sign in", on the left of the panel's foot
        Assert.Equal(button, prompt[900, 470]); // "Not now", on the right
        Assert.NotEqual(panel, prompt[490, 10]); // the banner lies under the prompt's backdrop

        var menu = Shot(launcher, environment, "accept");
        Assert.Equal(panel, menu[490, 10]); // the 320 by 50 banner at the top centre
        Assert.NotEqual(panel, menu[470, 10]);
        Assert.NotEqual(panel, menu[640, 385]); // and no prompt
    }

    private PngPixels Shot(string[] launcher, Dictionary<string, string?> environment, string signIn)
    {
        var shot = Path.Combine(dir, signIn + ".png");
        var run = GameProcess.RunUnder(launcher, environment,
            "--scene", "0", "--sign-in", signIn, "--frames", "10", "--screenshot", shot, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return PngPixels.Read(shot);
    }
}
