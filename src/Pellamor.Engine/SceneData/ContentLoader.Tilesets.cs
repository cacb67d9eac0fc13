/*
 * Loads a Tiled tileset into arrays indexed by tile id, where an id gives either a TileKind or a
 * Template to place. LoadTileset resolves the path, answers from its cache if it can, and
 * otherwise has a FileReader check the JSON in ReadTileset, caching the result only on success. A
 * kind takes its character from Tileset.Symbols by id, so the length of that string caps the
 * number of tiles. A missing tileset is reported at the line that asked for it, a fault inside one
 * at the tileset's own line.
 */
namespace Pellamor.Engine.SceneData;

/// <summary>
/// The game's tileset as the Tiled editor keeps it (its JSON tileset format): each tile is a kind of ground, by
/// its properties "solid", "hazard", "grip" and "style", or places a template, by "template". A tile's id is its
/// place in the image, so a map keeps meaning the same ground while tiles are only added at the end.
/// </summary>
public sealed class Tileset(string file, int tileSize, TileKind?[] kinds, Template?[] spawns)
{
    /// <summary>
    /// The name for messages, as DisplayName writes it, not a path to open.
    /// </summary>
    public string File { get; } = file;
    public int TileSize { get; } = tileSize;
    /// <summary>By tile id: the kind of ground, or null where the tile places a template.</summary>
    public IReadOnlyList<TileKind?> Kinds { get; } = kinds;
    /// <summary>
    /// By tile id, the counterpart of Kinds: the template to place, or null where the tile is
    /// ground.
    /// </summary>
    public IReadOnlyList<Template?> Spawns { get; } = spawns;
    public int Count => Kinds.Count;

    /// <summary>The character a kind stands as in a <see cref="TileLayer"/>'s rows: printable, never ' ' or '.', which are empty.</summary>
    internal static readonly string Symbols = PrintableButDot();

    private static string PrintableButDot()
    {
        var symbols = new System.Text.StringBuilder();
        // '!' to '~' is 94 characters, 93 without the dot. Leaving it out shifts what follows: id
        // 12 is '-', but id 13 is '/'. Changing this order changes the symbol of existing ids.
        for (var c = '!'; c <= '~'; c++)
        {
            if (c != '.') symbols.Append(c);
        }
        return symbols.ToString();
    }
}

public sealed partial class ContentLoader
{
    /// <summary>
    /// CheckKeys refuses a key that is not listed here. Being listed does not mean being used:
    /// ReadTileset accepts "margin" and "spacing" without reading them.
    /// </summary>
    internal static readonly string[] TilesetKeys =
    [
        "columns", "image", "imageheight", "imagewidth", "margin", "name", "spacing", "tilecount", "tiledversion", "tileheight",
        "tilewidth", "type", "version", "tiles", "objectalignment", "editorsettings", "grid", "class", "transformations",
    ];
    private static readonly string[] TilesetTileKeys = ["id", "properties", "type", "class", "probability"];

    /// <summary>
    /// Keyed by the full path from ContentPath, so "maps/../ground.json" and "ground.json" share
    /// one entry and one Tileset.
    /// </summary>
    private readonly Dictionary<string, Tileset> tilesets = new(StringComparer.Ordinal);

    internal Tileset LoadTileset(string relative, string file, int line)
    {
        // Runs before the cache is asked, as it makes the key, so a path that leaves the content
        // folder is refused on every call.
        var full = ContentPath(relative, file, line);
        if (tilesets.TryGetValue(full, out var known)) return known;
        var shown = DisplayName(relative);
        if (!File.Exists(full)) throw new SceneDataException(file, line, $"no tileset {shown}");
        var tileset = new FileReader(this, shown).ReadTileset(ReadFile(full, shown), relative);
        tilesets[full] = tileset;
        return tileset;
    }

