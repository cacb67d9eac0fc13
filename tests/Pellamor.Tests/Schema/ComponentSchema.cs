using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Engine.StateMachines;

namespace Pellamor.Tests.Schema;

/// <summary>
/// Writes content/schema/components.schema.json from the component classes, as the loader reads them: every
/// component by its class name with its public fields and their types, every data class and state-machine action
/// a field may hold. An editor then refuses an unknown field or a wrong type where the loader would.
/// </summary>
public static class ComponentSchema
{
    public const string FileName = "components.schema.json";
    public const string Base = "https://pellamor.example/schema/";
    private const string ActionPrefix = "action.";
    private const string TemplateDefs = "template.schema.json#/$defs/";

    public static string Write(ComponentRegistry components, ActionRegistry actions)
    {
        var defs = new SortedDictionary<string, JsonNode>(StringComparer.Ordinal);
        var pending = new Queue<Type>();
        var seen = new HashSet<Type>();
        var names = components.Names.ToList();
        var cases = new JsonArray();
        foreach (var name in names)
        {
            components.TryGet(name, out var type);
            defs[name] = Fields(type, "type", seen, pending);
            cases.Add(Case("type", name, name));
        }
        while (pending.TryDequeue(out var record))
        {
            if (record == typeof(StateAction))
            {
                var kinds = new JsonArray();
                foreach (var action in actions.Names)
                {
                    actions.TryGet(action, out var actionType);
                    // An action's class may also be a plain data field elsewhere (a button's CallMethod), without "action".
                    Add(defs, ActionPrefix + action, Fields(actionType, ActionRegistry.Discriminator, seen, pending));
                    kinds.Add(Case(ActionRegistry.Discriminator, action, ActionPrefix + action));
                }
                Add(defs, nameof(StateAction), new JsonObject
                {
                    ["description"] = "A state-machine action: \"action\" names its class, the other keys are its fields.",
                    ["type"] = "object",
                    ["required"] = new JsonArray(ActionRegistry.Discriminator),
                    ["properties"] = new JsonObject { [ActionRegistry.Discriminator] = new JsonObject { ["enum"] = Strings(actions.Names) } },
                    ["allOf"] = kinds,
                });
            }
            else
            {
                Add(defs, record.Name, Fields(record, null, seen, pending));
            }
        }
        foreach (var (name, schema) in Shared()) Add(defs, name, schema);
        var root = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["$id"] = Base + FileName,
            ["title"] = "Pellamor component",
            ["description"] = "A component of an object: \"type\" names its class, the other keys are its public fields. Written from the component classes by the tests' ComponentSchema; do not edit it by hand (tools/README.md says how to write it again).",
            ["type"] = "object",
            ["required"] = new JsonArray("type"),
            ["properties"] = new JsonObject { ["type"] = new JsonObject { ["description"] = "The class name of a component.", ["enum"] = Strings(names) } },
            ["allOf"] = cases,
            ["$defs"] = new JsonObject(defs.Select(d => KeyValuePair.Create(d.Key, (JsonNode?)d.Value))),
        };
        return JsonLayout.Write(root) + "\n";
    }

    private static void Add(SortedDictionary<string, JsonNode> defs, string name, JsonNode schema)
    {
        if (!defs.TryAdd(name, schema)) throw new InvalidOperationException($"two schema definitions are named {name}: a component, a data class or an action share a class name");
    }

    private static JsonObject Case(string key, string name, string definition) => new()
    {
        ["if"] = new JsonObject { ["required"] = new JsonArray(key), ["properties"] = new JsonObject { [key] = new JsonObject { ["const"] = name } } },
        ["then"] = new JsonObject { ["$ref"] = "#/$defs/" + definition },
    };

    private static JsonArray Strings(IEnumerable<string> values) => new(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());

    /// <summary>An object of the class's public fields, as the loader takes them, and nothing else.</summary>
    private static JsonObject Fields(Type type, string? discriminator, HashSet<Type> seen, Queue<Type> pending)
    {
        var nullability = new NullabilityInfoContext();
        var properties = new JsonObject();
        if (discriminator is not null) properties[discriminator] = true;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).OrderBy(f => f.MetadataToken))
        {
            properties[field.Name] = Value(field.FieldType, nullability.Create(field), seen, pending);
        }
        return new JsonObject
        {
            ["type"] = "object",
            ["properties"] = properties,
            ["additionalProperties"] = false,
        };
    }

    private static JsonNode Value(Type type, NullabilityInfo declared, HashSet<Type> seen, Queue<Type> pending)
    {
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var elementDeclared = type.IsArray ? declared.ElementType! : declared.GenericTypeArguments[0];
            return new JsonObject { ["type"] = "array", ["items"] = Value(element, elementDeclared, seen, pending) };
        }
        if (type == typeof(GameObject)) return Ref("#/$defs/objectReference");
        if (type == typeof(Component) || type.IsSubclassOf(typeof(Component))) return Ref("#/$defs/componentReference");
        if (IsRecord(type))
        {
            if (seen.Add(type)) pending.Enqueue(type);
            return Ref("#/$defs/" + type.Name);
        }
        if (Nullable.GetUnderlyingType(type) is { } inner) return new JsonObject { ["anyOf"] = new JsonArray(Value(inner, declared, seen, pending), new JsonObject { ["type"] = "null" }) };
        if (type == typeof(string)) return new JsonObject { ["type"] = declared.ReadState == NullabilityState.Nullable ? new JsonArray("string", "null") : "string" };
        if (type == typeof(int)) return Ref("#/$defs/int");
        if (type == typeof(float)) return Ref("#/$defs/float");
        if (type == typeof(double)) return new JsonObject { ["type"] = "number" };
        if (type == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
        if (type == typeof(Vector2)) return Ref("#/$defs/vector2");
        if (type == typeof(Vector3)) return Ref(TemplateDefs + "vector");
        if (type == typeof(Color)) return Ref("#/$defs/color");
        if (type == typeof(Pellamor.Engine.Template)) return Ref("#/$defs/template");
        if (type.IsEnum) return new JsonObject { ["enum"] = Strings(Enum.GetNames(type)) };
        // The loader refuses every value for a field of a type it cannot read.
        return false;
    }

    /// <summary>The loader's rule: plain data classes of the game and engine, and the state-machine actions.</summary>
    private static bool IsRecord(Type type) =>
        type.IsClass
        && type != typeof(string) && type != typeof(Pellamor.Engine.Template)
        && type.Namespace?.StartsWith("Pellamor", StringComparison.Ordinal) == true
        && (type == typeof(StateAction) || (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null));

    private static JsonObject Ref(string to) => new() { ["$ref"] = to };

    private static IEnumerable<(string Name, JsonNode Schema)> Shared()
    {
        yield return ("int", new JsonObject { ["type"] = "integer", ["minimum"] = int.MinValue, ["maximum"] = int.MaxValue });
        yield return ("float", new JsonObject { ["type"] = "number", ["minimum"] = -(double)float.MaxValue, ["maximum"] = (double)float.MaxValue });
        yield return ("vector2", new JsonObject
        {
            ["description"] = "[x, y]",
            ["type"] = "array",
            ["items"] = Ref("#/$defs/float"),
            ["minItems"] = 2,
            ["maxItems"] = 2,
        });
        yield return ("color", new JsonObject { ["description"] = "\"#rrggbb\" or \"#rrggbbaa\"", ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" });
        yield return ("template", new JsonObject { ["anyOf"] = new JsonArray(Ref(TemplateDefs + "templateValue"), new JsonObject { ["type"] = "null" }) });
        yield return ("objectReference", new JsonObject
        {
            ["description"] = "An object by its path, or null.",
            ["anyOf"] = new JsonArray(
                new JsonObject
                {
                    ["type"] = "object",
                    ["required"] = new JsonArray("ref"),
                    ["properties"] = new JsonObject { ["ref"] = new JsonObject { ["type"] = "string" } },
                    ["additionalProperties"] = false,
                },
                new JsonObject { ["type"] = "null" }),
        });
        yield return ("componentReference", new JsonObject
        {
            ["description"] = "A component by its object's path, naming its class where the field takes any component, or null.",
            ["anyOf"] = new JsonArray(Ref(TemplateDefs + "reference"), new JsonObject { ["type"] = "null" }),
        });
    }
}
