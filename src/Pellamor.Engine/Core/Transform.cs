using System.Numerics;

namespace Pellamor.Engine;

/// <summary>Position, z rotation and the parent/child links of one object. Positions are world units, y up.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();

    internal Transform(GameObject gameObject) => this.gameObject = gameObject;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public ListView<Transform> Children => new(children);
    public int childCount => children.Count;

    /// <summary>Rotation about the z axis in degrees, relative to the parent.</summary>
    public float localRotation { get; set; }

    public Vector3 localPosition { get; set; }

    public Vector3 position
    {
        get => parent is null ? localPosition : parent.position + localPosition;
        set => localPosition = parent is null ? value : value - parent.position;
    }

    public float rotation => parent is null ? localRotation : parent.rotation + localRotation;

    public Transform GetChild(int index) => children[index];

    /// <summary>Finds a descendant by a slash-separated path of names, or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.gameObject.name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Re-parents, keeping the world position.</summary>
    public void SetParent(Transform? newParent)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant.");
        }
        var obj = gameObject;
        var wasActive = obj.activeInHierarchy;
        var world = position;
        if (parent is null) obj.scene?.roots.Remove(obj);
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        obj.joined = obj.world.NextJoin();
        position = world;
        // Scenes find, count and unload their objects through their roots: a root is in the list of its scene,
        // and a child is in the scene of its parent.
        if (newParent is null) obj.scene?.roots.Add(obj);
        else if (newParent.gameObject.scene != obj.scene) MoveToScene(this, newParent.gameObject.scene);
        // Under an inactive parent (or out of one) the object's components stop (or start) like any deactivation.
        var isActive = obj.activeInHierarchy;
        if (wasActive != isActive) obj.world.Lifecycle.ActiveChanged(obj, isActive);
        // A body carried by a lift changes parent all the time; only a move of canvas parts reorders the interface.
        if (Lifecycle.HoldsUserInterface(obj)) obj.world.Lifecycle.version++;
        obj.world.DrawLists.Moved(obj);
    }

    private static void MoveToScene(Transform transform, Scene? scene)
    {
        transform.gameObject.scene = scene;
        foreach (var child in transform.children) MoveToScene(child, scene);
    }
}
