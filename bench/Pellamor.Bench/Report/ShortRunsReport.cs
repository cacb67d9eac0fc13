/*
 * Turns the CSV files found in one results folder into Markdown table rows of seven cells: figure,
 * goal, measured value, ratio to a baseline, an unused dash, verdict and machine. Rows is an
 * iterator, so a file is opened only when the caller's enumeration reaches its block. Each block
 * reads its file into dictionaries of text keyed by column name, picks the rows of one variant,
 * pass or game, and parses and sorts their numbers. It yields the baseline row first, because the
 * rows after it divide by that figure. The verdicts compare unrounded numbers; the helpers at the
 * end round only for display.
 */
using System.Globalization;

namespace Pellamor.Bench.Report;

/// <summary>
/// The report's rows for short runs and scale: the twenty replays as twenty processes (bench/startup.sh), the
/// server's checks in one process, the levels' first visits and the wider levels. Each reads the CSV its run
/// wrote; a run that did not happen gives no rows.
/// </summary>
internal static class ShortRunsReport
{
    public const string StartupFile = "startup.csv";
    public const string ServerChecksFile = "server-checks.csv";
    public const string FirstVisitsFile = "first-visits.csv";
    public const string ScaleFile = "scale.csv";

    /// <summary>
    /// CPU seconds, held against the composite variant alone. The goal cell prints it without
    /// decimals, so a goal of 3.4 would be judged as 3.4 but shown as 3; the two first-visit goals
    /// are printed the same way.
    /// </summary>
    private const double StartupGoalS = 3;
    private const double ServerChecksRatioGoal = 1.5;
    private const double FirstVisitMedianGoalMs = 5;
    private const double FirstVisitMaxGoalMs = 8;
    private const double ScaleRatioGoal = 1.5;

