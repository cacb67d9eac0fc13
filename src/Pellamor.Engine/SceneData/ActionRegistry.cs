/*
 * Finds by reflection the state-machine actions that scene data can name, and answers lookups from
 * a table filled once in the constructor. The engine's own assembly is scanned along with the ones
 * passed in, and names match by exact case.
 */
using System.Reflection;
using Pellamor.Engine.StateMachines;

namespace Pellamor.Engine.SceneData;

/// <summary>Every state-machine action that scene data may name with "action", by its class name.</summary>
public sealed class ActionRegistry
{
    public const string Discriminator = "action";

    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public ActionRegistry(params Assembly[] assemblies)
    {
        foreach (var type in assemblies.Append(typeof(StateAction).Assembly).Distinct().SelectMany(a => a.GetTypes()))
        {
            // Only concrete subclasses with a public parameterless constructor are listed; others
            // are skipped without an error, so their names stay unknown to TryGet.
            if (!type.IsSubclassOf(typeof(StateAction)) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null) continue;
            if (types.TryGetValue(type.Name, out var other) && other != type)
            {
                throw new InvalidOperationException($"two state-machine actions are named {type.Name}: {other.FullName} and {type.FullName}");
            }
            types[type.Name] = type;
        }
    }

    public IEnumerable<string> Names => types.Keys.Order(StringComparer.Ordinal);

    public bool TryGet(string name, out Type type) => types.TryGetValue(name, out type!);
}
