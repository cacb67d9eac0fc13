/*
 * Turns a parsed Tiled map into a SceneDescription, stopping at the first thing out of place with
 * an error that carries its line. ReadMap is the way in: it checks the header, gathers sizes and
 * tileset into a MapGrid, loads the shared objects and applies the map's properties to them, and
 * only then walks the layers. Each tile layer becomes one object with a TileLayer component and a
 * child for every spawning tile, while each point in an object layer becomes a copy of a template.
 * The reader's budget is charged along the way, and references are checked last, over the finished
 * list.
 */
using System.Numerics;

namespace Pellamor.Engine.SceneData;

/// <summary>
/// Levels drawn in the Tiled editor (its JSON map format): one tile layer per grid, drawn with the game's tileset;
/// object layers whose point objects each place the template their class names, under their own name or, if
/// unnamed, the class and the object's id; custom properties that set component fields. A map's objects follow
/// the objects of the scene file its "shared" property names, and are checked with them as one scene.
/// </summary>
public sealed partial class ContentLoader
{
    public const string MapExtension = ".tmj";

    /// <summary>
    /// These lists name the keys CheckKeys is given for each kind of node. Being listed does not
    /// mean being read: nextobjectid or backgroundcolor, for instance, changes nothing in the
    /// scene.
    /// </summary>
    internal static readonly string[] MapKeys =
    [
        "compressionlevel", "height", "infinite", "layers", "nextlayerid", "nextobjectid", "orientation", "renderorder",
        "tiledversion", "tileheight", "tilesets", "tilewidth", "type", "version", "width", "properties", "editorsettings",
        "backgroundcolor", "class", "parallaxoriginx", "parallaxoriginy",
    ];
    /// <summary>
    /// Only type, name, width, height, data and properties are read from a tile layer. The rest has
    /// no effect, so a layer hidden in the editor still becomes part of the level.
    /// </summary>
    internal static readonly string[] TileLayerKeys = ["data", "height", "id", "name", "opacity", "type", "visible", "width", "x", "y", "properties", "locked", "class"];
    /// <summary>
    /// Unlike a tile layer's list, this one has no "properties", since nothing here reads any from
    /// an object layer.
    /// </summary>
    internal static readonly string[] ObjectLayerKeys = ["draworder", "id", "name", "objects", "opacity", "type", "visible", "x", "y", "locked", "color", "class"];
    /// <summary>
    /// Both "type" and "class" are listed because either may hold the class; ObjectClass refuses an
    /// object that has both. An object's width, height and visible are not read.
    /// </summary>
    internal static readonly string[] MapObjectKeys = ["id", "name", "type", "class", "point", "x", "y", "width", "height", "rotation", "visible", "properties"];

    /// <summary>
    /// The lowest flip bit, 268435456, so a number at or above it has at least one flip bit set.
    /// Tile 3 flipped horizontally is stored as 2147483651, which is past an int's range and is why
    /// the comparison is made on a double.
    /// </summary>
    private const double FlippedTile = 1 << 28;

