using System.Text.Json;

namespace Pellamor.Game.Level;

/// <summary>
/// The game service's identifiers of the twenty level leaderboards, the overall leaderboard and the six
/// achievements. The values belong to the build and are read once at start-up from the content folder.
/// </summary>
public static class GPGSIds
{
    public const string FileName = "gpgs-ids.json";
    public const int IdentifierLength = 18;

    private static readonly string[] LevelNames = ["leaderboard_level_1", "leaderboard_level_2", "leaderboard_level_3", "leaderboard_level_4", "leaderboard_level_5", "leaderboard_level_6", "leaderboard_level_7", "leaderboard_level_8", "leaderboard_level_9", "leaderboard_level_10", "leaderboard_level_11", "leaderboard_level_12", "leaderboard_level_13", "leaderboard_level_14", "leaderboard_level_15", "leaderboard_level_16", "leaderboard_level_17", "leaderboard_level_18", "leaderboard_level_19", "leaderboard_level_20"];

    public static readonly IReadOnlyList<string> Names =
    [
        .. LevelNames,
        "leaderboard_overall_winner",
        "achievement_finished_game_easy",
        "achievement_finished_game_hard",
        "achievement_the_journey_begins",
        "achievement_nice_try",
        "achievement_playing_very_well",
        "achievement_pro_player",
    ];

    private static IReadOnlyDictionary<string, string>? values;

    public static string leaderboard_level_1 => Get("leaderboard_level_1");
    public static string leaderboard_level_2 => Get("leaderboard_level_2");
    public static string leaderboard_level_3 => Get("leaderboard_level_3");
    public static string leaderboard_level_4 => Get("leaderboard_level_4");
    public static string leaderboard_level_5 => Get("leaderboard_level_5");
    public static string leaderboard_level_6 => Get("leaderboard_level_6");
    public static string leaderboard_level_7 => Get("leaderboard_level_7");
    public static string leaderboard_level_8 => Get("leaderboard_level_8");
    public static string leaderboard_level_9 => Get("leaderboard_level_9");
    public static string leaderboard_level_10 => Get("leaderboard_level_10");
    public static string leaderboard_level_11 => Get("leaderboard_level_11");
    public static string leaderboard_level_12 => Get("leaderboard_level_12");
    public static string leaderboard_level_13 => Get("leaderboard_level_13");
    public static string leaderboard_level_14 => Get("leaderboard_level_14");
    public static string leaderboard_level_15 => Get("leaderboard_level_15");
    public static string leaderboard_level_16 => Get("leaderboard_level_16");
    public static string leaderboard_level_17 => Get("leaderboard_level_17");
    public static string leaderboard_level_18 => Get("leaderboard_level_18");
    public static string leaderboard_level_19 => Get("leaderboard_level_19");
    public static string leaderboard_level_20 => Get("leaderboard_level_20");
    public static string leaderboard_overall_winner => Get("leaderboard_overall_winner");
    public static string achievement_finished_game_easy => Get("achievement_finished_game_easy");
    public static string achievement_finished_game_hard => Get("achievement_finished_game_hard");
    public static string achievement_the_journey_begins => Get("achievement_the_journey_begins");
    public static string achievement_nice_try => Get("achievement_nice_try");
    public static string achievement_playing_very_well => Get("achievement_playing_very_well");
    public static string achievement_pro_player => Get("achievement_pro_player");

    /// <summary>The leaderboard of level n (1 to 20).</summary>
    public static string LevelLeaderboard(int n) => Get(LevelNames[n - 1]);

    private static string Get(string name) =>
        values is not null
            ? values[name]
            : throw new InvalidOperationException("the game service identifiers were not loaded at start-up");

    /// <summary>Reads and checks the identifiers; on any fault returns a message naming the file and the identifier.</summary>
    public static string? Load(string path)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            root = document.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return $"{path}: cannot read the game service identifiers: {e.Message}";
        }
        if (root.ValueKind != JsonValueKind.Object) return $"{path}: expected an object of identifier names and values";
        var loaded = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (!Names.Contains(property.Name)) return $"{path}: unknown identifier name \"{property.Name}\"";
            var value = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : "";
            if (value.Length != IdentifierLength || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            {
                return $"{path}: \"{property.Name}\" must be an identifier of {IdentifierLength} letters, digits, '_' or '-'";
            }
            loaded[property.Name] = value;
        }
        var missing = Names.Where(n => !loaded.ContainsKey(n)).ToList();
        if (missing.Count > 0) return $"{path}: missing identifiers: {string.Join(", ", missing)}";
        values = loaded;
        return null;
    }
}
