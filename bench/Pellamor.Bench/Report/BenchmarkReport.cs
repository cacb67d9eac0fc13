/*
 * Builds one Markdown document from the measurements in a results folder and writes it to the file
 * named on the command line. `Run` parses the options, lets `Render` compose the whole text in
 * memory and writes it last, turning expected failures into exit codes. `Render` first loads the
 * CSV files named by the figure list and looks each figure up by class and method; a figure
 * without a result stops the report, while the window, step-profile and at-rest results are
 * optional and add rows when present. Times are formatted from nanoseconds, so other units are
 * converted before printing.
 */
using System.Globalization;
using System.Text;
using Pellamor.Bench.Sound;
using Pellamor.Bench.Frame;

namespace Pellamor.Bench.Report;

/// <summary>
/// Writes docs/benchmarks.md from the CSV files BenchmarkDotNet exported: one row per figure with its goal,
/// median, ratio to the baseline measured in the same run, allocation per operation and the machine.
/// </summary>
public static class BenchmarkReport
{
    /// <summary>
    /// Lines whose Job cell differs from this are skipped by `ReadCsv`, so it must match the job
    /// name in the exported results.
    /// </summary>
    private const string JobId = "Pellamor";
    /// <summary>
    /// Goals are compared in nanoseconds, while the goal texts in `Figures` are typed by hand:
    /// 10,000 here is the "≤ 10 µs" there, and a change to one needs the other.
    /// </summary>
    private const double FrameGoalNs = 10_000;
    private const double BootedFrameGoalNs = 3_000;
    /// <summary>
    /// The limit for one time text a frame. Divided by 60 it becomes 1 B a step, the limit where
    /// the text is made about once in sixty steps.
    /// </summary>
    private const double TimeTextBytes = 60;
    /// <summary>
    /// Applied to parse + check and to instantiate separately, 5 ms each; their sum is printed
    /// under the table but not tested.
    /// </summary>
    private const double SceneGoalNs = 5_000_000;
    /// <summary>
    /// Tested with `&lt;`, not `&lt;=`, so a median of exactly 100,000,000 ns misses the goal.
    /// </summary>
    private const double RestartGoalNs = 100_000_000;

    /// <summary>
    /// `Class` and `Method` are the key into the results, `Name` and `Goal` go into the table as
    /// Markdown, and a null `Met` prints a dash for a figure that has no pass or fail.
    /// </summary>
    private sealed record Figure(string Class, string Method, string Name, string Goal, Func<Row, bool>? Met = null, bool Baseline = false);

    private sealed record Row(double MedianNs, double AllocatedBytes);

    /// <summary>
    /// The list drives both reading and printing: its classes name the CSV files and its order is
    /// the table's. Each class needs an entry marked `Baseline`, or the ratio lookup throws, and
    /// each entry needs a result. The prose under the table finds some entries by method name alone
    /// and takes the first match, so those names must stay unique; `EmptyStep`, which occurs in two
    /// classes, could not be found that way.
    /// </summary>
    private static readonly Figure[] Figures =
    [
        new("Pellamor.Bench.Frame.FrameBenchmarks", "PlainLoop", "Frame baseline: plain C# loop over the same 30 objects", "—", Baseline: true),
        new("Pellamor.Bench.Frame.FrameBenchmarks", "WorldStep", "One logic frame: `World.Step` of a 500-object level, 30 updating",
            "≤ 10 µs, and no allocation beyond the time text (≤ 60 B)", r => r.MedianNs <= FrameGoalNs && r.AllocatedBytes <= TimeTextBytes),
        new("Pellamor.Bench.Frame.FrameBenchmarks", "WorldStepWithoutClockText", "Where it goes: the same frame, clock without its `Text`", "—"),
        new("Pellamor.Bench.Frame.FrameBenchmarks", "WorldStepWithoutTriggers", $"Where it goes: the same frame, the {FrameScene.Triggers} triggers inactive", "—"),
        new("Pellamor.Bench.Frame.FrameBenchmarks", "EmptyWorldStep", "Where it goes: `World.Step` of an empty scene (input sampling, empty phases)", "—"),
        new("Pellamor.Bench.Frame.FrameBenchmarks", "TimeTextAlone", "Where it goes: the clock's time text alone, `TimeText.Format`", "—"),
        new("Pellamor.Bench.Frame.LevelFrameBenchmarks", "EmptyStep", "Level frame baseline: `World.Step` of an empty scene", "—", Baseline: true),
        new("Pellamor.Bench.Frame.LevelFrameBenchmarks", "HeaviestLevelStep",
            $"One logic frame of the heaviest level: level {LevelFrameBenchmarks.Level} played from its solution replay, {LevelFrameBenchmarks.Frames:N0} steps averaged",
            "≤ 10 µs", r => r.MedianNs <= FrameGoalNs),
        new("Pellamor.Bench.Frame.BootedLevelFrameBenchmarks", "EmptyStep", "Booted level baseline: `World.Step` of an empty scene", "—", Baseline: true),
        new("Pellamor.Bench.Frame.BootedLevelFrameBenchmarks", "HeaviestLevelStep",
            $"One logic frame of the heaviest level as played: level {LevelFrameBenchmarks.Level} through the composition root (SQLite stores, services, settings, interface), {LevelFrameBenchmarks.Frames:N0} steps of its replay",
            "≤ 3 µs mean, and no allocation beyond the clock's text once a second", r => r.MedianNs <= BootedFrameGoalNs && r.AllocatedBytes <= TimeTextBytes / 60),
        new("Pellamor.Bench.Store.StoreBenchmarks", "RawUpsert", "Store baseline: raw Microsoft.Data.Sqlite upsert, prepared, WAL + FULL, file", "—", Baseline: true),
        new("Pellamor.Bench.Store.StoreBenchmarks", "FileSetFloat", "One progress-store write: `SetFloat`, file-backed store", "none set (durable on return)"),
        new("Pellamor.Bench.Store.StoreBenchmarks", "MemorySetFloat", "For scale: `SetFloat`, in-memory store", "—"),
        new("Pellamor.Bench.Scenes.SceneLoadBenchmarks", "ParseJson", "Scene baseline: `JsonDocument.Parse` of level01.tmj's bytes", "—", Baseline: true),
        new("Pellamor.Bench.Scenes.SceneLoadBenchmarks", "ParseAndCheck", "Scene load, parse + check: `ContentLoader.LoadScene` level01 (fresh loader, templates included)",
            "≤ 5 ms", r => r.MedianNs <= SceneGoalNs),
        new("Pellamor.Bench.Scenes.SceneLoadBenchmarks", "Instantiate", "Scene load, instantiate: `SceneManager.LoadNow` level01 (description cached)",
            "≤ 5 ms", r => r.MedianNs <= SceneGoalNs),
        new("Pellamor.Bench.Racing.InstantRestartBenchmarks", "PlainSceneLoad", "Restart baseline: `SceneManager.LoadNow` level 1 into a running world, and its first step", "—", Baseline: true),
        new("Pellamor.Bench.Racing.InstantRestartBenchmarks", "Restart", "Instant restart: from the step that reads the Restart key to the end of level 1's fresh first step",
            "< 100 ms", r => r.MedianNs < RestartGoalNs),
        new("Pellamor.Bench.Sound.AudioQueueBenchmarks", "WalkNames", $"Audio baseline: a loop over the same {AudioQueueBenchmarks.Cues} cue names", "—", Baseline: true),
        new("Pellamor.Bench.Sound.AudioQueueBenchmarks", "PlayUndrained", $"{AudioQueueBenchmarks.Cues} `Audio.Play` calls on a full queue nobody drains (headless)",
            "no allocation (0 B)", r => r.AllocatedBytes == 0),
        new("Pellamor.Bench.Sound.MusicBenchmarks", "CopyBlock", $"Music baseline: copying {MusicBenchmarks.Block} samples of a piece", "—", Baseline: true),
        new("Pellamor.Bench.Sound.MusicBenchmarks", "FillBlock", $"One music stream block: `MusicFeed.Fill` of {MusicBenchmarks.Block} samples",
            "no allocation (0 B)", r => r.AllocatedBytes == 0),
        new("Pellamor.Bench.Sound.MusicBenchmarks", "MakeOnePiece", "One piece made (the meadow's, 66 s), off the game's thread at start-up", "—"),
        new("Pellamor.Bench.Replays.ReplayBenchmarks", "EmptySteps", "Replay baseline: as many `World.Step`s of an empty scene", "—", Baseline: true),
        new("Pellamor.Bench.Replays.ReplayBenchmarks", "LevelOneReplay", "Headless replay of level 1: every step of `level01.replay`, through the composition root", "—"),
    ];

