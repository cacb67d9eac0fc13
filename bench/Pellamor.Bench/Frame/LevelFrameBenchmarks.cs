using BenchmarkDotNet.Attributes;
using Pellamor.Bench.Support;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Game.Platform;

namespace Pellamor.Bench.Frame;

/// <summary>
/// A logic frame of the heaviest shipped level, as it is played: level 11 (47 timed spikes switching their triggers,
/// lifts, crumbling platforms, a spring; the slowest of the twenty per frame when each is played through its solution
/// replay), one step an operation, round and round the first <see cref="Frames"/> steps of its replay: after the
/// last of them the level is loaded afresh, a cost spread over those steps (about a hundredth of a microsecond each).
/// So the figure is a warm frame's, averaged over everything the run does. Beside it, a step of an empty scene.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    public const int Level = 11;
    public const int Frames = 3000;

    private SqliteProgressStore store = null!;
    private BuildList build = null!;
    private Replay replay = null!;
    private Bindings bindings = null!;
    private World world = null!;
    private World empty = null!;
    private int played;

    [GlobalSetup]
    public void Setup()
    {
        var root = RepoContent.Root;
        var assembly = typeof(GameManager).Assembly;
        build = BuildList.Read(new ContentLoader(root, new ComponentRegistry(assembly), new ActionRegistry(assembly)));
        var error = GPGSIds.Load(Path.Combine(root, "settings", GPGSIds.FileName), LevelRange.FromBuildList(build.Count).Count);
        if (error is not null) throw new InvalidOperationException(error);
        bindings = RepoContent.Bindings();
        replay = Replay.Load(Path.Combine(root, "replays", $"level{Level:00}.replay"), bindings.Actions);
        if (replay.Frames.Count < Frames) throw new InvalidOperationException($"level {Level}'s replay has {replay.Frames.Count} frames, fewer than {Frames}");
        store = SqliteProgressStore.InMemory();
        empty = new World(new WorldOptions { Store = store, Log = new NullLog() });
        empty.SceneManager.LoadEmpty(0);
        Load();
        for (var i = 0; i < Frames; i++) world.Step();
        // Only a run that went where the replay goes counts: by then it has passed every checkpoint but the last.
        if (world.Find("Player") is not { } player || player.transform.position.X < 250) throw new InvalidOperationException("the replay did not get far");
        Load();
    }

    private void Load()
    {
        world = new World(new WorldOptions
        {
            Store = store,
            Log = new NullLog(),
            Bindings = bindings,
            Scenes = build,
            Services = new ServiceRegistry().Add(LevelRange.FromBuildList(build.Count)).Add<IGameService>(new NullGameService()).Add<IAnalytics>(new NullAnalytics()),
        });
        if (!world.SceneManager.LoadNow(Level + 1)) throw new InvalidOperationException($"level {Level} did not load");
        world.Input.Source = new ReplaySource(replay, world.Input.Provider);
        played = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => store.Dispose();

    [Benchmark(Baseline = true)]
    public long EmptyStep()
    {
        empty.Step();
        return empty.Time.frameCount;
    }

    [Benchmark]
    public long HeaviestLevelStep()
    {
        if (played == Frames) Load();
        world.Step();
        played++;
        return world.Time.frameCount;
    }
}
