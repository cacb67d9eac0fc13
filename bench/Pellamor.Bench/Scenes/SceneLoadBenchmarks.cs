using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Pellamor.Bench.Support;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Game.Platform;

namespace Pellamor.Bench.Scenes;

/// <summary>
/// Loading the first level: reading and checking its map (with its tileset, the shared parts and the templates it
/// uses), and building it from the checked description; beside a bare JSON parse of the map's bytes.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private const string SceneFile = "levels/level01.tmj";

    private string contentRoot = null!;
    private byte[] sceneBytes = null!;
    private ComponentRegistry registry = null!;
    private ActionRegistry actions = null!;
    private WorldOptions options = null!;
    private SqliteProgressStore store = null!;
    private int buildIndex;

    [GlobalSetup]
    public void Setup()
    {
        contentRoot = RepoContent.Root;
        sceneBytes = File.ReadAllBytes(Path.Combine(contentRoot, SceneFile));
        // The registries are made once at start-up, not per load.
        registry = new ComponentRegistry(typeof(GameManager).Assembly);
        actions = new ActionRegistry(typeof(GameManager).Assembly);
        var buildList = BuildList.Read(new ContentLoader(contentRoot, registry, actions));
        buildIndex = buildList.Files.ToList().IndexOf(SceneFile);
        if (!buildList.TryGet(buildIndex, out _, out var error)) throw new InvalidOperationException(error);
        store = SqliteProgressStore.InMemory();
        options = new WorldOptions
        {
            Store = store,
            Log = new NullLog(),
            Scenes = buildList,
            Services = new ServiceRegistry().Add(LevelRange.FromBuildList(buildList.Count)).Add<IGameService>(new NullGameService()),
        };
        var world = Instantiate();
        if (world.Find("GameManager") is null || world.Find("Spikes") is null) throw new InvalidOperationException("level01 was not built");
    }

    [GlobalCleanup]
    public void Cleanup() => store.Dispose();

    [Benchmark(Baseline = true)]
    public JsonValueKind ParseJson()
    {
        using var document = JsonDocument.Parse(sceneBytes);
        return document.RootElement.ValueKind;
    }

    [Benchmark]
    public SceneDescription ParseAndCheck() => new ContentLoader(contentRoot, registry, actions).LoadScene(SceneFile);

    /// <summary>
    /// A fresh world each time: repeated loads into one world without steps in between would pile dead components
    /// into the start and update lists, which only a step prunes, and measure that instead.
    /// </summary>
    [Benchmark]
    public World Instantiate()
    {
        var world = new World(options);
        if (!world.SceneManager.LoadNow(buildIndex)) throw new InvalidOperationException("level01 did not load");
        return world;
    }
}
