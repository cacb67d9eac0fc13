/*
 * Formats finished tallies without changing them, one row or one JSON object a level in the order
 * given. Both forms are independent of the machine's culture, so decimals keep their point
 * everywhere.
 */
using System.Globalization;
using System.Text.Json;

namespace Pellamor.LevelBot;

/// <summary>The results as a table for the terminal and as JSON for other tools.</summary>
public static class Report
{
    public static void Table(IReadOnlyList<LevelTally> tallies, TextWriter output)
    {
        // Headings are as wide as the columns below: "finished" takes 8, six for the number and
        // two for " %". Change a width in both places.
        output.WriteLine("level  tries  finished     clean  deaths  deaths/try  retakes/try  out of step/try  solution  median finish");
        foreach (var t in tallies)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{t.LevelNo,5}  {t.Tries,5}  {t.FinishedShare * 100,6:0.0} %  {t.CleanShare * 100,6:0.0} %  {t.Deaths,6}  {t.DeathsPerTry,10:0.00}  {t.RetakesPerTry,11:0.00}  {t.OutOfStepPerTry,15:0.00}  {Seconds(t.SolutionTime),8}  {Seconds(t.MedianTime),13}"));
        }
    }

    /// <summary>
    /// The anonymous members' names become the JSON keys as they stand, so renaming one changes the
    /// output. Shares stay fractions here: two thirds is 0.6667, where the table prints 66.7 %. A
    /// missing time is written as null, not as the table's dash.
    /// </summary>
    public static string Json(IReadOnlyList<LevelTally> tallies, BotOptions options) => JsonSerializer.Serialize(new
    {
        tries = options.Tries,
        jitter = options.Jitter,
        seed = options.Seed,
        levels = tallies.Select(t => new
        {
            level = t.LevelNo,
            tries = t.Tries,
            finished = t.Finished,
            finishedShare = Math.Round(t.FinishedShare, 4),
            cleanShare = Math.Round(t.CleanShare, 4),
            deaths = t.Deaths,
            deathsPerTry = Math.Round(t.DeathsPerTry, 3),
            retakesPerTry = Math.Round(t.RetakesPerTry, 3),
            outOfStepPerTry = Math.Round(t.OutOfStepPerTry, 3),
            solutionTime = t.SolutionTime,
            medianTime = t.MedianTime,
        }),
    }, new JsonSerializerOptions { WriteIndented = true });

    private static string Seconds(float? time) => time is { } s ? s.ToString("0.00", CultureInfo.InvariantCulture) + " s" : "-";
}
