/*
 * Starts the game in a window under xvfb-run and sends it input from a bash script that calls
 * xdotool. Each test writes its script into dir and passes it to RunUnder ahead of the game's own
 * arguments, so "$@" in the script starts the game. The script's exit code and echoed lines come
 * back as the run's result, and what the game saved is then read from the data folder. A missing
 * tool throws, so the test fails and is not skipped.
 */
using System.Text.Json;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>
/// The real window on a virtual display, driven by real X key and button events (xdotool's, through the X server's
/// test extension), as a player's keyboard and mouse drive it.
/// </summary>
public class RealKeysWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-real-keys").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Null for both names keeps the caller's own desktop session out of the run: xvfb-run sets
    /// DISPLAY for its virtual screen, and xdotool reaches only X windows.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    // Run under xvfb-run with the game's command line as its arguments: starts it, waits for its window, then plays the keys.
    private const string AltEnterOnQuit = """
        set -u
        "$@" &
        game=$!
        win=$(timeout 60 xdotool search --sync --onlyvisible --name '^Pellamor$' | head -n 1)
        if [ -z "$win" ]; then echo "no window"; kill "$game"; exit 90; fi
        # A busy machine may take a while to show the menu's first steps.
        sleep 3
        xdotool windowfocus --sync "$win" || true
        press() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; sleep 1; }
        # Escape on the main menu puts the focus on Quit.
        press Escape
        xdotool keydown alt; xdotool keydown Return; sleep 0.05; xdotool keyup Return; xdotool keyup alt
        sleep 3
        if ! kill -0 "$game" 2>/dev/null; then wait "$game"; echo "quit on Alt+Enter: exit $?"; exit 91; fi
        echo "running after Alt+Enter"
        # The window changed to full screen: it takes the keys again.
        xdotool windowfocus --sync "$win" || true
        press Return
        for i in $(seq 150); do kill -0 "$game" 2>/dev/null || break; sleep 0.2; done
        if kill -0 "$game" 2>/dev/null; then echo "Enter on Quit did not quit"; kill "$game"; wait "$game"; exit 92; fi
        wait "$game"
        echo "quit with $?"
        """;

    // A click whose press and release both come within one frame, on Play in the middle of the main menu.
    private const string QuickClickOnPlay = """
        set -u
        "$@" &
        game=$!
        win=$(timeout 60 xdotool search --sync --onlyvisible --name '^Pellamor$' | head -n 1)
        if [ -z "$win" ]; then echo "no window"; kill "$game"; exit 90; fi
        sleep 3
        xdotool windowfocus --sync "$win" || true
        xdotool mousemove --window "$win" 640 330
        sleep 0.5
        xdotool click 1
        sleep 3
        kill "$game"
        wait "$game"
        exit 0
        """;

    [Fact]
    public void A_click_pressed_and_let_go_within_one_frame_presses_Play()
    {
        var xvfbRun = Tools.Find("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not installed, so the window cannot be tested; bash .ci/run installs it (package xvfb)");
        // The script calls xdotool by name, so the path found is not kept. Without this check a
        // missing xdotool would show up as "no window" and exit 90.
        if (Tools.Find("xdotool") is null) throw new InvalidOperationException("xdotool is not installed, so no real click can be made; bash .ci/run installs it (package xdotool)");
        var script = Path.Combine(dir, "quick-click.sh");
        File.WriteAllText(script, QuickClickOnPlay);
        var data = Path.Combine(dir, "data");

        // The -a option lets xvfb-run pick a free display number, so runs side by side do not
        // collide. The script clicks at 640, 330 inside the window, so the menu's layout at this
        // size matters.
        var run = GameProcess.RunUnder([xvfbRun, "-a", "-s", "-screen 0 1280x720x24", "bash", script], NoDisplay,
            "--scene", "0", "--data-dir", data, "--sign-in", "decline");
        // The script kills the game and exits with 0 whether or not the click worked; only a
        // missing window gives 90. The stored count below is the real check.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");

        var progress = GameProcess.Run("progress", "--data-dir", data);
        Assert.True(progress.ExitCode == 0, progress.Errors);
        using var store = JsonDocument.Parse(progress.Output);
        Assert.True(store.RootElement.TryGetProperty("GlobalPlayPressed", out var pressed), $"Play was never pressed: {progress.Output}");
        // The folder was new, so one click must give exactly 1; a click counted twice would give
        // 2.
        Assert.Equal(1, pressed.GetProperty("value").GetInt32());
    }

    [Fact]
    public void Alt_Enter_with_the_focus_on_Quit_switches_to_full_screen_and_quits_nothing_and_Enter_then_quits()
    {
        var xvfbRun = Tools.Find("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not installed, so the window cannot be tested; bash .ci/run installs it (package xvfb)");
        if (Tools.Find("xdotool") is null) throw new InvalidOperationException("xdotool is not installed, so no real key can be pressed; bash .ci/run installs it (package xdotool)");
        var script = Path.Combine(dir, "alt-enter.sh");
        File.WriteAllText(script, AltEnterOnQuit);
        var data = Path.Combine(dir, "data");

        var run = GameProcess.RunUnder([xvfbRun, "-a", "-s", "-screen 0 1280x720x24", "bash", script], NoDisplay,
            "--scene", "0", "--data-dir", data, "--sign-in", "decline");

        // Each way to fail has its own code: 90 for no window, 91 when Alt+Enter ended the game,
        // 92 when Enter on Quit did not end it.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("running after Alt+Enter", run.Output);
        // The script's last command is an echo, so it exits with 0 whatever the game returned. The
        // game's own exit code is seen only in this line.
        Assert.Contains("quit with 0", run.Output);
        // The test put no settings file in the folder, so finding one shows that the game wrote
        // it.
        var settings = Path.Combine(data, "settings.json");
        Assert.True(File.Exists(settings), "Alt+Enter saved no settings.json");
        using var saved = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.True(saved.RootElement.GetProperty("fullScreen").GetBoolean());
    }
}
