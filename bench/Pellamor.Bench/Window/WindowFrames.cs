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
/// and plays a level (1 unless --level says another) from its solution replay, timing each frame from the logic step to the end of drawing. The
/// same frames are then drawn again as the bare raylib calls our renderers made (recorded in a first, untimed
/// pass), so the ratio of the two medians is what our renderers add to the drawing itself.
/// </summary>
internal static class WindowFrames
{
    public const string Usage = "usage: --window-frame [--rounds N] [--level N] [--out FILE]";
    public const int Width = 1280;
    public const int Height = 720;
    public const string StepsFile = "window-steps.csv";

    private const uint GlRenderer = 0x1F01;

    public static int Run(string[] args)
    {
        var rounds = 3;
        var levelNo = 1;
        string? output = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out rounds) && rounds > 0:
                    i++;
                    break;
                case "--level" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out levelNo) && levelNo is >= 1 and <= 20:
                    i++;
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
        var replay = Replay.Load(Path.Combine(content, "replays", $"level{levelNo:00}.replay"), GameBoot.ShippedBindings().Bindings!.Actions);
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
        var loadBefore = LoadAverage();
        var console = Console.Out;
        string? artCache = null;
        try
        {
            using var fonts = new Fonts(Path.Combine(content, Fonts.Relative), new Support.NullLog());
            artCache = Directory.CreateTempSubdirectory("pellamor-frame-art").FullName;
            using var art = Art.Load(ArtSheets.Load(Path.Combine(content, ArtSheets.Relative)), artCache, Height, new Support.NullLog());
            // The game logs to standard output as well as its file; only the figures belong there here.
            Console.SetOut(TextWriter.Null);
            var recorder = new RecordingDraw();
            var recorded = new List<List<DrawCall>>();
            // The recording pass is also the warm-up: the code is jitted and every font size rasterised before timing.
            using (var run = new LevelRun(replay, fonts, art, recorder))
            {
                while (true)
                {
                    recorder.Calls = new List<DrawCall>();
                    if (!run.Frame(null)) break;
                    recorded.Add(recorder.Calls);
                }
            }
            var frames = recorded.Count;
            var ours = new Timings();
            var raw = new Timings();
            var windowSteps = new List<double>();
            var headlessSteps = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                // The same steps with nothing drawn, in the same process between the window's rounds: what a step
                // costs when no frame is drawn around it.
                using (var bare = new LevelRun(replay, fonts, art, RaylibDraw.Instance) { stepped = headlessSteps })
                {
                    while (bare.Frame(null, draw: false)) { }
                }
                using var run = new LevelRun(replay, fonts, art, RaylibDraw.Instance) { stepped = windowSteps };
                // Frame by frame in pairs, first one then the other, so both see the same state of the machine.
                for (var i = 0; i < frames; i++)
                {
                    if ((i + round) % 2 == 0)
                    {
                        if (!run.Frame(ours)) throw new InvalidOperationException($"level {levelNo} ended early, at frame {i}");
                        Raw(recorded[i], raw);
                    }
                    else
                    {
                        Raw(recorded[i], raw);
                        if (!run.Frame(ours)) throw new InvalidOperationException($"level {levelNo} ended early, at frame {i}");
                    }
                }
            }
            var empty = new Timings();
            for (var i = 0; i < frames; i++) Raw([], empty);
            Console.SetOut(console);
            var calls = recorded.Select(f => (double)f.Count).ToList();
            var result = new Result(ours.Summarise(), raw.Summarise(), empty.Summarise(), Steps(windowSteps), Steps(headlessSteps), frames, rounds, Median(calls), renderer, $"{loadBefore} to {LoadAverage()}", levelNo);
            Console.WriteLine(result.Summary());
            if (output is not null)
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(output));
                if (folder is not null) Directory.CreateDirectory(folder);
                File.WriteAllText(output, result.Csv());
                File.WriteAllText(Path.Combine(folder ?? ".", StepsFile), result.StepsCsv());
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
    private sealed class LevelRun : IDisposable
    {
        private readonly string dataDir = Directory.CreateTempSubdirectory("pellamor-frame-bench").FullName;
        private readonly GameBoot game;
        private readonly ReplaySource input;
        private readonly int buildIndex;
        private readonly WorldRenderer scene;
        private readonly CanvasRenderer canvas;

        public LevelRun(Replay replay, Fonts fonts, Art art, IDraw draw)
        {
            // Declined sign-in: no prompt over the level, so every run draws the same frames.
            var options = new Options { DataDir = dataDir, Scene = replay.Scene, SignIn = SignInMode.Decline };
            var (started, error, _) = GameBoot.Start(options, new Screen { width = Width, height = Height }, new RefusingUrlOpener());
            game = started ?? throw new InvalidOperationException(error);
            input = new ReplaySource(replay, game.World.Input.Provider);
            buildIndex = replay.Scene;
            game.World.Input.Source = input;
            scene = new WorldRenderer(draw, art, fonts);
            canvas = new CanvasRenderer(fonts, draw);
        }

        /// <summary>Each logic step's own time in microseconds, where a list is given.</summary>
        public List<double>? stepped { get; init; }

        /// <summary>One step and one drawn frame; false, with nothing drawn, once the replay is over or the level left (it ends on the level-complete panel).</summary>
        public bool Frame(Timings? times, bool draw = true)
        {
            if (input.Finished) return false;
            var world = game.World;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            world.Step();
            stepped?.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            if (world.SceneManager.activeScene.buildIndex != buildIndex) return false;
            if (!draw) return true;
            // As the window draws a frame: its sky covers the window, so there is no clear.
            BeginDrawing();
            scene.Draw(world, Width, Height);
            canvas.Draw(world, Width, Height, CanvasScale.For(Width, Height));
            var submitted = Stopwatch.GetTimestamp();
            EndDrawing();
            times?.Add(start, submitted, Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread() - allocated);
            return true;
        }

        public void Dispose()
        {
            game.Dispose();
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>Per frame: the whole frame, and the part before the end of drawing (our work and raylib's batching, before the GPU's).</summary>
    private sealed class Timings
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

        public Figures Summarise() => new(Median(frame), Percentile(frame, 0.95), Median(submit), frame.Count == 0 ? 0 : (double)allocated / frame.Count);
    }

    internal readonly record struct Figures(double MedianMs, double P95Ms, double SubmitMedianMs, double AllocatedBytes);

    /// <summary>Logic steps' own times, in microseconds.</summary>
    internal readonly record struct StepFigures(double MeanUs, double MedianUs, double P99Us);

    private static StepFigures Steps(List<double> micros) => new(micros.Count == 0 ? double.NaN : micros.Average(), Median(micros), Percentile(micros, 0.99));

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double share)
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
    private static string LoadAverage()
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

    internal sealed record Result(Figures Ours, Figures Raw, Figures Empty, StepFigures WindowStep, StepFigures HeadlessStep, int Frames, int Rounds, double CallsPerFrame, string Renderer, string Load, int Level = 1)
    {
        public double Ratio => Ours.MedianMs / Raw.MedianMs;

        public string Summary() => string.Create(CultureInfo.InvariantCulture,
            $"window frame, level {Level} at {Width}x{Height} ({Renderer}), {Frames} frames x {Rounds} rounds, {CallsPerFrame:0} draw calls a frame (median), load average {Load}\n" +
            $"  ours (step + draw): {Line(Ours)}\n" +
            $"  raw raylib calls:   {Line(Raw)}\n" +
            $"  empty frame:        {Line(Empty)}\n" +
            $"  ratio {Ratio:0.00}\n" +
            $"  step in the window: mean {WindowStep.MeanUs:0.00} µs, median {WindowStep.MedianUs:0.00} µs, p99 {WindowStep.P99Us:0.00} µs\n" +
            $"  step, nothing drawn: mean {HeadlessStep.MeanUs:0.00} µs, median {HeadlessStep.MedianUs:0.00} µs, p99 {HeadlessStep.P99Us:0.00} µs\n" +
            $"  window step ratio {WindowStep.MeanUs / HeadlessStep.MeanUs:0.00}");

        private static string Line(Figures f) => string.Create(CultureInfo.InvariantCulture,
            $"median {f.MedianMs:0.000} ms, p95 {f.P95Ms:0.000} ms, before the end of drawing {f.SubmitMedianMs:0.000} ms, {f.AllocatedBytes:0} B allocated");

        public string Csv()
        {
            var csv = new System.Text.StringBuilder("figure,median_ms,p95_ms,submit_median_ms,allocated_bytes,frames,rounds,calls_per_frame,renderer,load\n");
            foreach (var (name, f) in new[] { ("ours", Ours), ("raw", Raw), ("empty", Empty) })
            {
                csv.Append(CultureInfo.InvariantCulture,
                    $"{name},{f.MedianMs:0.0000},{f.P95Ms:0.0000},{f.SubmitMedianMs:0.0000},{f.AllocatedBytes:0},{Frames},{Rounds},{CallsPerFrame:0},\"{Renderer}\",{Load}\n");
            }
            return csv.ToString();
        }

        /// <summary>The steps' figures, beside the frames' file: in the window, and with nothing drawn.</summary>
        public string StepsCsv() => string.Create(CultureInfo.InvariantCulture,
            $"figure,mean_us,median_us,p99_us,load\nwindow,{WindowStep.MeanUs:0.000},{WindowStep.MedianUs:0.000},{WindowStep.P99Us:0.000},{Load}\nheadless,{HeadlessStep.MeanUs:0.000},{HeadlessStep.MedianUs:0.000},{HeadlessStep.P99Us:0.000},{Load}\n");
    }
}
