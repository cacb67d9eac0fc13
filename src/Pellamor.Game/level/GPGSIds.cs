using System.Text.Json;
using Pellamor.Engine;

namespace Pellamor.Game.Level;

/// <summary>
/// The game service's identifiers of the level leaderboards (one per level of the build), the overall leaderboard
/// and the six achievements. The values belong to the build and are read once at start-up from the content folder,
/// which must name a leaderboard for every level of the build list and for no other.
/// </summary>
public static class GPGSIds
{
    public const string FileName = "gpgs-ids.json";
    public const int IdentifierLength = 18;
    public const string LevelPrefix = "leaderboard_level_";

    private static readonly string[] FixedNames =
    [
        "leaderboard_overall_winner",
        "achievement_finished_game_easy",
        "achievement_finished_game_hard",
        "achievement_the_journey_begins",
        "achievement_nice_try",
        "achievement_playing_very_well",
        "achievement_pro_player",
    ];

    private static IReadOnlyDictionary<string, string>? values;
    private static IReadOnlyList<string> names = FixedNames;

    /// <summary>Every identifier's name of the loaded build: the level leaderboards in level order, then the others.</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>The names a build of this many levels has.</summary>
    public static IReadOnlyList<string> NamesFor(int levelCount)
    {
        var names = new string[levelCount + FixedNames.Length];
        for (var i = 0; i < levelCount; i++) names[i] = LevelName(LevelRange.First + i);
        FixedNames.CopyTo(names, levelCount);
        return names;
    }

    public static string LevelName(int n) => LevelPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The shipped levels' names, as the design names them; code asks LevelLeaderboard(n), which knows every level.
    public static string leaderboard_level_1 => LevelLeaderboard(1);
    public static string leaderboard_level_2 => LevelLeaderboard(2);
    public static string leaderboard_level_3 => LevelLeaderboard(3);
    public static string leaderboard_level_4 => LevelLeaderboard(4);
    public static string leaderboard_level_5 => LevelLeaderboard(5);
    public static string leaderboard_level_6 => LevelLeaderboard(6);
    public static string leaderboard_level_7 => LevelLeaderboard(7);
    public static string leaderboard_level_8 => LevelLeaderboard(8);
    public static string leaderboard_level_9 => LevelLeaderboard(9);
    public static string leaderboard_level_10 => LevelLeaderboard(10);
    public static string leaderboard_level_11 => LevelLeaderboard(11);
    public static string leaderboard_level_12 => LevelLeaderboard(12);
    public static string leaderboard_level_13 => LevelLeaderboard(13);
    public static string leaderboard_level_14 => LevelLeaderboard(14);
    public static string leaderboard_level_15 => LevelLeaderboard(15);
    public static string leaderboard_level_16 => LevelLeaderboard(16);
    public static string leaderboard_level_17 => LevelLeaderboard(17);
    public static string leaderboard_level_18 => LevelLeaderboard(18);
    public static string leaderboard_level_19 => LevelLeaderboard(19);
    public static string leaderboard_level_20 => LevelLeaderboard(20);
    public static string leaderboard_overall_winner => Get("leaderboard_overall_winner");
    public static string achievement_finished_game_easy => Get("achievement_finished_game_easy");
    public static string achievement_finished_game_hard => Get("achievement_finished_game_hard");
    public static string achievement_the_journey_begins => Get("achievement_the_journey_begins");
    public static string achievement_nice_try => Get("achievement_nice_try");
    public static string achievement_playing_very_well => Get("achievement_playing_very_well");
    public static string achievement_pro_player => Get("achievement_pro_player");

    /// <summary>The leaderboard of level n of the build.</summary>
    public static string LevelLeaderboard(int n) => Get(LevelName(n));

    /// <summary>The value of an identifier by its name.</summary>
    public static string Get(string name) =>
        values is null ? throw new InvalidOperationException("the game service identifiers were not loaded at start-up")
            : values.TryGetValue(name, out var value) ? value
            : throw new InvalidOperationException($"the build has no game service identifier \"{name}\"");

    /// <summary>
    /// Reads, checks and keeps the identifiers of a build of <paramref name="levelCount"/> levels; on any fault
    /// returns a message naming the file and the identifier, and keeps what was loaded before.
    /// </summary>
    public static string? Load(string path, int levelCount)
    {
        var error = Read(path, levelCount, out var read);
        if (read is null) return error;
        values = read;
        names = NamesFor(levelCount);
        return null;
    }

    /// <summary>As <see cref="Load"/>, but only hands the identifiers back: for checking a file beside the build's own.</summary>
    public static string? Read(string path, int levelCount, out IReadOnlyDictionary<string, string>? read)
    {
        read = null;
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(DataFile.ReadAll(path, DataFile.ContentLimit, "content files"));
            root = document.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return $"{path}: cannot read the game service identifiers: {e.Message}";
        }
        if (root.ValueKind != JsonValueKind.Object) return $"{path}: expected an object of identifier names and values";
        var expected = NamesFor(levelCount);
        var loaded = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (!expected.Contains(property.Name))
            {
                return property.Name.StartsWith(LevelPrefix, StringComparison.Ordinal)
                    ? $"{path}: \"{property.Name}\" names no level of the build list, which has levels 1 to {levelCount}"
                    : $"{path}: unknown identifier name \"{property.Name}\"";
            }
            var value = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : "";
            if (value.Length != IdentifierLength || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            {
                return $"{path}: \"{property.Name}\" must be an identifier of {IdentifierLength} letters, digits, '_' or '-'";
            }
            loaded[property.Name] = value;
        }
        var missing = expected.Where(n => !loaded.ContainsKey(n)).ToList();
        if (missing.Count > 0) return $"{path}: missing identifiers: {string.Join(", ", missing)}";
        read = loaded;
        return null;
    }
}
