namespace Pellamor.Engine;

/// <summary>A named, tagged thing in a scene: a transform, children and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool isActiveSelf = true;

    internal GameObject(World world, string name)
    {
        this.world = world;
        this.name = name;
        transform = new Transform(this);
        id = world.NextObjectId();
    }

    internal World world { get; }
    internal int id { get; }
    internal bool destroyPending { get; set; }
    internal bool destroyed { get; set; }

    /// <summary>How many of its components sleep far from the focus: while any does, the object is out of view.</summary>
    internal int asleep { get; set; }

    /// <summary>When it last joined its parent's children or its scene's roots: siblings stand in this order.</summary>
    internal long joined { get; set; }

    public string name { get; set; }
    public string tag { get; set; } = "";
    public Transform transform { get; }
    public Scene? scene { get; internal set; }
    public ListView<Component> Components => new(components);

    public bool activeSelf => isActiveSelf;

    /// <summary>Active itself and every parent active; only such objects get lifecycle steps.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject.isActiveSelf) return false;
            }
            // An unbroken chain of active parents is not enough: an object not yet placed in a
            // scene, or already removed, is inactive too.
            return scene is not null && !destroyed;
        }
    }

    public bool CompareTag(string value) => tag == value;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    /// <summary>
    /// Searches depth first, finishing one child's whole subtree before the next child; inactive
    /// objects are searched too.
    /// </summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds a component; on an object already live in a scene it wakes and enables at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        // On an inactive object Awake waits until WakeTree or ActiveChanged reaches the component.
        if (activeInHierarchy) world.Lifecycle.Wake(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.gameObject = this;
        components.Add(component);
    }

    public void SetActive(bool value)
    {
        if (isActiveSelf == value) return;
        var wasActive = activeInHierarchy;
        isActiveSelf = value;
        var isActive = activeInHierarchy;
        // Only a change of the effective state is reported: under an inactive parent,
        // SetActive(true) flips the flag and wakes nothing until the parent is active again.
        if (wasActive != isActive) world.Lifecycle.ActiveChanged(this, isActive);
    }

    public override string ToString() => name;
}
