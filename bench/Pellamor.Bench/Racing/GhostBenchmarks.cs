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
/// The difference of the two means is the ghost's cost; goal: at most 0.5 µs. The board's first place runs the same
/// run as a ghost too, from the data folder's kept copy as a level played offline finds it (its server unreachable).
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
    private World withBoardGhost = null!;
    private BoardGhosts? boards;
    private RunCheck check = null!;
    private GameSettings firstPlace = null!;
    private string dataDir = null!;
    private int playedWith;
    private int playedWithout;
    private int playedWithBoard;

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
        var opened = RunCheck.Open(root);
        if (opened.Check is not { } checker) throw new InvalidOperationException(opened.Error);
        check = checker;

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

        dataDir = Directory.CreateTempSubdirectory("pellamor-bench-ghosts-").FullName;
        var text = new StringWriter();
        replay.Write(text);
        var ms = TimeText.Score(first.Find("GameManager")!.GetComponent<GameManager>()!.recordedTime);
        var kept = new FirstPlaceCache(dataDir, new NullLog()).Keep(new KeptFirstPlace(GPGSIds.LevelLeaderboard(Level), "0bench", "Bench Runner", ms, checker.Build, text.ToString()));
        if (kept is not null) throw new InvalidOperationException(kept);
        firstPlace = new GameSettings { ghostChoice = GhostChoice.FirstPlace };
        withBoardGhost = LoadedWithBoard(checker);
    }

    private World LoadedWithBoard(RunCheck checker)
    {
        var world = NewWorld(runs, firstPlace);
        boards ??= new BoardGhosts(world, new NullLog(), new OnlineClient(new Uri("http://127.0.0.1:9/"), new Unreachable()), dataDir, () => checker);
        world.Services.Add<IBoardGhosts>(boards);
        Start(world);
        world.Step();
        if (world.Find("Ghost")?.GetComponent<Ghost>() is not { hasTrack: true, runner: "Bench Runner" }) throw new InvalidOperationException("the ghost does not run the board's first place");
        return world;
    }

    private World NewWorld(BestRuns? kept, GameSettings? chosen = null)
    {
        var world = new World(new WorldOptions
        {
            Store = store,
            Log = new NullLog(),
            Bindings = bindings,
            Scenes = build,
            Services = new ServiceRegistry().Add(LevelRange.FromBuildList(build.Count)).Add<IGameService>(new NullGameService()).Add<IAnalytics>(new NullAnalytics()).Add(chosen ?? settings),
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
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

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

    [Benchmark]
    public long StepWithBoardGhost()
    {
        if (playedWithBoard == Frames)
        {
            withBoardGhost = LoadedWithBoard(check);
            playedWithBoard = 0;
        }
        withBoardGhost.Step();
        playedWithBoard++;
        return withBoardGhost.Time.frameCount;
    }

    /// <summary>A network that is never there: the board is asked and the kept copy races.</summary>
    private sealed class Unreachable : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromException<HttpResponseMessage>(new HttpRequestException("unreachable"));
    }
}
