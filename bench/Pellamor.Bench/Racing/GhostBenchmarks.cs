using BenchmarkDotNet.Attributes;
using Pellamor.Bench.Support;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Platform;
using Pellamor.Game.Racing;
using Pellamor.OnlineServices;
using Pellamor.Runs;

namespace Pellamor.Bench.Racing;

/// <summary>
/// What the ghost costs a logic step: level 1 played through its solution replay, one step an operation, round and
/// round its first <see cref="Frames"/> steps (then loaded afresh, in both alike), as the game plays it with its best run kept and
/// the ghost running beside the player; the baseline is the same level and input with the ghost's object taken out.
/// The difference of the two means is the ghost's cost; goal: at most 0.5 µs.
/// </summary>
[MemoryDiagnoser]
public class GhostBenchmarks
{
    public const int Level = 1;
    public const int Frames = 1300;

    private SqliteProgressStore store = null!;
    private BuildList build = null!;
    private Replay replay = null!;
    private Bindings bindings = null!;
    private GameSettings settings = null!;
    private BestRuns runs = null!;
    private RunTheatre theatre = null!;
    private World withGhost = null!;
    private World withoutGhost = null!;
    private int playedWith;
    private int playedWithout;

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
        store = SqliteProgressStore.InMemory();
        settings = new GameSettings();
        var check = RunCheck.Open(root);
        if (check.Check is not { } checker) throw new InvalidOperationException(check.Error);

        // The best run is kept the way the game keeps it: by playing the level to its finish once.
        var first = NewWorld(null);
        var recorder = new RunRecorder(first);
        runs = new BestRuns(null, recorder.Run, () => checker.Build, bindings.Actions, new NullLog());
        theatre = new RunTheatre(() => checker, runs, settings, stage: null);
        first.Services.Add(runs).Add<IRunTheatre>(theatre);
        Start(first);
        while (first.Find("GameManager")?.GetComponent<GameManager>() is { recordedTime: <= 0 }) first.Step();
        if (theatre.Ghost(Level) is not { Length: > Frames }) throw new InvalidOperationException("level 1's run was not kept as a ghost");

        withGhost = Loaded(ghost: true);
        withoutGhost = Loaded(ghost: false);
    }

    private World NewWorld(BestRuns? kept)
    {
        var world = new World(new WorldOptions
        {
            Store = store,
            Log = new NullLog(),
            Bindings = bindings,
            Scenes = build,
            Services = new ServiceRegistry().Add(LevelRange.FromBuildList(build.Count)).Add<IGameService>(new NullGameService()).Add<IAnalytics>(new NullAnalytics()).Add(settings),
        });
        if (kept is not null) world.Services.Add(kept).Add<IRunTheatre>(theatre);
        return world;
    }

    private void Start(World world)
    {
        if (!world.SceneManager.LoadNow(Level + 1)) throw new InvalidOperationException($"level {Level} did not load");
        world.Input.Source = new ReplaySource(replay, world.Input.Provider);
    }

    private World Loaded(bool ghost)
    {
        var world = NewWorld(runs);
        Start(world);
        var shade = world.Find("Ghost") ?? throw new InvalidOperationException("the level has no ghost");
        if (!ghost) world.Destroy(shade);
        // Its first step starts the ghost, which takes the traced run then.
        world.Step();
        if (ghost && shade.GetComponent<Ghost>() is not { hasTrack: true }) throw new InvalidOperationException("the ghost has no run to follow");
        return world;
    }

    [GlobalCleanup]
    public void Cleanup() => store.Dispose();

    [Benchmark(Baseline = true)]
    public long StepWithoutGhost()
    {
        if (playedWithout == Frames)
        {
            withoutGhost = Loaded(ghost: false);
            playedWithout = 0;
        }
        withoutGhost.Step();
        playedWithout++;
        return withoutGhost.Time.frameCount;
    }

    [Benchmark]
    public long StepWithGhost()
    {
        if (playedWith == Frames)
        {
            withGhost = Loaded(ghost: true);
            playedWith = 0;
        }
        withGhost.Step();
        playedWith++;
        return withGhost.Time.frameCount;
    }
}
