using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.LocalServices;
using Pellamor.Tests.Support;
using Xunit.Abstractions;

namespace Pellamor.Tests.Store;

/// <summary>
/// The game itself, signed in, playing level 1 through the menu from a replay, headless and in a window, killed at
/// random moments and at the named moments between its writes; after every kill each invariant holds: the stores
/// open cleanly, no best time went up, every signed-in best is on the leaderboard or in the outbox (and on the
/// leaderboard after the next start), and no position is half saved.
/// </summary>
public sealed class GameKillTests(ITestOutputHelper output)
{
    private static readonly string[] Stops =
    [
        "", // a random moment
        TestStops.BetweenWrites + "@1", // inside the first checkpoint's transaction
        TestStops.BetweenWrites + "@2",
        TestStops.BetweenWrites + "@4", // later checkpoints, or the last one's removal
        TestStops.BetweenBestAndReport,
        TestStops.BeforeReportSent,
    ];

    // A window plays in real time, a run of level 1 takes half a minute: fewer trials, each one stop a run.
    private static readonly (string Slow, string Fast)[] WindowStops =
    [
        (TestStops.BetweenWrites + "@2", TestStops.BetweenBestAndReport),
        (TestStops.BeforeReportSent, ""),
        ("", TestStops.BetweenWrites + "@1"),
    ];

