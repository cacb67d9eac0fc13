using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Pellamor.Desktop;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.LocalServices;
using Pellamor.Runs;

namespace Pellamor.Bench.Scale;

/// <summary>
/// A shipped level made ten and a hundred times wider, in a copy of the content folder: its ground repeated along
/// each row, its hazards and mechanics copied into every new stretch; the start and the checkpoints stay where they
/// are. The level's own replay is then played on each, in the world a server's check plays in, every step timed
/// alone, after it is warm (<see cref="Support.WarmUp"/>): the player meets what it met on the shipped level, while the rest of the level lies beyond it. The
/// baseline is the shipped level, the same way. The first step, which starts every object of the level, is kept apart
/// with the load: it is the level's size by nature.
/// </summary>
internal static class WideLevels
{
    public const string Usage = "usage: --scale [--level N] [--rounds N] [--out FILE]";

    /// <summary>The layers copied into each new stretch; the others hold one of a kind.</summary>
    private static readonly string[] CopiedLayers = ["hazards", "mechanics"];

    public static int Run(string[] args)
    {
        var level = 11;
        var rounds = 3;
        string? output = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--level" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out level) && level is >= 1 and <= 20) i++;
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out rounds) && rounds > 0) i++;
            else if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        var replay = Replay.Load(Path.Combine(GameBoot.ContentRoot, "replays", $"level{level:00}.replay"), GameBoot.ShippedBindings().Bindings!.Actions);
        var rows = new List<string> { "factor,objects,steps,mean_us,p50_us,p99_us,load_ms,first_step_ms,draw_list_us,draw_walk_us,load_average" };
        var art = Art.Layout(ArtSheets.Load(Path.Combine(GameBoot.ContentRoot, ArtSheets.Relative)), Art.PixelsPerUnitFor(ViewHeight), new Support.NullLog());
        // Nothing is drawn: only what the renderer does before drawing is timed, from its kept lists and by the walk it replaced.
        var kept = new WorldRenderer(RaylibDraw.Instance, art) { walksTree = false };
        var walked = new WorldRenderer(RaylibDraw.Instance, art) { walksTree = true };
        foreach (var factor in new[] { 1, 10, 100 })
        {
            var content = WideContent(level, factor);
            try
            {
                var (game, error) = HeadlessGame.Open(content);
                if (game is null) throw new InvalidOperationException(error);
                var times = new List<double>();
                var loads = new List<double>();
                var firsts = new List<double>();
                var drawLists = new List<double>();
                var drawWalks = new List<double>();
                var objects = 0;
                Support.WarmUp.Until(() => Play(game, replay, kept, walked));
                for (var round = 0; round < rounds; round++)
                {
                    var (t, d, w, load, count) = Play(game, replay, kept, walked);
                    drawLists.AddRange(d);
                    drawWalks.AddRange(w);
                    firsts.Add(t[0] / 1000);
                    times.AddRange(t.Skip(1));
                    loads.Add(load);
                    objects = count;
                }
                times.Sort();
                loads.Sort();
                firsts.Sort();
                drawLists.Sort();
                drawWalks.Sort();
                var loadAverage = File.ReadAllText("/proc/loadavg").Split(' ')[0];
                rows.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{factor},{objects},{times.Count},{times.Average():F3},{times[times.Count / 2]:F3},{times[(int)(times.Count * 0.99)]:F3},{loads[loads.Count / 2]:F2},{firsts[firsts.Count / 2]:F2},{drawLists[drawLists.Count / 2]:F3},{drawWalks[drawWalks.Count / 2]:F3},{loadAverage}"));
                Console.WriteLine(rows[^1]);
            }
            finally
            {
                Directory.Delete(Path.GetDirectoryName(content)!, true);
            }
        }
        if (output is not null) File.WriteAllLines(output, rows);
        return 0;
    }

    /// <summary>Every how many steps the draw list is gathered and described, as the window does each frame.</summary>
    private const int DrawListEvery = 10;

    // The window the renderer gathers for: 1280×720.
    private const int ViewWidth = 1280;
    private const int ViewHeight = 720;

    private static (List<double> Times, List<double> DrawLists, List<double> DrawWalks, double LoadMs, int Objects) Play(HeadlessGame game, Replay replay, WorldRenderer kept, WorldRenderer walked)
    {
        using var store = SqliteProgressStore.InMemory();
        var world = game.NewWorld(store, new Support.NullLog());
        var start = Stopwatch.GetTimestamp();
        if (!world.SceneManager.LoadNow(replay.Scene)) throw new InvalidOperationException($"scene {replay.Scene} cannot be loaded");
        var load = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var source = new ReplaySource(replay, world.Input.Provider);
        world.Input.Source = source;
        var manager = world.Find("GameManager")?.GetComponent<GameManager>() ?? throw new InvalidOperationException("no level manager");
        var times = new List<double>(replay.Frames.Count);
        var drawLists = new List<double>(replay.Frames.Count / DrawListEvery + 1);
        var drawWalks = new List<double>(replay.Frames.Count / DrawListEvery + 1);
        var tick = 1e6 / Stopwatch.Frequency;
        var unitsWide = ViewWidth / (ViewHeight / WorldRenderer.UnitsTall);
        while (!source.Finished && !manager.finishedLevel)
        {
            var before = Stopwatch.GetTimestamp();
            world.Step();
            times.Add((Stopwatch.GetTimestamp() - before) * tick);
            if (times.Count % DrawListEvery != 0) continue;
            // Each first as often as the other, so both see the caches alike.
            var walkFirst = times.Count / DrawListEvery % 2 == 0;
            if (walkFirst) drawWalks.Add(Gathered(walked, world, unitsWide, tick));
            drawLists.Add(Gathered(kept, world, unitsWide, tick));
            if (!walkFirst) drawWalks.Add(Gathered(walked, world, unitsWide, tick));
        }
        if (!manager.finishedLevel) throw new InvalidOperationException("the replay did not finish the level");
        return (times, drawLists, drawWalks, load, world.SceneManager.activeScene.CountObjects());
    }

    /// <summary>What the window's world renderer does before it draws anything (gather the drawables, ask each its look, aim the camera), in microseconds.</summary>
    private static double Gathered(WorldRenderer renderer, World world, float unitsWide, double tick)
    {
        var before = Stopwatch.GetTimestamp();
        renderer.Gather(world, unitsWide);
        return (Stopwatch.GetTimestamp() - before) * tick;
    }

    /// <summary>A copy of the content folder whose level <paramref name="level"/> is <paramref name="factor"/> times as wide; its path.</summary>
    internal static string WideContent(int level, int factor)
    {
        var folder = Directory.CreateTempSubdirectory("pellamor-wide").FullName;
        var content = Path.Combine(folder, "content");
        Copy(GameBoot.ContentRoot, content);
        var map = Path.Combine(content, "levels", $"level{level:00}.tmj");
        File.WriteAllText(map, Widen(JsonNode.Parse(File.ReadAllText(map))!.AsObject(), factor).ToJsonString());
        return content;
    }

    private static JsonObject Widen(JsonObject map, int factor)
    {
        var width = map["width"]!.GetValue<int>();
        var height = map["height"]!.GetValue<int>();
        var stretch = width * map["tilewidth"]!.GetValue<int>();
        var nextId = map["nextobjectid"]!.GetValue<int>();
        map["width"] = width * factor;
        foreach (var layer in map["layers"]!.AsArray().Select(l => l!.AsObject()))
        {
            if (layer["data"] is JsonArray data)
            {
                var wide = new JsonArray();
                for (var row = 0; row < height; row++)
                {
                    for (var copy = 0; copy < factor; copy++)
                    {
                        for (var column = 0; column < width; column++) wide.Add(data[row * width + column]!.GetValue<long>());
                    }
                }
                layer["data"] = wide;
                layer["width"] = width * factor;
            }
            else if (layer["objects"] is JsonArray objects && CopiedLayers.Contains(layer["name"]?.GetValue<string>()))
            {
                var originals = objects.Select(o => o!.DeepClone().AsObject()).ToList();
                for (var copy = 1; copy < factor; copy++)
                {
                    foreach (var original in originals)
                    {
                        var placed = original.DeepClone().AsObject();
                        placed["id"] = nextId++;
                        placed["x"] = placed["x"]!.GetValue<double>() + copy * stretch;
                        objects.Add(placed);
                    }
                }
            }
        }
        map["nextobjectid"] = nextId;
        return map;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
