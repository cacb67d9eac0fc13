/*
 * Runs the game as a separate process on the solution replays and judges it by exit code, error
 * output, log, recording and the JSON its progress command prints. ReplayOf picks a level's
 * replay, and Progress reads the stored values back through another process, so a value counts
 * only once it has outlived the run that made it. xUnit builds a new instance for each test case,
 * so cases do not share the folder in dir, which Dispose deletes.
 */
using System.Text.Json;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>The shipped solution replays, played by the real program on fresh data folders.</summary>
public class LevelReplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-replays").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The level is padded to two digits, so level 3 gives level03.replay.
    /// </summary>
    private static string ReplayOf(int level) => Path.Combine(ShippedContent.Root, "replays", $"level{level:00}.replay");

    /// <summary>
    /// The JsonDocument must stay undisposed here, because the returned element reads from its
    /// memory.
    /// </summary>
    private static JsonElement Progress(string dataDir)
    {
        var run = GameProcess.Run("progress", "--data-dir", dataDir);
        Assert.Equal(0, run.ExitCode);
        return JsonDocument.Parse(run.Output).RootElement;
    }

    [Fact]
    public void All_twenty_levels_played_in_order_store_their_times_unlock_the_next_and_the_last_says_so()
    {
        // One folder serves all twenty runs, so each level starts from the progress left by those
        // before it, and the log read after the loop must hold level 1's lines as well as level
        // 20's.
        var data = Path.Combine(dir, "data");
        for (var level = 1; level <= 20; level++)
        {
            var run = GameProcess.Run("--headless", "--replay", ReplayOf(level), "--data-dir", data);
            Assert.True(run.ExitCode == 0, $"level {level}: exit {run.ExitCode}\n{run.Errors}");

            // Reading after each level pins a fault to that level. levelAt must be the level plus
            // 2, capped at 21: 3 after level 1, 21 after level 19 and still 21 after level 20.
            var progress = Progress(data);
            Assert.True(progress.TryGetProperty($"LvlTrec{level}", out var best), $"level {level}: no best time stored");
            var (low, high) = ParTimes.For(level);
            Assert.InRange(best.GetProperty("value").GetSingle(), low, high);
            // The exit unlocks the next level; the last one's exit has nothing left to unlock.
            Assert.Equal(Math.Min(level + 2, 21), progress.GetProperty("levelAt").GetProperty("value").GetInt32());
            // Finishing a level must leave no position stored for it, in either coordinate.
            Assert.False(progress.TryGetProperty($"PlayerPos.x{level}", out _));
            Assert.False(progress.TryGetProperty($"PlayerPos.y{level}", out _));
        }
        var log = LogFile.Messages(data);
        // An earlier level that also announced the end would make a second match and fail here.
        Assert.Single(log, line => line.EndsWith("You Completed ALL Levels", StringComparison.Ordinal));
        // Level 1 logs each saved position: the run did pass saving checkpoints before the last one.
        var numbers = log.Count(line => float.TryParse(line, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _));
        Assert.True(numbers >= 2, string.Join("\n", log));
    }

    [Fact]
    public void The_same_replay_gives_the_same_finishing_time_every_time()
    {
        var times = new List<float>();
        for (var i = 0; i < 2; i++)
        {
            // Separate folders keep the first run's stored time from standing in for the second's.
            var data = Path.Combine(dir, $"run{i}");
            var run = GameProcess.Run("--headless", "--replay", ReplayOf(2), "--data-dir", data);
            Assert.True(run.ExitCode == 0, run.Errors);
            times.Add(Progress(data).GetProperty("LvlTrec2").GetProperty("value").GetSingle());
        }

        // The floats must match exactly; there is no tolerance.
        Assert.Equal(times[0], times[1]);
    }

    [Fact]
    public void A_recording_of_a_replayed_run_is_the_replay_itself()
    {
        // The test does not create the folder "again", so the program has to.
        var recording = Path.Combine(dir, "again", "level03.replay");
        var run = GameProcess.Run("--headless", "--replay", ReplayOf(3), "--record", recording, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(File.ReadAllText(ReplayOf(3)), File.ReadAllText(recording));
    }

    /// <summary>
    /// The message must name the file's line and, for a fault within the frames, the frame: the
    /// misspelt button stands on the fifth line.
    /// </summary>
    [Theory]
    [InlineData("pellamor-replay 1\nscene 2\nframes 10\n4\n3 Jupm\n", 1, "bad.replay:5: frame 4: unknown button \"Jupm\"")]
    [InlineData("pellamor-replay 9\n", 1, "bad.replay:1: replay version 9")]
    [InlineData("{ \"frames\": [] }", 1, "bad.replay:1: not a replay file")]
    public void A_bad_replay_is_refused_with_its_place_and_no_crash(string text, int exitCode, string message)
    {
        var path = Path.Combine(dir, "bad.replay");
        File.WriteAllText(path, text);

        var run = GameProcess.Run("--headless", "--replay", path, "--data-dir", Path.Combine(dir, "data"));

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(message, run.Errors);
        // .NET stack trace lines begin this way, so finding none shows that the fault was
        // reported, not left to crash.
        Assert.DoesNotContain("   at ", run.Errors);
    }

    [Fact]
    public void Replay_options_that_cannot_work_are_usage_faults()
    {
        // A replay that cannot be found exits with 1, as a bad one does. A command line wrong in
        // itself exits with 2: --replay without a path, or a --scene that disagrees with the
        // replay's own.
        Assert.Equal(1, GameProcess.Run("--headless", "--replay", Path.Combine(dir, "missing.replay"), "--data-dir", dir).ExitCode);
        Assert.Equal(2, GameProcess.Run("--headless", "--replay").ExitCode);
        var conflict = GameProcess.Run("--headless", "--replay", ReplayOf(1), "--scene", "3", "--data-dir", dir);
        Assert.Equal(2, conflict.ExitCode);
        Assert.Contains("starts in scene 2", conflict.Errors);
    }
}
