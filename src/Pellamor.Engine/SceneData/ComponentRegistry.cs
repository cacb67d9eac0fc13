using System.Reflection;

namespace Pellamor.Engine.SceneData;

/// <summary>Every component class that scene data may name, by its class name.</summary>
public sealed class ComponentRegistry(params Assembly[] assemblies)
{
    private readonly NamedSubclasses types = new(typeof(Component), "component classes", assemblies);

    public IEnumerable<string> Names => types.Names;

    public bool TryGet(string name, out Type type) => types.TryGet(name, out type);
}
