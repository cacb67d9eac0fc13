namespace Pellamor.Engine;

/// <summary>A loaded scene: its root objects and its place in the build list (-1 for the keep-alive scene).</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Every object in the scene, children and inactive ones included.</summary>
    public int CountObjects()
    {
        var count = 0;
        foreach (var root in roots) count += CountTree(root);
        return count;
    }

    private static int CountTree(GameObject obj)
    {
        var count = 1;
        foreach (var child in obj.transform.Children) count += CountTree(child.gameObject);
        return count;
    }
}
