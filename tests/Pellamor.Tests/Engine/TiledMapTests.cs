/*
 * Loads small levels drawn as Tiled maps from a content folder and checks what the loader makes of
 * them. Map and Tileset describe one good level; Write puts it in the folder with its templates,
 * shared objects and image, and hands back a loader. One test loads the good level into a world
 * and compares objects, fields and tiles with the text. The others take a fault by name, let Bad
 * or BadTileset edit the good text, and require a SceneDataException naming the file, a line and
 * the cause. The edits are plain text replacements, so the exact spelling and spacing of the good
 * texts matter.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;

namespace Pellamor.Tests.Engine;

/// <summary>Levels as Tiled maps: what a map places and sets, and every way a map or its tileset is refused.</summary>
public sealed class TiledMapTests : IDisposable
{
    /// <summary>
    /// Tile ids count from 0 here, while the map numbers tiles from its firstgid of 1. So 1 in the
    /// map is the solid ground tile 0, 2 is tile 1, which places the template Crate, and 0 is an
    /// empty cell.
    /// </summary>
    private const string Tileset = """
        { "type": "tileset", "name": "ground", "image": "ground.png", "imagewidth": 32, "imageheight": 16, "columns": 2,
          "tilecount": 2, "tilewidth": 16, "tileheight": 16, "margin": 0, "spacing": 0, "tiledversion": "1.8.2", "version": "1.8",
          "tiles": [
            { "id": 0, "properties": [ { "name": "solid", "type": "bool", "value": true }, { "name": "style", "type": "string", "value": "ground" } ] },
            { "id": 1, "properties": [ { "name": "template", "type": "string", "value": "Crate" } ] }
          ] }
        """;

    /// <summary>
    /// The map overrides count, from 1 to 4, but says nothing of target, which must keep pointing
    /// at Post. A reference with a leading slash is looked up from the scene's root, while a bare
    /// name such as "Eye" is looked up below the guard itself.
    /// </summary>
    private const string Guard = """
        { "name": "Guard",
          "components": [ { "type": "FieldZoo", "count": 1, "target": { "ref": "/Post" } } ],
          "children": [ { "name": "Eye", "components": [ { "type": "Shape", "color": "#ffffff" } ] } ] }
        """;

    /// <summary>
    /// Post has no components here. The map property "Post/FieldZoo.title" must therefore bring the
    /// FieldZoo along, which the good map's test checks by reading the title.
    /// </summary>
    private const string Shared = """{ "name": "Shared", "objects": [ { "name": "Post" } ] }""";

    /// <summary>
    /// A vector or a list of references is written as JSON inside a string property, while numbers,
    /// flags and colours use Tiled's own types. WithGuardProperty searches the map for this whole
    /// text, so it has to go into the map unchanged.
    /// </summary>
    private const string GuardProperties = """
        { "name": "FieldZoo.speed", "type": "float", "value": 2.5 },
        { "name": "FieldZoo.count", "type": "int", "value": 4 },
        { "name": "FieldZoo.flag", "type": "bool", "value": true },
        { "name": "FieldZoo.mood", "type": "string", "value": "Angry" },
        { "name": "FieldZoo.size", "type": "string", "value": "[3, 0.5]" },
        { "name": "FieldZoo.friends", "type": "string", "value": "[{\"ref\": \"/Post\"}, {\"ref\": \"Eye\"}]" },
        { "name": "Eye/Shape.color", "type": "color", "value": "#80ff0000" }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so
    /// each case works with its own ContentFolder.
    /// </summary>
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A map of 3 by 2 tiles of 16 px: ground along the bottom, a crate tile top right, the shared file's "Post", a
    /// guard at (1.5, 1) and a named post; <paramref name="change"/> edits its text.
    /// </summary>
    private static string Map(Func<string, string>? change = null)
    {
        // Tiled counts pixels from the top left with y going down; the engine counts tiles from
        // the bottom left with y going up. The map is 2 * 16 = 32 px high, so the guard at (24,
        // 16) lands at (24 / 16, (32 - 16) / 16) = (1.5, 1), and Gate at (40, 32) lands at (2.5,
        // 0). The guard's name is empty, so it is named from its class and id, "Guard#7".
        var map = """
            { "type": "map", "orientation": "orthogonal", "renderorder": "right-down", "infinite": false,
              "width": 3, "height": 2, "tilewidth": 16, "tileheight": 16, "nextlayerid": 3, "nextobjectid": 9,
              "compressionlevel": -1, "tiledversion": "1.8.2", "version": "1.8",
              "tilesets": [ { "firstgid": 1, "source": "ground.tsj" } ],
              "properties": [
                { "name": "name", "type": "string", "value": "Yard" },
                { "name": "shared", "type": "string", "value": "levels/shared.json" },
                { "name": "idea", "type": "string", "value": "A yard with a guard: the game never shows this" },
                { "name": "Post/FieldZoo.title", "type": "string", "value": "post" }
              ],
              "layers": [
                { "type": "tilelayer", "id": 1, "name": "Ground", "width": 3, "height": 2, "x": 0, "y": 0, "opacity": 1, "visible": true,
                  "properties": [ { "name": "theme", "type": "string", "value": "caves" } ],
                  "data": [0, 0, 2, 1, 1, 1] },
                { "type": "objectgroup", "id": 2, "name": "mechanics", "draworder": "index", "x": 0, "y": 0, "opacity": 1, "visible": true,
                  "objects": [
                    { "id": 7, "name": "", "type": "Guard", "point": true, "x": 24, "y": 16, "width": 0, "height": 0, "rotation": 0, "visible": true,
                      "properties": [
                        GUARD_PROPERTIES
                      ] },
                    { "id": 8, "name": "Gate", "type": "Crate", "point": true, "x": 40, "y": 32, "width": 0, "height": 0, "rotation": 0, "visible": true }
                  ] }
              ] }
            """.Replace("GUARD_PROPERTIES", GuardProperties);
        // The change runs after the guard's properties are filled in, so it can edit those as well
        // as the rest of the map.
        return change is null ? map : change(map);
    }

    private ContentLoader Write(string map, string tileset = Tileset)
    {
        // The map names its tileset relative to its own folder, but the shared file by its path
        // from the content root. The image is four bytes long and the good map loads with it, so
        // these tests rest on the file being there and not on a picture.
        folder.Write("templates/Guard.json", Guard)
            .Write("templates/Crate.json", """{ "name": "Crate", "tag": "Box" }""")
            .Write("levels/shared.json", Shared)
            .Write("levels/ground.tsj", tileset)
            .WriteBytes("levels/ground.png", [0x89, 0x50, 0x4e, 0x47])
            .Write("levels/yard.tmj", map)
            .Build("levels/yard.tmj");
        return folder.Loader();
    }

    [Fact]
    public void A_map_places_its_templates_at_their_points_sets_their_fields_and_follows_the_shared_objects()
    {
        var w = new EngineWorld(BuildList.Read(Write(Map())));
        // A failed load is reported as false, so the log's lines are passed as the message to show
        // the reason.
        Assert.True(w.World.SceneManager.LoadNow(0), string.Join("\n", w.Log.Lines));
        var roots = w.World.SceneManager.activeScene.RootObjects.ToList();
        var guard = roots.Single(o => o.name == "Guard#7");
        var zoo = guard.GetComponent<FieldZoo>()!;
        var post = w.World.Find("Post")!;
        var layer = w.World.Find("Ground")!.GetComponent<TileLayer>()!;

        // Shared objects come first, then the placed objects, then the tile layer, although the
        // map lists that layer before its objects. The crate from the tile is missing here because
        // it is a child of the layer and not a root.
        Assert.Equal(["Post", "Guard#7", "Gate", "Ground"], roots.Select(o => o.name));
        Assert.Equal("Yard", w.World.SceneManager.activeScene.name);
        Assert.Equal(new Vector3(1.5f, 1, 0), guard.transform.position);
        // The name Gate comes from the map and the tag Box from the Crate template, so placing a
        // template renames the object but keeps its other fields.
        Assert.Equal((new Vector3(2.5f, 0, 0), "Box"), (w.World.Find("Gate")!.transform.position, w.World.Find("Gate")!.tag));
        // mood and size arrive as strings and must become an enum value and a vector: "[3, 0.5]"
        // gives (3, 0.5).
        Assert.Equal((2.5f, 4, true, Mood.Angry, new Vector2(3, 0.5f)), (zoo.speed, zoo.count, zoo.flag, zoo.mood, zoo.size));
        Assert.Same(post, zoo.target);
        Assert.Equal([post, guard.transform.Find("Eye")!.gameObject], zoo.friends);
        // Tiled writes colours with alpha first and the engine reads it last, so #80ff0000, a
        // half-transparent red, must come out as #ff000080.
        Assert.Equal(Color.Parse("#ff000080"), guard.transform.Find("Eye")!.gameObject.GetComponent<Shape>()!.color);
        Assert.Equal("post", post.GetComponent<FieldZoo>()!.title);
        // The grid: row 0 is the top; the crate tile is a placed template, its cell empty.
        Assert.Equal("caves", layer.theme);
        Assert.Equal((3, 2), (layer.columnCount, layer.rowCount));
        // Cells are given as (column, row) in the order of the layer's data, 0, 0, 2, 1, 1, 1, so
        // the expected list reads as the map's two rows of three.
        Assert.Equal([false, false, false, true, true, true], new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1) }.Select(c => layer.IsSolid(c.Item1, c.Item2)));
        Assert.Equal("ground", layer.KindAt(0, 1)!.style);
        var crate = Assert.Single(layer.transform.Children).gameObject;
        // A template placed by a tile stands at the middle of its cell's bottom edge. Column 2
        // spans x from 2 to 3 and the top row spans y from 1 to 2, which gives (2.5, 1).
        Assert.Equal(("Crate", new Vector3(2.5f, 1, 0)), (crate.name, crate.transform.position));
    }

    /// <summary>
    /// Adds one property at the end of the guard's list, on a line of its own. It finds the place
    /// by the full GuardProperties text, and a map without that text comes back unchanged.
    /// </summary>
    private static string WithGuardProperty(string map, string property) =>
        map.Replace(GuardProperties, GuardProperties + ",\n" + property);

    /// <summary>A map changed one way, a text on the line the refusal points at (or "": any line), and what it must say.</summary>
    public static TheoryData<string, string, string[]> BadMaps => new()
    {
        { "unknown class", "\"Gaurd\"", ["object 7 'Gaurd#7' class", "no template \"Gaurd\""] },
        { "unknown component", "", ["object 7 'Guard#7' property 'FieldZo.speed'", "unknown component \"FieldZo\""] },
        { "unknown field", "", ["object 7 'Guard#7' property 'FieldZoo.sped'", "unknown field; FieldZoo has"] },
        { "property of no child", "", ["object 7 'Guard#7' property 'Ear/Shape.color'", "no object at \"Ear\""] },
        { "property not of a component", "", ["object 7 'Guard#7' property 'speed'", "unknown; a property is named"] },
        { "wrong type", "", ["object 7 'Guard#7' property 'FieldZoo.count'", "FieldZoo.count takes an int property, not a float"] },
        { "vector as a number", "", ["object 7 'Guard#7' property 'FieldZoo.size'", "takes a string property holding JSON", "not a float"] },
        { "broken JSON in a property", "", ["broken JSON"] },
        { "bad value in JSON", "", ["object 7 'Guard#7' property 'FieldZoo.size'", "expected [x, y]"] },
        { "bad colour", "", ["object 7 'Guard#7' property 'Eye/Shape.color'", "is not a colour"] },
        { "reference to nothing", "", ["object 7 'Guard#7' property 'FieldZoo.target'", "no object at \"/Nowhere\""] },
        { "unknown object key", "", ["object 8 'Gate'", "unknown key \"gid\""] },
        { "rectangle", "", ["object 8 'Gate'", "only point objects place templates"] },
        { "taken name", "", ["object 8 'Guard#7'", "the name is taken by object 7"] },
        { "shared name taken", "", ["object 8 'Post'", "taken by a shared object"] },
        { "tile outside the tileset", "\"data\"", ["tile layer 'Ground' row 0 column 2", "tile 3 is not in the tileset"] },
        { "flipped tile", "\"data\"", ["tile 2147483650 is not in the tileset", "flipped"] },
        { "missing tileset", "missing.tsj", ["no tileset", "levels/missing.tsj"] },
        { "embedded tileset", "inline", ["the map's tileset is embedded"] },
        { "base64 layer data", "", ["tile layer 'Ground' data", "tile layer format CSV"] },
        { "tile layer of another size", "", ["tile layer 'Ground': its size is not the map's"] },
        { "unknown layer property", "", ["tile layer 'Ground' property 'colour'", "unknown"] },
        { "no name", "", ["the map: no property \"name\""] },
        { "unknown map key", "", ["the map: unknown key \"wrap\""] },
        { "infinite map", "", ["infinite map cannot be a level"] },
        { "image layer", "", ["layer 'Sky': a imagelayer cannot be part of a level"] },
        { "missing shared file", "", ["the map property 'shared': no scene file"] },
        { "idea not a text", "", ["the map property 'idea'", "string"] },
    };

    /// <summary>
    /// Makes the faulty map for a row of BadMaps. The names must agree on both sides, and one
    /// without an arm here throws. With a firstgid of 1 and two tiles, the map may use 1 and 2, so
    /// 3 is the first number outside the tileset. 2147483650 is 2^31 + 2, the crate tile with
    /// Tiled's horizontal flip bit set. The arms for missing files change only the name in the map,
    /// to one that Write does not create.
    /// </summary>
    private static string Bad(string name) => name switch
    {
        "unknown class" => Map(m => m.Replace("\"type\": \"Guard\"", "\"type\": \"Gaurd\"")),
        "unknown component" => Map(m => WithGuardProperty(m, """{ "name": "FieldZo.speed", "type": "float", "value": 1 }""")),
        "unknown field" => Map(m => WithGuardProperty(m, """{ "name": "FieldZoo.sped", "type": "float", "value": 1 }""")),
        "property of no child" => Map(m => WithGuardProperty(m, """{ "name": "Ear/Shape.color", "type": "color", "value": "#ffffffff" }""")),
        "property not of a component" => Map(m => WithGuardProperty(m, """{ "name": "speed", "type": "float", "value": 1 }""")),
        "wrong type" => Map(m => m.Replace("""{ "name": "FieldZoo.count", "type": "int", "value": 4 }""", """{ "name": "FieldZoo.count", "type": "float", "value": 4.5 }""")),
        "vector as a number" => Map(m => m.Replace("""{ "name": "FieldZoo.size", "type": "string", "value": "[3, 0.5]" }""", """{ "name": "FieldZoo.size", "type": "float", "value": 3 }""")),
        "broken JSON in a property" => Map(m => m.Replace("\"[3, 0.5]\"", "\"[3, 0.5\"")),
        "bad value in JSON" => Map(m => m.Replace("\"[3, 0.5]\"", "\"[3, 0.5, 1, 2]\"")),
        "bad colour" => Map(m => m.Replace("#80ff0000", "red")),
        "reference to nothing" => Map(m => WithGuardProperty(m, """{ "name": "FieldZoo.target", "type": "string", "value": "{\"ref\": \"/Nowhere\"}" }""")),
        "unknown object key" => Map(m => m.Replace("\"name\": \"Gate\",", "\"name\": \"Gate\", \"gid\": 1,")),
        "rectangle" => Map(m => m.Replace("\"name\": \"Gate\", \"type\": \"Crate\", \"point\": true", "\"name\": \"Gate\", \"type\": \"Crate\", \"point\": false")),
        "taken name" => Map(m => m.Replace("\"name\": \"Gate\"", "\"name\": \"Guard#7\"")),
        "shared name taken" => Map(m => m.Replace("\"name\": \"Gate\"", "\"name\": \"Post\"")),
        "tile outside the tileset" => Map(m => m.Replace("[0, 0, 2,", "[0, 0, 3,")),
        "flipped tile" => Map(m => m.Replace("[0, 0, 2,", "[0, 0, 2147483650,")),
        "missing tileset" => Map(m => m.Replace("ground.tsj", "missing.tsj")),
        "embedded tileset" => Map(m => m.Replace("""{ "firstgid": 1, "source": "ground.tsj" }""", """{ "firstgid": 1, "name": "inline", "tilecount": 1 }""")),
        "base64 layer data" => Map(m => m.Replace("[0, 0, 2, 1, 1, 1]", "\"AAAAAAAAAAACAAAA\"")),
        "tile layer of another size" => Map(m => m.Replace("\"name\": \"Ground\", \"width\": 3", "\"name\": \"Ground\", \"width\": 2")),
        "unknown layer property" => Map(m => m.Replace("\"name\": \"theme\"", "\"name\": \"colour\"")),
        "no name" => Map(m => m.Replace("""{ "name": "name", "type": "string", "value": "Yard" },""", "")),
        "unknown map key" => Map(m => m.Replace("\"infinite\": false,", "\"infinite\": false, \"wrap\": true,")),
        "infinite map" => Map(m => m.Replace("\"infinite\": false", "\"infinite\": true")),
        "image layer" => Map(m => m.Replace("\"layers\": [", "\"layers\": [ { \"type\": \"imagelayer\", \"id\": 3, \"name\": \"Sky\" },")),
        "missing shared file" => Map(m => m.Replace("levels/shared.json", "levels/common.json")),
        "idea not a text" => Map(m => m.Replace("""{ "name": "idea", "type": "string", "value": "A yard with a guard: the game never shows this" }""", """{ "name": "idea", "type": "int", "value": 3 }""")),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void A_bad_map_is_refused_with_its_file_line_object_and_property(string name, string onLine, string[] fragments)
    {
        var map = Bad(name);
        // Replace gives its text back unchanged when it finds no match. This stops the case here,
        // with a clear cause, when an arm of Bad no longer fits the text of Map.
        Assert.NotEqual(Map(), map);
        var loader = Write(map);

        // Writing the faulty file raises nothing; the refusal must come from loading it.
        var error = Assert.Throws<SceneDataException>(() => loader.LoadScene("levels/yard.tmj"));

        Assert.StartsWith(folder.Shown("levels/yard.tmj") + ":", error.Message);
        var lines = map.Split('\n');
        if (onLine.Length > 0) Assert.Equal(Array.FindIndex(lines, l => l.Contains(onLine, StringComparison.Ordinal)) + 1, error.LineNumber);
        else Assert.InRange(error.LineNumber, 1, lines.Length);
        // Passing the message to Assert.True shows the whole refusal when a fragment is absent
        // from it.
        foreach (var fragment in fragments) Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), error.Message);
    }

    /// <summary>
    /// Each name picks an arm of BadTileset. The messages give tiles by id, counted from 0: with a
    /// tilecount of 2 the ids 0 and 1 are inside, and 5 is outside.
    /// </summary>
    public static TheoryData<string, string, string[]> BadTilesets => new()
    {
        { "unknown tile property", "{ \"name\": \"style\"", ["the tileset tile 0 property 'bouncy'", "unknown (solid, hazard, grip, style or template)"] },
        { "tile with no properties", "tiles\": [", ["tile 1 has no properties"] },
        { "tile outside", "\"id\": 1,", ["the tileset tile 5: outside the tileset's 2 tiles"] },
        { "wrong property type", "\"value\": true", ["the tileset tile 0 property 'solid': a bool property, not a string"] },
        { "missing image", "ground.png", ["the tileset image: no file"] },
        { "tile size", "\"tilewidth\": 16, \"tileheight\": 16", ["tiles are square"] },
        { "unknown template", "Crate", ["no template \"Crat\""] },
    };

    /// <summary>
    /// Edits the good tileset in one way for each name. The case with no properties takes two
    /// replacements: the first turns the crate's entry into tile 0 with an empty list, and the
    /// second removes the old entry for tile 0. One entry is left, so neither tile used by the map
    /// has a property. For the missing image only the name in the tileset changes, while Write
    /// still creates ground.png.
    /// </summary>
    private static string BadTileset(string name) => name switch
    {
        "unknown tile property" => Tileset.Replace("{ \"name\": \"style\"", "{ \"name\": \"bouncy\""),
        "tile with no properties" => Tileset.Replace("{ \"id\": 1, \"properties\": [ { \"name\": \"template\", \"type\": \"string\", \"value\": \"Crate\" } ] }", "{ \"id\": 0, \"properties\": [] }")
            .Replace("{ \"id\": 0, \"properties\": [ { \"name\": \"solid\", \"type\": \"bool\", \"value\": true }, { \"name\": \"style\", \"type\": \"string\", \"value\": \"ground\" } ] },", ""),
        "tile outside" => Tileset.Replace("\"id\": 1,", "\"id\": 5,"),
        "wrong property type" => Tileset.Replace("\"type\": \"bool\", \"value\": true", "\"type\": \"string\", \"value\": \"true\""),
        "missing image" => Tileset.Replace("ground.png", "grund.png"),
        "tile size" => Tileset.Replace("\"tilewidth\": 16, \"tileheight\": 16", "\"tilewidth\": 16, \"tileheight\": 8"),
        "unknown template" => Tileset.Replace("\"Crate\"", "\"Crat\""),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(BadTilesets))]
    public void A_bad_tileset_is_refused_with_its_own_file_and_line(string name, string _, string[] fragments)
    {
        var tileset = BadTileset(name);
        Assert.NotEqual(Tileset, tileset);
        // The map stays good, so the tileset is the one thing the loader can refuse.
        var loader = Write(Map(), tileset);

        var error = Assert.Throws<SceneDataException>(() => loader.LoadScene("levels/yard.tmj"));

        // The fault turns up while the map is being loaded, yet the message must open with the
        // tileset's path, since that is the file to correct.
        Assert.StartsWith(folder.Shown("levels/ground.tsj") + ":", error.Message);
        // The line has to exist in the tileset as it was written; which line it is stays open.
        Assert.InRange(error.LineNumber, 1, tileset.Split('\n').Length);
        foreach (var fragment in fragments) Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), error.Message);
    }
}
