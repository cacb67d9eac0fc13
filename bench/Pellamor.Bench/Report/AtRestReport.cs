/*
 * Turns the results folder's CSV into three Markdown table rows, yielded lazily as the caller
 * walks them. The whole file is read into memory first, then local functions pick one variant's
 * lines by the first column and give its median cores or its range of loads. The menu's median is
 * taken first because the other two rows are divided by it.
 */
using System.Globalization;

namespace Pellamor.Bench.Report;

/// <summary>
/// The report's rows for a windowed game at rest (bench/at-rest.sh): the cores level 1 uses standing still at the
/// 60 fps cap, the same drawn call by call every frame, and the main menu at rest as the baseline. No run, no rows.
/// </summary>
internal static class AtRestReport
{
    /// <summary>
    /// The constant hides `System.IO.File` inside this class, so the calls below spell out the
    /// namespace.
    /// </summary>
    public const string File = "at-rest.csv";

    private const double CoresGoal = 1;

    public static IEnumerable<string> Rows(string results, string machine)
    {
        var path = Path.Combine(results, File);
        if (!System.IO.File.Exists(path)) yield break;
        var rows = System.IO.File.ReadAllLines(path).Skip(1).Where(l => l.Length > 0).Select(l => l.Split(',')).ToList();
        double Cores(string variant) => Median(rows.Where(r => r[0] == variant).Select(r => double.Parse(r[2], CultureInfo.InvariantCulture)).ToList());
        // Gives the first and last readings in file order, not the lowest and highest: 0.40, 0.90,
        // 0.55 reads "0.40 to 0.55".
        string Load(string variant)
        {
            var loads = rows.Where(r => r[0] == variant).Select(r => r[5]).ToList();
            return loads.Count == 0 ? "unknown" : $"{loads[0]} to {loads[^1]}";
        }
        var baseline = Cores("menu");
        yield return $"| At rest baseline: the main menu standing still in the window at the 60 fps cap, drawn as one quad a frame from its still texture, under Xvfb and llvmpipe (cores: CPU time of every thread over the wall time; median of three rounds of 10 s, load {Load("menu")}) | — | {Number(baseline)} cores | 1.00 (baseline) | — | — | {machine} |";
        var level = Cores("level");
        yield return $"| Level 1 at rest in the window (the player idle, the camera still), as shipped: its sky, backdrop and ground kept in a texture, the rest drawn over it (load {Load("level")}) | ≤ {CoresGoal:0} core | {Number(level)} cores | {Ratio(level / baseline)} | — | {(level <= CoresGoal ? "yes" : "**no**")} | {machine} |";
        var calls = Cores("level-calls");
        yield return $"| For scale: the same drawn call by call every frame, as before the ground was kept (load {Load("level-calls")}) | — | {Number(calls)} cores | {Ratio(calls / baseline)} | — | — | {machine} |";
    }

    /// <summary>
    /// An even count picks the upper middle, so 1, 2, 3, 4 gives 3; NaN marks a variant without
    /// lines.
    /// </summary>
    private static double Median(List<double> values) => values.Count == 0 ? double.NaN : values.Order().ElementAt(values.Count / 2);

    private static string Number(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Ratio(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);
}