    public static IEnumerable<string> Rows(string results, string machine)
    {
        if (Read(Path.Combine(results, StartupFile)) is { } startup)
        {
            // With no baseline rows this is NaN and LoadOf says "unknown"; the ratios below then
            // print as NaN instead of stopping the report.
            var baseline = MedianOf(startup, "variant", "baseline", "cpu_s");
            yield return $"| Short runs baseline: twenty `pellamor --version` processes of the release (the runtime's start and exit; median of three rounds, load {LoadOf(startup, "baseline")}) | — | {Seconds(baseline)} CPU | 1.00 (baseline) | — | — | {machine} |";
            foreach (var (variant, name) in new[]
            {
                ("composite", "The twenty solution replays as twenty `--headless --replay` processes of the release as shipped (one ReadyToRun image of the game and the runtime), CPU"),
                ("separate", "The same, an image for each assembly (the release before)"),
                ("with-icu", "The same, loading ICU (published with `InvariantGlobalization` false, the release before)"),
                ("x86-64-v3", "The same, precompiled for x86-64-v3 (AVX2; a CPU without it could use none of the image)"),
                ("no-tiering", "The same as shipped, `DOTNET_TieredCompilation=0`"),
                ("tiered-pgo", "The same as shipped, `DOTNET_TieredPGO=1`"),
                ("no-quick-loops", "The same as shipped, `DOTNET_TC_QuickJitForLoops=0`"),
                ("jit-only", "The same as shipped, `DOTNET_ReadyToRun=0` (its precompiled code unused)"),
            })
            {
                // A variant that was not run is left out. Without this check its median would be
                // NaN and it would still get a row.
                if (!startup.Any(r => r["variant"] == variant)) continue;
                var cpu = MedianOf(startup, "variant", variant, "cpu_s");
                var goal = variant == "composite" ? $"≤ {StartupGoalS:0} s CPU" : "—";
                // The goal is absolute seconds, not the ratio shown beside it: 2.84 s over a
                // baseline of 1.10 s prints a ratio of 2.58 and still meets 3 s. Other variants
                // are there for comparison and get a dash.
                var met = variant == "composite" ? cpu <= StartupGoalS ? "yes" : "**no**" : "—";
                yield return $"| {name} (median of three rounds, load {LoadOf(startup, variant)}) | {goal} | {Seconds(cpu)} CPU | {Ratio(cpu / baseline)} | — | {met} | {machine} |";
            }
        }
        if (Read(Path.Combine(results, ServerChecksFile)) is { } checks)
        {
            foreach (var (pass, name) in new[] { ("first", "a process's first pass, its code not yet compiled"), ("warm", "a running server, median of the later passes") })
            {
                // Each pass is measured against the steps of that same pass, so the cost of
                // compiling in the first pass never enters the warm ratio.
                var steps = MedianOf(checks, "pass", pass, "steps_ms");
                var all = MedianOf(checks, "pass", pass, "checks_ms");
                var goal = pass == "warm" ? $"≤ {ServerChecksRatioGoal} × the baseline" : "—";
                // Only the warm pass is judged. With steps of 40 ms the limit is 60 ms, so checks
                // of 58 ms pass with a ratio of 1.45.
                var met = pass == "warm" ? all <= ServerChecksRatioGoal * steps ? "yes" : "**no**" : "—";
                yield return $"| Server checks baseline ({name}): the steps alone of the twenty replays, each timed by itself in a check's world, added up | — | {Ms(steps)} | 1.00 (baseline) | — | — | {machine} |";
                yield return $"| The twenty replays checked one after another in one process, as the server checks runs (`RunCheck.Check`: world, scene load, steps) | {goal} | {Ms(all)} | {Ratio(all / steps)} | — | {met} | {machine} |";
            }
        }
        if (Read(Path.Combine(results, FirstVisitsFile)) is { } visits)
        {
            // Times returns its list in ascending order, so the last element is the maximum.
            // Indexing it needs at least one row for the game; an empty list throws, here and for
            // the other two games.
            var baseline = Times(visits, "unprepared");
            yield return $"| First visits baseline: each level's first load from the main menu, its file read then, the code compiled by an earlier game (median; max {Ms(baseline[^1])}) | — | {Ms(Median(baseline))} | 1.00 (baseline) | — | — | {machine} |";
            var cold = Times(visits, "cold");
            yield return $"| For scale: the same in the process's first game, the load's code compiled as it goes (median; max {Ms(cold[^1])}) | — | {Ms(Median(cold))} | {Ratio(Median(cold) / Median(baseline))} | — | — | {machine} |";
            var prepared = Times(visits, "prepared");
            // Both limits must hold: visits of 3, 4 and 9 ms have a median of 4 ms, within the
            // goal, but the 9 ms maximum fails it.
            var met = Median(prepared) <= FirstVisitMedianGoalMs && prepared[^1] <= FirstVisitMaxGoalMs ? "yes" : "**no**";
            yield return $"| A level's first visit as the window plays it: every scene read in the background while the menus show, then each level loaded once (median; max {Ms(prepared[^1])}) | ≤ {FirstVisitMedianGoalMs:0} ms, none above {FirstVisitMaxGoalMs:0} ms | {Ms(Median(prepared))} | {Ratio(Median(prepared) / Median(baseline))} | — | {met} | {machine} |";
        }
        if (Read(Path.Combine(results, ScaleFile)) is { } scale)
        {
            // Exactly one row must have the factor written as "1"; Single throws on none or on
            // two. The comparison is of text, so "1.0" would not count.
            var shipped = scale.Single(r => r["factor"] == "1");
            var baseline = Number(shipped["mean_us"]);
            yield return $"| Scale baseline: level 11 as shipped, its replay's steps after the first in a check's world ({Scale(shipped)}) | — | {Us(baseline)} | 1.00 (baseline) | — | — | {machine} |";
            foreach (var row in scale.Where(r => r["factor"] != "1"))
            {
                // The verdict rests on the mean step time; the median and p99 are only shown. A
                // mean of 15 µs over a baseline of 12 µs gives 1.25, which passes.
                var ratio = Number(row["mean_us"]) / baseline;
                var met = ratio <= ScaleRatioGoal ? "yes" : "**no**";
                yield return $"| Level 11 made {row["factor"]} times as wide, its hazards and mechanics copied along ({Scale(row)}) | ≤ {ScaleRatioGoal} × the baseline: the step grows with what is near and what moves, not with the level's size | {Us(Number(row["mean_us"]))} | {Ratio(ratio)} | — | {met} | {machine} |";
            }
        }
    }