    private sealed partial class FileReader
    {
        internal Tileset ReadTileset(JsonTree root, string relative)
        {
            Expect(root, JsonKind.Object, "a Tiled tileset", "");
            CheckKeys(root, TilesetKeys, "the tileset");
            RequireText(root, "type", "tileset", "the tileset");
            var count = RequirePositive(root, "tilecount", "the tileset");
            // Beyond this count Symbols[id] would run past the end of the string.
            if (count > Tileset.Symbols.Length) throw Error(root["tilecount"]!.Line, $"the tileset: {count} tiles, where a level tells {Tileset.Symbols.Length} apart");
            var size = RequirePositive(root, "tilewidth", "the tileset");
            if (RequirePositive(root, "tileheight", "the tileset") != size) throw Error(root["tileheight"]!.Line, "the tileset: tiles are square, so tileheight is tilewidth");
            // The game draws its own ground; the image is what the editor shows, so it must be there for it.
            var image = root["image"] is { } imageNode ? AsString(imageNode, "the tileset image") : throw Error(root.Line, "the tileset: no \"image\"");
            // The image path is relative to the tileset's folder: "img/a.png" in
            // "maps/ground.json" means "maps/img/a.png". A rooted image path survives Path.Combine
            // as it is, and ContentPath then refuses it.
            var imageFull = loader.ContentPath(Path.Combine(Path.GetDirectoryName(relative) ?? "", image), file, root["image"]!.Line);
            if (!File.Exists(imageFull)) throw Error(root["image"]!.Line, $"the tileset image: no file {image} beside the tileset");

            // Three arrays share the tile id as index. By the return, every id is described and
            // has an entry in exactly one of kinds and spawns.
            var kinds = new TileKind?[count];
            var spawns = new Template?[count];
            var described = new bool[count];
            foreach (var tile in OptionalArray(root, "tiles", "the tileset"))
            {
                Expect(tile, JsonKind.Object, "a tile", "the tileset tiles");
                var id = tile["id"] is { } idNode ? AsInt(idNode, "a tile's id") : throw Error(tile.Line, "the tileset: a tile has no \"id\"");
                var where = $"the tileset tile {id}";
                // Must come before the id is used as an index, since AsInt also lets negative
                // numbers through.
                if (id < 0 || id >= count) throw Error(tile["id"]!.Line, $"{where}: outside the tileset's {count} tiles");
                if (described[id]) throw Error(tile.Line, $"{where}: described twice");
                described[id] = true;
                CheckKeys(tile, TilesetTileKeys, where);
                var properties = Properties(tile, where);
                if (properties.TryGetValue("template", out var templateProperty))
                {
                    if (properties.Count != 1) throw Error(tile.Line, $"{where}: a tile that places a template has only the property \"template\"");
                    // Place loads the template at once, so a name that leads nowhere is refused at
                    // this property's line. The kind stays null.
                    spawns[id] = Place(PropertyText(templateProperty, $"{where} property 'template'"), templateProperty.Line);
                    continue;
                }
                var kind = new TileKind { symbol = Tileset.Symbols[id] };
                foreach (var (key, property) in properties)
                {
                    var propertyWhere = $"{where} property '{key}'";
                    switch (key)
                    {
                        case "solid": kind.solid = PropertyBool(property, propertyWhere); break;
                        case "hazard": kind.hazard = PropertyBool(property, propertyWhere); break;
                        case "grip": kind.grip = PropertyBool(property, propertyWhere); break;
                        case "style": kind.style = PropertyText(property, propertyWhere); break;
                        default: throw Error(property.Line, $"{propertyWhere}: unknown (solid, hazard, grip, style or template)");
                    }
                }
                // Tested after the loop because "grip" may be listed before "solid".
                if (kind.grip && !kind.solid) throw Error(tile.Line, $"{where}: only a solid tile can be gripped");
                kinds[id] = kind;
            }
            // IndexOf gives the lowest id with no entry, or -1 when all have one: with 3 tiles and
            // entries for 0 and 2, it gives 1.
            var missing = Array.IndexOf(described, false);
            if (missing >= 0) throw Error(root.Line, $"the tileset: tile {missing} has no properties; every tile is a kind of ground or places a template");
            return new Tileset(file, size, kinds, spawns);
        }

        /// <summary>
        /// Checks the declared type before the value, so the text "true" is refused as a string
        /// property. The property must hold both "type" and "value".
        /// </summary>
        private bool PropertyBool(JsonTree property, string where)
        {
            var type = AsString(property["type"]!, where + " type");
            if (type != "bool") throw Error(property.Line, $"{where}: a bool property, not {Article(type)}");
            return AsBool(property["value"]!, where);
        }
    }
}
