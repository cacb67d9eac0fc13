using System.Text.Json;
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>The watch-ad offer in the real window, on a virtual display, taken with a real mouse click.</summary>
public class WatchAdWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-watch-ad-window").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // On "Watch the video" at 1280×720 as the level canvas template places it, and between the main menu's Play
    // and Leaderboard and between the level select's second and third cards.
    private const int WatchX = 534, WatchY = 375;

    [Fact]
    public void A_one_millisecond_click_on_Watch_the_video_plays_the_video_and_earns_the_reward()
    {
        var xvfbRun = Tool("xvfb-run", "xvfb");
        Tool("xdotool", "xdotool");
        using (var store = SqliteProgressStore.Open(dir, new ListLog()))
        {
            store.SetFloat("PlayerPos.x1", 94.75f);
            store.SetFloat("PlayerPos.y1", 2);
        }
        // From the main menu, where the ad network starts, Play and then level 1, by the keys of a replay.
        var replay = Path.Combine(dir, "to-level-1.replay");
        File.WriteAllText(replay, "pellamor-replay 1\nscene 0\nframes 120\n20\n1 +-Submit\n59\n1 +-Submit\n39\n");
        // Runs the game given to it and clicks the button, a press and release 1 ms apart (well inside one frame),
        // every half second until the video is asked for or the game ends: a busy machine may take long to reach
        // the offer. The point lies on no button of the main menu or the level select, which the replay passes.
        var analytics = Path.Combine(dir, "analytics.jsonl");
        var clicker = Path.Combine(dir, "click.sh");
        File.WriteAllText(clicker, $$"""
            "$@" &
            game=$!
            xdotool search --sync --name Pellamor >/dev/null
            xdotool mousemove {{WatchX}} {{WatchY}}
            while kill -0 $game 2>/dev/null && ! grep -q ad_start '{{analytics}}' 2>/dev/null; do
              xdotool click 1
              sleep 0.5
            done
            wait $game
            """);

        var run = GameProcess.RunUnder([xvfbRun, "-a", "-s", "-screen 0 1280x720x24", "sh", clicker], new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null },
            "--data-dir", dir, "--sign-in", "decline", "--replay", replay, "--frames", "1080");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var events = (File.Exists(analytics) ? File.ReadAllLines(analytics) : [])
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("parameters").TryGetProperty("placement_id", out var placement) && placement.GetString() == "rewAd_Checkpoint")
            .Select(e => $"{e.GetProperty("event").GetString()} rewarded {e.GetProperty("parameters").GetProperty("rewarded").GetBoolean()}")
            .ToList();
        Assert.Equal(["ad_start rewarded True", "ad_complete rewarded True"], events);
    }

    private static string Tool(string name, string package) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException($"{name} is not installed, so the window cannot be tested; bash .ci/run installs it (package {package})");
}
