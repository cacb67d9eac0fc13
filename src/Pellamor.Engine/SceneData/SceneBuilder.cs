using System.Collections;
using System.Reflection;

namespace Pellamor.Engine.SceneData;

/// <summary>
/// Turns checked descriptions into objects in two phases: first every object and component of the tree is made
/// and its plain values set, then references are resolved, so a reference may point anywhere in the tree.
/// Nothing wakes here; the caller wakes the finished tree.
/// </summary>
internal sealed class SceneBuilder(World world)
{
    private readonly Dictionary<ObjectDescription, GameObject> built = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Component, FieldAssignment Assignment)> references = new();

    internal GameObject Build(ObjectDescription description, GameObject? parent = null)
    {
        var obj = world.CreateObject(description.Name, parent);
        obj.tag = description.Tag;
        obj.transform.localPosition = description.Position;
        obj.transform.localRotation = description.Rotation;
        if (!description.Active) obj.SetActive(false);
        built[description] = obj;
        foreach (var componentDescription in description.Components)
        {
            var component = (Component)Activator.CreateInstance(componentDescription.Type)!;
            obj.Attach(component);
            foreach (var assignment in componentDescription.Fields)
            {
                if (HasReference(assignment.Value)) references.Add((component, assignment));
                else assignment.Field.SetValue(component, Materialise(assignment.Value, null, null));
            }
        }
        foreach (var child in description.Children) Build(child, obj);
        return obj;
    }

    /// <summary>Sets every reference field; scene-level paths start at <paramref name="sceneRoots"/>.</summary>
    internal void ResolveReferences(IReadOnlyList<GameObject> sceneRoots)
    {
        foreach (var (component, assignment) in references)
        {
            var scope = assignment.Scope is null ? null : built[assignment.Scope];
            assignment.Field.SetValue(component, Materialise(assignment.Value, scope, sceneRoots));
        }
        references.Clear();
    }

    private static bool HasReference(FieldValue value) => value switch
    {
        ReferenceValue => true,
        ArrayValue array => array.Items.Any(HasReference),
        RecordValue record => record.Fields.Any(f => HasReference(f.Value)),
        _ => false,
    };

    /// <summary>
    /// A description is built many times (every load of a scene, every copy of a template), so each build gets its
    /// own arrays and data objects: a component that changes its own must not change the next one built.
    /// </summary>
    private static object? Fresh(object? value)
    {
        switch (value)
        {
            case null or string or Template:
                return value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++) copy.SetValue(Fresh(copy.GetValue(i)), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        var fresh = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance)) field.SetValue(fresh, Fresh(field.GetValue(value)));
        return fresh;
    }

    private static object? Materialise(FieldValue value, GameObject? scope, IReadOnlyList<GameObject>? sceneRoots)
    {
        switch (value)
        {
            case LiteralValue literal:
                return Fresh(literal.Value);
            case ReferenceValue reference:
            {
                var target = Paths.Resolve(reference.Path, scope, sceneRoots ?? [], static o => o.name, static o => o.transform.Children.Select(c => c.gameObject))
                    ?? throw new InvalidOperationException($"reference '{reference.Path}' was checked but is missing");
                return reference.ComponentType is null ? target : target.GetComponent(reference.ComponentType);
            }
            case ArrayValue array:
            {
                if (array.IsList)
                {
                    var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(array.ElementType))!;
                    foreach (var item in array.Items) list.Add(Materialise(item, scope, sceneRoots));
                    return list;
                }
                var result = Array.CreateInstance(array.ElementType, array.Items.Count);
                for (var i = 0; i < array.Items.Count; i++) result.SetValue(Materialise(array.Items[i], scope, sceneRoots), i);
                return result;
            }
            case RecordValue record:
            {
                var instance = Activator.CreateInstance(record.Type)!;
                foreach (var field in record.Fields) field.Field.SetValue(instance, Materialise(field.Value, scope, sceneRoots));
                return instance;
            }
            default:
                throw new InvalidOperationException($"unknown field value {value.GetType().Name}");
        }
    }
}
