/*
 * Reads the window-frame CSV into typed rows and writes them as Markdown, either as two rows for
 * the main table or as a section with a line for each scene. A scene has several rows in the file,
 * told apart by their figure; Scenes joins its "ours", "raw" and "flat" rows, and both outputs
 * work from those triples. Met is the one place the goal is decided, so the summary count and the
 * table's verdicts agree. Print runs the whole path for a folder that holds only this run's files.
 */
using System.Globalization;
using System.Text;

namespace Pellamor.Bench.Report;

/// <summary>The window-frame section of the benchmarks page: every scene's frame beside its two baselines.</summary>
internal static class WindowReport
{
    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the file calls below are
    /// written out in full.
    /// </summary>
    public const string File = "window-frames.csv";
    /// <summary>
    /// Met uses these two limits, but the texts of TableRows and Section spell out 4 ms and 1.2
    /// themselves; change them together.
    /// </summary>
    public const double GoalMs = 4;
    public const double RatioGoal = 1.2;

    public sealed record Row(string Scene, string Figure, double MedianMs, double P25Ms, double P75Ms, double P95Ms, double SubmitMs, double AllocatedBytes,
        int Timed, int Frames, int Rounds, double Calls, double Painted, double PaintedAsDrawn, string Renderer, string Load);

    /// <summary>Every row of the window harness's file, or null when it did not run.</summary>
    public static List<Row>? Read(string results)
    {
        var path = Path.Combine(results, File);
        if (!System.IO.File.Exists(path)) return null;
        var lines = System.IO.File.ReadAllLines(path).Where(l => l.Length > 0).ToArray();
        var header = BenchmarkReport.SplitCsv(lines[0]);
        // Columns are found by name, so their order in the file is free. A missing one stops the
        // read with an error that names it.
        int Column(string name) => header.IndexOf(name) is var i and >= 0 ? i : throw new InvalidDataException($"{File} has no column {name}");
        return lines.Skip(1).Select(line =>
        {
            var c = BenchmarkReport.SplitCsv(line);
            double N(string name) => double.Parse(c[Column(name)], NumberStyles.Float, CultureInfo.InvariantCulture);
            return new Row(c[Column("scene")], c[Column("figure")], N("median_ms"), N("p25_ms"), N("p75_ms"), N("p95_ms"), N("submit_median_ms"), N("allocated_bytes"),
                (int)N("frames_timed"), (int)N("frames"), (int)N("rounds"), N("calls_per_frame"), N("painted_share"), N("painted_as_drawn"), c[Column("renderer")], c[Column("load")]);
        }).ToList();
    }

    /// <summary>
    /// Each "ours" row needs a "raw" and a "flat" row of the same scene, or First throws; of
    /// duplicates the first is used. The "empty" figure belongs to no triple. The query is lazy, so
    /// callers turn it into a list before going over it more than once.
    /// </summary>
    private static IEnumerable<(Row Ours, Row Raw, Row Flat)> Scenes(List<Row> rows) =>
        rows.Where(r => r.Figure == "ours").Select(o => (o, rows.First(r => r.Scene == o.Scene && r.Figure == "raw"), rows.First(r => r.Scene == o.Scene && r.Figure == "flat")));

    /// <summary>
    /// Both limits must hold: 3.2 ms over a flat 2.5 ms is under 4 ms but fails with a ratio of
    /// 1.28.
    /// </summary>
    private static bool Met(Row ours, Row flat) => ours.MedianMs <= GoalMs && ours.MedianMs / flat.MedianMs <= RatioGoal;

    private static string Name(string scene) => scene switch
    {
        "menu" => "main menu",
        "select" => "level select",
        _ => Window.FrameScenes.Describe(scene),
    };

    /// <summary>The summary rows of the page's main table: the dearest scene's frame and its flat baseline.</summary>
    public static string TableRows(List<Row> rows, string machine)
    {
        var scenes = Scenes(rows).ToList();
        // Picks by ratio, not by time: 3.0 ms over 2.0 ms (1.50) ranks above 3.8 ms over 3.6 ms
        // (1.06). With no scenes MaxBy throws, as the triple is a value type.
        var worst = scenes.MaxBy(s => s.Ours.MedianMs / s.Flat.MedianMs);
        var met = scenes.Count(s => Met(s.Ours, s.Flat));
        var md = new StringBuilder();
        md.AppendLine($"| Window baseline: {Name(worst.Ours.Scene)}'s frames as plain textured quads, as many as its calls, painting the window once | — | {Ms(worst.Flat.MedianMs)} | 1.00 (baseline) | 0 B | — | {machine} |");
        md.AppendLine($"| One window frame of the scene dearest against its baseline, {Name(worst.Ours.Scene)}: logic step + our renderers' draw, 1280×720, vsync off ({met} of {scenes.Count} scenes meet the goal; every scene below) | ≤ 4 ms, and ≤ 1.2 × the baseline | {Ms(worst.Ours.MedianMs)} | {Ratio(worst.Ours.MedianMs / worst.Flat.MedianMs)} | {worst.Ours.AllocatedBytes:0} B | {(Met(worst.Ours, worst.Flat) ? "yes" : "**no**")} | {machine} |");
        return md.ToString();
    }

