using System.Collections.Concurrent;

namespace Pellamor.Engine;

/// <summary>
/// Runs wake, enable, start, update and disable for every component of a world, in the order documented on
/// <see cref="Component"/>. Lists are only appended to while they are walked and compacted afterwards, so
/// a step may enable, disable, add or remove anything.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, bool> updatesByType = new();

    private readonly List<Component> pendingStart = new();
    private readonly List<Component> updatable = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Solid2D> solids = new();
    private readonly List<Component> userInterface = new();
    // Lists lent to one walk at a time: a wake or disable may set other objects active, walking again inside.
    private readonly Stack<List<GameObject>> spareObjectLists = new();
    private readonly Stack<List<Component>> spareComponentLists = new();
    private bool updatableDirty;

    internal ListView<Collider2D> Colliders => new(colliders);

    /// <summary>
    /// The enabled components the event system works with, in no order: buttons and menu panels anywhere, and the
    /// shapes, images and drag handlers of canvas objects. Kept as they are enabled and disabled, so a timed spike
    /// or an afterimage coming and going costs the event system nothing.
    /// </summary>
    internal IReadOnlyList<Component> UserInterface => userInterface;

    /// <summary>Changes whenever <see cref="UserInterface"/> does or an object moves in the tree, so lists sorted from it know when to be sorted again.</summary>
    internal int version { get; set; }
    internal ListView<Solid2D> Solids => new(solids);

    /// <summary>Wakes and enables every component of an attached object tree that is active.</summary>
    internal void WakeTree(GameObject root)
    {
        if (!root.activeInHierarchy) return;
        var objects = RentObjects();
        Collect(root, objects);
        foreach (var obj in objects) WakeAll(obj);
        Return(objects);
    }

    /// <summary>Every component the object has now: one that a wake adds is woken by its own adding.</summary>
    private void WakeAll(GameObject obj)
    {
        var components = RentComponents(obj);
        foreach (var component in components) Wake(component);
        Return(components);
    }

    private List<GameObject> RentObjects() => spareObjectLists.TryPop(out var list) ? list : new List<GameObject>();

    private List<Component> RentComponents(GameObject obj)
    {
        var list = spareComponentLists.TryPop(out var spare) ? spare : new List<Component>();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) list.Add(components[i]);
        return list;
    }

    private void Return(List<GameObject> list)
    {
        list.Clear();
        spareObjectLists.Push(list);
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        spareComponentLists.Push(list);
    }

    private static void Collect(GameObject obj, List<GameObject> into)
    {
        if (!obj.activeSelf) return;
        into.Add(obj);
        foreach (var child in obj.transform.Children) Collect(child.gameObject, into);
    }

    internal void Wake(Component component)
    {
        if (component.gameObject.destroyed || !component.gameObject.activeInHierarchy) return;
        if (!component.awoken)
        {
            component.awoken = true;
            component.Awake();
        }
        if (component.gameObject.destroyPending) return;
        if (component.enabled) Enable(component);
    }

    private void Enable(Component component)
    {
        if (component.enabledCalled) return;
        component.enabledCalled = true;
        component.OnEnable();
        if (!component.started && !component.inStartList)
        {
            component.inStartList = true;
            pendingStart.Add(component);
        }
        if (UpdatesEveryStep(component.GetType()) && !component.inUpdateList)
        {
            component.inUpdateList = true;
            updatable.Add(component);
        }
        if (component is Collider2D collider) colliders.Add(collider);
        else if (component is Solid2D solid) solids.Add(solid);
        else if (component is RectTransform)
        {
            // A rectangle added to a live object makes its parts the canvas's.
            foreach (var sibling in component.gameObject.Components)
            {
                if (sibling.enabledCalled) AddUserInterface(sibling);
            }
        }
        else AddUserInterface(component);
    }

    private void AddUserInterface(Component component)
    {
        if (component.inUserInterface || !IsUserInterface(component)) return;
        component.inUserInterface = true;
        userInterface.Add(component);
        version++;
    }

    /// <summary>Whether an object or anything under it is in <see cref="UserInterface"/>.</summary>
    internal static bool HoldsUserInterface(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].inUserInterface) return true;
        }
        var children = obj.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (HoldsUserInterface(children[i].gameObject)) return true;
        }
        return false;
    }

    private static bool IsUserInterface(Component component) =>
        component is Button or MenuPanel
        || (component is Shape or Image or IDragHandler && component.gameObject.GetComponent<RectTransform>() is not null);

    private void Disable(Component component)
    {
        if (!component.enabledCalled) return;
        component.enabledCalled = false;
        updatableDirty = true;
        if (component is Collider2D collider) colliders.Remove(collider);
        else if (component is Solid2D solid) solids.Remove(solid);
        else if (component.inUserInterface)
        {
            component.inUserInterface = false;
            userInterface.Remove(component);
            version++;
        }
        component.OnDisable();
    }

    internal void EnabledChanged(Component component)
    {
        if (!component.awoken) return;
        if (component.enabled && component.gameObject.activeInHierarchy && !component.gameObject.destroyPending) Enable(component);
        else if (!component.enabled) Disable(component);
    }

    internal void ActiveChanged(GameObject obj, bool active)
    {
        var objects = RentObjects();
        if (active) Collect(obj, objects);
        else CollectAll(obj, objects);
        foreach (var o in objects)
        {
            if (active)
            {
                WakeAll(o);
                continue;
            }
            var components = RentComponents(o);
            foreach (var component in components) Disable(component);
            Return(components);
            o.world.Routines.StopAll(o);
        }
        Return(objects);
    }

    private static void CollectAll(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.transform.Children) CollectAll(child.gameObject, into);
    }

    /// <summary>Takes a removed object's components out of every list.</summary>
    internal void Remove(GameObject obj)
    {
        foreach (var component in obj.Components)
        {
            Disable(component);
            if (component.awoken) component.OnDestroy();
        }
    }

    internal void RunStarts()
    {
        var count = pendingStart.Count;
        var startedAny = false;
        for (var i = 0; i < count; i++)
        {
            var component = pendingStart[i];
            if (component.started || !component.isActiveAndEnabled || component.gameObject.destroyPending) continue;
            component.started = true;
            startedAny = true;
            component.Start();
        }
        if (startedAny || count > 0) pendingStart.RemoveAll(static c => RemoveFromStartList(c));
    }

    private static bool RemoveFromStartList(Component c)
    {
        var done = c.started || c.gameObject.destroyed;
        if (done) c.inStartList = false;
        return done;
    }

    internal void RunUpdates()
    {
        var count = updatable.Count;
        for (var i = 0; i < count; i++)
        {
            var component = updatable[i];
            if (component.enabledCalled && component.started && !component.gameObject.destroyPending) component.Update();
        }
        if (updatableDirty)
        {
            updatableDirty = false;
            updatable.RemoveAll(static c => RemoveFromUpdateList(c));
        }
    }

    private static bool RemoveFromUpdateList(Component c)
    {
        if (c.enabledCalled) return false;
        c.inUpdateList = false;
        return true;
    }

    internal void PauseChanged(IReadOnlyList<Scene> scenes, bool paused)
    {
        var all = new List<GameObject>();
        foreach (var scene in scenes)
        {
            foreach (var root in scene.roots) Collect(root, all);
        }
        foreach (var obj in all)
        {
            foreach (var component in obj.Components)
            {
                if (component.enabledCalled) component.OnApplicationPause(paused);
            }
        }
    }

    private static bool UpdatesEveryStep(Type type) =>
        updatesByType.GetOrAdd(type, static t => t.GetMethod(nameof(Component.Update), Type.EmptyTypes)!.DeclaringType != typeof(Component));
}
