using System.Globalization;
using Pellamor.Game.Level;

namespace Pellamor.LocalServices;

/// <summary>
/// A leaderboard or achievement the local service knows: its identifier's name, its value, the title it shows and,
/// for an achievement, what earns it.
/// </summary>
public sealed record CatalogEntry(string Name, string Id, string Title, string Description = "");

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
        var entries = GPGSIds.Names.Select(name => new CatalogEntry(name, Value(name), Title(name), Description(name))).ToList();
        return new ServiceCatalog(
            entries.Where(e => e.Name.StartsWith("leaderboard_", StringComparison.Ordinal)).ToList(),
            entries.Where(e => e.Name.StartsWith("achievement_", StringComparison.Ordinal)).ToList());
    }

    private static string Value(string name) => GPGSIds.Get(name);

    /// <summary>What the level manager's reports of an achievement ask of the player, in one line.</summary>
    public static string Description(string name) => name switch
    {
        "achievement_finished_game_easy" => "Finish level 10",
        "achievement_finished_game_hard" => "Finish level 20",
        "achievement_the_journey_begins" => "Finish a level with 49 respawns or fewer",
        "achievement_nice_try" => "Finish a level with 24 respawns or fewer",
        "achievement_playing_very_well" => "Finish a level with 9 respawns or fewer",
        "achievement_pro_player" => "Finish a level with 4 respawns or fewer",
        _ => "",
    };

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