    /// <summary>The section of its own: the table of every scene, and what the figures say.</summary>
    public static string Section(List<Row>? rows)
    {
        var md = new StringBuilder();
        md.AppendLine("## Window frames");
        md.AppendLine();
        if (rows is null)
        {
            md.AppendLine("The window frame was not measured in this run: `xvfb-run` was not found (package xvfb).");
            return md.ToString();
        }
        var scenes = Scenes(rows).ToList();
        // Optional: without this row the sentence on an empty frame shows a dash.
        var empty = rows.FirstOrDefault(r => r.Figure == "empty");
        // The introduction takes the renderer and the number of rounds from the first scene to
        // speak for the whole run; the load average is given scene by scene in the table.
        var first = scenes[0].Ours;
        md.AppendLine($"On {first.Renderer} under Xvfb at 1280×720, {first.Rounds} rounds. Each scene's frames are a sample spread evenly over its replay;");
        md.AppendLine("\"painted\" is the window areas the renderers' calls would fill (the overdraw; texts estimated from their glyph boxes),");
        md.AppendLine("\"as drawn\" what the window paints of them: what a later opaque fill hides is dropped, a still screen, or the still");
        md.AppendLine("first part of a frame (a level at rest: its sky, backdrop and ground), is drawn from its texture with the rest over it,");
        md.AppendLine("and each still picture (a level select's page) as its own quad (counting a texture's making on the frame that makes");
        md.AppendLine($"it). Goal: at most 4 ms median and at most 1.2 × the flat frame. A frame that draws nothing costs {(empty is null ? "—" : Ms(empty.MedianMs))}.");
        md.AppendLine();
        md.AppendLine("| scene | frames timed | calls | painted | as drawn | flat quads (baseline) | same calls bare | ours (quartiles) | ours p95 | ratio to flat | ratio to same calls | goal met | load average |");
        md.AppendLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | --- | --- |");
        foreach (var (ours, raw, flat) in scenes)
        {
            // The thirteen cells must keep the order of the header above. The flat ratio decides
            // the goal; the ratio to the same calls drawn bare is shown for information only.
            md.AppendLine($"| {Name(ours.Scene)} | {ours.Timed} of {ours.Frames} | {ours.Calls:0} | {ours.Painted.ToString("0.00", CultureInfo.InvariantCulture)} | {ours.PaintedAsDrawn.ToString("0.00", CultureInfo.InvariantCulture)} | {Ms(flat.MedianMs)} | {Ms(raw.MedianMs)} | {Ms(ours.MedianMs)} ({Ms(ours.P25Ms)} to {Ms(ours.P75Ms)}) | {Ms(ours.P95Ms)} | {Ratio(ours.MedianMs / flat.MedianMs)} | {Ratio(ours.MedianMs / raw.MedianMs)} | {(Met(ours, flat) ? "yes" : "**no**")} | {ours.Load} |");
        }
        return md.ToString();
    }

    /// <summary>
    /// The main table's rows and the section, from a folder holding only a window-frame run's files, for the page's
    /// window part to be brought up to date without the rest of the run.
    /// </summary>
    public static int Print(string results, string machine)
    {
        // A missing file gives a message on the error stream and exit code 1, with nothing written
        // to standard output.
        var rows = Read(results);
        if (rows is null)
        {
            Console.Error.WriteLine($"report-window: no {File} in {results}");
            return 1;
        }
        Console.Write(TableRows(rows, machine));
        // These rows continue the table TableRows began, so no blank line may come between them;
        // the blank line after the loop ends the table before the section's heading.
        foreach (var line in AtRestReport.Rows(results, machine)) Console.WriteLine(line);
        Console.WriteLine();
        Console.Write(Section(rows));
        return 0;
    }

    /// <summary>
    /// Three decimals at every size, so that frames of a few milliseconds or less can still be told
    /// apart.
    /// </summary>
    private static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture) + " ms";

    /// <summary>
    /// Rounded for display only: a ratio of 1.204 prints as 1.20 and yet misses the goal, because
    /// Met compares the full value.
    /// </summary>
    private static string Ratio(double ratio) => ratio.ToString("0.00", CultureInfo.InvariantCulture);
}
