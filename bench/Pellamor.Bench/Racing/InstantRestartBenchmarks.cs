using BenchmarkDotNet.Attributes;
using Pellamor.Bench.Support;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Platform;

namespace Pellamor.Bench.Racing;

/// <summary>
/// The instant restart as the player has it: from the step that reads the Restart key, at whose end the level is
/// loaded again, to the end of the fresh level's first step. The baseline is the plainest way to the same place: the
/// level loaded straight into the same world and its first step. Goal: under 100 ms.
/// </summary>
[MemoryDiagnoser]
public class InstantRestartBenchmarks
{
    private const int Level = 1;

    private SqliteProgressStore store = null!;
    private World world = null!;
    private int buildIndex;

    [GlobalSetup]
    public void Setup()
    {
        var root = RepoContent.Root;
        var assembly = typeof(GameManager).Assembly;
        var build = BuildList.Read(new ContentLoader(root, new ComponentRegistry(assembly), new ActionRegistry(assembly)));
        buildIndex = LevelRange.BuildIndex(Level);
        store = SqliteProgressStore.InMemory();
        world = new World(new WorldOptions
        {
            Store = store,
            Log = new NullLog(),
            Bindings = RepoContent.Bindings(),
            Scenes = build,
            Services = new ServiceRegistry().Add(LevelRange.FromBuildList(build.Count)).Add<IGameService>(new NullGameService()).Add<IAnalytics>(new NullAnalytics()).Add(new GameSettings()),
        });
        if (!world.SceneManager.LoadNow(buildIndex)) throw new InvalidOperationException($"level {Level} did not load");
        for (var i = 0; i < 60; i++) world.Step();
        var before = world.Find("GameManager");
        Restart();
        if (world.Find("GameManager") is not { } after || ReferenceEquals(before, after) || world.SceneManager.activeScene.buildIndex != buildIndex)
            throw new InvalidOperationException("the Restart key did not load the level again");
    }

    [GlobalCleanup]
    public void Cleanup() => store.Dispose();

    [Benchmark(Baseline = true)]
    public long PlainSceneLoad()
    {
        if (!world.SceneManager.LoadNow(buildIndex)) throw new InvalidOperationException($"level {Level} did not load");
        world.Step();
        return world.Time.frameCount;
    }

    [Benchmark]
    public long Restart()
    {
        world.Input.Provider.SetButton(InstantRestart.Button, true);
        world.Step();
        world.Input.Provider.SetButton(InstantRestart.Button, false);
        world.Step();
        return world.Time.frameCount;
    }
}
