/*
 * Turns the tallies of a bot run and the facts read from the maps into the Markdown text of the
 * levels page. Write lays down the prose, pairs each tally with its map by level number to make a
 * table row, and ends with the list Faults returns. Nothing here touches the disk or keeps state:
 * the caller gets the page as a string, and CurveFile gives the name under which the page links
 * its picture. Rows follow the order of the tallies, and Faults compares neighbours in that same
 * order, so the tallies should come in ascending level order.
 */
using System.Globalization;
using System.Text;

namespace Pellamor.LevelBot;

/// <summary>
/// docs/levels.md: the curve, how it was measured, and per level its idea, par and checkpoints beside what the bot
/// found; then where the curve breaks the rule that it climbs steadily (a level much harder than the next, or one
/// that almost no try finishes).
/// </summary>
public static class LevelsPage
{
    /// <summary>
    /// Shares of tries finished without a death this many points apart, the wrong way round, make a level much harder than
    /// the next. A try that dies goes on, so nearly every try of a fair level finishes: the difficulty a player feels
    /// is in the deaths, and the clean share is the curve.
    /// </summary>
    public const double Cliff = 10;

    /// <summary>Below this share of tries finishing, a level is too hard for the curve.</summary>
    public const double Fewest = 0.05;

    /// <summary>
    /// The picture's path is the page's with its extension cut off and a suffix added, so
    /// docs/levels.md gives docs/levels-curve.png in the same folder. Write links the picture by
    /// this method, so whatever saves it must use the same name.
    /// </summary>
    public static string CurveFile(string page) => Path.ChangeExtension(page, null) + "-curve.png";

