namespace Pellamor.Engine;

/// <summary>
/// The build list's scenes: one active scene, plus the keep-alive scene for objects that survive loads.
/// A load requested during a step happens at the end of that step; the last request wins. A load through
/// <see cref="FadeToScene"/> first darkens the screen for <see cref="FadeOutSteps"/> steps, so the old scene never
/// jumps to the new one; every load during play then lets the new scene come up out of black, except a
/// <see cref="RestartNow"/>, which must show the level again on the very next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly ISceneSource source;
    private readonly Scene keepAlive = new("DontDestroyOnLoad", -1);
    private readonly List<Scene> loaded = new();
    public const int FadeOutSteps = 12;
    public const int FadeInSteps = 15;

    private int? requested;
    private bool requestedWithoutFade;
    private int? fadingTo;
    private int fadeOutDone;
    private int fadeInLeft;

    internal SceneManager(World world, ISceneSource source)
    {
        this.world = world;
        this.source = source;
        activeScene = new Scene("empty", -1);
        loaded.Add(activeScene);
        loaded.Add(keepAlive);
    }

    public Scene activeScene { get; private set; }
    public int sceneCountInBuildSettings => source.Count;

    /// <summary>Where objects that survive scene loads live.</summary>
    public Scene keepAliveScene => keepAlive;
    internal IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Asks for the scene at this build index to replace the active one at the end of the step.</summary>
    public void LoadScene(int buildIndex)
    {
        requested = buildIndex;
        requestedWithoutFade = false;
    }

    /// <summary>Loads the active scene again at the end of the step, with no fade either way: an instant restart.</summary>
    public void RestartNow()
    {
        requested = activeScene.buildIndex;
        requestedWithoutFade = true;
        fadingTo = null;
    }

    /// <summary>
    /// Darkens the screen, then loads the scene at this build index. While one transition runs a second is
    /// refused, so a double click loads once.
    /// </summary>
    public void FadeToScene(int buildIndex)
    {
        if (fadingTo is not null) return;
        fadingTo = buildIndex;
        fadeOutDone = 0;
    }

    /// <summary>True from a <see cref="FadeToScene"/> until its scene is loaded: menus take no more presses.</summary>
    public bool isLeaving => fadingTo is not null;

    /// <summary>How much of the window the transition covers, 0 (none) to 1 (black); the host draws it over everything.</summary>
    public float fade => fadingTo is not null
        ? (float)fadeOutDone / FadeOutSteps
        : (float)fadeInLeft / FadeInSteps;

    /// <summary>The end of a step: the transition advances, then a requested load happens.</summary>
    internal void EndStep()
    {
        if (fadeInLeft > 0) fadeInLeft--;
        if (fadingTo is { } target && ++fadeOutDone >= FadeOutSteps) requested ??= target;
        if (requested is not { } index) return;
        requested = null;
        fadingTo = null;
        LoadNow(index);
        // Also when the scene could not be had: the old one comes back out of the dark.
        fadeInLeft = requestedWithoutFade ? 0 : FadeInSteps;
        requestedWithoutFade = false;
    }

    /// <summary>Replaces the active scene at once; false, with a log line, when the scene cannot be had.</summary>
    public bool LoadNow(int buildIndex)
    {
        if (!source.TryGet(buildIndex, out var description, out var error))
        {
            world.Log.Warn(error);
            return false;
        }
        UnloadActive();
        // A new scene starts running, whatever paused the one before.
        world.gamePaused = false;
        activeScene = new Scene(description.Name, buildIndex);
        loaded.Insert(0, activeScene);
        var builder = new SceneData.SceneBuilder(world);
        var roots = new List<GameObject>();
        foreach (var objectDescription in description.Objects)
        {
            var root = builder.Build(objectDescription);
            AddRoot(root, activeScene);
            roots.Add(root);
        }
        builder.ResolveReferences(roots);
        foreach (var root in roots) world.Lifecycle.WakeTree(root);
        var userInterface = 0;
        foreach (var root in roots) userInterface += ReadyAhead(root);
        world.EventSystem.Parts.Reserve(world.Lifecycle.UserInterface.Count + userInterface);
        return true;
    }

    // What the hidden objects make when first shown is made with the load: no step of play builds it. The
    // interface parts, shown or hidden, are counted for the event system's lists.
    private int ReadyAhead(GameObject obj)
    {
        var userInterface = 0;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            world.DrawLists.Made(components[i]);
            if (components[i] is IReadyWithScene ready) ready.ReadyWithScene();
            if (Lifecycle.IsUserInterface(components[i])) userInterface++;
        }
        var children = obj.transform.Children;
        for (var i = 0; i < children.Count; i++) userInterface += ReadyAhead(children[i].gameObject);
        return userInterface;
    }

    /// <summary>An empty active scene with this build index: the starting point of a test.</summary>
    public Scene LoadEmpty(int buildIndex, string name = "empty")
    {
        UnloadActive();
        activeScene = new Scene(name, buildIndex);
        loaded.Insert(0, activeScene);
        return activeScene;
    }

    private void UnloadActive()
    {
        foreach (var root in activeScene.roots.ToArray()) RemoveTree(root);
        loaded.Remove(activeScene);
    }

    private void RemoveTree(GameObject obj)
    {
        foreach (var child in obj.transform.Children.ToArray()) RemoveTree(child.gameObject);
        world.RemoveNow(obj);
    }

    public void DontDestroyOnLoad(GameObject target)
    {
        var root = target;
        while (root.transform.parent is not null) root = root.transform.parent.gameObject;
        if (root.scene == keepAlive || root.scene is null) return;
        root.scene.roots.Remove(root);
        AddRoot(root, keepAlive);
        world.Lifecycle.version++;
        world.DrawLists.Moved(root);
    }

    internal void AddRoot(GameObject root, Scene scene)
    {
        scene.roots.Add(root);
        root.joined = world.NextJoin();
        SetScene(root, scene);
    }

    private static void SetScene(GameObject obj, Scene scene)
    {
        obj.scene = scene;
        foreach (var child in obj.transform.Children) SetScene(child.gameObject, scene);
    }
}