    private sealed partial class FileReader
    {
        /// <summary>
        /// Objects come out in a fixed order whatever the order of the map's keys: shared ones,
        /// then placed points layer by layer, then the tile layers. The relative path is needed
        /// only to find the tileset beside the map.
        /// </summary>
        internal SceneDescription ReadMap(JsonTree root, string relativePath)
        {
            Expect(root, JsonKind.Object, "a Tiled map", "");
            CheckKeys(root, MapKeys, "the map");
            RequireText(root, "type", "map", "the map");
            RequireText(root, "orientation", "orthogonal", "the map");
            // A missing "infinite" counts as false. Fixed sizes are needed because each layer's
            // tile count is checked against width times height.
            if (root["infinite"] is { } infinite && AsBool(infinite, "the map infinite")) throw Error(infinite.Line, "the map: an infinite map cannot be a level; untick Infinite in the map's properties");
            var width = RequirePositive(root, "width", "the map");
            var height = RequirePositive(root, "height", "the map");
            var tileSize = RequirePositive(root, "tilewidth", "the map");
            // One TileSize then serves both axes when a point's pixels are turned into tiles.
            if (RequirePositive(root, "tileheight", "the map") != tileSize) throw Error(root["tileheight"]!.Line, "the map: tiles are square, so tileheight is tilewidth");
            var grid = new MapGrid(width, height, tileSize, ReadMapTileset(root, relativePath, tileSize));

            var properties = Properties(root, "the map");
            var name = properties.TryGetValue("name", out var nameProperty) ? PropertyText(nameProperty, "the map property 'name'")
                : throw Error(root.Line, "the map: no property \"name\" (the scene's name, a string)");
            var objects = new List<ObjectDescription>();
            // Taken before the loop over the other properties, wherever "shared" stands in the
            // map, because those properties set fields on the objects it brings in.
            if (properties.TryGetValue("shared", out var sharedProperty)) objects.AddRange(ReadShared(sharedProperty));
            // The level's idea, in a sentence, is for its designers and the levels page; the game never shows it.
            if (properties.TryGetValue("idea", out var ideaProperty)) PropertyText(ideaProperty, "the map property 'idea'");
            // At this point the list holds just the shared objects, or nothing when the map has no
            // "shared". A map property is therefore matched against those alone; a placed
            // template's fields are set by properties on its own point.
            foreach (var (key, property) in properties)
            {
                if (key is "name" or "shared" or "idea") continue;
                SetFromProperty(property, objects, null, "the map");
            }

            var layers = OptionalArray(root, "layers", "the map");
            // Held apart until the loop ends, so tile layers follow the placed objects even when
            // the map lists them first.
            var tileLayers = new List<ObjectDescription>();
            // Names to object ids, one table for the whole map, so two points in different object
            // layers cannot share a name either.
            var placed = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var layer in layers)
            {
                Expect(layer, JsonKind.Object, "a layer", "the map layers");
                var kind = layer["type"] is { } type ? AsString(type, "a layer's type") : throw Error(layer.Line, "a layer has no \"type\"");
                switch (kind)
                {
                    case "tilelayer": tileLayers.Add(ReadMapTileLayer(layer, grid)); break;
                    case "objectgroup": ReadObjectLayer(layer, grid, objects, placed); break;
                    default: throw Error(layer["type"]!.Line, $"layer '{LayerName(layer)}': a {kind} cannot be part of a level (tile layers and object layers only)");
                }
            }
            objects.AddRange(tileLayers);
            // Both checks need the complete list. Run before the tile layers are added, they would
            // miss those objects and the children their tiles spawn.
            CheckReferences(objects);
            CheckPlacedTemplates(objects);
            return new SceneDescription(name, file, objects);
        }

        /// <summary>The parts every level shares, from a scene file named relative to the content folder.</summary>
        private List<ObjectDescription> ReadShared(JsonTree property)
        {
            // The shared file gets a FileReader with its own display name, so a fault inside it is
            // reported against that file, while a missing file is reported at the map's property.
            var relative = PropertyText(property, "the map property 'shared'");
            var line = property["value"]!.Line;
            var full = loader.ContentPath(relative, file, line);
            var shown = loader.DisplayName(relative);
            if (!File.Exists(full)) throw Error(line, $"the map property 'shared': no scene file {shown}");
            return TakeSceneObjects(new FileReader(loader, shown), ReadFile(full, shown), line);
        }