    /// <summary>
    /// Needs a page path in the options, since the rerun command and the picture link are built
    /// from it, and a map for every tallied level. The build and date texts are printed as they are
    /// given.
    /// </summary>
    public static string Write(IReadOnlyList<LevelTally> tallies, IReadOnlyList<MapFacts> maps, BotOptions options, string build, string when)
    {
        var text = new StringBuilder();
        var page = options.Page!;
        text.AppendLine("# The levels and their difficulty curve");
        text.AppendLine();
        text.AppendLine("Written by the level bot (`tools/Pellamor.LevelBot`), which plays each level from its committed solution replay");
        text.AppendLine("with a sloppy hand: every press and release of a button, and every change of the running axis, moved by a few");
        text.AppendLine("frames at random, seeded, drawn anew for each try. A death goes on, as in the game: once the player put back at a");
        text.AppendLine("checkpoint stands, the bot waits there, as a player waits for a lift to come round, until every lift, crusher and");
        text.AppendLine("strip of timed spikes the solution meets before it next stands waiting on the ground will do what it did for the");
        text.AppendLine("solution (spikes it crossed sunk, a lift that carried it in the same place, one that missed it missing it) and the");
        text.AppendLine("crumbling planks near it are back. It then takes the solution up from the frame at which a player starting from");
        text.AppendLine("rest there comes level with it. Wherever the solution stood waiting on firm ground, a try out of step with the");
        text.AppendLine("parts ahead stands a little longer or shorter, as a player times each part again. A try still alive but lost (a");
        text.AppendLine("climb that fell back, a lift missed, the solution's input all played short of the finish) steps into where the");
        text.AppendLine("solution stood nearest, after steering back to the ground it last stood on when it is lost in the air (bouncing on");
        text.AppendLine("a spring at a wall it failed to climb), and is taken up the same way: a retake, counted apart from the deaths.");
        text.AppendLine("The bot looks ahead two cycles of the slowest part; when no moment suits them all, it takes the one that suits");
        text.AppendLine("most of those met first and counts the try out of step, and the deaths");
        // The limits come from the constants of Tries, so this prose follows when they are
        // changed; the sentences above it are plain text and must be edited by hand when the bot
        // behaves differently.
        text.AppendLine($"after that are partly the bot's. A try gives up after {Tries.MaxDeaths} deaths or {Tries.MaxRetakes} retakes, or at {Tries.MaxLength} times the solution's length. Run it again with:");
        text.AppendLine($"    dotnet run --project tools/Pellamor.LevelBot -c Release -- --tries {options.Tries} --jitter {options.Jitter} --seed {options.Seed} --page {Forward(page)}");
        text.AppendLine();
        // Only the file name goes in the link, because Markdown resolves it from the page's own
        // folder, where CurveFile puts the picture.
        text.AppendLine($"![The share of tries that finish each level, and the deaths a try]({Path.GetFileName(CurveFile(page))})");
        text.AppendLine();
        // Frames become milliseconds at 60 frames a second: 3 frames are 3 * 1000 / 60 = 50 ms.
        // The invariant culture keeps numbers the same whatever machine writes the page.
        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"This run: {options.Tries} tries a level, edges moved by up to {options.Jitter} frames ({options.Jitter * 1000 / 60} ms) either way, seed {options.Seed}, on {when}, content `{build}`."));
        if (options.Note is { Length: > 0 } note) text.AppendLine(note);
        text.AppendLine();
        text.AppendLine("| Level | Idea | Par | Checkpoints (tile x) | Solution | Finished | Finished without a death | Deaths a try | Retakes a try | Out of step a try |");
        text.AppendLine("| ---: | --- | ---: | --- | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var tally in tallies)
        {
            // Matched by level number rather than by index, so a run of a few levels can be given
            // the maps of all. First throws when a tallied level has no map.
            var map = maps.First(m => m.LevelNo == tally.LevelNo);
            // The cells must keep the order and number of the header's columns above. Shares are
            // fractions from 0 to 1, so 0.125 is printed as 12.5 %.
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {tally.LevelNo} | {Cell(Idea(map))} | {map.ParText} | {Checkpoints(map)} | {Seconds(tally.SolutionTime)} | {tally.FinishedShare * 100:0.0} % | {tally.CleanShare * 100:0.0} % | {tally.DeathsPerTry:0.00} | {tally.RetakesPerTry:0.00} | {tally.OutOfStepPerTry:0.00} |"));
        }
        text.AppendLine();
        text.AppendLine($"\"Finished\" counts a try that reached the end however often it died on the way (up to {Tries.MaxDeaths});");
        text.AppendLine("\"finished without a death\" only the tries that never died. A try that dies is taken up again faithfully, so a");
        text.AppendLine("fair level is finished by nearly every try, as by a persistent player; the difficulty is in the deaths on the way,");
        text.AppendLine("and the curve is the second share: it should fall steadily from level 1 to level 20. The first share falls only");
        text.AppendLine("where a try gets stranded.");
        text.AppendLine();
        text.AppendLine("The idea is the map's property `idea`; a map without one is described by what its hint signs teach and the");
        text.AppendLine("mechanics it places. A level's checkpoints are its first one (at the start, saving nothing), the numbered ones");
        text.AppendLine("and the last, where the time stops.");
        text.AppendLine();
        text.AppendLine("## Where the curve breaks its rule");
        text.AppendLine();
        var faults = Faults(tallies);
        // The limits are printed from the same constants Faults tests with, so the sentence and
        // the check cannot drift apart.
        if (faults.Count == 0) text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"Nowhere: every level is finished by at least {Fewest * 100:0} % of tries, and none is harder than the next by more than {Cliff:0} points of tries finished without a death."));
        foreach (var fault in faults) text.AppendLine("- " + fault);
        return text.ToString();
    }

    /// <summary>Levels too hard for the curve: finished by fewer than <see cref="Fewest"/> of tries, or much harder than the next by the clean share.</summary>
    public static List<string> Faults(IReadOnlyList<LevelTally> tallies)
    {
        // Levels that too few tries finish are listed first, then the cliffs between neighbours,
        // so one level can appear twice.
        var faults = new List<string>();
        foreach (var tally in tallies.Where(t => t.FinishedShare < Fewest))
        {
            // A level with no tries has a finished share of 0 and is reported here too; one at
            // exactly the limit is not.
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"Level {tally.LevelNo} is finished by only {tally.FinishedShare * 100:0.0} % of tries."));
        }
        // The last level has no successor to compare with, and a list of one or none gives no
        // pairs.
        for (var i = 0; i + 1 < tallies.Count; i++)
        {
            // A pair counts only when the level numbers are consecutive: in a run of levels 3 and
            // 5 nothing is compared. Rounding to a tenth of a point stops floating-point error
            // from deciding the limit: clean shares of 0.7 and 0.8 differ by slightly more than 10
            // points as doubles, but round to 10.0 and pass, while 10.1 is reported.
            var (one, next) = (tallies[i], tallies[i + 1]);
            if (next.LevelNo != one.LevelNo + 1 || Math.Round((next.CleanShare - one.CleanShare) * 100, 1) <= Cliff) continue;
            faults.Add(string.Create(CultureInfo.InvariantCulture,
                $"Level {one.LevelNo} ({one.CleanShare * 100:0.0} % finish without a death) is much harder than level {next.LevelNo} ({next.CleanShare * 100:0.0} %)."));
        }
        return faults;
    }

    /// <summary>
    /// An empty idea counts as none. Signs that say the same are listed once here, since the hints
    /// keep repeats; the mechanics are already distinct. A map with two signs and springs reads
    /// "signs: A; B; with springs".
    /// </summary>
    private static string Idea(MapFacts map)
    {
        if (map.Idea is { Length: > 0 } idea) return idea;
        var parts = new List<string>();
        if (map.Hints.Count > 0) parts.Add("signs: " + string.Join("; ", map.Hints.Distinct()));
        if (map.Mechanics.Count > 0) parts.Add("with " + string.Join(", ", map.Mechanics));
        return parts.Count > 0 ? string.Join("; ", parts) : "running and jumping";
    }

    /// <summary>
    /// The count, then each place in whole tiles, as in "3: 2, 40, 95"; left to right because
    /// MapFacts.Read sorts them.
    /// </summary>
    private static string Checkpoints(MapFacts map) => map.Checkpoints.Count + ": " +
        string.Join(", ", map.Checkpoints.Select(x => x.ToString("0", CultureInfo.InvariantCulture)));

    private static string Seconds(float? time) => time is { } t ? t.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "does not finish";

    /// <summary>
    /// A bare pipe would start a new column and a line break would end the row, so free text from a
    /// map passes through here before it enters the table.
    /// </summary>
    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);

    /// <summary>
    /// Gives the rerun command the same form of path whichever separator the page was named with.
    /// </summary>
    private static string Forward(string path) => path.Replace('\\', '/');
}
