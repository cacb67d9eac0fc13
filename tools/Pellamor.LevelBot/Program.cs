/*
 * Plays levels from their recorded solutions with imprecise input and reports how the tries went.
 * The options lead to a content folder, the folder to a headless game, and one Bot then either
 * plays a worker's share of a single level or makes the whole run, whose tallies go to the table
 * and, where asked, to a JSON file and a page with its plot. Exit code 2 stands for unusable
 * arguments, 1 for missing content or a failed run, 0 otherwise.
 */
using System.Globalization;
using Pellamor.Engine.SceneData;
using Pellamor.LevelBot;
using Pellamor.Runs;

var (options, error) = BotOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine($"levelbot: {error}");
    Console.Error.WriteLine("levelbot: see levelbot --help");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(BotOptions.Usage);
    return 0;
}
// A folder given with --content wins and is not searched above; otherwise the working directory
// and its parents are tried before the program's own folder and its parents.
var content = options.Content ?? ContentAbove(Directory.GetCurrentDirectory()) ?? ContentAbove(AppContext.BaseDirectory);
if (content is null || !File.Exists(Path.Combine(content, BuildList.FileName)))
{
    Console.Error.WriteLine($"levelbot: {(content is null ? "no content folder here or above; give one with --content DIR" : $"{content}: not a content folder (no {BuildList.FileName})")}");
    return 1;
}
var (game, problem) = HeadlessGame.Open(content);
if (game is null)
{
    Console.Error.WriteLine($"levelbot: {problem}");
    return 1;
}
var bot = new Bot(game, content, options);
try
{
    // A share returns from here, so no table follows it on standard output.
    if (options.WorkerLevel is { } share)
    {
        bot.RunShare(share, options.First, options.Tries, Console.Out);
        return 0;
    }
    var tallies = bot.Run(Console.Error);
    Report.Table(tallies, Console.Out);
    if (options.Json is { } json) File.WriteAllText(json, Report.Json(tallies, options));
    if (options.Page is { } page)
    {
        var maps = tallies.Select(t => MapFacts.Read(content, t.LevelNo, LevelMap(content, t.LevelNo))).ToList();
        var when = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);
        File.WriteAllText(page, LevelsPage.Write(tallies, maps, options, BuildIdentity.Of(content), when));
        CurvePlot.Write(tallies, LevelsPage.CurveFile(page), Path.Combine(content, "fonts", "DejaVuSans.ttf"),
            $"{options.Tries} tries a level, every press and release moved by up to {options.Jitter} frames");
    }
    // Faults are only reported: the exit code stays 0.
    foreach (var fault in LevelsPage.Faults(tallies)) Console.Error.WriteLine($"levelbot: {fault}");
    return 0;
}
catch (BotException e)
{
    Console.Error.WriteLine($"levelbot: {e.Message}");
    return 1;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    // The figures are printed above already: only the file that could not be written is lost.
    Console.Error.WriteLine($"levelbot: cannot write the results: {e.Message}");
    return 1;
}

// Climbs from /a/b by trying /a/b/content, /a/content, then /content; null once the root has no
// parent.
static string? ContentAbove(string folder)
{
    for (var dir = new DirectoryInfo(folder); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(candidate, BuildList.FileName))) return candidate;
    }
    return null;
}

// The build list names each level's map, after the main menu and the level select.
static string LevelMap(string content, int levelNo)
{
    using var list = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(content, BuildList.FileName)));
    // Level 1 is scenes[2], the same offset Solution.Play holds a replay's scene number to.
    return list.RootElement.GetProperty("scenes")[levelNo + 1].GetString()!;
}
