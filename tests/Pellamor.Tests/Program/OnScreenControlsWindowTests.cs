using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>The on-screen controls in the real window, on a virtual display: drawn only when the player's settings ask.</summary>
public class OnScreenControlsWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-controls-window").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // Window pixels at the middle of the stick, the jump button and the pause button, as the TouchControls template puts them at 1280×720.
    private static readonly (string Name, int X, int Y)[] ControlCentres = [("stick", 160, 360), ("jump button", 1110, 360), ("pause button", 72, 56)];

    [Fact]
    public void Level_1_draws_the_controls_over_the_level_only_when_the_settings_show_them()
    {
        var hidden = Screenshot("hidden", settings: null);
        var shown = Screenshot("shown", settings: """{"showTouchControls": true}""");
        AssertPlayerUncovered(hidden, shown, 1);

        foreach (var (name, x, y) in ControlCentres)
        {
            // Translucent white over the level: lighter than the same spot without them, and the level still shows through.
            var (without, with) = (Brightness(hidden[x, y]), Brightness(shown[x, y]));
            Assert.True(with > without + 40, $"{name} at ({x}, {y}): {with} shown against {without} hidden");
            Assert.True(with < 3 * 235, $"{name} at ({x}, {y}) is opaque white");
        }
    }

    [Fact]
    public void On_a_level_whose_ground_lies_higher_the_controls_leave_the_player_at_the_start_uncovered_too()
    {
        var hidden = Screenshot("hidden4", settings: null, scene: 5);
        var shown = Screenshot("shown4", settings: """{"showTouchControls": true}""", scene: 5);
        AssertPlayerUncovered(hidden, shown, 4);
    }

    /// <summary>Every pixel of the player standing at the start looks the same with the translucent controls drawn.</summary>
    private static void AssertPlayerUncovered(PngPixels hidden, PngPixels shown, int levelNo)
    {
        // The player is the one strong yellow of the level's start.
        static bool Yellow(int rgb) => (rgb >> 16 & 0xff) > 200 && (rgb >> 8 & 0xff) > 190 && (rgb & 0xff) < 120;
        var player = Enumerable.Range(0, hidden.Width * hidden.Height).Where(i => Yellow(hidden[i % hidden.Width, i / hidden.Width])).ToList();
        Assert.True(player.Count > 500, $"level {levelNo}: only {player.Count} pixels of the player");
        var covered = player.Count(i => shown[i % shown.Width, i / shown.Width] != hidden[i % hidden.Width, i / hidden.Width]);
        Assert.True(covered == 0, $"level {levelNo}: {covered} of the player's {player.Count} pixels lie under the controls");
    }

    private PngPixels Screenshot(string name, string? settings, int scene = 2)
    {
        var xvfbRun = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "xvfb-run")).FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("xvfb-run is not installed, so the window cannot be tested; bash .ci/run installs it (package xvfb)");
        var data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        if (settings is not null) File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        var shot = Path.Combine(dir, name + ".png");
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var run = GameProcess.RunUnder([xvfbRun, "-a", "-s", "-screen 0 1280x720x24"], noDisplay,
            "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "30", "--screenshot", shot, "--data-dir", data, "--sign-in", "decline");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return PngPixels.Read(shot);
    }

    private static int Brightness(int rgb) => (rgb >> 16 & 0xff) + (rgb >> 8 & 0xff) + (rgb & 0xff);
}
