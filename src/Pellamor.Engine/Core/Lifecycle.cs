/*
 * Keeps per-component flags and work lists in step with what is active, and calls the components'
 * callbacks from them. Scene loads, GameObject and Component report changes through WakeTree,
 * Wake, ActiveChanged, EnabledChanged and Remove, which end in Enable or Disable. RunStarts and
 * RunUpdates walk the resulting lists; RunStarts sets the started flag that RunUpdates checks, so
 * it has to run first for a component to update in the step it starts.
 */
namespace Pellamor.Engine;

/// <summary>
/// Runs wake, enable, start, update and disable for every component of a world, in the order documented on
/// <see cref="Component"/>. Lists are only appended to while they are walked and compacted afterwards, so
/// a step may enable, disable, add or remove anything.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Static, so shared by all worlds; access goes through the lock in UpdatesEveryStep.
    /// </summary>
    private static readonly Dictionary<Type, bool> updatesByType = new();

    private readonly List<Component> pendingStart = new();
    private readonly List<Component> updatable = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Solid2D> solids = new();
    private bool updatableDirty;

    internal IReadOnlyList<Collider2D> Colliders => colliders;

    /// <summary>Changes whenever a component is enabled or disabled or an object moves in the tree, so lists made from the tree know when to be made again.</summary>
    internal int version { get; set; }
    internal IReadOnlyList<Solid2D> Solids => solids;

    /// <summary>Wakes and enables every component of an attached object tree that is active.</summary>
    internal void WakeTree(GameObject root)
    {
        if (!root.activeInHierarchy) return;
        var objects = new List<GameObject>();
        Collect(root, objects);
        foreach (var obj in objects)
        {
            // Walks a copy because Awake may add components to this object; AddComponent wakes
            // those itself.
            foreach (var component in obj.Components.ToArray()) Wake(component);
        }
    }

    private static void Collect(GameObject obj, List<GameObject> into)
    {
        if (!obj.activeSelf) return;
        into.Add(obj);
        foreach (var child in obj.transform.Children) Collect(child.gameObject, into);
    }

    internal void Wake(Component component)
    {
        // Checked per component, since the Awake of an earlier one may have deactivated or removed
        // the object after it was collected.
        if (component.gameObject.destroyed || !component.gameObject.activeInHierarchy) return;
        if (!component.awoken)
        {
            // Set before the call, so a wake that comes back here from inside Awake does not run
            // it twice.
            component.awoken = true;
            component.Awake();
        }
        if (component.gameObject.destroyPending) return;
        if (component.enabled) Enable(component);
    }

    private void Enable(Component component)
    {
        // This flag pairs the callbacks: no second OnEnable without an OnDisable between, and no
        // OnDisable without an OnEnable before it.
        if (component.enabledCalled) return;
        component.enabledCalled = true;
        version++;
        component.OnEnable();
        if (!component.started && !component.inStartList)
        {
            component.inStartList = true;
            pendingStart.Add(component);
        }
        // The list flag outlives Disable until the list is compacted, so a component disabled and
        // enabled again within a step keeps its one entry and is not updated twice.
        if (UpdatesEveryStep(component.GetType()) && !component.inUpdateList)
        {
            component.inUpdateList = true;
            updatable.Add(component);
        }
        if (component is Collider2D collider) colliders.Add(collider);
        else if (component is Solid2D solid) solids.Add(solid);
    }

    private void Disable(Component component)
    {
        if (!component.enabledCalled) return;
        component.enabledCalled = false;
        version++;
        // The update entry stays for now, because RunUpdates may be walking the list by index; the
        // cleared enabledCalled already keeps it from being updated.
        updatableDirty = true;
        if (component is Collider2D collider) colliders.Remove(collider);
        else if (component is Solid2D solid) solids.Remove(solid);
        component.OnDisable();
    }

    internal void EnabledChanged(Component component)
    {
        // Before Awake only the enabled value is kept, and Wake reads it later.
        if (!component.awoken) return;
        if (component.enabled && component.gameObject.activeInHierarchy && !component.gameObject.destroyPending) Enable(component);
        else if (!component.enabled) Disable(component);
    }

    internal void ActiveChanged(GameObject obj, bool active)
    {
        var objects = new List<GameObject>();
        Collect(obj, objects);
        if (!active)
        {
            // The object's own flag is already false here, so Collect returned nothing. CollectAll
            // gathers the whole subtree, and Disable ignores components that were not enabled.
            objects.Clear();
            CollectAll(obj, objects);
        }
        foreach (var o in objects)
        {
            foreach (var component in o.Components.ToArray())
            {
                if (active) Wake(component);
                else Disable(component);
            }
            if (!active) o.world.Routines.StopAll(o);
        }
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
            // OnDisable comes before OnDestroy; a component that never woke gets neither.
            Disable(component);
            if (component.awoken) component.OnDestroy();
        }
    }

    internal void RunStarts()
    {
        // The count is fixed up front: with 3 pending, a component enabled by one of these Starts
        // lands at index 3 and waits for the next step.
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
        // A component disabled before its Start keeps its entry and its flag, so enabling it again
        // adds no duplicate and it starts at the next start phase.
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
            // The flags are read at each turn, so a component disabled or marked for removal by an
            // earlier Update in this pass is skipped.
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
        // Objects are gathered before any callback runs, so a callback that changes the tree does
        // not disturb the walk over roots and children.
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

    private static bool UpdatesEveryStep(Type type)
    {
        lock (updatesByType)
        {
            if (!updatesByType.TryGetValue(type, out var updates))
            {
                var method = type.GetMethod(nameof(Component.Update), Type.EmptyTypes)!;
                // Reflection finds the most derived Update; when that is still declared on
                // Component, nothing overrides it. MusicLoop, for example, gives false and never
                // enters the update list.
                updates = method.DeclaringType != typeof(Component);
                updatesByType[type] = updates;
            }
            return updates;
        }
    }
}
