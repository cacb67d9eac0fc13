using Pellamor.Engine.SceneData;

namespace Pellamor.Engine;

/// <summary>An object template (prefab) that scenes place and components copy at run time.</summary>
public sealed class Template(string name, ObjectDescription root, IReadOnlyList<SceneReference>? sceneReferences = null)
{
    public string Name { get; } = name;
    public ObjectDescription Root { get; } = root;

    /// <summary>
    /// References written "/Like/This" in the template (or the templates it places): they name objects of the
    /// scene it is placed in, so each scene that places it checks them.
    /// </summary>
    public IReadOnlyList<SceneReference> SceneReferences { get; } = sceneReferences ?? [];

    /// <summary>How many objects a placing of it builds: its root and everything under it.</summary>
    public int ObjectCount { get; } = Count(root);

    private static int Count(ObjectDescription description)
    {
        var count = 1;
        foreach (var child in description.Children) count += Count(child);
        return count;
    }
}