        private ObjectDescription ReadMapTileLayer(JsonTree layer, MapGrid grid)
        {
            var name = LayerName(layer);
            var where = $"tile layer '{name}'";
            CheckKeys(layer, TileLayerKeys, where);
            // Every layer must cover the whole map, because the cell arithmetic and the row flip
            // below use the map's size and not the layer's.
            if (RequirePositive(layer, "width", where) != grid.Width || RequirePositive(layer, "height", where) != grid.Height)
            {
                throw Error(layer.Line, $"{where}: its size is not the map's ({grid.Width} by {grid.Height})");
            }
            // Stays empty when the layer has no "theme" property, and is handed to TileLayer that
            // way.
            var theme = "";
            foreach (var (key, property) in Properties(layer, where))
            {
                if (key != "theme") throw Error(property.Line, $"{where} property '{key}': unknown; a tile layer has only \"theme\"");
                theme = PropertyText(property, $"{where} property 'theme'");
            }
            var data = layer["data"] ?? throw Error(layer.Line, $"{where}: no \"data\"");
            if (data.Kind != JsonKind.Array) throw Error(data.Line, $"{where} data: expected an array of tile numbers (save the map with the tile layer format CSV), found {data.Describe()}");
            // Thousands of cells: read from the packed numbers, not a tree apiece.
            var cells = data.Numbers ?? throw Error(data.Line, $"{where} data: expected only tile numbers, found {data.Items.First(i => i.Kind != JsonKind.Number).Describe()}");
            if (cells.Count != grid.Width * grid.Height) throw Error(data.Line, $"{where} data: {cells.Count} tiles for a {grid.Width} by {grid.Height} map");

            // Charges for the layer's own object; the children are charged through
            // Descriptions.Copy, which gets the same budget.
            budget.Spend(1, layer.Line);
            var tileset = grid.Tileset;
            // Makes PlacedHere run once per template in this layer, however many cells spawn it,
            // and with the line where the data starts.
            var spawned = new HashSet<Template>();
            var description = new ObjectDescription { Name = name };
            var rows = new string[grid.Height];
            var chars = new char[grid.Width];
            for (var row = 0; row < grid.Height; row++)
            {
                for (var column = 0; column < grid.Width; column++)
                {
                    // Cells run row by row from the top left: in a map 10 wide, row 2 column 3 is
                    // cell 23.
                    var cell = row * grid.Width + column;
                    var number = cells[cell];
                    // The buffer is reused for every row, so each cell is blanked first; otherwise
                    // an empty or spawning cell would keep the symbol from the row above.
                    chars[column] = ' ';
                    if (number == 0) continue;
                    // Tiled keeps a tile's flips in the number's top bits; the game draws no tile flipped.
                    var id = number == Math.Floor(number) && number < FlippedTile ? (int)number - grid.FirstId : -1;
                    // With a first id of 1, tile 3 is id 2. Fractions and flipped numbers were
                    // made -1 above, and a number below the first id comes out negative, so this
                    // one test refuses them all.
                    if (id < 0 || id >= tileset.Count)
                    {
                        throw Error(cells.LineOf(cell), $"{where} row {row} column {column}: tile {cells.TextOf(cell)} is not in the tileset {tileset.File} (tiles {grid.FirstId} to {grid.FirstId + tileset.Count - 1}, or 0 for none; {(number >= FlippedTile ? "this one is flipped or turned, which a level's tiles never are" : "a tile is never flipped or turned")})");
                    }
                    // A spawning tile leaves a blank in the row and becomes a child object
                    // instead, so TileLayer gets no symbol for that cell.
                    if (tileset.Spawns[id] is { } template)
                    {
                        if (spawned.Add(template)) PlacedHere(template, data.Line);
                        var spawn = Descriptions.Copy(template, budget, cells.LineOf(cell));
                        // Rows count down from the top but y goes up, hence the flip. In a map 20
                        // high, row 18 column 2 gives (2.5, 1): the middle of the cell's bottom
                        // edge. The template's own position is added as an offset.
                        spawn.Position = new Vector3(column + 0.5f, grid.Height - 1 - row, 0) + spawn.Position;
                        description.Children.Add(spawn);
                    }
                    else
                    {
                        // Relies on the tileset giving a kind to every tile that has no spawn
                        // template.
                        chars[column] = tileset.Kinds[id]!.symbol;
                    }
                }
                rows[row] = new string(chars);
            }
            // The legend carries all of the tileset's kinds, not just those used here; OfType
            // drops the null entries of spawning tiles. A cell size of 1 matches the positions
            // above, which count in tiles.
            description.Components.Add(new ComponentDescription(typeof(TileLayer))
            {
                Fields =
                {
                    new FieldAssignment(TileField(nameof(TileLayer.cellSize)), new LiteralValue(1f), null),
                    new FieldAssignment(TileField(nameof(TileLayer.rows)), new LiteralValue(rows), null),
                    new FieldAssignment(TileField(nameof(TileLayer.legend)), new LiteralValue(tileset.Kinds.OfType<TileKind>().ToArray()), null),
                    new FieldAssignment(TileField(nameof(TileLayer.theme)), new LiteralValue(theme), null),
                },
            });
            return description;

            // GetField finds only public fields, so these four members of TileLayer must stay
            // public fields; turned into properties, they would give null here.
            static System.Reflection.FieldInfo TileField(string field) => typeof(TileLayer).GetField(field)!;
        }

        private void ReadObjectLayer(JsonTree layer, MapGrid grid, List<ObjectDescription> objects, Dictionary<string, int> placed)
        {
            var where = $"object layer '{LayerName(layer)}'";
            CheckKeys(layer, ObjectLayerKeys, where);
            foreach (var node in OptionalArray(layer, "objects", where))
            {
                Expect(node, JsonKind.Object, "an object", where);
                var id = node["id"] is { } idNode ? AsInt(idNode, where + " object id") : throw Error(node.Line, $"{where}: an object has no \"id\"");
                var className = ObjectClass(node, id);
                var ownName = node["name"] is { } nameNode ? AsString(nameNode, $"object {id} name") : "";
                // An unnamed Spike with id 12 becomes "Spike#12". Tiled's ids are unique within a
                // map, so such names stay apart.
                var name = ownName.Length > 0 ? ownName : $"{className}#{id}";
                var objectWhere = $"object {id} '{name}'";
                CheckKeys(node, MapObjectKeys, objectWhere);
                if (name.Contains('/')) throw Error(node["name"]!.Line, $"{objectWhere}: a name holds no '/', which joins the names of a path");
                // The objects list already includes earlier points as well as the shared ones; the
                // table is there so the message can tell which of the two holds the name.
                if (placed.TryGetValue(name, out var other) || objects.Any(o => o.Name == name))
                {
                    throw Error(node.Line, $"{objectWhere}: the name is taken by {(placed.ContainsKey(name) ? $"object {other}" : "a shared object")}; names keep a level's objects apart");
                }
                placed[name] = id;
                if (node["point"] is not { Kind: JsonKind.True }) throw Error(node.Line, $"{objectWhere}: only point objects place templates (insert it with the Insert Point tool)");
                if (node["rotation"] is { } rotation && AsFloat(rotation, objectWhere + " rotation") != 0) throw Error(rotation.Line, $"{objectWhere}: a point is not rotated");
                var x = node["x"] is { } xNode ? AsFloat(xNode, objectWhere + " x") : throw Error(node.Line, $"{objectWhere}: no \"x\"");
                var y = node["y"] is { } yNode ? AsFloat(yNode, objectWhere + " y") : throw Error(node.Line, $"{objectWhere}: no \"y\"");

                var template = PlaceForObject(className, node, objectWhere);
                var description = Descriptions.Copy(template, budget, node.Line);
                description.Name = name;
                // Pixels from the top become tiles from the bottom: with 16 px tiles in a map 20
                // high, the point (40, 304) lands at (2.5, 1). This replaces the template's own
                // position, where a spawning tile adds to it.
                description.Position = new Vector3(x / grid.TileSize, grid.Height - y / grid.TileSize, 0);
                // The list holds this one object, so a point's properties are not matched against
                // the rest of the level.
                foreach (var (_, property) in Properties(node, objectWhere)) SetFromProperty(property, [description], description, objectWhere);
                objects.Add(description);
            }
        }

        /// <summary>The class of a point, in Tiled 1.8's "type" or later versions' "class".</summary>
        private string ObjectClass(JsonTree node, int id)
        {
            var classNode = node["type"] ?? node["class"];
            if (node["type"] is not null && node["class"] is not null) throw Error(node.Line, $"object {id}: both \"type\" and \"class\"");
            var className = classNode is null ? "" : AsString(classNode, $"object {id} class");
            if (className.Length == 0) throw Error(classNode?.Line ?? node.Line, $"object {id}: no class; the class names the template the object places");
            return className;
        }

        /// <summary>
        /// Rewords only an error raised at this very file and line. One from elsewhere, such as a
        /// fault reported inside another file, passes through with its own place intact.
        /// </summary>
        private Template PlaceForObject(string className, JsonTree node, string where)
        {
            var line = (node["type"] ?? node["class"])!.Line;
            try
            {
                return Place(className, line);
            }
            catch (SceneDataException e) when (e.File == file && e.LineNumber == line)
            {
                // The template is missing or misnamed: say which object asked for it.
                throw Error(line, $"{where} class: {e.Problem}");
            }
        }

        /// <summary>
        /// A missing or non-string name gives an empty string instead of an error, because this
        /// also runs while other error messages are being built.
        /// </summary>
        private static string LayerName(JsonTree layer) => layer["name"] is { Kind: JsonKind.String } name ? name.Text : "";

        private void RequireText(JsonTree node, string key, string expected, string where)
        {
            var value = node[key] ?? throw Error(node.Line, $"{where}: no \"{key}\"");
            var text = AsString(value, $"{where} {key}");
            if (text != expected) throw Error(value.Line, $"{where} {key}: \"{text}\", where a level is \"{expected}\"");
        }

        private int RequirePositive(JsonTree node, string key, string where)
        {
            var value = node[key] ?? throw Error(node.Line, $"{where}: no \"{key}\"");
            var number = AsInt(value, $"{where} {key}");
            return number > 0 ? number : throw Error(value.Line, $"{where} {key}: must be more than 0");
        }

        /// <summary>
        /// Width and Height are in tiles, TileSize in pixels. FirstId is the number the map uses
        /// for the tileset's tile 0, to be subtracted before any lookup.
        /// </summary>
        private sealed record MapGrid(int Width, int Height, int TileSize, (Tileset Tileset, int FirstId) Set)
        {
            public Tileset Tileset => Set.Tileset;
            public int FirstId => Set.FirstId;
        }

        /// <summary>The map's one tileset: the game's own, in its file, not embedded in the map.</summary>
        private (Tileset, int FirstId) ReadMapTileset(JsonTree root, string mapRelative, int tileSize)
        {
            var list = root["tilesets"] ?? throw Error(root.Line, "the map: no tileset; add the game's tileset");
            Expect(list, JsonKind.Array, "an array", "the map tilesets");
            // Cells are decoded with a single FirstId, so exactly one tileset is accepted.
            if (list.Items.Count != 1) throw Error(list.Line, $"the map: {list.Items.Count} tilesets, where a level draws with the game's one");
            var entry = list.Items[0];
            Expect(entry, JsonKind.Object, "a tileset", "the map tilesets");
            // Looked for before the keys are checked, so an embedded tileset gets the message that
            // explains it rather than one about its extra keys.
            var source = entry["source"] is { } sourceNode ? AsString(sourceNode, "the map's tileset source")
                : throw Error(entry.Line, "the map's tileset is embedded in the map; use the game's tileset file instead");
            CheckKeys(entry, ["firstgid", "source"], "the map's tileset");
            var firstId = RequirePositive(entry, "firstgid", "the map's tileset");
            // The source is relative to the map's folder: "../tiles/a.tsj" in "levels/one.tmj"
            // becomes "levels/../tiles/a.tsj". A map at the content root uses the source as it
            // stands.
            var relative = Path.Combine(Path.GetDirectoryName(mapRelative) ?? "", source);
            var tileset = loader.LoadTileset(relative, file, entry["source"]!.Line);
            if (tileset.TileSize != tileSize) throw Error(entry.Line, $"the map's tiles are {tileSize} px, the tileset's {tileset.TileSize}");
            return (tileset, firstId);
        }
    }
}
