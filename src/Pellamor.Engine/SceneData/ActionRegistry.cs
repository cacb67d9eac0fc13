using System.Reflection;
using Pellamor.Engine.StateMachines;

namespace Pellamor.Engine.SceneData;

/// <summary>Every state-machine action that scene data may name with "action", by its class name.</summary>
public sealed class ActionRegistry
{
    public const string Discriminator = "action";

    private readonly NamedSubclasses types;

    public ActionRegistry(params Assembly[] assemblies)
    {
        types = new NamedSubclasses(typeof(StateAction), "state-machine actions", assemblies);
    }

    public IEnumerable<string> Names => types.Names;

    public bool TryGet(string name, out Type type) => types.TryGet(name, out type);
}
