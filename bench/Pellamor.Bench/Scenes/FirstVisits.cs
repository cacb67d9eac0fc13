using System.Diagnostics;
using System.Globalization;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.LocalServices;

namespace Pellamor.Bench.Scenes;

/// <summary>
/// Each level's first visit, as the player makes it from the menus: the game started at the main menu through the
/// composition root, then every level loaded once, in order, each load timed (the old scene's unloading, the
/// description, the building and waking of the new one). Three games, one after another in this process: the
/// first reads each level's file when it is first visited, with the code the load runs not yet compiled; the
/// second the same, the code compiled by the first; the third reads every scene in the background first, as the
/// window does while the menus show, so a visit only builds its scene. The second is the baseline.
/// </summary>
internal static class FirstVisits
{
    public const string Usage = "usage: --first-visits [--out FILE]";

    public static int Run(string[] args)
    {
        string? output = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        var rows = new List<string> { "game,level,ms" };
        foreach (var (name, prepare) in new[] { ("cold", false), ("unprepared", false), ("prepared", true) })
        {
            foreach (var (level, ms) in Visit(prepare)) rows.Add(string.Create(CultureInfo.InvariantCulture, $"{name},{level},{ms:F3}"));
            var times = rows.Where(r => r.StartsWith(name + ",", StringComparison.Ordinal)).Select(r => double.Parse(r.Split(',')[2], CultureInfo.InvariantCulture)).Order().ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: median {times[times.Count / 2]:F2} ms, max {times[^1]:F2} ms"));
        }
        if (output is not null) File.WriteAllLines(output, rows);
        return 0;
    }

    private static List<(int Level, double Ms)> Visit(bool prepare)
    {
        var dataDir = Directory.CreateTempSubdirectory("pellamor-first-visits").FullName;
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            var options = new Options { DataDir = dataDir, Scene = 0, Headless = true, SignIn = SignInMode.Decline };
            var (started, error, _) = GameBoot.Start(options, new Screen(), new RefusingUrlOpener());
            using var game = started ?? throw new InvalidOperationException(error);
            if (prepare) game.BuildList.PrepareInBackground().Wait();
            for (var i = 0; i < 10; i++) game.World.Step();
            var visits = new List<(int, double)>();
            for (var level = LevelRange.First; level <= LevelRange.FromBuildList(game.BuildList.Count).Last; level++)
            {
                var start = Stopwatch.GetTimestamp();
                if (!game.World.SceneManager.LoadNow(LevelRange.BuildIndex(level))) throw new InvalidOperationException($"level {level} cannot be loaded");
                visits.Add((level, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
                // A few steps on it, as a player takes before leaving: its starts run, as they would.
                for (var i = 0; i < 10; i++) game.World.Step();
            }
            return visits;
        }
        finally
        {
            Console.SetOut(console);
            Directory.Delete(dataDir, true);
        }
    }
}