    /// <summary>
    /// Returns 2 for unusable arguments, 1 when results are missing or a file can't be read or
    /// written, and 0 once the report is written.
    /// </summary>
    public static int Run(string[] args)
    {
        var options = ParseOptions(args);
        if (options is null)
        {
            Console.Error.WriteLine("usage: report --results DIR --out FILE [--cores N] [--cpu TEXT] [--os TEXT] [--temp-fs TEXT]");
            return 2;
        }
        var results = options["results"];
        try
        {
            // The text is complete before the output file is touched, so a failed render leaves an
            // earlier report as it was.
            var markdown = Render(results, options);
            File.WriteAllText(options["out"], markdown);
            Console.WriteLine($"wrote {options["out"]}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            // `InvalidDataException` does not derive from `IOException`, so the filter names both;
            // other exceptions, such as a `FormatException` from a bad number, pass on to the
            // caller.
            Console.Error.WriteLine($"report: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Takes strict `--name value` pairs and stores the names without their dashes, or gives null
    /// when a name lacks the dashes, the count is odd, or `results` or `out` is missing. Unknown
    /// names are kept, and a repeated name keeps its last value.
    /// </summary>
    private static Dictionary<string, string>? ParseOptions(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // The bound stops before a name without a value: with `--results r --out` one pair is
        // read, and the odd count of three is refused after the loop.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) return null;
            options[args[i][2..]] = args[i + 1];
        }
        if (args.Length % 2 != 0 || !options.ContainsKey("results") || !options.ContainsKey("out")) return null;
        return options;
    }

    /// <summary>
    /// Composes the document in a fixed order: the figure table, the further rows, the prose worked
    /// out from the figures, the standing explanations, then the run's settings. Later parts use
    /// the rows loaded at the top, so reading comes first.
    /// </summary>
    private static string Render(string results, Dictionary<string, string> options)
    {
        // Keyed by class and method together because method names repeat across classes:
        // `HeaviestLevelStep` belongs to both level-frame classes.
        var rows = new Dictionary<(string, string), Row>();
        foreach (var cls in Figures.Select(f => f.Class).Distinct())
        {
            foreach (var (method, row) in ReadCsv(Path.Combine(results, cls + "-report.csv"))) rows[(cls, method)] = row;
        }
        Row Get(Figure f) => rows.TryGetValue((f.Class, f.Method), out var r) ? r : throw new InvalidDataException($"no result for {f.Class}.{f.Method} in job {JobId}");

        var machine = $"{Option(options, "cores")} cores, {Option(options, "cpu")}, {Option(options, "os")}";
        var md = new StringBuilder();
        md.AppendLine("# Benchmarks");
        md.AppendLine();
        md.AppendLine("Regenerated by `bash bench/run.sh` (Release, BenchmarkDotNet 0.15.8 with its MemoryDiagnoser). Every figure stands");
        md.AppendLine("beside a baseline measured in the same run; the ratio is the figure's median over its baseline's median.");
        md.AppendLine("The online server's load figures are in [server-benchmarks.md](server-benchmarks.md), made by `bash bench/server-load.sh`.");
        md.AppendLine();
        // Rows appended below must have these seven cells, with a dash where one doesn't apply, or
        // the columns shift.
        md.AppendLine("| figure | goal | measured median | ratio to baseline | allocated per op | goal met | machine |");
        md.AppendLine("| --- | --- | ---: | ---: | ---: | --- | --- |");
        foreach (var figure in Figures)
        {
            var row = Get(figure);
            var baseline = Get(Figures.First(f => f.Class == figure.Class && f.Baseline));
            // A median of 2,400 ns over a baseline of 800 ns prints 3.00; the baseline row prints
            // fixed text, not its own quotient.
            var ratio = figure.Baseline ? "1.00 (baseline)" : (row.MedianNs / baseline.MedianNs).ToString("0.00", CultureInfo.InvariantCulture);
            // A dash without a test, else yes or a bold no. The outcome is just printed: a missed
            // goal doesn't change the exit code.
            var met = figure.Met is null ? "—" : figure.Met(row) ? "yes" : "**no**";
            md.AppendLine($"| {figure.Name} | {figure.Goal} | {Time(row.MedianNs)} | {ratio} | {Bytes(row.AllocatedBytes)} | {met} | {machine} |");
        }
        // Null leaves the window rows out of the table, yet the same value is handed to
        // `WindowReport.Section` later, which has to accept null.
        var window = WindowReport.Read(results);
        // Appended without a line end, so the text must close its own last row for the next one to
        // start on a new line.
        if (window is not null) md.Append(WindowReport.TableRows(window, machine));
        // These rows appear when the file exists. Its `window` and `headless` rows are then
        // required, while the others are looked up with `TryGetValue` and may be absent.
        if (ReadTable(Path.Combine(results, Window.WindowFrames.StepsFile)) is { } windowSteps)
        {
            var (inWindow, bare) = (windowSteps["window"], windowSteps["headless"]);
            // Fetched as text from the last cell of the first data line, because `ReadTable` keeps
            // just the cells that parse as numbers.
            var stepsLoad = File.ReadLines(Path.Combine(results, Window.WindowFrames.StepsFile)).Skip(1).First().Split(',')[^1];
            // With an undrawn mean of 4 µs the windowed mean may reach 6 µs. The means decide;
            // medians and p99 are shown for information.
            var met = inWindow["mean_us"] <= WindowStepRatioGoal * bare["mean_us"] ? "yes" : "**no**";
            md.AppendLine($"| Windowed step baseline: level 1's logic steps with nothing drawn, the same steps as those timed in the window, in the same process between the window's rounds (mean; median {Us(bare["median_us"])}, p99 {Us(bare["p99_us"])}) | — | {Us(bare["mean_us"])} | 1.00 (baseline) | — | — | {machine} |");
            md.AppendLine($"| A logic step in the window, each the first after one frame of ours, as the window draws one between steps (mean; median {Us(inWindow["median_us"])}, p99 {Us(inWindow["p99_us"])}; load average {stepsLoad}) | ≤ 1.5 × the baseline | {Us(inWindow["mean_us"])} | {Ratio(inWindow["mean_us"] / bare["mean_us"])} | — | {met} | {machine} |");
            if (windowSteps.TryGetValue("cold", out var cold))
                md.AppendLine($"| Why: the same steps with nothing drawn, each after the caches are emptied ({Window.CacheSweep.Mebibytes} MiB written a line at a time; mean; median {Us(cold["median_us"])}, p99 {Us(cold["p99_us"])}) | — | {Us(cold["mean_us"])} | {Ratio(cold["mean_us"] / bare["mean_us"])} | — | — | {machine} |");
            // Both or neither: the spinning row begins "The same" and makes sense only straight
            // after the sleeping one.
            if (windowSteps.TryGetValue("asleep", out var asleep) && windowSteps.TryGetValue("spinning", out var spinning))
            {
                md.AppendLine($"| Why it is cold: the same steps with nothing drawn, each after the thread sleeps {Window.WindowFrames.FrameWait.TotalMilliseconds:0} ms, about a frame, giving its core away as it does inside a frame and at the frame cap (mean; median {Us(asleep["median_us"])}, p99 {Us(asleep["p99_us"])}) | — | {Us(asleep["mean_us"])} | {Ratio(asleep["mean_us"] / bare["mean_us"])} | — | — | {machine} |");
                md.AppendLine($"| The same, the thread spinning as long on its core in place of sleeping (mean; median {Us(spinning["median_us"])}, p99 {Us(spinning["p99_us"])}) | — | {Us(spinning["mean_us"])} | {Ratio(spinning["mean_us"] / bare["mean_us"])} | — | — | {machine} |");
            }
            if (windowSteps.TryGetValue("comparison", out var comparison))
                md.AppendLine($"| For the record: the same steps each after the frame comparison's three frames in a row, ours, the same calls bare and the flat quads (mean; median {Us(comparison["median_us"])}, p99 {Us(comparison["p99_us"])}) | — | {Us(comparison["mean_us"])} | {Ratio(comparison["mean_us"] / bare["mean_us"])} | — | — | {machine} |");
            // This pair has its own baseline, `walk-bare`, so the loop's slowdown isn't divided by
            // a step's time. Medians are the main figures here, where the step rows above use
            // means.
            if (windowSteps.TryGetValue("walk", out var walk) && windowSteps.TryGetValue("walk-bare", out var walkBare))
            {
                md.AppendLine($"| The machine's share, baseline: a plain loop reading {Window.LineWalk.Lines} cache lines, one a page, each read depending on the last, at the same points with nothing drawn (median; mean {Us(walkBare["mean_us"])}, p99 {Us(walkBare["p99_us"])}) | — | {Us(walkBare["median_us"])} | 1.00 (baseline) | — | — | {machine} |");
                md.AppendLine($"| The same loop after one frame of ours, in place of the step (median; mean {Us(walk["mean_us"])}, p99 {Us(walk["p99_us"])}; the step's median after the frame over its own undrawn: {Ratio(inWindow["median_us"] / bare["median_us"])}) | — | {Us(walk["median_us"])} | {Ratio(walk["median_us"] / walkBare["median_us"])} | — | — | {machine} |");
            }
        }
        // A different file from the window's steps above, keyed by level number; key "0" holds the
        // empty scene and must be there.
        if (ReadTable(Path.Combine(results, StepsFile)) is { } levels)
        {
            var emptySteps = levels["0"];
            md.AppendLine($"| Step profile baseline: `World.Step` of an empty scene, each step timed alone (mean; p99 {Us(emptySteps["p99_us"])}) | — | {Us(emptySteps["mean_us"])} | 1.00 (baseline) | — | — | {machine} |");
            foreach (var (level, row) in levels.Where(l => l.Key != "0"))
            {
                // Both limits must hold: the mean at 3 µs (3,000 ns / 1,000, since the file is in
                // microseconds) and p99 at 10 µs. A mean of 2.1 with a p99 of 11 prints no.
                var met = row["mean_us"] <= BootedFrameGoalNs / 1000 && row["p99_us"] <= StepP99GoalUs ? "yes" : "**no**";
                // A cell that is empty or not a number has no key in the row, so the phrase drops
                // out; when `after_work_ms` is there, `after_max_us` must be too.
                var after = row.TryGetValue("after_work_ms", out var work) ? $"; after its last frame, the panel's trace of the run just kept: {Ms(work)} of steps in all, the dearest {Us(row["after_max_us"])}" : "";
                var unpaced = row.TryGetValue("unpaced_p99_us", out var back) ? $"; unpaced, each step straight after the one before as a headless replay runs them: mean {Us(row["unpaced_mean_us"])}, p99 {Us(back)}" : "";
                md.AppendLine($"| Level {level} as played, every step of its replay timed alone through the composition root, paced as play paces the durable writes (mean; p99 {Us(row["p99_us"])}; max {Us(row["max_us"])}; {row["allocating_share"] * 100:0.0} % of steps allocate, {row["bytes_per_step"]:0.0} B a step{after}{unpaced}) | ≤ 3 µs mean, ≤ 10 µs p99 | {Us(row["mean_us"])} | {Ratio(row["mean_us"] / emptySteps["mean_us"])} | — | {met} | {machine} |");
            }
        }
        // These rows and the at-rest ones have to come before the blank line below, which ends the
        // Markdown table.
        foreach (var line in ShortRunsReport.Rows(results, machine)) md.AppendLine(line);
        foreach (var line in AtRestReport.Rows(results, machine)) md.AppendLine(line);
        var step = Get(Figures.First(f => f.Method == "WorldStep"));
        var noText = Get(Figures.First(f => f.Method == "WorldStepWithoutClockText"));
        var noTriggers = Get(Figures.First(f => f.Method == "WorldStepWithoutTriggers"));
        md.AppendLine();
        var text = Get(Figures.First(f => f.Method == "TimeTextAlone"));
        // The trigger cost is a difference of two medians: 9,000 ns less 3,500 ns prints 5.50 µs.
        // Noise could make it negative, and `Time` then prints it in nanoseconds. The clock's text
        // is its own measured median, so the parts need not add up to the frame.
        md.AppendLine($"Of a frame's {Time(step.MedianNs)}, the trigger-contact pass over the {FrameScene.Triggers} triggers takes about {Time(step.MedianNs - noTriggers.MedianNs)} (the frame less the");
        md.AppendLine($"frame without them) and the clock's time text about {Time(text.MedianNs)} (measured alone), with all of the frame's allocation");
        var empty = Get(Figures.First(f => f.Method == "EmptyWorldStep"));
        md.AppendLine($"({Bytes(step.AllocatedBytes)}, against {Bytes(noText.AllocatedBytes)} with the clock's text unset). A step of an empty scene, mostly input");
        // The counts come from `FrameScene` and follow the scene; the claims around them are plain
        // text and don't.
        md.AppendLine($"sampling, takes {Time(empty.MedianNs)}; the rest is the {FrameScene.Updating} updates. The {FrameScene.Scenery} scenery blocks have no components and cost nothing: a step walks");
        md.AppendLine("only the lists of updating components and colliders, never the object tree.");
        var parse = Get(Figures.First(f => f.Method == "ParseAndCheck"));
        var build = Get(Figures.First(f => f.Method == "Instantiate"));
        md.AppendLine();
        // Medians of 1.5 ms and 0.8 ms print 2.30 ms. The sum is an estimate, as the medians of
        // two separate measurements need not add up to the median of both done together.
        md.AppendLine($"A whole cold load of level01 (parse + check, then instantiate) is the sum of the two medians: {Time(parse.MedianNs + build.MedianNs)}, against the 5 ms goal.");
        md.AppendLine();
        md.Append(WindowReport.Section(window));
        md.AppendLine();
        md.AppendLine(TextureMemory.Paragraph(GameBoot.ContentRoot));
        md.AppendLine();
        // From here to the Run heading the text is printed in full whether or not the optional
        // rows are present. Interpolated values follow the constants; numbers typed into the
        // sentences don't, and need editing by hand when a benchmark changes.
        md.AppendLine("## What each figure measures");
        md.AppendLine();
        md.AppendLine("- **Frame.** The level is built with the World API: the level manager (`GameManager`, levelNo 1), the clock (`timer`) with its");
        md.AppendLine($"  `Text`, {FrameScene.Platforms} moving platforms and a player body (`Rigidbody2D` + `Collider2D`) that shuttles back and forth through a row of");
        // The extra one is the player body's collider: with 12 triggers the pass tests 13.
        md.AppendLine($"  {FrameScene.Triggers} trigger colliders, so the trigger-contact pass tests {FrameScene.Triggers + 1} colliders and fires an enter about every tenth frame;");
        md.AppendLine($"  {FrameScene.Scenery} still scenery blocks fill the level to {FrameScene.Objects} objects, {FrameScene.Updating} of them updating. The frames are measured after the starts are done, as in");
        // The sizes follow from a 64-bit .NET string, 22 bytes plus 2 a character, rounded up to a
        // multiple of 8: 7 characters make 36, so 40 B, and 12 make 46, so 48 B. Both fit under
        // `TimeTextBytes`.
        md.AppendLine("  play. The only allocation of a frame is the clock's time text (a 7- or 12-character string, 40 or 48 B, so the");
        md.AppendLine("  mean lands between them). The baseline does the same moves, clock and level-manager check on 30 plain objects.");
        md.AppendLine("  Of the \"where it goes\" rows, two step copies of the level with the clock's text unset, or with the triggers' parent");
        md.AppendLine("  inactive (only the body's collider left); the third steps a world with an empty scene; the fourth formats the time");
        md.AppendLine("  text and nothing else.");
        // The level's number comes from a constant, but the description after it is typed for one
        // level: a new `Level` needs new words here and in the lines below.
        md.AppendLine($"- **Heaviest level.** Level {LevelFrameBenchmarks.Level} of `content/scenes`, the slowest of the twenty per logic frame when each is played");
        md.AppendLine("  through its solution replay (47 timed spikes switching their triggers on and off, lifts, crumbling platforms, a spring,");
        md.AppendLine($"  checkpoints and their trackers). Before each measured run the level is loaded afresh into a world with an in-memory store");
        md.AppendLine($"  and no services (untimed); the run is its replay's first {LevelFrameBenchmarks.Frames:N0} steps, divided by their number, so a frame's");
        md.AppendLine("  figure includes the frames where the player touches checkpoints, lands, dies of nothing and leaves afterimages. The");
        md.AppendLine("  baseline steps an empty scene as many times.");
        md.AppendLine($"- **Heaviest level as played.** Level {LevelFrameBenchmarks.Level} started through the program's composition root on a fresh data folder (the SQLite");
        md.AppendLine("  progress store and game service, the analytics and log files, the ad network, the settings, the user interface), a");
        md.AppendLine($"  fresh game for each iteration of {LevelFrameBenchmarks.Frames:N0} steps of its replay (untimed start). Both it and its baseline are first");
        md.AppendLine("  played until the runtime has settled its compiling (at least two seconds, and until a second of play compiles fewer");
        md.AppendLine($"  than {Support.WarmUp.SettledMethods} methods): the harness's own {BenchConfig.WarmupCount} warm-up iterations end long before the step is optimised,");
        md.AppendLine("  each iteration's fresh game putting the optimising off again, and timed from there the step was about 8.4 µs, not");
        md.AppendLine("  settling from round to round, in place of the 2 µs the step profile gives. The step profile (`--steps`) plays");
        md.AppendLine("  the whole replays of levels 11, 12, 14, 19 and 20 the same way, three times after the same warm-up, and times every step");
        // This is why the booted goal divides `TimeTextBytes` by 60: a 48 B text spread over 60
        // steps is 0.8 B a step, under the 1 B limit.
        md.AppendLine("  alone with the bytes it allocated; the clock's text, once its second changes, is about one step in sixty. The durable");
        md.AppendLine("  writes (a checkpoint's save, an analytics line, a finished level's kept run) are made on a thread of their own; the");
        md.AppendLine("  finish waits for those before it and writes the best time. A step that runs while the writer's fsync is in flight");
        md.AppendLine("  costs about 18 µs more on this machine (a virtual one), however little the step does; in play a write lands well");
        md.AppendLine("  within the 16.7 ms between two steps, so the profile paces the steps as play does: each starts once the writes of");
        md.AppendLine("  the steps before it are on the disk (the wait untimed). The same rounds unpaced, one step straight after another as");
        md.AppendLine("  a headless replay runs them, are in the row for scale. After the replay's last frame the level-complete panel");
        md.AppendLine("  traces the run just kept, a slice a step, its scene read on another thread: those steps are timed apart. Its baseline");
        md.AppendLine("  steps an empty scene the same way.");
        // Describes the rows read from `WindowFrames.StepsFile`: the undrawn steps are `headless`,
        // then come `cold`, `asleep` and `spinning`; the step after a drawn frame is `window`, and
        // the plain loop is `walk` and `walk-bare`.
        md.AppendLine("- **Windowed step.** In the window-frame run, between the window's rounds, level 1's replay is stepped in the same");
        md.AppendLine("  process with nothing drawn and the steps after the sampled frames timed alone: as they are (the baseline), each after");
        md.AppendLine("  the caches are emptied, each after the thread sleeps about as long as a frame takes, and each after it spins as long.");
        md.AppendLine("  Then it is played drawing one frame of ours at each sampled point, as the window draws one between steps, and the step");
        md.AppendLine("  after it is timed (the goal's figure); on every other sampled frame a plain loop reading a fixed number of cache lines");
        md.AppendLine("  on as many pages is timed in the step's place, and at the same points with nothing drawn: what a frame costs the data");
        md.AppendLine("  of any code. What it was: the step after a frame finds none of its code or data in the caches. The game's thread gives");
        md.AppendLine("  its core away inside every frame, waiting for Mesa's software renderer's threads and the display (and at the frame cap");
        md.AppendLine("  it sleeps until the next frame), and whatever runs there meanwhile, the renderer's threads, the X server, other");
        md.AppendLine("  programs, replaces what the step had cached. An undrawn step after a sleep as long as a frame costs about what one");
        md.AppendLine("  after emptying the caches does, and most of what the step after a frame does; after spinning as long, what a step costs.");
        // The conclusions from here to the end of this entry are fixed sentences, not computed
        // from the run: if new rows disagree with them, the text has to be changed.
        md.AppendLine("  The plain loop loses more to the frame than the step does. Ruled out by measurement: the thread waking on another");
        md.AppendLine("  core (after one frame it runs on the core the frame ended on almost always, and pinning it, with the renderer's");
        md.AppendLine("  threads kept off its core or not, changes nothing), the renderer's thread count (`LP_NUM_THREADS` 0, 1, 2, 4, 8), and");
        md.AppendLine("  the step on a thread of its own pinned to a core of its own, waiting asleep or spinning (as cold, under load). Much");
        md.AppendLine("  of the gap between the cold step and the earlier figure was the comparison's three frames before each timed step,");
        md.AppendLine("  which the window never draws. The cold cost is spread over the whole step, about a microsecond for each updating");
        md.AppendLine("  component, the most in the state machines and the input's sampling: only a step that touches fewer lines and pages");
        md.AppendLine("  costs less cold. The processor's own counters are not available in this virtual machine.");
        // Explains the three rows of `AtRestReport`, whose variants are `level`, `level-calls` and
        // the baseline `menu`. CPU time of 12 s over 10 s of wall time would read as 1.20 cores,
        // above the goal of one.
        md.AppendLine("- **At rest.** `bash bench/at-rest.sh` starts the game in a window under Xvfb with Mesa's software renderer, at its");
        md.AppendLine("  60 fps cap, and leaves it standing: level 1 with no key pressed (the player idle, the camera still), the same with");
        md.AppendLine("  `PELLAMOR_TEST_DRAW=calls` (every frame drawn call by call, as before the still ground was kept), and the main menu");
        md.AppendLine("  (one quad a frame) as the baseline. A figure is the process's CPU time (every thread, the renderer's included) over");
        md.AppendLine("  10 s of wall time after 5 s of start-up, the median of three rounds taken in turn.");
        md.AppendLine("- **Short runs.** `bash bench/startup.sh` publishes the release as `release/publish.sh` does (and once more with an image");
        md.AppendLine("  for each assembly), then runs twenty `--headless --replay` processes, one for each level's solution, each on a fresh");
        md.AppendLine("  data folder, three rounds for each way of compiling and tiering (and published again loading ICU, and for x86-64-v3),");
        md.AppendLine("  the variants taking turns within a round so a passing load falls on all alike; a figure is the CPU time (user and");
        md.AppendLine("  system) of a round's twenty processes. Its baseline is twenty `--version` processes of the same release.");
        md.AppendLine("- **Server checks.** `RunCheck.Check` of the twenty solution replays, one after another in one process, as the server");
        md.AppendLine("  checks submitted runs (a first pass, then five); the baseline is the same replays' steps alone, each timed by itself in");
        md.AppendLine("  the world a check plays in, added up, so the ratio is what a check costs beyond its steps.");
        md.AppendLine("- **First visits.** The game started at the main menu through the composition root, then each level loaded once in order,");
        md.AppendLine("  each load timed, in three games one after another in one process: the first reads each level when it is visited, its");
        md.AppendLine("  code compiled as it goes; the second the same, the code compiled (the baseline); the third reads every scene in the");
        md.AppendLine("  background first, as the window does while the menus show.");
        md.AppendLine("- **Scale.** A copy of the content folder whose level 11 is ten or a hundred times as wide: its ground repeated along each");
        md.AppendLine("  row, its hazards and mechanics copied into every new stretch, the start and the checkpoints left as they are. The");
        md.AppendLine("  level's replay plays on it in a check's world, every step timed alone, three rounds after two seconds of it to warm up.");
        // Left in, the first step would raise the mean with the level's size and hide whether the
        // later steps grow with it.
        md.AppendLine("  The figure is the steps after the first; the first starts every object of the level, so it is the level's size by");
        md.AppendLine("  nature, and stands beside the load. Far from the player (64 units, beyond the view and the farthest sound)");
        md.AppendLine("  the timed and still hazards and the platforms sleep: they are neither updated nor in the lists of colliders and");
        md.AppendLine("  solids, and are brought up to date, in their old turn, when they come near. Every tenth step the window's draw list is");
        md.AppendLine("  gathered and every look in it described, as the world renderer does before it draws at 1280×720 (untimed in the step):");
        md.AppendLine("  from the lists the world keeps as objects come and go, the mechanics read from a grid only near the view, and, as the");
        md.AppendLine("  baseline, by the walk of the whole tree it replaced (the sleeping mechanics left out), each first as often as the");
        md.AppendLine("  other. The window-frame table's row for level 11 made a hundred times as wide plays the same level in the window,");
        md.AppendLine("  in a check's world rather than the game's, beside its own flat frame.");
        md.AppendLine("- **Store.** One `SetFloat` of a best time, a new value each time, on a store opened with `SqliteProgressStore.Open` in a");
        md.AppendLine($"  fresh folder under the system's temp folder ({Option(options, "temp-fs")} here), so every write waits for its WAL fsync. The");
        md.AppendLine("  baseline runs the same upsert on the same table shape through a prepared Microsoft.Data.Sqlite command on a connection");
        md.AppendLine("  set up the same way (WAL, synchronous=FULL, no pooling). The in-memory store shows what our layer and SQLite cost");
        md.AppendLine("  without the disk. Both file writes wait on the disk, so their ratio moves with whatever else uses it during the run");
        md.AppendLine("  (the two are measured one after the other, not interleaved). Near 1, our layer's cost is lost in the fsync's; far from");
        md.AppendLine("  1, the disk was busy with something else: rerun on a quiet machine.");
        md.AppendLine("- **Scene load.** `content/levels/level01.tmj` from the repository. Parse + check reads the map, its tileset, the shared");
        md.AppendLine("  parts and every template they name from disk with a fresh `ContentLoader` each time (the component and action registries are made once, as at");
        md.AppendLine("  start-up). Instantiate is `SceneManager.LoadNow` of the build list's cached description into a fresh world, which");
        md.AppendLine("  wakes the tree; the world's construction is included. The baseline is `JsonDocument.Parse` of the same bytes, held");
        md.AppendLine("  in memory.");
        // The figure is for the whole replay, not for one step: divide it by the replay's step
        // count before setting it beside the step rows.
        md.AppendLine("- **Headless replay.** `content/replays/level01.replay` from its first step to its last, as `--headless --replay` plays it:");
        md.AppendLine("  the program's composition root on a fresh data folder (the SQLite progress store and game service, the analytics and");
        md.AppendLine("  log files, all written as in play; the log's console copy goes nowhere), level 1 loaded before the clock starts. The");
        md.AppendLine("  baseline steps an empty scene as many times: what the engine's fixed phases cost over the same run.");
        md.AppendLine($"- **Window frame.** Not through BenchmarkDotNet: GLFW needs the process's main thread and a display, so `bash bench/run.sh`");
        md.AppendLine($"  runs the bench program's `--window-frame` mode under `xvfb-run -a -s \"-screen 0 1280x720x24\"` (Mesa's software renderer).");
        md.AppendLine($"  It opens one {WindowSize} window with no vsync and no frame cap and plays each scene from a replay: every level from");
        md.AppendLine("  its solution replay, the main menu at rest for ten seconds, the level select turning its four pages. A first pass");
        md.AppendLine("  records every raylib call our renderers make in a sample of about 300 frames spread over the replay (every step is");
        md.AppendLine("  played, only the sampled frames drawn); it is also the warm-up. Then each round plays the scene again from a fresh");
        md.AppendLine("  data folder, and at each sampled frame draws three frames in turn (each first as often as the others): ours, timed");
        md.AppendLine("  from the logic step to the end of drawing; the same calls made bare (the recorded calls straight to raylib, which");
        md.AppendLine("  shows what our walk of the scene adds, but not what the picture costs); and the flat frame, the goal's baseline:");
        md.AppendLine("  as many calls as ours, each a plain textured quad from the same atlas, side by side so they paint the window exactly");
        md.AppendLine("  once, the cheapest picture a bare raylib program can make with that many calls. Both baselines are timed from the");
        // Ours includes the logic step and the baselines don't, so even identical drawing would
        // give a ratio somewhat above 1.
        md.AppendLine("  begin of drawing to its end, so the ratios also carry the step. Allocation is the managed bytes per frame.");
        md.AppendLine();
        md.AppendLine("## Run");
        md.AppendLine();
        md.AppendLine($"Job: 1 launch, {BenchConfig.WarmupCount} warm-up and {BenchConfig.IterationCount} measured iterations per figure. Machine: {machine}.");
        var environment = EnvironmentBlock(results);
        if (environment.Length > 0)
        {
            md.AppendLine();
            md.AppendLine("```");
            // `Append`, because the block already closes its last line and the fence after it must
            // start a new one.
            md.Append(environment);
            md.AppendLine("```");
        }
        return md.ToString();
    }

    /// <summary>
    /// Text for the report alone: changing it doesn't resize the window, and the sizes typed into
    /// other sentences don't follow it.
    /// </summary>
    private const string WindowSize = "1280×720";

    public const string StepsFile = "steps.csv";
    /// <summary>
    /// Keep in step with the "≤ 1.5 ×" typed into the windowed row.
    /// </summary>
    private const double WindowStepRatioGoal = 1.5;
    /// <summary>
    /// In microseconds, unlike the `Ns` goals, because the step file's columns are.
    /// </summary>
    private const double StepP99GoalUs = 10;

    /// <summary>A CSV of numbers whose first column names each row, or null when the run made none.</summary>
    private static Dictionary<string, Dictionary<string, double>>? ReadTable(string path)
    {
        // Callers take null as "add no rows"; a file that does exist must have a header line,
        // since the first line is read without a check.
        if (!File.Exists(path)) return null;
        var lines = File.ReadAllLines(path).Where(l => l.Length > 0).ToArray();
        var header = SplitCsv(lines[0]);
        var rows = new Dictionary<string, Dictionary<string, double>>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var cells = SplitCsv(line);
            var row = new Dictionary<string, double>(StringComparer.Ordinal);
            // Starts at 1 as column 0 is the row's name. Stopping at the shorter of header and
            // line lets a row have fewer cells than the header, or more.
            for (var i = 1; i < header.Count && i < cells.Count; i++)
            {
                // Text and empty cells are left out, not stored as zero, so a caller can tell an
                // absent figure with `TryGetValue`.
                if (double.TryParse(cells[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) row[header[i]] = value;
            }
            rows[cells[0]] = row;
        }
        return rows;
    }

    /// <summary>
    /// `Time` takes nanoseconds: 2.5 µs becomes 2,500 and prints "2.50 µs", while 0.4 µs prints
    /// "400.0 ns".
    /// </summary>
    private static string Us(double us) => Time(us * 1_000);

    private static string Ms(double ms) => Time(ms * 1_000_000);

    private static string Ratio(double ratio) => ratio.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Option(Dictionary<string, string> options, string name) =>
        options.TryGetValue(name, out var value) && value.Length > 0 ? value : "unknown";

    /// <summary>The environment block BenchmarkDotNet writes at the top of its markdown report.</summary>
    private static string EnvironmentBlock(string results)
    {
        // The order of directory entries isn't guaranteed, so the ordinal sort makes the same
        // folder give the same file each time. That one file's block stands for the whole run.
        var file = Directory.EnumerateFiles(results, "*-report-github.md").Order(StringComparer.Ordinal).FirstOrDefault();
        if (file is null) return "";
        var lines = File.ReadAllLines(file);
        var start = Array.IndexOf(lines, "```");
        // The search starts after the opening fence, or it would find that one again. An opening
        // fence on the last line gives -1 and no exception, as a start equal to the length is
        // allowed.
        var end = start < 0 ? -1 : Array.IndexOf(lines, "```", start + 1);
        if (start < 0 || end < 0) return "";
        var block = new StringBuilder();
        foreach (var line in lines[(start + 1)..end])
        {
            if (line.Length > 0) block.AppendLine(line);
        }
        return block.ToString();
    }

    /// <summary>
    /// An iterator: nothing is read or thrown until the loop in `Render` walks it, so its errors
    /// surface there, inside the `try` of `Run`. Columns are found by name, so their order in the
    /// file may change.
    /// </summary>
    private static IEnumerable<(string Method, Row Row)> ReadCsv(string path)
    {
        if (!File.Exists(path)) throw new InvalidDataException($"missing {Path.GetFileName(path)}: run every benchmark first");
        var lines = File.ReadAllLines(path);
        var header = SplitCsv(lines[0]);
        int Column(string name) =>
            header.IndexOf(name) is var i and >= 0 ? i : throw new InvalidDataException($"{Path.GetFileName(path)} has no column {name}");
        var method = Column("Method");
        var job = Column("Job");
        // The unit is part of the header, so a file exported in other units stops here with a
        // missing column and isn't read at the wrong scale.
        var median = Column("Median [ns]");
        var allocated = Column("Allocated [B]");
        foreach (var line in lines.Skip(1))
        {
            var cells = SplitCsv(line);
            // The length test comes first so a blank line, which splits into one empty cell, is
            // dropped before its job is read.
            if (cells.Count <= Math.Max(median, allocated) || cells[job] != JobId) continue;
            // A dash in the allocation cell counts as 0 bytes and so passes a no-allocation goal;
            // other text that isn't a number throws a `FormatException`.
            yield return (cells[method], new Row(Number(cells[median]), cells[allocated] == "-" ? 0 : Number(cells[allocated])));
        }
    }

    /// <summary>
    /// Accepts grouped digits, so "1,234.5" gives 1234.5 whatever the machine's culture; exponents
    /// are refused.
    /// </summary>
    private static double Number(string cell) => double.Parse(cell, NumberStyles.Number, CultureInfo.InvariantCulture);

    /// <summary>
    /// Splits one line in a single pass, with `quoted` telling whether a comma ends a cell or
    /// belongs to it: x,"1,234.5",y gives three cells, the middle one 1,234.5. An empty line gives
    /// one empty cell. Callers pass one line at a time, so a quoted cell can't run over a line end.
    /// </summary>
    internal static List<string> SplitCsv(string line)
    {
        var cells = new List<string>();
        var cell = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (quoted)
            {
                // A doubled quote inside quotes stands for one, and the extra `i++` skips its
                // second half. This test must come before the closing one, or the first of the two
                // would end the quoting.
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { cell.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else cell.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { cells.Add(cell.ToString()); cell.Clear(); }
            else cell.Append(c);
        }
        // The last cell has no comma after it, so it is added here; a line ending in a comma gets
        // an empty last cell.
        cells.Add(cell.ToString());
        return cells;
    }

    /// <summary>
    /// The unit is chosen before rounding: 999.96 prints "1000.0 ns" and 1,000 prints "1.00 µs".
    /// Negative differences fall in the first case; NaN satisfies neither comparison and takes the
    /// last.
    /// </summary>
    private static string Time(double ns) => ns switch
    {
        < 1_000 => ns.ToString("0.0", CultureInfo.InvariantCulture) + " ns",
        < 1_000_000 => (ns / 1_000).ToString("0.00", CultureInfo.InvariantCulture) + " µs",
        _ => (ns / 1_000_000).ToString("0.00", CultureInfo.InvariantCulture) + " ms",
    };

    /// <summary>
    /// A fraction below half rounds to "0 B" too, so 0.3 B shows as "0 B" yet misses a goal that
    /// asks for exactly zero. Plain bytes are used below 10 KiB: 10,239 prints "10,239 B" and
    /// 10,240 prints "10.0 KiB".
    /// </summary>
    private static string Bytes(double bytes) => bytes switch
    {
        0 => "0 B",
        < 10_240 => bytes.ToString("#,0", CultureInfo.InvariantCulture) + " B",
        _ => (bytes / 1024).ToString("0.0", CultureInfo.InvariantCulture) + " KiB",
    };
}
