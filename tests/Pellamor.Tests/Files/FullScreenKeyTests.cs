using System.Text.Json;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Files;

/// <summary>F11 in the real window, pressed through the X server as a player presses it, saves full screen as the settings' switch does.</summary>
public class FullScreenKeyTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-fullscreen").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // The game runs in the background; once its window shows, F11 goes down and up as a key of a keyboard would,
    // held for half a second, since a press and release within one frame is not seen and a loaded machine draws
    // slowly. A press the game missed is tried again; the game is stopped once the settings are written.
    private const string PressF11 = """
        "$@" & game=$!
        window=$(xdotool search --sync --name '^Pellamor$' | head -n 1)
        sleep 1
        for attempt in 1 2 3; do
          xdotool windowfocus --sync "$window"
          xdotool keydown F11; sleep 0.5; xdotool keyup F11
          for i in $(seq 20); do [ -e "$SETTINGS" ] && break 2; sleep 0.5; done
        done
        kill "$game"; wait "$game"
        exit 0
        """;

    [Fact]
    public void F11_switches_full_screen_and_saves_it()
    {
        var xvfbRun = Tools.Find("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is not installed; bash .ci/run installs it (package xvfb)");
        if (Tools.Find("xdotool") is null) throw new InvalidOperationException("xdotool is not installed; bash .ci/run installs it (package xdotool)");
        var data = Path.Combine(dir, "data");
        var settings = Path.Combine(data, "settings.json");

        var run = GameProcess.RunUnder([xvfbRun, "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", PressF11, "sh"],
            new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null, ["SETTINGS"] = settings },
            "--scene", "0", "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(settings), "F11 saved no settings.json");
        using var saved = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.True(saved.RootElement.GetProperty("fullScreen").GetBoolean());
    }
}
