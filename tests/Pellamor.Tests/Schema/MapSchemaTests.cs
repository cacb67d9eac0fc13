/*
 * Keeps two judges of a Tiled map in agreement: the JSON schema that is committed with the
 * content, and the loader that reads maps for the game. One test builds the schema again from the
 * shipped templates and component classes and compares it with the committed text. Another runs
 * the schema over each shipped level. The last takes level 1 as JSON, lets Change edit it in one
 * way, and hands the same text to ReaderFault and SchemaFault, which both answer null for a map
 * that is taken. A new case needs its row in Cases and its edit in Change under exactly the same
 * name.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Tests.Hardening;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Schema;

/// <summary>
/// The levels' Tiled maps against the map schema an editor or CI uses, and the schema against the map reader: a map
/// one refuses the other refuses too, and a map one takes the other takes.
/// </summary>
public sealed class MapSchemaTests : IDisposable
{
    private const string SharedScene = "levels/shared.json";
    /// <summary>
    /// Read on first use and then shared by the cases of this class. The schema gets a registry of
    /// its own, so building it does not register it in the library's global one.
    /// </summary>
    private static readonly Lazy<JsonSchema> Schema = new(() =>
        JsonSchema.FromFile(RepoFolder.File(Path.Combine("content", "schema", MapSchema.FileName)), new BuildOptions { SchemaRegistry = new SchemaRegistry() }));

    private readonly SqliteProgressStore store = SqliteProgressStore.InMemory();
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own copy of the content and can
    /// write a map into it without touching the shipped folder or another case.
    /// </summary>
    private readonly ContentCopy content;

    public MapSchemaTests() => content = new ContentCopy(store);

    public void Dispose()
    {
        // The copy was built on the store, so it goes first, while the store is still open.
        content.Dispose();
        store.Dispose();
    }

    /// <summary>
    /// Reads the real content folder, not the copy, with components and actions taken from the
    /// game's assembly. The committed schema therefore has to follow what ships.
    /// </summary>
    private static ContentLoader ShippedLoader()
    {
        var assembly = typeof(GameManager).Assembly;
        return new ContentLoader(RepoFolder.File("content"), new ComponentRegistry(assembly), new ActionRegistry(assembly));
    }

    [Fact]
    public void The_committed_map_schema_is_the_one_the_templates_and_classes_make()
    {
        var made = MapSchema.Write(ShippedLoader(), new ComponentRegistry(typeof(GameManager).Assembly), SharedScene);
        var path = RepoFolder.File(Path.Combine("content", "schema", MapSchema.FileName));
        // With the variable set to 1 the file is written before it is compared, so that run passes
        // and leaves the new schema to be committed. With any other value nothing is written, and
        // a changed template or component class fails the test.
        if (Environment.GetEnvironmentVariable(ComponentSchemaTests.WriteVariable) == "1") File.WriteAllText(path, made);
        Assert.True(File.Exists(path), $"{path} is missing: run the tests with {ComponentSchemaTests.WriteVariable}=1 to write it");
        // The comparison is of the whole text, so a difference in white space or line endings
        // counts as well as one in meaning.
        Assert.True(made == File.ReadAllText(path), $"content/schema/{MapSchema.FileName} is not what the templates and component classes make: run this test with {ComponentSchemaTests.WriteVariable}=1 and commit the file");
    }

    /// <summary>
    /// The maps are found on disk, so a new level is tested without being listed here. Ordinal
    /// order keeps the cases in the same sequence whatever the culture or the file system's own
    /// order.
    /// </summary>
    public static TheoryData<string> ShippedMaps() =>
        new(Directory.GetFiles(RepoFolder.File(Path.Combine("content", "levels")), "*" + ContentLoader.MapExtension).Select(Path.GetFileName).Order(StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void Every_shipped_level_is_valid_against_the_map_schema(string map)
    {
        // SchemaFault gives null for a valid map and otherwise the places at fault, which become
        // the failure message.
        var fault = SchemaFault(File.ReadAllText(RepoFolder.File(Path.Combine("content", "levels", map))));
        Assert.True(fault is null, $"{map}:\n{fault}");
    }

    /// <summary>Level 1 as shipped, changed one way; true where the reader must take it.</summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "as shipped", true },
        { "class in place of type, as later Tiled writes it", true },
        { "a child's field", true },
        { "a switch of the template's own component", true },
        { "a field of a shared part's child", true },
        { "a float written as a whole number", true },
        { "an unknown class", false },
        { "both type and class", false },
        { "no class", false },
        { "an unknown component", false },
        { "an unknown field", false },
        { "a float for an int", false },
        { "an int written as text", false },
        { "a number for a switch", false },
        { "a colour by name", false },
        { "a child the template lacks", false },
        { "a property with no value", false },
        { "a property of no component", false },
        { "a map property of no shared part", false },
        { "a map property of the wrong type", false },
        { "no scene name", false },
        { "an unknown map key", false },
        { "an infinite map", false },
        { "an image layer", false },
        { "an unknown tile layer property", false },
        { "a flipped tile", false },
        { "an unknown object key", false },
        { "a rectangle", false },
        { "a turned point", false },
        { "a name with a slash", false },
        { "two tilesets", false },
    };

    /// <summary>
    /// Edits the parsed map in place. Player and CheckPoint are looked up before the switch, so
    /// level 1 must hold exactly one object of each name even for the cases that change only the
    /// map itself.
    /// </summary>
    private static void Change(string name, JsonObject map)
    {
        var player = Placed(map, "Player");
        var checkpoint = Placed(map, "CheckPoint");
        switch (name)
        {
            case "as shipped": break;
            case "class in place of type, as later Tiled writes it":
                // Both steps matter: with type left in place this would be the refused case of
                // having both keys.
                player.Remove("type");
                player["class"] = "Player";
                break;
            case "a child's field": AddProperty(player, "Dust/Particles.color", "color", "#ff00ff00"); break;
            case "a switch of the template's own component": AddProperty(checkpoint, "Collider2D.isTrigger", "bool", true); break;
            // The old value is replaced because a second property of the same name would make the
            // case about duplicates, not about the field it sets.
            case "a field of a shared part's child": AddProperty(map, "GameManager/GameManager.levelNo", "int", 1, replace: true); break;
            // The 3 is written to JSON without a decimal point, though the property declares a
            // float. Both judges must take it, while 0.5 for an int is refused below.
            case "a float written as a whole number": AddProperty(player, "Dust/Particles.speed", "float", 3); break;
            case "an unknown class": player["type"] = "Plyer"; break;
            case "both type and class": player["class"] = "Player"; break;
            case "no class": player.Remove("type"); break;
            case "an unknown component": AddProperty(checkpoint, "CallAnalytic.checkpointNo", "int", 1); break;
            case "an unknown field": AddProperty(checkpoint, "CallAnalytics.checkpointN", "int", 1); break;
            case "a float for an int": AddProperty(checkpoint, "CallAnalytics.checkpointNo", "float", 0.5, replace: true); break;
            case "an int written as text": AddProperty(checkpoint, "CallAnalytics.checkpointNo", "string", "1", replace: true); break;
            case "a number for a switch": AddProperty(checkpoint, "Collider2D.isTrigger", "bool", 1); break;
            case "a colour by name": AddProperty(player, "Dust/Particles.color", "color", "red"); break;
            case "a child the template lacks": AddProperty(player, "Ear/Particles.color", "color", "#ff00ff00"); break;
            case "a property with no value":
                // AddProperty appends, so the last entry is the one just added. Taking its value
                // away leaves a name and a type only.
                AddProperty(checkpoint, "CallAnalytics.checkpointNo", "int", 1, replace: true);
                ((JsonArray)checkpoint["properties"]!).OfType<JsonObject>().Last().Remove("value");
                break;
            case "a property of no component": AddProperty(player, "speed", "float", 1); break;
            case "a map property of no shared part": AddProperty(map, "Nobody/GameManager.levelNo", "int", 1); break;
            case "a map property of the wrong type": AddProperty(map, "GameManager/GameManager.levelNo", "string", "1", replace: true); break;
            // Single throws when the map has no name property or more than one, so the case cannot
            // quietly test an unchanged map.
            case "no scene name": Properties(map).Remove(Properties(map).OfType<JsonObject>().Single(p => (string?)p["name"] == "name")); break;
            case "an unknown map key": map["wrap"] = true; break;
            case "an infinite map": map["infinite"] = true; break;
            case "an image layer": Layers(map).Add(new JsonObject { ["type"] = "imagelayer", ["id"] = 9, ["name"] = "Sky" }); break;
            case "an unknown tile layer property": AddProperty(Layer(map, "tilelayer"), "colour", "string", "red"); break;
            // 2147483650 is 2147483648 + 2: the highest of 32 bits, which Tiled sets for a
            // horizontal flip, on tile number 2. It is above the largest int, hence the long.
            case "a flipped tile": ((JsonArray)Layer(map, "tilelayer")["data"]!)[0] = 2147483650L; break;
            case "an unknown object key": player["gid"] = 1; break;
            case "a rectangle": player["point"] = false; break;
            case "a turned point": player["rotation"] = 90; break;
            case "a name with a slash": checkpoint["name"] = "Check/Point"; break;
            case "two tilesets": ((JsonArray)map["tilesets"]!).Add(new JsonObject { ["firstgid"] = 100, ["source"] = "ground.tsj" }); break;
            // A row in Cases with no edit here fails by name; otherwise an unedited map would be
            // judged in its place.
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_schema_and_the_map_reader_judge_a_map_alike(string change, bool good)
    {
        // Parsed again for each case, since Change alters the tree it is given.
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(content.Root, "levels", "level01.tmj")))!.AsObject();
        Change(change, map);
        var text = map.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

        // Both faults are worked out before either is asserted, from the same text, so formatting
        // cannot make the two answers differ.
        var reader = ReaderFault(text);
        var schema = SchemaFault(text);

        // A null fault means the map was taken. For a case with good false, a null reader gives
        // true == false, and the message says the reader took it.
        Assert.True((reader is null) == good, $"the reader {(good ? "refused" : "took")} {change}: {reader}");
        Assert.True((schema is null) == good, $"the schema {(good ? "refused" : "took")} {change}: {schema}");
    }

    /// <summary>
    /// Loads the map through a new loader over the copied content. Only SceneDataException counts
    /// as a refusal; another exception type escapes and fails the test, so a crash in the reader is
    /// not mistaken for a judgement.
    /// </summary>
    private string? ReaderFault(string map)
    {
        File.WriteAllText(Path.Combine(content.Root, "levels", "case.tmj"), map);
        try
        {
            ContentCopy.NewLoader(content.Root).LoadScene("levels/case.tmj");
            return null;
        }
        catch (SceneDataException e)
        {
            return e.Message;
        }
    }

    /// <summary>Why the schema refuses a map, or null when it takes it.</summary>
    private static string? SchemaFault(string json)
    {
        using var document = JsonDocument.Parse(json);
        var results = Schema.Value.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
        if (results.IsValid) return null;
        // The list format gives a flat set of results, many without errors of their own. Five with
        // errors are enough to find the cause without flooding the test output.
        var faults = (results.Details ?? []).Where(d => d.Errors is { Count: > 0 }).Take(5);
        // When no detail carries an error the text is "invalid", so a refused map still gives a
        // message to show.
        return string.Join("\n", faults.Select(d => $"{d.InstanceLocation} ({d.EvaluationPath}): {string.Join("; ", d.Errors!.Values)}").DefaultIfEmpty("invalid"));
    }

    private static JsonArray Layers(JsonObject map) => (JsonArray)map["layers"]!;

    private static JsonObject Layer(JsonObject map, string type) => Layers(map).OfType<JsonObject>().First(l => (string?)l["type"] == type);

    /// <summary>
    /// Searches the layers that have an objects array, which passes over tile layers. Single makes
    /// a missing or doubled name an error.
    /// </summary>
    private static JsonObject Placed(JsonObject map, string name) =>
        Layers(map).OfType<JsonObject>().Where(l => l["objects"] is JsonArray).SelectMany(l => ((JsonArray)l["objects"]!).OfType<JsonObject>()).Single(o => (string?)o["name"] == name);

    /// <summary>
    /// A missing properties array is made and attached to its owner, so what callers add to the
    /// result ends up in the map.
    /// </summary>
    private static JsonArray Properties(JsonObject owner) => (JsonArray)(owner["properties"] ??= new JsonArray());

    private static void AddProperty(JsonObject owner, string name, string type, JsonNode? value, bool replace = false)
    {
        var properties = Properties(owner);
        // Removes the first property of that name, if there is one. Without replace the new entry
        // is added beside whatever is there.
        if (replace && properties.OfType<JsonObject>().FirstOrDefault(p => (string?)p["name"] == name) is { } old) properties.Remove(old);
        properties.Add(new JsonObject { ["name"] = name, ["type"] = type, ["value"] = value });
    }
}
