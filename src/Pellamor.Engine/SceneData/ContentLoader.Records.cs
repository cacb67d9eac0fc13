/*
 * Turns the JSON objects found in component fields into described values, and tries out components
 * that check their own data. Convert sends references to ReadReference and data objects to
 * ReadRecord, which calls Convert again for its own fields, so lists, records and references can
 * nest. ReadComponent calls CheckData once a component's fields are converted. Whether a
 * referenced object exists is settled only later, in CheckReferences and CheckPlacedTemplates,
 * when the whole tree has been read.
 */
using System.Reflection;
using Pellamor.Engine.StateMachines;

namespace Pellamor.Engine.SceneData;

public sealed partial class ContentLoader
{
    private sealed partial class FileReader
    {
        /// <summary>Plain data classes of the game and engine, and the actions of state machines chosen by "action".</summary>
        private static bool IsRecordType(Type type) =>
            type.IsClass
            && type != typeof(string) && type != typeof(Template)
            && type.Namespace?.StartsWith("Pellamor", StringComparison.Ordinal) == true
            && (type == typeof(StateAction) || (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null));

        /// <summary>{"ref": "Path"}, or {"ref": "Path", "component": "Class"} where the field takes any component.</summary>
        private ReferenceValue ReadReference(JsonTree node, Type type, string where)
        {
            const string shape = "a reference like {\"ref\": \"Path/To/Object\"}";
            Expect(node, JsonKind.Object, shape, where);
            var refNode = node["ref"] ?? throw Error(node.Line, $"{where}: expected {shape}");
            var path = AsString(refNode, where);
            var componentNode = node["component"];
            // Counting members refuses stray keys: {"ref": "A", "scene": 1} has two members but no
            // "component", where only one is allowed.
            if (node.Members.Count != (componentNode is null ? 1 : 2)) throw Error(node.Line, $"{where}: a reference has only \"ref\" and, for a component, \"component\"");
            // With no component named, the field's own type is what CheckReferences will look for
            // on the object; null, for a GameObject field, asks only that the object exists.
            if (componentNode is null) return new ReferenceValue(path, type == typeof(GameObject) ? null : type);
            if (type == typeof(GameObject)) throw Error(componentNode.Line, $"{where}: this field takes an object, so the reference names no component");
            var name = AsString(componentNode, where + " component");
            if (!loader.registry.TryGet(name, out var named)) throw Error(componentNode.Line, $"{where}: unknown component \"{name}\"");
            // The named class may narrow the field's type but not step outside it, and the
            // narrower class is then the one looked for.
            if (!type.IsAssignableFrom(named)) throw Error(componentNode.Line, $"{where}: a {name} is not a {type.Name}");
            return new ReferenceValue(path, named);
        }

        /// <summary>
        /// Makes no instance, only a RecordValue with the class and the fields the file sets. The
        /// scope passes down unchanged, so a reference deep inside a record resolves from the same
        /// template root as one directly on the component.
        /// </summary>
        private RecordValue ReadRecord(JsonTree node, Type type, string where, ObjectDescription? scope)
        {
            Expect(node, JsonKind.Object, type == typeof(StateAction) ? "an action like {\"action\": \"Wait\", ...}" : $"an object of {type.Name}", where);
            var concrete = type;
            string? discriminator = null;
            // IsRecordType admits no abstract class but StateAction, so the concrete class can be
            // looked up among the actions.
            if (type.IsAbstract)
            {
                discriminator = ActionRegistry.Discriminator;
                var kindNode = node[discriminator] ?? throw Error(node.Line, $"{where}: an action needs \"{discriminator}\": one of {string.Join(", ", loader.actions.Names)}");
                var kind = AsString(kindNode, $"{where} {discriminator}");
                if (!loader.actions.TryGet(kind, out concrete) || !type.IsAssignableFrom(concrete))
                {
                    throw Error(kindNode.Line, $"{where}: unknown action \"{kind}\" (known: {string.Join(", ", loader.actions.Names)})");
                }
            }
            var name = discriminator is null ? type.Name : concrete.Name;
            var fields = new List<RecordField>();
            foreach (var (key, value) in node.Members)
            {
                // For a plain class the discriminator is null and matches no key, so such a class
                // may have a field of that name.
                if (key == discriminator) continue;
                // Matches exact case and public instance fields only, so a property or a static
                // field is reported as unknown.
                var field = concrete.GetField(key, BindingFlags.Public | BindingFlags.Instance);
                if (field is null || field.IsInitOnly)
                {
                    var known = string.Join(", ", concrete.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).Select(f => f.Name));
                    throw Error(value.Line, $"{where}.{key}: unknown field; {name} has {(known.Length == 0 ? "no fields" : known)}");
                }
                fields.Add(new RecordField(field, Convert(value, field.FieldType, $"{where}.{key}", scope, nullability.Create(field)), value.Line));
            }
            return new RecordValue(concrete, fields, file, node.Line, where);
        }

        /// <summary>Lets a component that checks itself see its finished fields, template values included.</summary>
        private void CheckData(ComponentDescription description, string componentWhere, int line, Dictionary<string, int> fieldLines)
        {
            if (!typeof(ISceneDataCheck).IsAssignableFrom(description.Type)) return;
            var check = new DataCheck(loader.registry, loader.Inputs, loader.TextProblem);
            // A trial instance, apart from the description that the reader keeps; creating it
            // needs a public parameterless constructor.
            var instance = (ISceneDataCheck)Activator.CreateInstance(description.Type)!;
            var fields = new Dictionary<string, (FieldValue Value, int Line)>(description.Fields.Count, StringComparer.Ordinal);
            foreach (var assignment in description.Fields) fields[assignment.Field.Name] = (assignment.Value, fieldLines.GetValueOrDefault(assignment.Field.Name, line));
            check.AddComponent(instance, file, componentWhere, line, fields);
            // The fields must be set before CheckData runs, or it would judge the class's
            // defaults.
            foreach (var assignment in description.Fields) assignment.Field.SetValue(instance, check.Build(assignment.Value));
            instance.CheckData(check);
        }
    }
}
