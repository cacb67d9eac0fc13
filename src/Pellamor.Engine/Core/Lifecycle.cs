using System.Collections.Concurrent;
using System.Runtime.InteropServices;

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
    // The order and the idle mark beside each member, so a step skips what has nothing to do without reading it.
    private readonly List<UpdateEntry> updatable = new();
    // Idle components woken by the step count they named, soonest first; one woken or idled again since is passed over.
    // Sized with the world, for a level's timed parts all idle at once, so none grows it in a step.
    private readonly PriorityQueue<Component, long> wakes = new(256);
    private readonly List<Collider2D> colliders = new();
    private readonly List<Solid2D> solids = new();
    private readonly List<Component> userInterface = new();
    // Lists lent to one walk at a time: a wake or disable may set other objects active, walking again inside.
    private readonly Stack<List<GameObject>> spareObjectLists = new();
    private readonly Stack<List<Component>> spareComponentLists = new();
    private bool updatableDirty;
    private long nextUpdateOrder;
    private long nextSolidOrder;
    private GameObject? removing;
    private bool collidersDirty;

    internal Lifecycle() => FarSleep = new FarSleep(this);

    /// <summary>The mechanics that sleep while far from the world's focus.</summary>
    internal FarSleep FarSleep { get; }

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

    // Made at the size of a whole panel's objects: a list grown when a panel first shows would allocate in that step.
    private List<GameObject> RentObjects() => spareObjectLists.TryPop(out var list) ? list : new List<GameObject>(256);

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
        if (component.enabledCalled) return;
        // Its fresh id would put its old entry out of order.
        if (component is Collider2D { listed: true }) CompactColliders();
        component.enabledCalled = true;
        component.OnEnable();
        if (!component.started && !component.inStartList)
        {
            component.inStartList = true;
            pendingStart.Add(component);
        }
        var updates = UpdatesEveryStep(component.GetType());
        if (updates && !component.inUpdateList)
        {
            component.inUpdateList = true;
            component.updateOrder = nextUpdateOrder++;
            updatable.Add(new UpdateEntry(component));
        }
        if (component.started && component is ISleepsWhenFar far) FarSleep.Add(component, far);
        component.gameObject.world.DrawLists.Enabled(component);
        // Each list stays in the order its members came, with a key growing with it, so a member put back after
        // sleeping finds its place again by a binary search: the colliders by their fresh id, the solids by their turn.
        if (component is Collider2D collider)
        {
            collider.listed = true;
            colliders.Add(collider);
        }
        else if (component is Solid2D solid)
        {
            solid.listOrder = nextSolidOrder++;
            solids.Add(solid);
        }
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

    internal static bool IsUserInterface(Component component) =>
        component is Button or MenuPanel
        || (component is Shape or Image or IDragHandler && component.gameObject.GetComponent<RectTransform>() is not null);

    private void Disable(Component component)
    {
        if (!component.enabledCalled) return;
        component.enabledCalled = false;
        updatableDirty = true;
        FarSleep.Remove(component);
        // Timed hazards switch their triggers all the time, and a level's first step sinks half of them: taken out
        // in one pass before the contacts (walks skip what is disabled), not with a shift of the list each.
        if (component is Collider2D) collidersDirty = true;
        else if (component is Solid2D solid) RemoveSorted(solids, solid.listOrder, static s => s.listOrder);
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
        // Before Awake only the enabled value is kept, and Wake reads it later.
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
        removing = obj;
        obj.world.DrawLists.Removed(obj);
        foreach (var component in obj.Components)
        {
            Disable(component);
            if (component.awoken) component.OnDestroy();
        }
        removing = null;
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
            if (component is ISleepsWhenFar far && component.enabledCalled) FarSleep.Add(component, far);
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

    internal void RunUpdates(long frame)
    {
        while (wakes.TryPeek(out var due, out var at) && at <= frame)
        {
            wakes.Dequeue();
            if (due.wakeAt == at) due.updateIdle = false;
        }
        var count = updatable.Count;
        for (var i = 0; i < count; i++)
        {
            // Read afresh each time: an update may wake one further on, which then runs in this step as it always did.
            var entry = updatable[i];
            if (entry.idle) continue;
            var component = entry.component;
            if (component.enabledCalled && component.started && !component.gameObject.destroyPending) component.Update();
        }
        if (updatableDirty)
        {
            updatableDirty = false;
            updatable.RemoveAll(static e => RemoveFromUpdateList(e.component));
        }
    }

    /// <summary>Marks a component's place in the updates idle or not (<see cref="Component.updateIdle"/>); one parked or not listed has none.</summary>
    internal void IdleChanged(Component component)
    {
        if (!component.inUpdateList) return;
        var at = Find(updatable, component.updateOrder, static e => e.order);
        if (at >= 0) CollectionsMarshal.AsSpan(updatable)[at].idle = component.updateIdle;
    }

    internal void WakeAt(Component component, long frame) => wakes.Enqueue(component, frame);

    /// <summary>The listed updating components, awake or idle, in update order.</summary>
    internal IEnumerable<Component> Updating()
    {
        foreach (var entry in updatable) yield return entry.component;
    }

    private struct UpdateEntry(Component component)
    {
        public readonly long order = component.updateOrder;
        public readonly Component component = component;
        public bool idle = component.updateIdle;
    }

    private static bool RemoveFromUpdateList(Component c)
    {
        if (c.enabledCalled) return false;
        c.inUpdateList = false;
        return true;
    }

    /// <summary>Takes a sleeping component out of the updates, and its object's colliders and solids out of theirs.</summary>
    internal void Park(Component component)
    {
        if (UpdatesEveryStep(component.GetType()))
        {
            RemoveSorted(updatable, component.updateOrder, static e => e.order);
            component.inUpdateList = false;
        }
        var siblings = component.gameObject.Components;
        for (var i = 0; i < siblings.Count; i++)
        {
            if (siblings[i] is Collider2D { listed: true, hasBody: false } collider && RemoveSorted(colliders, collider.id, static c => c.id)) collider.listed = false;
            else if (siblings[i] is Solid2D { enabledCalled: true } solid) RemoveSorted(solids, solid.listOrder, static s => s.listOrder);
        }
    }

    /// <summary>Parks many at once, one pass over each list.</summary>
    internal void ParkAll(HashSet<Component> sleepers)
    {
        updatable.RemoveAll(e => sleepers.Contains(e.component) && Parked(e.component));
        colliders.RemoveAll(c => !c.hasBody && SleeperBeside(c, sleepers) && Unlisted(c));
        solids.RemoveAll(s => SleeperBeside(s, sleepers));
    }

    /// <summary>Drops the disabled colliders from the list.</summary>
    internal void CompactColliders()
    {
        if (!collidersDirty) return;
        collidersDirty = false;
        colliders.RemoveAll(static c => !c.enabledCalled && Unlisted(c));
    }

    private static bool Unlisted(Collider2D collider)
    {
        collider.listed = false;
        return true;
    }

    private static bool Parked(Component component)
    {
        component.inUpdateList = false;
        return true;
    }

    private static bool SleeperBeside(Component component, HashSet<Component> sleepers)
    {
        var siblings = component.gameObject.Components;
        for (var i = 0; i < siblings.Count; i++)
        {
            if (sleepers.Contains(siblings[i])) return true;
        }
        return false;
    }

    /// <summary>Puts a woken component back where it was in the updates, and its object's enabled colliders and solids in theirs.</summary>
    internal void Unpark(Component component)
    {
        if (UpdatesEveryStep(component.GetType()))
        {
            InsertSorted(updatable, new UpdateEntry(component), component.updateOrder, static e => e.order);
            component.inUpdateList = true;
        }
        UnparkSiblings(component);
    }

    /// <summary>Lists again the enabled colliders and solids of a sleeper's object: it woke, or left the sleepers asleep.</summary>
    internal void UnparkSiblings(Component component)
    {
        // Going with it: listing them only to take them out again would cost a whole level's unload its size squared.
        if (component.gameObject == removing || !component.gameObject.activeInHierarchy) return;
        var siblings = component.gameObject.Components;
        for (var i = 0; i < siblings.Count; i++)
        {
            if (siblings[i] is Collider2D { enabledCalled: true, hasBody: false } collider && InsertSorted(colliders, collider, collider.id, static c => c.id)) collider.listed = true;
            else if (siblings[i] is Solid2D { enabledCalled: true } solid) InsertSorted(solids, solid, solid.listOrder, static s => s.listOrder);
        }
    }

    private static bool RemoveSorted<T>(List<T> list, long key, Func<T, long> keyOf)
    {
        var at = Find(list, key, keyOf);
        if (at >= 0) list.RemoveAt(at);
        return at >= 0;
    }

    /// <summary>Inserts in key order, unless it is there already (enabled again while asleep, so listed anew).</summary>
    private static bool InsertSorted<T>(List<T> list, T item, long key, Func<T, long> keyOf)
    {
        var at = Find(list, key, keyOf);
        if (at < 0) list.Insert(~at, item);
        return at < 0;
    }

    /// <summary>The index of the key in a list sorted by it, or the complement of where it would go.</summary>
    private static int Find<T>(List<T> list, long key, Func<T, long> keyOf)
    {
        int low = 0, high = list.Count - 1;
        while (low <= high)
        {
            var mid = (low + high) >>> 1;
            var k = keyOf(list[mid]);
            if (k == key) return mid;
            if (k < key) low = mid + 1;
            else high = mid - 1;
        }
        return ~low;
    }

    internal void PauseChanged(IReadOnlyList<Scene> scenes, bool paused)
    {
        // Indexed over a kept list: the window's focus coming and going builds nothing.
        var all = RentObjects();
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].roots;
            for (var r = 0; r < roots.Count; r++) Collect(roots[r], all);
        }
        foreach (var obj in all)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i].enabledCalled) components[i].OnApplicationPause(paused);
            }
        }
        Return(all);
    }

    private static bool UpdatesEveryStep(Type type) =>
        updatesByType.GetOrAdd(type, static t => t.GetMethod(nameof(Component.Update), Type.EmptyTypes)!.DeclaringType != typeof(Component));
}
