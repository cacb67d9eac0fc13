using System.Diagnostics;
using System.Globalization;
using Pellamor.Engine;
using Pellamor.LocalServices;

namespace Pellamor.Bench.Steps;

/// <summary>
/// Every logic step of the given levels' solution replays, timed one by one as the game plays them: the program's
/// composition root on a fresh data folder (the real stores, services and user interface). Each level is played
/// over and over to warm up (<see cref="Support.WarmUp"/>), then <c>--rounds</c> times paced as play paces them and as many
/// times unpaced (see <see cref="Play"/>); a step's figures are its time and the bytes it allocated, so a run gives the
/// mean, the 99th percentile and the share of steps that allocate (the clock's text, once a second, is one in sixty).
/// <c>--trace FILE</c> writes every timed step as a line; <c>--sign-in accept</c> plays signed in, so a finish's reports are written
/// rather than refused. The first row (level 0) is the baseline: as many steps of an empty scene.
/// </summary>
internal static class StepProfile
{
    public const string Usage = "usage: --steps [--rounds N] [--out FILE] [--trace FILE] [--sign-in accept|decline] LEVEL...";

    // A panel that has not shown the kept run's state in this long is not waited for any longer.
    private static readonly TimeSpan PanelWait = TimeSpan.FromSeconds(5);

