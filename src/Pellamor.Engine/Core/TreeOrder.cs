namespace Pellamor.Engine;

/// <summary>
/// The order a walk of the loaded scenes would meet components in: scene by scene, parents before children,
/// siblings and components as listed. Lists kept as things come and go are sorted by it, so they read as if
/// the whole tree had been walked.
/// </summary>
internal static class TreeOrder
{
    public static int Compare(IReadOnlyList<Scene> scenes, Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var x = a.gameObject;
        var y = b.gameObject;
        if (x == y) return IndexOf<Component, ListView<Component>>(x.Components, a).CompareTo(IndexOf<Component, ListView<Component>>(x.Components, b));
        var order = CompareObjects(scenes, x, y);
        return order != 0 ? order : x.id.CompareTo(y.id);
    }

    private static int CompareObjects(IReadOnlyList<Scene> scenes, GameObject x, GameObject y)
    {
        var (dx, dy) = (Depth(x.transform), Depth(y.transform));
        var (tx, ty) = (x.transform, y.transform);
        // A parent comes before everything under it.
        for (; dx > dy; dx--)
        {
            tx = tx.parent!;
            if (tx == ty) return 1;
        }
        for (; dy > dx; dy--)
        {
            ty = ty.parent!;
            if (ty == tx) return -1;
        }
        while (tx.parent != ty.parent)
        {
            tx = tx.parent!;
            ty = ty.parent!;
        }
        var (rx, ry) = (tx.gameObject, ty.gameObject);
        if (tx.parent is null && rx.scene != ry.scene) return IndexOf<Scene, IReadOnlyList<Scene>>(scenes, rx.scene).CompareTo(IndexOf<Scene, IReadOnlyList<Scene>>(scenes, ry.scene));
        // Children and roots are only ever appended to (and taken from), so the order they joined in is their order
        // in the list, found without a search of a level's thousands of roots.
        return rx.joined.CompareTo(ry.joined);
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.parent; p is not null; p = p.parent) depth++;
        return depth;
    }

    private static int IndexOf<T, TList>(TList list, T? item) where T : class where TList : IReadOnlyList<T>
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item)) return i;
        }
        return -1;
    }
}
