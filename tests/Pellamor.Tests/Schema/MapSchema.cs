using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;

namespace Pellamor.Tests.Schema;

/// <summary>
/// Writes content/schema/map.schema.json from what the map reader knows: the keys of a map, its layers and objects,
/// the templates a point's class may name with the children a property may reach, the shared parts a map's own
/// property may set, and for every component field the Tiled property type and value it takes. What a schema cannot
/// say (names taken twice, a tile outside the tileset, the JSON inside a string property) only the reader checks.
/// </summary>
public static class MapSchema
{
    public const string FileName = "map.schema.json";
    private const int FlippedTile = 1 << 28;

    public static string Write(ContentLoader loader, ComponentRegistry components, string sharedScene)
    {
        var templates = Directory.GetFiles(Path.Combine(loader.ContentRoot, "templates"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
        var classCases = new JsonArray();
        foreach (var name in templates)
        {
            var root = loader.LoadTemplate(name, "map schema", 0).Root;
            var paths = new List<string> { "." };
            Descendants(root.Children, "", paths);
            classCases.Add(new JsonObject
            {
                ["if"] = new JsonObject
                {
                    ["anyOf"] = new JsonArray(Named("type", name), Named("class", name)),
                },
                ["then"] = new JsonObject
                {
                    ["properties"] = new JsonObject
                    {
                        ["properties"] = new JsonObject { ["items"] = new JsonObject { ["properties"] = new JsonObject { ["name"] = Pattern($"^(({Alternatives(paths)})/)?[^/]+$") } } },
                    },
                },
            });
        }
        var sharedPaths = new List<string>();
        using (var shared = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(loader.ContentRoot, sharedScene))))
        {
            Descendants(shared.RootElement.GetProperty("objects").EnumerateArray().Select(o => Written(loader, o)), "", sharedPaths);
        }

        var schema = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["$id"] = ComponentSchema.Base + FileName,
            ["title"] = "Pellamor level map",
            ["description"] = "A level drawn in Tiled (its JSON map format, .tmj): the keys the game's map reader takes, the templates a point's class names and the children its properties reach, and the Tiled type of every field a property sets. Written from the templates, the shared parts and the component classes by the tests' MapSchema; do not edit it by hand (tools/README.md says how to write it again).",
            ["type"] = "object",
            ["required"] = Strings(["type", "orientation", "width", "height", "tilewidth", "tileheight", "tilesets", "properties"]),
            ["properties"] = Keys(ContentLoader.MapKeys, new()
            {
                ["type"] = new JsonObject { ["const"] = "map" },
                ["orientation"] = new JsonObject { ["const"] = "orthogonal" },
                ["infinite"] = new JsonObject { ["const"] = false },
                ["width"] = Ref("positive"),
                ["height"] = Ref("positive"),
                ["tilewidth"] = Ref("positive"),
                ["tileheight"] = Ref("positive"),
                ["tilesets"] = new JsonObject
                {
                    ["description"] = "The game's one tileset, by its file.",
                    ["type"] = "array",
                    ["minItems"] = 1,
                    ["maxItems"] = 1,
                    ["items"] = new JsonObject
                    {
                        ["type"] = "object",
                        ["required"] = Strings(["firstgid", "source"]),
                        ["properties"] = new JsonObject { ["firstgid"] = Ref("positive"), ["source"] = new JsonObject { ["type"] = "string" } },
                        ["additionalProperties"] = false,
                    },
                },
                ["properties"] = new JsonObject
                {
                    ["type"] = "array",
                    ["items"] = Ref("mapProperty"),
                    ["contains"] = new JsonObject { ["properties"] = new JsonObject { ["name"] = new JsonObject { ["const"] = "name" } } },
                },
                ["layers"] = new JsonObject { ["type"] = "array", ["items"] = Ref("layer") },
            }),
            ["additionalProperties"] = false,
            ["$defs"] = new JsonObject
            {
                ["positive"] = new JsonObject { ["type"] = "integer", ["minimum"] = 1, ["maximum"] = int.MaxValue },
                ["property"] = new JsonObject
                {
                    ["type"] = "object",
                    ["required"] = Strings(["name", "type", "value"]),
                    ["properties"] = new JsonObject { ["name"] = new JsonObject { ["type"] = "string" }, ["type"] = new JsonObject { ["type"] = "string" }, ["value"] = true },
                    ["additionalProperties"] = false,
                },
                ["textProperty"] = new JsonObject
                {
                    ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = "string" }, ["value"] = new JsonObject { ["type"] = "string" } },
                },
                ["fieldProperty"] = FieldProperty(components),
                ["mapProperty"] = new JsonObject
                {
                    ["description"] = "The scene's \"name\", the \"shared\" scene file, or a field of a shared part by its path: \"GameManager/GameManager.levelNo\".",
                    ["allOf"] = new JsonArray(Ref("property"), new JsonObject
                    {
                        ["anyOf"] = new JsonArray(
                            new JsonObject { ["properties"] = new JsonObject { ["name"] = new JsonObject { ["enum"] = Strings(["name", "shared", "idea"]) } }, ["$ref"] = "#/$defs/textProperty" },
                            new JsonObject { ["properties"] = new JsonObject { ["name"] = Pattern($"^/?({Alternatives(sharedPaths)})/[^/]+$") }, ["$ref"] = "#/$defs/fieldProperty" }),
                    }),
                },
                ["layer"] = new JsonObject
                {
                    ["type"] = "object",
                    ["required"] = Strings(["type"]),
                    ["properties"] = new JsonObject { ["type"] = new JsonObject { ["description"] = "Tile layers and object layers only.", ["enum"] = Strings(["tilelayer", "objectgroup"]) } },
                    ["allOf"] = new JsonArray(
                        Case("type", "tilelayer", "#/$defs/tileLayer"),
                        Case("type", "objectgroup", "#/$defs/objectLayer")),
                },
                ["tileLayer"] = new JsonObject
                {
                    ["type"] = "object",
                    ["required"] = Strings(["data", "width", "height"]),
                    ["properties"] = Keys(ContentLoader.TileLayerKeys, new()
                    {
                        ["width"] = Ref("positive"),
                        ["height"] = Ref("positive"),
                        ["data"] = new JsonObject
                        {
                            ["description"] = "Tile numbers, 0 for none, in the CSV layer format; never flipped or turned.",
                            ["type"] = "array",
                            ["items"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = FlippedTile - 1 },
                        },
                        ["properties"] = new JsonObject
                        {
                            ["type"] = "array",
                            ["items"] = new JsonObject
                            {
                                ["allOf"] = new JsonArray(Ref("property"), Ref("textProperty")),
                                ["properties"] = new JsonObject { ["name"] = new JsonObject { ["const"] = "theme" } },
                            },
                        },
                    }),
                    ["additionalProperties"] = false,
                },
                ["objectLayer"] = new JsonObject
                {
                    ["type"] = "object",
                    ["properties"] = Keys(ContentLoader.ObjectLayerKeys, new() { ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("placedObject") } }),
                    ["additionalProperties"] = false,
                },
                ["className"] = new JsonObject { ["description"] = "The template the point places.", ["enum"] = Strings(templates) },
                ["placedObject"] = new JsonObject
                {
                    ["description"] = "A point (Insert Point) whose class names the template it places; its properties set fields of the template's components or of its children's.",
                    ["type"] = "object",
                    ["required"] = Strings(["id", "point", "x", "y"]),
                    ["properties"] = Keys(ContentLoader.MapObjectKeys, new()
                    {
                        ["id"] = new JsonObject { ["type"] = "integer", ["minimum"] = int.MinValue, ["maximum"] = int.MaxValue },
                        ["name"] = new JsonObject { ["type"] = "string", ["pattern"] = "^[^/]*$" },
                        ["type"] = Ref("className"),
                        ["class"] = Ref("className"),
                        ["point"] = new JsonObject { ["const"] = true },
                        ["x"] = new JsonObject { ["type"] = "number" },
                        ["y"] = new JsonObject { ["type"] = "number" },
                        ["rotation"] = new JsonObject { ["const"] = 0 },
                        ["properties"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["allOf"] = new JsonArray(Ref("property"), Ref("fieldProperty")) } },
                    }),
                    ["additionalProperties"] = false,
                    ["oneOf"] = new JsonArray(new JsonObject { ["required"] = Strings(["type"]) }, new JsonObject { ["required"] = Strings(["class"]) }),
                    ["allOf"] = classCases,
                },
            },
        };
        return JsonLayout.Write(schema) + "\n";
    }

    /// <summary>"Component.field" at the end of a property's name: the Tiled type and the value the field takes.</summary>
    private static JsonObject FieldProperty(ComponentRegistry components)
    {
        var known = new List<string>();
        var cases = new JsonArray();
        foreach (var name in components.Names)
        {
            components.TryGet(name, out var type);
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).OrderBy(f => f.MetadataToken).ToList();
            if (fields.Count == 0) continue;
            known.Add($"{Escape(name)}\\.({string.Join("|", fields.Select(f => Escape(f.Name)))})");
            foreach (var field in fields)
            {
                var (tiledType, value) = Tiled(field.FieldType);
                cases.Add(new JsonObject
                {
                    ["if"] = new JsonObject { ["properties"] = new JsonObject { ["name"] = Pattern($"(^|/){Escape(name)}\\.{Escape(field.Name)}$") } },
                    ["then"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = tiledType }, ["value"] = value } },
                });
            }
        }
        cases.Insert(0, new JsonObject { ["properties"] = new JsonObject { ["name"] = Pattern($"(^|/)({string.Join("|", known)})$") } });
        return new JsonObject
        {
            ["description"] = "A field of a component, \"Component.field\", after the path of the object that has it. Vectors, lists and references are string properties holding the JSON a scene file would hold.",
            ["allOf"] = cases,
        };
    }

    /// <summary>The reader's rule: Tiled's own types for numbers, switches, texts and colours, a string of JSON for the rest.</summary>
    private static (string Type, JsonNode Value) Tiled(Type fieldType)
    {
        var type = Nullable.GetUnderlyingType(fieldType) ?? fieldType;
        if (type == typeof(int)) return ("int", new JsonObject { ["type"] = "integer", ["minimum"] = int.MinValue, ["maximum"] = int.MaxValue });
        if (type == typeof(float)) return ("float", new JsonObject { ["type"] = "number", ["minimum"] = -(double)float.MaxValue, ["maximum"] = (double)float.MaxValue });
        if (type == typeof(double)) return ("float", new JsonObject { ["type"] = "number" });
        if (type == typeof(bool)) return ("bool", new JsonObject { ["type"] = "boolean" });
        if (type == typeof(Color)) return ("color", new JsonObject { ["description"] = "\"#aarrggbb\" or \"#rrggbb\"", ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" });
        if (type.IsEnum) return ("string", new JsonObject { ["enum"] = Strings(Enum.GetNames(type)) });
        if (type == typeof(string)) return ("string", new JsonObject { ["type"] = "string", ["maxLength"] = ContentLoader.MaxTextLength });
        return ("string", new JsonObject { ["description"] = "JSON as a scene file holds it, such as [5, 0].", ["type"] = "string", ["pattern"] = "\\S" });
    }

    /// <summary>
    /// An object as a scene file writes it, with what the templates it places hold: the shared file is read on its
    /// own, not as a scene, since its templates look for the level's own objects.
    /// </summary>
    private static ObjectDescription Written(ContentLoader loader, System.Text.Json.JsonElement node)
    {
        var placed = node.TryGetProperty("template", out var template) ? loader.LoadTemplate(template.GetString()!, "map schema", 0).Root : null;
        var name = node.TryGetProperty("name", out var own) ? own.GetString()! : placed?.Name ?? "";
        var description = new ObjectDescription { Name = name };
        if (placed is not null) description.Children.AddRange(placed.Children);
        if (node.TryGetProperty("children", out var children)) description.Children.AddRange(children.EnumerateArray().Select(c => Written(loader, c)));
        return description;
    }

    private static void Descendants(IEnumerable<ObjectDescription> objects, string prefix, List<string> paths)
    {
        foreach (var child in objects)
        {
            var path = prefix + child.Name;
            paths.Add(path);
            Descendants(child.Children, path + "/", paths);
        }
    }

    private static JsonObject Named(string key, string name) => new()
    {
        ["required"] = Strings([key]),
        ["properties"] = new JsonObject { [key] = new JsonObject { ["const"] = name } },
    };

    private static JsonObject Case(string key, string name, string definition) => new()
    {
        ["if"] = Named(key, name),
        ["then"] = new JsonObject { ["$ref"] = definition },
    };

    /// <summary>Every key the reader takes, those with rules of their own given them, the rest taking any value.</summary>
    private static JsonObject Keys(IEnumerable<string> keys, Dictionary<string, JsonNode> rules)
    {
        var properties = new JsonObject();
        foreach (var key in keys) properties[key] = rules.Remove(key, out var rule) ? rule : true;
        if (rules.Count > 0) throw new InvalidOperationException($"rules for keys the reader does not take: {string.Join(", ", rules.Keys)}");
        return properties;
    }

    private static JsonObject Ref(string definition) => new() { ["$ref"] = "#/$defs/" + definition };

    private static JsonObject Pattern(string pattern) => new() { ["type"] = "string", ["pattern"] = pattern };

    private static string Alternatives(IEnumerable<string> names) => string.Join("|", names.Select(Escape));

    private static string Escape(string name)
    {
        var text = new StringBuilder();
        foreach (var c in name)
        {
            if ("\\^$.|?*+()[]{}".Contains(c)) text.Append('\\');
            text.Append(c);
        }
        return text.ToString();
    }

    private static JsonArray Strings(IEnumerable<string> values) => new(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());
}
