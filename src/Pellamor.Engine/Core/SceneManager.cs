namespace Pellamor.Engine;

/// <summary>
/// The build list's scenes: one active scene, plus the keep-alive scene for objects that survive loads.
/// A load requested during a step happens at the end of that step; the last request wins.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly ISceneSource source;
    private readonly Scene keepAlive = new("DontDestroyOnLoad", -1);
    private readonly List<Scene> loaded = new();
    private int? requested;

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
    public void LoadScene(int buildIndex) => requested = buildIndex;

    internal void ApplyRequestedLoad()
    {
        if (requested is not { } index) return;
        requested = null;
        LoadNow(index);
    }

    /// <summary>Replaces the active scene at once; false, with a log line, when the scene cannot be had.</summary>
    public bool LoadNow(int buildIndex)
    {
        if (!source.TryGet(buildIndex, out var description, out var error))
        {
            world.Log.Write(error);
            return false;
        }
        UnloadActive();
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
        return true;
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
    }

    internal void AddRoot(GameObject root, Scene scene)
    {
        scene.roots.Add(root);
        SetScene(root, scene);
    }

    private static void SetScene(GameObject obj, Scene scene)
    {
        obj.scene = scene;
        foreach (var child in obj.transform.Children) SetScene(child.gameObject, scene);
    }
}
