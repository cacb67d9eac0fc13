/*
 * Finds by reflection the component classes that scene data and map properties can name, in a
 * table filled once by the constructor. The key is the short class name, so two classes of one
 * name in different namespaces stop construction with an error.
 */
using System.Reflection;

namespace Pellamor.Engine.SceneData;

/// <summary>Every component class that scene data may name, by its class name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public ComponentRegistry(params Assembly[] assemblies)
    {
        foreach (var type in assemblies.Append(typeof(Component).Assembly).Distinct().SelectMany(a => a.GetTypes()))
        {
            // Abstract classes and those without a public parameterless constructor are passed
            // over silently, and TryGet then reports them as unknown.
            if (!type.IsSubclassOf(typeof(Component)) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null) continue;
            if (types.TryGetValue(type.Name, out var other) && other != type)
            {
                throw new InvalidOperationException($"two component classes are named {type.Name}: {other.FullName} and {type.FullName}");
            }
            types[type.Name] = type;
        }
    }

    public IEnumerable<string> Names => types.Keys.Order(StringComparer.Ordinal);

    public bool TryGet(string name, out Type type) => types.TryGetValue(name, out type!);
}
