using System.Collections.Concurrent;
using System.Reflection;

namespace Pellamor.Engine.SceneData;

/// <summary>
/// The concrete classes with a parameterless constructor deriving from one base, by class name. The assemblies'
/// metadata says which classes bear a name; only a name that data asks for has its classes loaded and checked, once.
/// Scenes are read on background threads too, so what is found is kept in a concurrent dictionary.
/// </summary>
internal sealed class NamedSubclasses
{
    private readonly Type baseType;
    private readonly string kinds;
    private readonly Dictionary<string, List<(Assembly Assembly, string FullName)>> bearers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Type?> found = new(StringComparer.Ordinal);

    /// <param name="kinds">What the classes are, for the message when two share a name: "component classes".</param>
    public NamedSubclasses(Type baseType, string kinds, IEnumerable<Assembly> assemblies)
    {
        this.baseType = baseType;
        this.kinds = kinds;
        foreach (var assembly in assemblies.Append(baseType.Assembly).Distinct())
        {
            var reader = AssemblyMetadata.Read(assembly);
            foreach (var handle in reader.TypeDefinitions)
            {
                var definition = reader.GetTypeDefinition(handle);
                if ((definition.Attributes & (TypeAttributes.Abstract | TypeAttributes.Interface)) != 0) continue;
                Add(reader.GetString(definition.Name), assembly, AssemblyMetadata.FullName(reader, definition));
            }
        }
    }

    public IEnumerable<string> Names => bearers.Keys.Where(name => TryGet(name, out _)).Order(StringComparer.Ordinal);

    public bool TryGet(string name, out Type type)
    {
        var match = found.GetOrAdd(name, Find);
        type = match!;
        return match is not null;
    }

    private void Add(string name, Assembly assembly, string fullName)
    {
        if (!bearers.TryGetValue(name, out var list)) bearers[name] = list = [];
        list.Add((assembly, fullName));
    }

    private Type? Find(string name)
    {
        if (!bearers.TryGetValue(name, out var candidates)) return null;
        Type? match = null;
        foreach (var (assembly, fullName) in candidates)
        {
            if (assembly.GetType(fullName) is not { } type || !type.IsSubclassOf(baseType) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null) continue;
            if (match is not null && match != type) throw new InvalidOperationException($"two {kinds} are named {name}: {match.FullName} and {type.FullName}");
            match = type;
        }
        return match;
    }
}
