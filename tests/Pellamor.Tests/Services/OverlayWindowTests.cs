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
        // The cards' face over the backdrop, the first button's face and the second's.
        const int card = 0x1d233f, button = 0x3a4a7a, secondary = 0x2c3558;

        var prompt = Shot(launcher, environment, "ask");
        Assert.Equal(card, prompt[640, 385]); // the prompt's card, below the banner
        Assert.True(Near(card, prompt[640, 290]), $"{prompt[640, 290]:x6}"); // the card lets a little of the menu through
        Assert.Equal(button, prompt[380, 500]); // "Sign in", on the left of the card's foot
        Assert.Equal(secondary, prompt[900, 500]); // "Not now", on the right
        Assert.NotEqual(card, prompt[640, 200]); // nothing of the card up by the banner and the title
        Assert.NotEqual(card, prompt[490, 10]); // the banner lies under the prompt's backdrop

        var menu = Shot(launcher, environment, "accept");
        Assert.Equal(card, menu[490, 10]); // the 320 by 50 banner at the top centre
        Assert.NotEqual(card, menu[470, 10]);
        Assert.NotEqual(card, menu[640, 500]); // and no prompt
    }

    private static bool Near(int expected, int actual) =>
        Enumerable.Range(0, 3).All(c => Math.Abs(((expected >> (8 * c)) & 0xff) - ((actual >> (8 * c)) & 0xff)) <= 4);

    private PngPixels Shot(string[] launcher, Dictionary<string, string?> environment, string signIn)
    {
        var shot = Path.Combine(dir, signIn + ".png");
        var run = GameProcess.RunUnder(launcher, environment,
            "--scene", "0", "--sign-in", signIn, "--frames", "10", "--screenshot", shot, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return PngPixels.Read(shot);
    }
}