    private static string Replays => Path.Combine(AppContext.BaseDirectory, "fixtures", "replays");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Killed_at_any_moment_the_game_loses_no_best_time_no_report_and_saves_no_half_position(bool windowed)
    {
        ShippedContent.LoadIdentifiers();
        var seed = FromEnvironment("PELLAMOR_KILL_SEED") ?? Random.Shared.Next();
        var trials = windowed ? FromEnvironment("PELLAMOR_WINDOW_KILL_RUNS") ?? WindowStops.Length : FromEnvironment("PELLAMOR_GAME_KILL_RUNS") ?? 18;
        var random = new Random(seed);
        var (shortest, longest) = windowed ? (2000, 28000) : (300, 4000);
        var plans = Enumerable.Range(0, trials).Select(trial =>
        {
            var (slowStop, fastStop) = windowed ? WindowStops[trial % WindowStops.Length] : (Stops[random.Next(Stops.Length)], Stops[random.Next(Stops.Length)]);
            return (Slow: slowStop, Fast: fastStop, Delays: (random.Next(shortest, longest), random.Next(shortest, longest)));
        }).ToArray();
        var xvfbRun = windowed
            ? FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is not installed, so the window cannot be tested; bash .ci/run installs it (package xvfb)")
            : null;
        using var work = new TempDirectory();
        // The slower run stands a second longer at the level's start, so the faster one is a better time.
        var fast = work.Combine("fast.replay");
        File.WriteAllText(fast, ThroughTheMenu());
        var slow = work.Combine("slow.replay");
        File.WriteAllText(slow, SlowedDown(File.ReadAllText(fast)));

        var failures = new ConcurrentQueue<string>();
        var kills = 0;
        var stats = new ConcurrentDictionary<string, int>();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Environment.ProcessorCount, 6) };
        await Parallel.ForEachAsync(Enumerable.Range(0, trials), parallel, async (trial, _) =>
        {
            var folder = work.Combine($"trial{trial}");
            Directory.CreateDirectory(folder);
            var plan = plans[trial];
            var state = new Seen();
            foreach (var (replay, stop, delay) in new[] { (slow, plan.Slow, plan.Delays.Item1), (fast, plan.Fast, plan.Delays.Item2) })
            {
                var (killed, how) = await Play(folder, replay, stop, delay, xvfbRun);
                if (killed) Interlocked.Increment(ref kills);
                stats.AddOrUpdate(how, 1, (_, n) => n + 1);
                if (Check(folder, state, delivered: false) is { } failure) failures.Enqueue($"trial {trial}, {Path.GetFileName(replay)} {how}: {failure}");
            }
            // The next start delivers what the outbox kept.
            var (_, clean) = await Play(folder, null, "", 0, null);
            if (Check(folder, state, delivered: true) is { } after) failures.Enqueue($"trial {trial}, after a clean start ({clean}): {after}");
        });

        output.WriteLine($"{(windowed ? "window" : "headless")}, seed {seed}: {trials} trials, {kills} kills; {string.Join(", ", stats.OrderBy(s => s.Key).Select(s => $"{s.Key}: {s.Value}"))}; {failures.Count} failed");
        Assert.True(failures.IsEmpty, $"seed {seed}:\n{string.Join("\n", failures)}");
        Assert.True(kills > trials / 2, $"seed {seed}: only {kills} of {2 * trials} runs were killed");
        Assert.True(stats.Keys.Any(k => k.Contains(TestStops.BeforeReportSent)), "the moment between a best time and its report was never hit");
    }

    /// <summary>Play pressed twice from the main menu, then level 1's shipped solution: the run follows the level as it is drawn.</summary>
    private static string ThroughTheMenu()
    {
        var menu = Replay.Load(Path.Combine(Replays, "menu-to-level01.replay"), ShippedContent.Actions);
        var level = Replay.Load(Path.Combine(ShippedContent.Root, "replays", "level01.replay"), ShippedContent.Actions);
        return new Replay(menu.Scene, [.. menu.Frames, .. level.Frames], ShippedContent.Actions).ToText();
    }

    private static string SlowedDown(string replay)
    {
        var lines = replay.Split('\n').ToList();
        var level = lines.FindLastIndex(l => l.Trim() == "1 -Submit") + 1;
        lines.Insert(level + 1, "60");
        var frames = lines.FindIndex(l => l.StartsWith("frames ", StringComparison.Ordinal));
        lines[frames] = $"frames {int.Parse(lines[frames][7..]) + 60}";
        return string.Join('\n', lines);
    }

    /// <summary>What the checks saw so far in one folder: the lowest best time stored.</summary>
    private sealed class Seen
    {
        public float? Best;
    }

    /// <summary>
    /// One launch: stopped at <paramref name="stop"/>, or killed <paramref name="delayMs"/> in when no stop is named
    /// (0: never), or run to its end; in a window on a virtual display when <paramref name="xvfbRun"/> is given.
    /// Whether it was killed, and how, in words.
    /// </summary>
    private static async Task<(bool Killed, string How)> Play(string folder, string? replay, string stop, int delayMs, string? xvfbRun)
    {
        var start = new ProcessStartInfo(xvfbRun ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfbRun is not null)
        {
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) start.ArgumentList.Add(arg);
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "pellamor.dll"));
        // A window carries on with the keyboard after its replay: a few frames past its end it stops.
        var mode = replay is null ? ["--headless", "--scene", "0", "--frames", "5"]
            : xvfbRun is null ? ["--headless", "--replay", replay]
            : new[] { "--replay", replay, "--frames", (FramesOf(replay) + 30).ToString(CultureInfo.InvariantCulture) };
        foreach (var arg in mode) start.ArgumentList.Add(arg);
        foreach (var arg in new[] { "--sign-in", "accept", "--data-dir", folder }) start.ArgumentList.Add(arg);
        if (stop.Length > 0) start.Environment[TestStops.Variable] = stop;
        using var child = Process.Start(start)!;
        var outputs = Task.WhenAll(child.StandardOutput.ReadToEndAsync(), child.StandardError.ReadToEndAsync());
        var killedByUs = false;
        if (stop.Length == 0 && delayMs > 0 && !child.WaitForExit(delayMs))
        {
            try
            {
                child.Kill(entireProcessTree: true);
                killedByUs = true;
            }
            catch (InvalidOperationException)
            {
                // It finished first.
            }
        }
        await child.WaitForExitAsync();
        await outputs;
        var killed = child.ExitCode == 128 + 9;
        var how = stop.Length > 0 ? (killed ? $"stopped at {stop}" : $"ran past {stop}")
            : killedByUs && killed ? "killed at random" : $"exit {child.ExitCode}";
        return (killed, how);
    }

    private static string? Check(string folder, Seen seen, bool delivered)
    {
        var log = new ListLog();
        using var store = SqliteProgressStore.Open(folder, log);
        using var games = GamesDatabase.Open(folder, log);
        if (log.Lines.Count > 0) return $"the stores did not open cleanly: {string.Join(" | ", log.Lines)}";

        var x = store.HasKey(ProgressKeys.PlayerPosX(1));
        if (x != store.HasKey(ProgressKeys.PlayerPosY(1)) || x != store.HasKey(ProgressKeys.PlayerPosT(1)))
            return $"half a position: x {x}, y {store.HasKey(ProgressKeys.PlayerPosY(1))}, t {store.HasKey(ProgressKeys.PlayerPosT(1))}";

        if (!store.HasKey(ProgressKeys.LvlTrec(1)))
        {
            return seen.Best is { } lost ? $"the best time {lost} is gone" : null;
        }
        var best = store.GetFloat(ProgressKeys.LvlTrec(1), -1);
        if (seen.Best is { } before && best > before) return $"the best time went up from {before} to {best}";
        seen.Best = best;

        // Every best time here was set signed in: its score is on the board, or waits in the outbox.
        var board = GPGSIds.leaderboard_level_1;
        var score = TimeText.Score(best);
        var onBoard = games.Entry(board, LocalGameService.DefaultPlayerName)?.Score;
        var waiting = store.PendingReports().Where(r => r.Target == board).Select(r => r.Value).ToList();
        if (delivered && waiting.Count > 0) return $"the outbox still holds {string.Join(", ", waiting)} after a start";
        var reported = waiting.Append(onBoard ?? long.MaxValue).Min();
        return reported == score ? null : $"the best time {best} ({score} ms) was reported as {(reported == long.MaxValue ? "nothing" : reported)}";
    }

    private static int FramesOf(string replay) =>
        int.Parse(File.ReadLines(replay).First(l => l.StartsWith("frames ", StringComparison.Ordinal))[7..], CultureInfo.InvariantCulture);

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);

    private static int? FromEnvironment(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var value) && value > 0 ? value : null;
}
