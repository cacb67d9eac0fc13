using System.Diagnostics;
using System.Globalization;
using Pellamor.Engine;
using Pellamor.LocalServices;

namespace Pellamor.Bench.Steps;

/// <summary>
/// Every logic step of the given levels' solution replays, timed one by one as the game plays them: the program's
/// composition root on a fresh data folder (the real stores, services and user interface). Each level is played
/// over and over to warm up (<see cref="Support.WarmUp"/>), then <c>--rounds</c> times; a step's figures are its time and the bytes it allocated, so a
/// run gives the mean, the 99th percentile and the share of steps that allocate (the clock's text, once a second, is one in sixty). The
/// first row (level 0) is the baseline: as many steps of an empty scene.
/// </summary>
internal static class StepProfile
{
    public const string Usage = "usage: --steps [--rounds N] [--out FILE] LEVEL...";

    // A panel that has not shown the kept run's state in this long is not waited for any longer.
    private static readonly TimeSpan PanelWait = TimeSpan.FromSeconds(5);

    public static int Run(string[] args)
    {
        var rounds = 3;
        string? output = null;
        var levels = new List<int>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out rounds) && rounds > 0) i++;
            else if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else if (int.TryParse(args[i], CultureInfo.InvariantCulture, out var level) && level > 0) levels.Add(level);
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        if (levels.Count == 0) levels.AddRange([11, 12, 14, 19, 20]);
        var console = Console.Out;
        var rows = new List<string> { "level,steps,mean_us,p50_us,p99_us,max_us,allocating_share,bytes_per_step,after_work_ms,after_max_us" };
        rows.Add(EmptySteps(rounds));
        Console.WriteLine(rows[^1]);
        foreach (var level in levels)
        {
            var replay = Replay.Load(Path.Combine(GameBoot.ContentRoot, "replays", $"level{level:00}.replay"), GameBoot.ShippedBindings().Bindings!.Actions);
            var times = new List<double>();
            var after = new List<double>();
            long allocating = 0, bytes = 0;
            Console.SetOut(TextWriter.Null);
            Support.WarmUp.Until(() => Play(replay));
            for (var round = 0; round < rounds; round++)
            {
                var (t, a, b, later) = Play(replay);
                times.AddRange(t);
                after.AddRange(later);
                allocating += a;
                bytes += b;
            }
            Console.SetOut(console);
            var row = Row(level, times, allocating, bytes) + string.Create(CultureInfo.InvariantCulture, $",{after.Sum() / 1000 / rounds:F2},{(after.Count == 0 ? 0 : after.Max()):F1}");
            rows.Add(row);
            Console.WriteLine(row);
        }
        if (output is not null) File.WriteAllLines(output, rows);
        return 0;
    }

    /// <summary>The baseline: steps of an empty scene, timed the same way, as many as a long replay has.</summary>
    private static string EmptySteps(int rounds)
    {
        var world = new World(new WorldOptions { Store = SqliteProgressStore.InMemory(), Log = new Support.NullLog() });
        world.SceneManager.LoadEmpty(0);
        var times = new List<double>();
        var tick = 1e6 / Stopwatch.Frequency;
        for (var i = 0; i < 10_000 * (rounds + 1); i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step();
            if (i >= 10_000) times.Add((Stopwatch.GetTimestamp() - start) * tick);
        }
        return Row(0, times, 0, 0) + ",0,0";
    }

    private static string Row(int level, List<double> times, long allocating, long bytes)
    {
        times.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"{level},{times.Count},{times.Average():F3},{times[times.Count / 2]:F3},{times[(int)(times.Count * 0.99)]:F3},{times[^1]:F1},{(double)allocating / times.Count:F4},{(double)bytes / times.Count:F1}");
    }

    /// <summary>
    /// The replay's steps, and after them the steps the level-complete panel takes to learn whether the run just kept
    /// plays (it traces the run a slice a step): they come after the replay's last frame, so they are timed apart.
    /// </summary>
    private static (List<double> Times, long Allocating, long Bytes, List<double> After) Play(Replay replay)
    {
        var dataDir = Directory.CreateTempSubdirectory("pellamor-steps").FullName;
        try
        {
            var options = new Options { DataDir = dataDir, Scene = replay.Scene, Headless = true, SignIn = SignInMode.Decline };
            var (started, error, _) = GameBoot.Start(options, new Screen(), new RefusingUrlOpener());
            using var game = started ?? throw new InvalidOperationException(error);
            var source = new ReplaySource(replay, game.World.Input.Provider);
            game.World.Input.Source = source;
            var times = new List<double>(replay.Frames.Count);
            long allocating = 0, bytes = 0;
            var tick = 1e6 / Stopwatch.Frequency;
            while (!source.Finished)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                game.World.Step();
                var end = Stopwatch.GetTimestamp();
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                times.Add((end - start) * tick);
                bytes += allocated;
                // The clock's text, once its second changes, is the one allowance: about one step in sixty.
                if (allocated > 0) allocating++;
            }
            var after = new List<double>();
            // The scene of the run to trace is read on a thread of its own: these steps wait for it as fast as they go.
            var waitFrom = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(waitFrom) < PanelWait && game.World.Find("LevelComplete")?.GetComponent<Pellamor.Game.Menus.LevelComplete>() is { isOpen: true } && game.World.Find("Watch") is null && game.World.Find("Stale") is null)
            {
                var start = Stopwatch.GetTimestamp();
                game.World.Step();
                after.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            }
            return (times, allocating, bytes, after);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }
}
