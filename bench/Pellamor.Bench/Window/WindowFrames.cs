using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Pellamor.Desktop;
using Pellamor.Engine;
using Pellamor.LocalServices;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Bench.Window;

/// <summary>
/// The window frame, timed in a real window: GLFW wants the process's main thread and a display, so this runs in
/// the bench program's own process rather than through BenchmarkDotNet. It opens one 1280×720 window with vsync off
/// and plays each scene (every level from its solution replay, the main menu, the level select) from a replay,
/// drawing and timing an evenly spread sample of its frames, each from the logic step to the end of drawing. Beside
/// each of ours, in turn, two baselines: the same frame as the bare raylib calls our renderers made (recorded in a
/// first, untimed pass), and a flat frame of as many plain textured quads painting the window exactly once.
/// </summary>
internal static class WindowFrames
{
    public const string Usage = "usage: --window-frame [--rounds N] [--scenes all|menu,select,1,...,20] [--sample N] [--step-thread] [--out FILE]";
    public const int Width = 1280;
    public const int Height = 720;
    public const string StepsFile = "window-steps.csv";

    // The scene whose logic steps, in the window and with nothing drawn, go to the steps file.
    private const string StepsScene = "1";
    private const uint GlRenderer = 0x1F01;

    public static int Run(string[] args)
    {
        var rounds = 3;
        var sample = 300;
        var scenes = FrameScenes.All.ToList();
        string? output = null;
        var stepThread = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out rounds) && rounds > 0:
                    i++;
                    break;
                case "--sample" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out sample) && sample > 0:
                    i++;
                    break;
                case "--scenes" when i + 1 < args.Length && (args[i + 1] == "all" || args[i + 1].Split(',').All(FrameScenes.Known)):
                    scenes = args[++i] == "all" ? FrameScenes.All.ToList() : args[i].Split(',').ToList();
                    break;
                case "--step-thread":
                    stepThread = true;
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"window frames: {noDisplay}");
            return 1;
        }

        var content = GameBoot.ContentRoot;
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // No vsync hint and no target rate: a frame takes as long as its work, nothing waits for the display.
        SetConfigFlags(0);
        InitWindow(Width, Height, "Pellamor frame bench");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("window frames: the window could not be opened");
            return 1;
        }
        SetExitKey(Rl.KeyboardKey.Null);
        var renderer = Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? "unknown";
        var console = Console.Out;
        string? artCache = null;
        try
        {
            using var fonts = new Fonts(Path.Combine(content, Fonts.Relative), new Support.NullLog());
            artCache = Directory.CreateTempSubdirectory("pellamor-frame-art").FullName;
            using var art = Art.Load(ArtSheets.Load(Path.Combine(content, ArtSheets.Relative)), artCache, Height, new Support.NullLog());
            var ground = art.Sprite("terrain-meadow/ground-15");
            var flat = new FlatFrame(ground.Texture, ground.Source, Width, Height);
            var results = new List<Result>();
            StepTimes? steps = null;
            foreach (var name in scenes)
            {
                var loadBefore = LoadAverage();
                // The game logs to standard output as well as its file; only the figures belong there here.
                Console.SetOut(TextWriter.Null);
                var replay = FrameScenes.Replay(name);
                var wide = FrameScenes.Wide(name) is var (wideLevel, factor) ? Scale.WideLevels.WideContent(wideLevel, factor) : null;
                FrameRun Open() => wide is null ? new LevelRun(replay, fonts, art) : new WideRun(wide, replay, fonts, art);
                var stride = Math.Max(1, replay.Frames.Count / sample);
                var recorded = new Dictionary<int, List<DrawCall>>();
                var painted = new List<double>();
                // The recording pass is also the warm-up: the code is jitted and every font size rasterised before timing.
                using (var run = Open())
                {
                    for (var i = 0; ; i++)
                    {
                        var drawn = i % stride == 0;
                        if (!run.Frame(null, drawn)) break;
                        if (!drawn) continue;
                        recorded[i] = run.Still.Plan.Made.ToList();
                        painted.Add(PaintedArea.AsPainted(run.Still, Width, Height) / (Width * Height));
                    }
                }
                var ours = new Timings();
                var raw = new Timings();
                var plain = new Timings();
                var stepTimes = name == StepsScene ? new StepTimes() : null;
                for (var round = 0; round < rounds; round++)
                {
                    if (stepTimes is not null) TimeSteps(replay, fonts, art, recorded.Keys.ToHashSet(), stepTimes, stepThread);
                    using var run = Open();
                    for (var i = 0; ; i++)
                    {
                        run.stepped = recorded.ContainsKey(i - 1) ? stepTimes?.AfterComparison : null;
                        if (!recorded.TryGetValue(i, out var calls))
                        {
                            if (!run.Frame(null, draw: false)) break;
                            continue;
                        }
                        // The three in turn, each first as often as the others, so all see the same state of the machine.
                        var stillPlaying = true;
                        for (var k = 0; k < 3; k++)
                        {
                            switch ((i / stride + round + k) % 3)
                            {
                                case 0: stillPlaying = run.Frame(ours); break;
                                case 1: Raw(calls, raw); break;
                                default: Flat(flat, calls.Count, plain); break;
                            }
                        }
                        if (!stillPlaying) throw new InvalidOperationException($"{FrameScenes.Describe(name)} ended early, at frame {i}");
                    }
                }
                if (stepTimes is not null) steps = stepTimes;
                var frames = recorded.Values.ToList();
                var result = new Result(name, ours.Summarise(), raw.Summarise(), plain.Summarise(), frames.Count, replay.Frames.Count, rounds,
                    Median(frames.Select(f => (double)f.Count).ToList()),
                    Median(frames.Select(f => PaintedArea.Of(f, Width, Height) / (Width * Height)).ToList()), Median(painted),
                    renderer, $"{loadBefore} to {LoadAverage()}");
                Console.SetOut(console);
                Console.WriteLine(result.Summary());
                results.Add(result);
                if (wide is not null) Directory.Delete(Path.GetDirectoryName(wide)!, true);
            }
            var empty = new Timings();
            for (var i = 0; i < sample; i++) Raw([], empty);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"empty frame: {Line(empty.Summarise())}"));
            if (steps is not null) Console.WriteLine(steps.Summary());
            if (output is not null)
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(output));
                if (folder is not null) Directory.CreateDirectory(folder);
                File.WriteAllText(output, Csv(results, empty.Summarise()));
                if (steps is not null) File.WriteAllText(Path.Combine(folder ?? ".", StepsFile), steps.Csv(results.First(r => r.Scene == StepsScene).Load));
            }
            return 0;
        }
        finally
        {
            Console.SetOut(console);
            CloseWindow();
            if (artCache is not null) Directory.Delete(artCache, true);
        }
    }

    /// <summary>
    /// Level 1's steps that follow a sampled frame, timed in the same process with nothing drawn (as they are, after the
    /// caches are emptied, after the thread has slept as long as a frame takes, after it has spun as long), and after one
    /// frame of ours as the window draws it: every other sampled frame there times the plain line walk in the step's
    /// place, which the undrawn run also times at the same points.
    /// </summary>
    private static void TimeSteps(Replay replay, Fonts fonts, Art art, HashSet<int> sampled, StepTimes into, bool stepThread)
    {
        if (stepThread)
        {
            OwnThread(replay, fonts, art, sampled, into.ThreadAsleep, spin: false);
            OwnThread(replay, fonts, art, sampled, into.ThreadSpinning, spin: true);
        }
        Undrawn(replay, fonts, art, sampled, into.Bare, null, into.BareWalk);
        Undrawn(replay, fonts, art, sampled, into.Cold, CacheSweep.Run, null);
        Undrawn(replay, fonts, art, sampled, into.Asleep, () => Thread.Sleep(FrameWait), null);
        Undrawn(replay, fonts, art, sampled, into.Spinning, () => Spin(FrameWait), null);
        using var drawn = new LevelRun(replay, fonts, art);
        var walkNext = false;
        for (var i = 0; ; i++)
        {
            var afterFrame = sampled.Contains(i - 1);
            if (afterFrame && walkNext) into.Walk.Add(TimeWalk());
            drawn.stepped = afterFrame && !walkNext ? into.Window : null;
            if (afterFrame) walkNext = !walkNext;
            if (!drawn.Frame(null, draw: sampled.Contains(i))) break;
        }
    }

    /// <summary>Played as the window plays it, the step on a thread of its own kept on its own core, waiting asleep or spinning.</summary>
    private static void OwnThread(Replay replay, Fonts fonts, Art art, HashSet<int> sampled, List<double> steps, bool spin)
    {
        using var thread = new StepThread(spin);
        Console.Error.WriteLine($"window frames: the step on core {thread.core} ({(thread.pinned ? "pinned" : "not pinned")}), {thread.others} other threads kept off it");
        using var drawn = new LevelRun(replay, fonts, art) { stepThread = thread };
        for (var i = 0; ; i++)
        {
            drawn.stepped = sampled.Contains(i - 1) ? steps : null;
            if (!drawn.Frame(null, draw: sampled.Contains(i))) break;
        }
    }

    /// <summary>About what one of level 1's frames takes here.</summary>
    internal static readonly TimeSpan FrameWait = TimeSpan.FromMilliseconds(3);

    private static void Undrawn(Replay replay, Fonts fonts, Art art, HashSet<int> sampled, List<double> steps, Action? before, List<double>? walks)
    {
        using var run = new LevelRun(replay, fonts, art);
        for (var i = 0; ; i++)
        {
            var afterFrame = sampled.Contains(i - 1);
            if (afterFrame) before?.Invoke();
            run.stepped = afterFrame ? steps : null;
            if (!run.Frame(null, draw: false)) break;
            if (afterFrame) walks?.Add(TimeWalk());
        }
    }

    private static void Spin(TimeSpan span)
    {
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < span) Thread.SpinWait(10);
    }

    private static double TimeWalk()
    {
        var start = Stopwatch.GetTimestamp();
        LineWalk.Run();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    private static void Flat(FlatFrame flat, int calls, Timings times)
    {
        var start = Stopwatch.GetTimestamp();
        BeginDrawing();
        flat.Draw(calls);
        var submitted = Stopwatch.GetTimestamp();
        EndDrawing();
        times.Add(start, submitted, Stopwatch.GetTimestamp(), 0);
    }

    /// <summary>The recorded calls of one frame, straight to raylib, between the same begin and end of drawing as the window's.</summary>
    private static void Raw(List<DrawCall> calls, Timings times)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        BeginDrawing();
        for (var c = 0; c < calls.Count; c++) calls[c].Issue();
        var submitted = Stopwatch.GetTimestamp();
        EndDrawing();
        times.Add(start, submitted, Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    /// <summary>The level from a fresh data folder, played from its replay one logic step and one drawn frame at a time.</summary>
    internal sealed class LevelRun : FrameRun
    {
        private readonly string dataDir;
        private readonly bool ownFolder;
        private readonly GameBoot game;

        /// <param name="dataDir">A data folder to play in and leave as it is; by default a fresh one, deleted after.</param>
        public LevelRun(Replay replay, Fonts fonts, Art art, string? dataDir = null) : base(fonts, art)
        {
            ownFolder = dataDir is null;
            this.dataDir = dataDir ?? Directory.CreateTempSubdirectory("pellamor-frame-bench").FullName;
            // Declined sign-in: no prompt over the level, so every run draws the same frames.
            var options = new Options { DataDir = this.dataDir, Scene = replay.Scene, SignIn = SignInMode.Decline };
            var (started, error, _) = GameBoot.Start(options, new Screen { width = Width, height = Height }, new RefusingUrlOpener());
            game = started ?? throw new InvalidOperationException(error);
            Play(replay);
        }

        public override World World => game.World;

        public override void Dispose()
        {
            base.Dispose();
            game.Dispose();
            if (ownFolder) Directory.Delete(dataDir, true);
        }
    }

    /// <summary>Per frame: the whole frame, and the part before the end of drawing (our work and raylib's batching, before the GPU's).</summary>
    internal sealed class Timings
    {
        private readonly List<double> frame = new();
        private readonly List<double> submit = new();
        private long allocated;

        public void Add(long start, long submitted, long end, long allocatedBytes)
        {
            frame.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
            submit.Add(Stopwatch.GetElapsedTime(start, submitted).TotalMilliseconds);
            allocated += allocatedBytes;
        }

        public Figures Summarise() => new(Median(frame), Percentile(frame, 0.25), Percentile(frame, 0.75), Percentile(frame, 0.95), Median(submit), frame.Count == 0 ? 0 : (double)allocated / frame.Count);
    }

    internal readonly record struct Figures(double MedianMs, double P25Ms, double P75Ms, double P95Ms, double SubmitMedianMs, double AllocatedBytes);

    internal static double Median(List<double> values) => Percentile(values, 0.5);

    internal static double Percentile(List<double> values, double share)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        var at = share * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }

    /// <summary>
    /// The one-minute load average: the software renderer fills pixels on every core, so other work on the machine
    /// shows in the frame times, and the report says how busy it was.
    /// </summary>
    internal static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(uint name);

    internal static string Line(Figures f) => string.Create(CultureInfo.InvariantCulture,
        $"median {f.MedianMs:0.000} ms (quartiles {f.P25Ms:0.000} to {f.P75Ms:0.000}), p95 {f.P95Ms:0.000} ms, before the end of drawing {f.SubmitMedianMs:0.000} ms, {f.AllocatedBytes:0} B allocated");

    public const string CsvHeader = "scene,figure,median_ms,p25_ms,p75_ms,p95_ms,submit_median_ms,allocated_bytes,frames_timed,frames,rounds,calls_per_frame,painted_share,painted_as_drawn,renderer,load";

    private static string Csv(List<Result> results, Figures empty)
    {
        var csv = new System.Text.StringBuilder(CsvHeader + "\n");
        var renderer = results.Count > 0 ? results[0].Renderer : "unknown";
        foreach (var r in results)
        {
            foreach (var (figure, f) in new[] { ("ours", r.Ours), ("raw", r.Raw), ("flat", r.Flat) })
            {
                csv.Append(CultureInfo.InvariantCulture,
                    $"{r.Scene},{figure},{f.MedianMs:0.0000},{f.P25Ms:0.0000},{f.P75Ms:0.0000},{f.P95Ms:0.0000},{f.SubmitMedianMs:0.0000},{f.AllocatedBytes:0},{r.Timed},{r.Frames},{r.Rounds},{r.CallsPerFrame:0},{r.PaintedShare:0.000},{r.PaintedAsDrawn:0.000},\"{r.Renderer}\",{r.Load}\n");
            }
        }
        csv.Append(CultureInfo.InvariantCulture, $"none,empty,{empty.MedianMs:0.0000},{empty.P25Ms:0.0000},{empty.P75Ms:0.0000},{empty.P95Ms:0.0000},{empty.SubmitMedianMs:0.0000},0,0,0,0,0,0,0,\"{renderer}\",\n");
        return csv.ToString();
    }

    internal sealed record Result(string Scene, Figures Ours, Figures Raw, Figures Flat, int Timed, int Frames, int Rounds, double CallsPerFrame, double PaintedShare, double PaintedAsDrawn, string Renderer, string Load)
    {
        public string Summary() => string.Create(CultureInfo.InvariantCulture,
            $"{FrameScenes.Describe(Scene)} at {Width}x{Height} ({Renderer}): {Timed} of {Frames} frames x {Rounds} rounds, {CallsPerFrame:0} draw calls and {PaintedShare:0.00} windows painted by them, {PaintedAsDrawn:0.00} as drawn (medians), load average {Load}\n" +
            $"  ours (step + draw): {Line(Ours)}\n" +
            $"  same calls bare:    {Line(Raw)}\n" +
            $"  flat quads:         {Line(Flat)}\n" +
            $"  ratio to flat {Ours.MedianMs / Flat.MedianMs:0.00}, to the same calls {Ours.MedianMs / Raw.MedianMs:0.00}");
    }
}
