using System.Globalization;
using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.LocalServices;

/// <summary>
/// A leaderboard or achievement the local service knows: its identifier's name, its value and its title in the
/// identifier's own words, as the server and the command line name it (the screens say it through the string table).
/// </summary>
public sealed record CatalogEntry(string Name, string Id, string Title);

/// <summary>The leaderboards and achievements of this build, as the game service identifiers name them.</summary>
public sealed class ServiceCatalog(IReadOnlyList<CatalogEntry> leaderboards, IReadOnlyList<CatalogEntry> achievements)
{
    public IReadOnlyList<CatalogEntry> Leaderboards { get; } = leaderboards;
    public IReadOnlyList<CatalogEntry> Achievements { get; } = achievements;

    public CatalogEntry? Leaderboard(string id) => Leaderboards.FirstOrDefault(e => e.Id == id);
    public CatalogEntry? Achievement(string id) => Achievements.FirstOrDefault(e => e.Id == id);

    /// <summary>The catalog of the identifiers loaded at start-up.</summary>
    public static ServiceCatalog FromGPGSIds()
    {
        var entries = GPGSIds.Names.Select(name => new CatalogEntry(name, Value(name), Title(name))).ToList();
        return new ServiceCatalog(
            entries.Where(e => e.Name.StartsWith("leaderboard_", StringComparison.Ordinal)).ToList(),
            entries.Where(e => e.Name.StartsWith("achievement_", StringComparison.Ordinal)).ToList());
    }

    private static string Value(string name) => GPGSIds.Get(name);

    // An achievement's texts are under its identifier's words: "achievement.niceTry" names it, "achievement.niceTry.earn" says what earns it.
    private const string AchievementKeys = "achievement.";
    private const string EarnSuffix = ".earn";

    /// <summary>
    /// What the screens call an entry in the player's language: "leaderboard_level_7" reads "Level 7",
    /// "leaderboard_overall_winner" "Overall", "achievement_nice_try" the table's "achievement.niceTry"; one the
    /// table does not name, its <see cref="CatalogEntry.Title"/>.
    /// </summary>
    public static string Shown(CatalogEntry entry, Strings strings)
    {
        if (entry.Name == "leaderboard_overall_winner") return strings.Get(ServiceTexts.OverallBoard);
        if (entry.Name.StartsWith(GPGSIds.LevelPrefix, StringComparison.Ordinal)
            && int.TryParse(entry.Name[GPGSIds.LevelPrefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            return strings.Format(ServiceTexts.LevelBoard, ("n", n));
        }
        return AchievementKey(entry) is { } key && strings.Has(key) ? strings.Get(key) : entry.Title;
    }

    /// <summary>What earns an achievement, in one line of the player's language; empty for one the table does not describe.</summary>
    public static string Describe(CatalogEntry entry, Strings strings) =>
        AchievementKey(entry) is { } key && strings.Has(key + EarnSuffix) ? strings.Get(key + EarnSuffix) : "";

    private static string? AchievementKey(CatalogEntry entry)
    {
        if (!entry.Name.StartsWith("achievement_", StringComparison.Ordinal)) return null;
        var words = entry.Name["achievement_".Length..].Split('_', StringSplitOptions.RemoveEmptyEntries);
        var key = AchievementKeys + string.Concat(words.Select((w, i) => i == 0 ? w : char.ToUpperInvariant(w[0]) + w[1..]));
        return StringTable.IsKey(key) ? key : null;
    }

    /// <summary>"leaderboard_level_7" reads "Level 7", "leaderboard_overall_winner" "Overall", "achievement_nice_try" "Nice try".</summary>
    public static string Title(string name)
    {
        var rest = name.StartsWith("leaderboard_", StringComparison.Ordinal) ? name["leaderboard_".Length..]
            : name.StartsWith("achievement_", StringComparison.Ordinal) ? name["achievement_".Length..]
            : name;
        if (rest == "overall_winner") return "Overall";
        var words = rest.Replace('_', ' ');
        return words.Length == 0 ? name : char.ToUpper(words[0], CultureInfo.InvariantCulture) + words[1..];
    }
}
