using System.Numerics;

namespace Pellamor.Engine;

/// <summary>What a world is built from; the composition root fills it in, and a test fills in what it needs.</summary>
public sealed class WorldOptions
{
    public required IProgressStore Store { get; init; }
    public required ILog Log { get; init; }
    public ISceneSource Scenes { get; init; } = ISceneSource.None;
    public IUrlOpener UrlOpener { get; init; } = new RefusingUrlOpener();
    public ServiceRegistry Services { get; init; } = new();
    public Screen Screen { get; init; } = new();

    /// <summary>The game's actions and their keys and buttons; none by default, for a world that reads no input by name.</summary>
    public Bindings Bindings { get; init; } = Bindings.None();

    /// <summary>The game's texts; none by default, where every key stands for itself.</summary>
    public Strings Strings { get; init; } = new();
}

/// <summary>
/// The engine's context: time, store, log, scenes, routines, contacts and services for one running game.
/// Nothing in it is global, so tests build as many worlds as they like.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> pendingDestroy = new();
    // Not the lists themselves: DeliverEvents swaps them, and a poster that locked the old list would add to
    // the one being run and cleared.
    private readonly object eventsLock = new();
    private List<Action> events = new();
    private List<Action> eventsRunning = new();
    private readonly TriggerContacts contacts = new();
    private int nextId;
    private long nextJoin;

    public World(WorldOptions options)
    {
        Store = options.Store;
        Log = options.Log;
        Services = options.Services;
        Screen = options.Screen;
        Strings = options.Strings;
        Strings.Log ??= options.Log;
        Notices = new Notices(Strings);
        Application = new Application(options.UrlOpener, options.Log, Post, address => Notices.SayFor(Application.LinkNoticeSeconds, EngineTexts.LinkNotOpened, ("address", address)));
        Routines = new RoutineRunner(Time);
        Input = new Input(Time, Screen, options.Bindings);
        EventSystem = new EventSystem(this);
        SceneManager = new SceneManager(this, options.Scenes);
        DrawLists = new DrawLists(this);
    }

    public GameTime Time { get; } = new();
    public Input Input { get; }
    public EventSystem EventSystem { get; }
    public IProgressStore Store { get; }
    public ILog Log { get; }
    public ServiceRegistry Services { get; }
    public Screen Screen { get; }
    public Audio Audio { get; } = new();
    public Strings Strings { get; }
    public Notices Notices { get; }
    public Application Application { get; }
    public SceneManager SceneManager { get; }
    internal Lifecycle Lifecycle { get; } = new();
    internal RoutineRunner Routines { get; }

    internal int NextObjectId() => ++nextId;

    internal long NextJoin() => ++nextJoin;

    /// <summary>What the window draws, kept as objects come and go, so a frame never walks the tree.</summary>
    public DrawLists DrawLists { get; }

    /// <summary>The enabled solid boxes on active objects, for movement that must not enter them.</summary>
    public ListView<Solid2D> Solids => Lifecycle.Solids;

    /// <summary>
    /// The game's own pause (the pause menu), not the host's (<see cref="SetPaused"/>). While it lasts the game's clock
    /// stands still: a step still samples the input, delivers service events, runs the user interface, removes what
    /// was destroyed and loads a requested scene, but game time does not advance and no component starts or updates,
    /// no routine resumes and no trigger contact fires. Every wait in game time, the level clock and the player so
    /// simply wait out the pause. Loading a scene ends it.
    /// </summary>
    public bool gamePaused { get; set; }

    /// <summary>
    /// What the mechanics that sleep when far (<see cref="ISleepsWhenFar"/>) are far from: the player. With none,
    /// or once it is removed, nothing sleeps.
    /// </summary>
    public Transform? focus { get; set; }

    /// <summary>
    /// How far from the focus, either way, mechanics stay awake: further than a mechanic's sound carries, and than a
    /// view up to this wide shows even where the camera stops at a level's end and the player stands at its edge.
    /// </summary>
    public const float AwakeDistance = 64f;

    /// <summary>One logic step of exactly <see cref="GameTime.FixedStep"/> seconds, in the order documented on <see cref="Component"/>.</summary>
    public void Step()
    {
        var running = !gamePaused;
        if (running) Time.Advance();
        Input.Sample();
        DeliverEvents();
        EventSystem.Step();
        if (running)
        {
            Lifecycle.RunStarts();
            Lifecycle.FarSleep.Step(focus, Time.frameCount);
            Lifecycle.RunUpdates(Time.frameCount);
            Routines.Step();
            Lifecycle.CompactColliders();
            contacts.Step(Lifecycle.Colliders);
        }
        RunRemovals();
        Notices.Step(GameTime.FixedStep);
        Audio.EndStep();
        EventSystem.EndStep();
        SceneManager.EndStep();
    }

    /// <summary>Queues a service's event or callback for the start of the next step, on the game's thread.</summary>
    public void Post(Action action)
    {
        lock (eventsLock) events.Add(action);
    }

    private void DeliverEvents()
    {
        lock (eventsLock)
        {
            if (events.Count == 0) return;
            (events, eventsRunning) = (eventsRunning, events);
        }
        foreach (var action in eventsRunning) action();
        eventsRunning.Clear();
    }

    /// <summary>The host was paused (minimised, focus lost) or resumed.</summary>
    public void SetPaused(bool paused) => Lifecycle.PauseChanged(SceneManager.LoadedScenes, paused);

    /// <summary>A new object, not yet in a scene: add its components, then <see cref="Spawn"/> it.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(this, name);
        if (parent is not null)
        {
            obj.transform.SetParent(parent.transform);
            obj.scene = parent.scene;
        }
        return obj;
    }

    /// <summary>Puts a root object built by <see cref="CreateObject"/> into the active scene and wakes its tree.</summary>
    public GameObject Spawn(GameObject root)
    {
        SceneManager.AddRoot(root, SceneManager.activeScene);
        Lifecycle.WakeTree(root);
        return root;
    }

    public GameObject Instantiate(Template template, Vector3 position, float rotation = 0f)
    {
        var builder = new SceneData.SceneBuilder(this);
        var root = builder.Build(template.Root);
        builder.ResolveReferences([]);
        root.transform.position = position;
        root.transform.localRotation = rotation;
        return Spawn(root);
    }

    /// <summary>
    /// A copy of the template as the last child of <paramref name="parent"/>, at the template's own local position;
    /// it wakes at once when the parent is in a loaded scene, so a component may build a screen in its own wake.
    /// </summary>
    public GameObject InstantiateIn(Template template, Transform parent)
    {
        var builder = new SceneData.SceneBuilder(this);
        var root = builder.Build(template.Root, parent.gameObject);
        builder.ResolveReferences([]);
        if (root.scene is not null) Lifecycle.WakeTree(root);
        return root;
    }

    /// <summary>Marks an object and its children for removal at the end of the step.</summary>
    public void Destroy(GameObject target)
    {
        if (target.destroyPending || target.destroyed) return;
        target.destroyPending = true;
        pendingDestroy.Add(target);
        foreach (var child in target.transform.Children) Destroy(child.gameObject);
    }

    private void RunRemovals()
    {
        for (var i = 0; i < pendingDestroy.Count; i++) RemoveNow(pendingDestroy[i]);
        pendingDestroy.Clear();
    }

    internal void RemoveNow(GameObject obj)
    {
        if (obj.destroyed) return;
        Lifecycle.Remove(obj);
        Routines.StopAll(obj);
        obj.destroyed = true;
        obj.destroyPending = true;
        var scene = obj.scene;
        obj.scene = null;
        // A removed child must leave its parent too, or searches and counts that walk the tree still see it.
        if (obj.transform.parent is null) scene?.roots.Remove(obj);
        else obj.transform.SetParent(null);
    }

    /// <summary>Fills <paramref name="into"/> with the enabled colliders of other objects that share area with this one now.</summary>
    public void Overlapping(Collider2D collider, List<Collider2D> into)
    {
        into.Clear();
        // Indexed: a foreach over the read-only list would box an enumerator, every step of every caller.
        var colliders = Lifecycle.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var other = colliders[i];
            if (!other.enabledCalled || other.gameObject == collider.gameObject || other.gameObject.destroyPending) continue;
            if (collider.Overlaps(other)) into.Add(other);
        }
    }

    /// <summary>Whether the collider of a moving body (not a trigger) shares area with the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public bool AnyBodyIn(Vector2 min, Vector2 max)
    {
        var colliders = Lifecycle.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var other = colliders[i];
            if (!other.enabledCalled || !other.hasBody || other.isTrigger || other.gameObject.destroyPending) continue;
            var c = other.center;
            var half = other.size / 2;
            if (c.X - half.X < max.X && c.X + half.X > min.X && c.Y - half.Y < max.Y && c.Y + half.Y > min.Y) return true;
        }
        return false;
    }

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public GameObject? Find(string name)
    {
        // By index: the scenes' list is an interface here, and its enumerator would be a new object each search.
        var scenes = SceneManager.LoadedScenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            foreach (var root in scenes[i].roots)
            {
                var found = FindActive(root, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindActive(GameObject obj, string name)
    {
        if (!obj.activeSelf) return null;
        if (obj.name == name) return obj;
        foreach (var child in obj.transform.Children)
        {
            var found = FindActive(child.gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with every enabled component of this class on active objects of the loaded
    /// scenes, parents before children: what a host draws each frame, without a new list each time.
    /// </summary>
    public void CollectActive<T>(List<T> into) where T : Component
    {
        into.Clear();
        // Indexed loops: a foreach over these read-only lists would box an enumerator per object, every frame.
        var scenes = SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].roots;
            for (var r = 0; r < roots.Count; r++) CollectIn(roots[r], into);
        }
    }

    /// <summary>As <see cref="CollectActive{T}(List{T})"/>, in one loaded scene only: the small one kept across loads, say.</summary>
    public void CollectActive<T>(Scene scene, List<T> into) where T : Component
    {
        into.Clear();
        var roots = scene.roots;
        for (var r = 0; r < roots.Count; r++) CollectIn(roots[r], into);
    }

    /// <summary>
    /// As <see cref="CollectActive{T}(List{T})"/>, leaving out the components of objects whose mechanics sleep far from the
    /// focus (<see cref="ISleepsWhenFar"/>): further away than any view reaches, so a host that draws skips them.
    /// </summary>
    public void CollectNear<T>(List<T> into) where T : Component
    {
        into.Clear();
        var scenes = SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].roots;
            for (var r = 0; r < roots.Count; r++) CollectIn(roots[r], into, leaveOutAsleep: true);
        }
    }

    private static void CollectIn<T>(GameObject obj, List<T> into, bool leaveOutAsleep = false) where T : Component
    {
        if (!obj.activeSelf || obj.destroyed) return;
        if (!leaveOutAsleep || obj.asleep == 0)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T match && match.enabled) into.Add(match);
            }
        }
        var children = obj.transform.Children;
        for (var i = 0; i < children.Count; i++) CollectIn(children[i].gameObject, into, leaveOutAsleep);
    }

    /// <summary>How many components of this class sit on active objects of the loaded scenes, those being removed this step included.</summary>
    public int CountComponents<T>() where T : Component
    {
        var count = 0;
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.roots) count += CountIn<T>(root);
        }
        return count;
    }

    private static int CountIn<T>(GameObject obj) where T : Component
    {
        if (!obj.activeSelf) return 0;
        var count = 0;
        foreach (var component in obj.Components)
        {
            if (component is T) count++;
        }
        foreach (var child in obj.transform.Children) count += CountIn<T>(child.gameObject);
        return count;
    }
}
