using Pellamor.Engine.SceneData;

namespace Pellamor.Engine;

/// <summary>An object template (prefab) that scenes place and components copy at run time.</summary>
public sealed class Template(string name, ObjectDescription root)
{
    public string Name { get; } = name;
    public ObjectDescription Root { get; } = root;
}