    public static int Run(string[] args)
    {
        var rounds = 3;
        string? output = null;
        string? tracePath = null;
        var signIn = SignInMode.Decline;
        var levels = new List<int>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out rounds) && rounds > 0) i++;
            else if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else if (args[i] == "--trace" && i + 1 < args.Length) tracePath = args[++i];
            else if (args[i] == "--sign-in" && i + 1 < args.Length && args[i + 1] is "accept" or "decline") signIn = args[++i] == "accept" ? SignInMode.Accept : SignInMode.Decline;
            else if (int.TryParse(args[i], CultureInfo.InvariantCulture, out var level) && level > 0) levels.Add(level);
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        if (levels.Count == 0) levels.AddRange([11, 12, 14, 19, 20]);
        var console = Console.Out;
        var trace = tracePath is null ? null : new List<string> { "level,round,paced,phase,frame,at_us,us,bytes,collections" };
        var rows = new List<string> { "level,steps,mean_us,p50_us,p99_us,max_us,allocating_share,bytes_per_step,after_work_ms,after_max_us,unpaced_mean_us,unpaced_p99_us" };
        rows.Add(EmptySteps(rounds));
        Console.WriteLine(rows[^1]);
        foreach (var level in levels)
        {
            var replay = Replay.Load(Path.Combine(GameBoot.ContentRoot, "replays", $"level{level:00}.replay"), GameBoot.ShippedBindings().Bindings!.Actions);
            Console.SetOut(TextWriter.Null);
            Support.WarmUp.Until(() => Play(replay, true, null, signIn));
            var paced = Rounds(replay, rounds, true, trace, level, signIn);
            var unpaced = Rounds(replay, rounds, false, trace, level, signIn);
            Console.SetOut(console);
            var row = Row(level, paced.Times, paced.Allocating, paced.Bytes)
                + string.Create(CultureInfo.InvariantCulture, $",{paced.After.Sum() / 1000 / rounds:F2},{(paced.After.Count == 0 ? 0 : paced.After.Max()):F1},{unpaced.Times.Average():F3},{Percentile(unpaced.Times, 0.99):F3}");
            rows.Add(row);
            Console.WriteLine(row);
        }
        if (output is not null) File.WriteAllLines(output, rows);
        if (tracePath is not null) File.WriteAllLines(tracePath, trace!);
        return 0;
    }

    private sealed record Played(List<double> Times, long Allocating, long Bytes, List<double> After);

    private static Played Rounds(Replay replay, int rounds, bool paced, List<string>? trace, int level, SignInMode signIn)
    {
        var all = new Played(new List<double>(), 0, 0, new List<double>());
        for (var round = 0; round < rounds; round++)
        {
            var one = Play(replay, paced, trace is null ? null : new Tracer(trace, level, round, paced), signIn);
            all.Times.AddRange(one.Times);
            all.After.AddRange(one.After);
            all = all with { Allocating = all.Allocating + one.Allocating, Bytes = all.Bytes + one.Bytes };
        }
        return all;
    }

    private static double Percentile(List<double> times, double share)
    {
        var sorted = times.Order().ToList();
        return sorted[(int)(sorted.Count * share)];
    }

    /// <summary>Every step of a traced round, a line each: to find which steps are the dear ones and what they allocated.</summary>
    private sealed class Tracer(List<string> lines, int level, int round, bool paced)
    {
        private readonly long from = Stopwatch.GetTimestamp();

        public void Step(string phase, int frame, long start, double us, long bytes, int collections) =>
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{level},{round},{(paced ? 1 : 0)},{phase},{frame},{Stopwatch.GetElapsedTime(from, start).TotalMicroseconds:F1},{us:F2},{bytes},{collections}"));
    }

    /// <summary>The baseline: steps of an empty scene, timed the same way, as many as a long replay has.</summary>
    private static string EmptySteps(int rounds)
    {
        var world = new World(new WorldOptions { Store = SqliteProgressStore.InMemory(), Log = new Support.NullLog() });
        world.SceneManager.LoadEmpty(0);
        Support.WarmUp.Until(() =>
        {
            for (var i = 0; i < 10_000; i++) world.Step();
        });
        var times = new List<double>();
        var tick = 1e6 / Stopwatch.Frequency;
        for (var i = 0; i < 10_000 * rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step();
            times.Add((Stopwatch.GetTimestamp() - start) * tick);
        }
        // An empty scene writes nothing, so paced and unpaced are the same steps.
        return Row(0, times, 0, 0) + string.Create(CultureInfo.InvariantCulture, $",0,0,{times.Average():F3},{Percentile(times, 0.99):F3}");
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
    /// Paced, each step starts once the durable writes of the steps before it are on the disk, as at 60 steps a second,
    /// where a write lands well within the 16.7 ms between two steps; unpaced, the steps follow each other as fast as
    /// they go, as a headless replay runs them, and a step that runs while the writer's fsync is in flight is dearer.
    /// </summary>
    private static Played Play(Replay replay, bool paced, Tracer? trace, SignInMode signIn)
    {
        var dataDir = Directory.CreateTempSubdirectory("pellamor-steps").FullName;
        try
        {
            var options = new Options { DataDir = dataDir, Scene = replay.Scene, Headless = true, SignIn = signIn };
            var (started, error, _) = GameBoot.Start(options, new Screen(), new RefusingUrlOpener());
            using var game = started ?? throw new InvalidOperationException(error);
            // A replay starts in its level, past the menu that signs the player in: signed in here, as the menu would.
            if (signIn == SignInMode.Accept && game.World.Services.Get<Pellamor.Game.Platform.IGameService>() is { } service)
            {
                service.Activate();
                service.Authenticate(static _ => { });
            }
            var source = new ReplaySource(replay, game.World.Input.Provider);
            game.World.Input.Source = source;
            var times = new List<double>(replay.Frames.Count);
            long allocating = 0, bytes = 0;
            var tick = 1e6 / Stopwatch.Frequency;
            while (!source.Finished)
            {
                if (paced) game.WaitForWrites();
                var collections = GC.CollectionCount(0);
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                game.World.Step();
                var end = Stopwatch.GetTimestamp();
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                times.Add((end - start) * tick);
                bytes += allocated;
                // The clock's text, once its second changes, is the one allowance: about one step in sixty.
                if (allocated > 0) allocating++;
                trace?.Step("play", times.Count, start, times[^1], allocated, GC.CollectionCount(0) - collections);
            }
            var after = new List<double>();
            // The scene of the run to trace is read on a thread of its own: these steps wait for it as fast as they go.
            var waitFrom = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(waitFrom) < PanelWait && game.World.Find("LevelComplete")?.GetComponent<Pellamor.Game.Menus.LevelComplete>() is { isOpen: true } && game.World.Find("Watch") is null && game.World.Find("Stale") is null)
            {
                var collections = GC.CollectionCount(0);
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                game.World.Step();
                var us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                // Counted before the profile's own list grows.
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                after.Add(us);
                trace?.Step("after", times.Count + after.Count, start, us, allocated, GC.CollectionCount(0) - collections);
            }
            return new Played(times, allocating, bytes, after);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }
}