    /// <summary>
    /// Fills the brackets of a scale row. The bare word "mean" refers to the row's value cell,
    /// which holds mean_us; the columns ending in _us are shown in microseconds, those ending in
    /// _ms in milliseconds.
    /// </summary>
    private static string Scale(Dictionary<string, string> row) =>
        $"{row["objects"]} objects; mean; median {Us(Number(row["p50_us"]))}, p99 {Us(Number(row["p99_us"]))}; load {Ms(Number(row["load_ms"]))} and a first step, starting every object, of {Ms(Number(row["first_step_ms"]))}; the window's draw list gathered and described {Us(Number(row["draw_list_us"]))} a frame{Walk(row)}; load average {row["load_average"]}";

    /// <summary>
    /// The walk's time is optional: a file without the column, or a line with that cell empty,
    /// drops the comparison from the sentence.
    /// </summary>
    private static string Walk(Dictionary<string, string> row) =>
        row.TryGetValue("draw_walk_us", out var walk) && walk.Length > 0 ? $" from the world's kept lists, against {Us(Number(walk))} by a walk of the whole tree" : "";

    /// <summary>The rows of a CSV by its header's names, or null when the run made none.</summary>
    private static List<Dictionary<string, string>>? Read(string path)
    {
        // Null makes the caller skip the whole block. A file that exists must hold at least a
        // header, since the first line is taken unconditionally.
        if (!File.Exists(path)) return null;
        var lines = File.ReadAllLines(path).Where(l => l.Length > 0).ToArray();
        var header = lines[0].Split(',');
        return lines.Skip(1).Select(l => l.Split(',')).Select(cells =>
            header.Select((name, i) => (name, value: i < cells.Length ? cells[i] : "")).ToDictionary(c => c.name, c => c.value, StringComparer.Ordinal)).ToList();
    }

    /// <summary>
    /// Sorts before calling Median, which only picks by position. No matching row gives NaN; a
    /// missing column throws.
    /// </summary>
    private static double MedianOf(List<Dictionary<string, string>> rows, string key, string value, string column) =>
        Median(rows.Where(r => r[key] == value).Select(r => Number(r[column])).Order().ToList());

    private static List<double> Times(List<Dictionary<string, string>> rows, string game) =>
        rows.Where(r => r["game"] == game).Select(r => Number(r["ms"])).Order().ToList();

    /// <summary>
    /// First and last load in file order, not lowest and highest: 0.4, 1.2, 0.7 gives "0.4 to 0.7".
    /// </summary>
    private static string LoadOf(List<Dictionary<string, string>> rows, string variant)
    {
        var loads = rows.Where(r => r["variant"] == variant).Select(r => r["load"]).ToList();
        return loads.Count == 0 ? "unknown" : $"{loads[0]} to {loads[^1]}";
    }

    /// <summary>
    /// Needs ascending input. An even count takes the upper of the two middle values without
    /// averaging: 1, 2, 3, 4 gives 3.
    /// </summary>
    private static double Median(List<double> sorted) => sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];

    /// <summary>
    /// The invariant culture keeps the point as decimal sign whatever the machine's locale. An
    /// empty cell throws.
    /// </summary>
    private static double Number(string cell) => double.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static string Seconds(double s) => s.ToString("0.00", CultureInfo.InvariantCulture) + " s";

    /// <summary>
    /// Two decimals below 10 and one from there on: 9.87 stays 9.87, 12.34 becomes 12.3.
    /// </summary>
    private static string Ms(double ms) => ms.ToString(ms < 10 ? "0.00" : "0.0", CultureInfo.InvariantCulture) + " ms";

    private static string Us(double us) => us.ToString(us < 10 ? "0.00" : "0.0", CultureInfo.InvariantCulture) + " µs";

    private static string Ratio(double ratio) => ratio.ToString("0.00", CultureInfo.InvariantCulture);
}
