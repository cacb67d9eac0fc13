/*
 * Reads a level's Tiled map, its tileset and the English string table as JSON, and boils them down
 * to a record of plain values. Read does the work in one pass over the map's properties and one
 * over its object layers, then asks Grips about the tile grid. Optional things left out of the map
 * become null or an empty list, while a missing structural field, such as the layers or the tile
 * width, throws. The JSON documents are disposed when their methods return, so only copied strings
 * and numbers leave them.
 */
using System.Globalization;
using System.Text.Json;
using Pellamor.Engine;

namespace Pellamor.LevelBot;

/// <summary>What the levels page says of a level, read from its Tiled map: its idea, its par, its checkpoints, what its signs teach.</summary>
public sealed record MapFacts(int LevelNo, string Map, string? Idea, float? Par, IReadOnlyList<float> Checkpoints, IReadOnlyList<string> Mechanics, IReadOnlyList<string> Hints)
{
    /// <summary>
    /// Must match the property's name in the map letter for letter; otherwise the par stays null
    /// and the page prints "none".
    /// </summary>
    public const string ParProperty = "LevelComplete/LevelComplete.parTime";

    /// <summary>The placed classes that are the level's mechanics, as the page names them.</summary>
    private static readonly Dictionary<string, string> MechanicNames = new(StringComparer.Ordinal)
    {
        ["MovingPlatform"] = "lifts", ["FallingPlatform"] = "crumbling planks", ["Spring"] = "springs",
        ["Conveyor"] = "belts", ["TimedSpikes"] = "timed spikes",
    };

    /// <summary>Level <paramref name="levelNo"/>'s map, <paramref name="map"/> relative to the content folder (as the build list names it).</summary>
    public static MapFacts Read(string contentRoot, int levelNo, string map)
    {
        // Every JsonElement below is a view into this document, so none may be kept past the
        // return.
        using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(contentRoot, map)));
        var root = document.RootElement;
        string? idea = null;
        float? par = null;
        foreach (var property in Properties(root))
        {
            var name = property.GetProperty("name").GetString();
            if (name == ContentIdea) idea = property.GetProperty("value").GetString();
            if (name == ParProperty) par = (float)property.GetProperty("value").GetDouble();
        }
        var checkpoints = new List<float>();
        // A set, so ten springs give one entry, and sorted, so the page's wording does not depend
        // on the order of objects in the map.
        var mechanics = new SortedSet<string>(StringComparer.Ordinal);
        var hints = new List<string>();
        var words = EnglishTexts(contentRoot);
        var tile = root.GetProperty("tilewidth").GetDouble();
        foreach (var layer in root.GetProperty("layers").EnumerateArray())
        {
            if (layer.GetProperty("type").GetString() != "objectgroup") continue;
            foreach (var placed in layer.GetProperty("objects").EnumerateArray())
            {
                // The object's class may be stored under "type" or under "class"; the second is
                // looked up only when the first is absent, and an object with neither throws.
                var kind = (placed.TryGetProperty("type", out var type) ? type : placed.GetProperty("class")).GetString() ?? "";
                // Tiled stores positions in pixels; with tiles 16 wide, an x of 400 becomes tile
                // 25.
                var x = (float)(placed.GetProperty("x").GetDouble() / tile);
                if (kind is "Checkpoint" or "LastCheckpoint") checkpoints.Add(x);
                // A crusher is a MovingPlatform with a flag set, so the name is swapped after the
                // lookup; a level with both kinds lists both.
                if (MechanicNames.TryGetValue(kind, out var mechanic)) mechanics.Add(Crusher(placed) ? "crushers" : mechanic);
                // FirstOrDefault gives a default element of kind Undefined when the sign has no
                // text key, and the Object pattern filters that out. A key absent from the string
                // table adds no hint.
                if (kind == "HintSign" && Properties(placed).FirstOrDefault(p => p.GetProperty("name").GetString() == "HintSign.textKey") is { ValueKind: JsonValueKind.Object } key
                    && words.TryGetValue(key.GetProperty("value").GetString() ?? "", out var line))
                {
                    hints.Add(line);
                }
            }
        }
        // The tileset's path is relative to the map's folder, not to the content folder.
        if (Grips(root, Path.GetDirectoryName(Path.Combine(contentRoot, map))!)) mechanics.Add("grip walls");
        // Objects come in the order the map stores them, so sorting by x puts the checkpoints from
        // left to right.
        checkpoints.Sort();
        return new MapFacts(levelNo, map, idea, par, checkpoints, mechanics.ToList(), hints);
    }

    /// <summary>The English string table, by key: what a sign says, as the page tells it.</summary>
    private static Dictionary<string, string> EnglishTexts(string contentRoot)
    {
        var path = Path.Combine(contentRoot, Strings.Folder, Strings.English + ".json");
        // Without the table the signs yield no hints, and the rest of the map is still read.
        if (!File.Exists(path)) return new Dictionary<string, string>(StringComparer.Ordinal);
        using var table = JsonDocument.Parse(File.ReadAllBytes(path));
        // Values that are not strings are skipped, as GetString would throw on them. The
        // dictionary is filled before the document is disposed.
        return table.RootElement.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.String)
            .ToDictionary(p => p.Name, p => p.Value.GetString()!, StringComparer.Ordinal);
    }

    /// <summary>The map property a designer writes the level's idea in.</summary>
    public const string ContentIdea = "idea";

    private static IEnumerable<JsonElement> Properties(JsonElement element) =>
        element.TryGetProperty("properties", out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray() : [];

    /// <summary>
    /// Only the JSON value true counts; an absent flag or one set to false leaves the part a lift.
    /// </summary>
    private static bool Crusher(JsonElement placed) =>
        Properties(placed).Any(p => p.GetProperty("name").GetString() == "MovingPlatform.crusher" && p.GetProperty("value").ValueKind == JsonValueKind.True);

    /// <summary>Whether the grid holds a tile that the map's tileset marks "grip".</summary>
    private static bool Grips(JsonElement root, string folder)
    {
        var set = root.GetProperty("tilesets")[0];
        var first = set.GetProperty("firstgid").GetInt32();
        using var tileset = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, set.GetProperty("source").GetString()!)));
        // Grid cells hold the tileset's first id plus the tile's own id, so with a first id of 1,
        // tile 7 appears as 8. The set is built in full here and then tested against each cell.
        var grips = tileset.RootElement.GetProperty("tiles").EnumerateArray()
            .Where(t => Properties(t).Any(p => p.GetProperty("name").GetString() == "grip" && p.GetProperty("value").ValueKind == JsonValueKind.True))
            .Select(t => first + t.GetProperty("id").GetInt32()).ToHashSet();
        return root.GetProperty("layers").EnumerateArray()
            .Where(l => l.GetProperty("type").GetString() == "tilelayer")
            .Any(l => l.GetProperty("data").EnumerateArray().Any(c => grips.Contains(c.GetInt32())));
    }

    public string ParText => Par is { } p ? p.ToString("0", CultureInfo.InvariantCulture) + " s" : "none";
}
