using System.Diagnostics;
using System.Globalization;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.LocalServices;
using Pellamor.Runs;

namespace Pellamor.Bench.Replays;

/// <summary>
/// The twenty solution replays checked one after another in one process, as the server checks submitted runs:
/// <see cref="RunCheck.Check"/> for each, its world, its scene's load and every step. The baseline is the same
/// replays' steps alone, each timed by itself in the world a check plays in, added up. The first pass is the
/// process's first (the code not yet compiled); the later ones are a server that has been running.
/// </summary>
internal static class ServerChecks
{
    public const string Usage = "usage: --server-checks [--rounds N] [--out FILE]";

    public static int Run(string[] args)
    {
        var rounds = 5;
        string? output = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out rounds) && rounds > 0) i++;
            else if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        var (check, error) = RunCheck.Open(GameBoot.ContentRoot);
        var (game, gameError) = HeadlessGame.Open(GameBoot.ContentRoot);
        if (check is null || game is null)
        {
            Console.Error.WriteLine($"server checks: {error ?? gameError}");
            return 1;
        }
        var actions = GameBoot.ShippedBindings().Bindings!.Actions;
        var runs = Enumerable.Range(LevelRange.First, check.Levels.Count)
            .Select(level => (Level: level, Text: File.ReadAllText(Path.Combine(GameBoot.ContentRoot, "replays", $"level{level:00}.replay"))))
            .ToList();
        var claimed = new long[runs.Count];
        var rows = new List<string> { "pass,replays,checks_ms,steps_ms,frames" };
        for (var pass = 0; pass <= rounds; pass++)
        {
            var frames = 0L;
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < runs.Count; i++)
            {
                // The first pass learns each replay's own time; from then on every check must accept it.
                var outcome = check.Check(check.Build, runs[i].Level, pass == 0 ? -1 : claimed[i], runs[i].Text);
                if (pass == 0) claimed[i] = outcome.ReplayedMs ?? throw new InvalidOperationException($"level {runs[i].Level}: {outcome.Reason}");
                else if (!outcome.Accepted) throw new InvalidOperationException($"level {runs[i].Level}: {outcome.Reason}");
                frames += outcome.Frames;
            }
            var checks = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var steps = runs.Sum(run => StepsAlone(game, Replay.Parse(run.Text, "the replay", actions)));
            rows.Add(string.Create(CultureInfo.InvariantCulture, $"{(pass == 0 ? "first" : "warm")},{runs.Count},{checks:F2},{steps:F2},{frames}"));
            Console.WriteLine(rows[^1]);
        }
        if (output is not null) File.WriteAllLines(output, rows);
        return 0;
    }

    /// <summary>Milliseconds of the replay's steps alone, up to the level's finish as a check stops, in a check's world; its making and loading untimed.</summary>
    private static double StepsAlone(HeadlessGame game, Replay replay)
    {
        using var store = SqliteProgressStore.InMemory();
        var world = game.NewWorld(store, new Support.NullLog());
        if (!world.SceneManager.LoadNow(replay.Scene)) throw new InvalidOperationException($"scene {replay.Scene} cannot be loaded");
        var source = new ReplaySource(replay, world.Input.Provider);
        world.Input.Source = source;
        var manager = world.Find("GameManager")?.GetComponent<GameManager>() ?? throw new InvalidOperationException("no level manager");
        var ticks = 0L;
        while (!source.Finished && !manager.finishedLevel)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step();
            ticks += Stopwatch.GetTimestamp() - start;
        }
        return ticks * 1000.0 / Stopwatch.Frequency;
    }
}
