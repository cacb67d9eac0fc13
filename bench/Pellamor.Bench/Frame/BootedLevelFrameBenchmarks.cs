using BenchmarkDotNet.Attributes;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.LocalServices;

namespace Pellamor.Bench.Frame;

/// <summary>
/// The heaviest level's logic step as the game plays it: level 11 started through the program's composition root
/// on a fresh data folder (the SQLite progress store and game service, the analytics and log files, the ad network,
/// the settings and the user interface), then stepped through its solution replay's first
/// <see cref="LevelFrameBenchmarks.Frames"/> steps, one step an operation. Each iteration starts the game afresh,
/// untimed, so every iteration is the same run. Beside it, a step of an empty scene. Both are played until the
/// runtime has settled its compiling before the harness times anything (<see cref="Support.WarmUp"/>).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(LevelFrameBenchmarks.Frames, 1)]
public class BootedLevelFrameBenchmarks
{
    private Replay replay = null!;
    private World empty = null!;
    private string dataDir = null!;
    private GameBoot game = null!;
    private TextWriter console = null!;
    private int played;

    [GlobalSetup]
    public void Setup()
    {
        replay = Replay.Load(Path.Combine(GameBoot.ContentRoot, "replays", $"level{LevelFrameBenchmarks.Level:00}.replay"), GameBoot.ShippedBindings().Bindings!.Actions);
        empty = new World(new WorldOptions { Store = SqliteProgressStore.InMemory(), Log = new Support.NullLog() });
        empty.SceneManager.LoadEmpty(0);
        // The harness's own warm-up, a few iterations, ends long before the runtime has optimised the step; timed
        // from there, the level's step was about 8.4 µs in place of the 2 µs it costs in play.
        Support.WarmUp.Until(() =>
        {
            for (var i = 0; i < LevelFrameBenchmarks.Frames; i++) empty.Step();
        });
        Support.WarmUp.Until(() =>
        {
            Start();
            for (var i = 0; i < LevelFrameBenchmarks.Frames; i++) HeaviestLevelStep();
            Stop();
        });
    }

    [IterationSetup(Target = nameof(HeaviestLevelStep))]
    public void Start()
    {
        // The game logs to standard output as well as its file; the file is written, the console is kept for the bench's own lines.
        console = Console.Out;
        Console.SetOut(TextWriter.Null);
        dataDir = Directory.CreateTempSubdirectory("pellamor-level-bench").FullName;
        var options = new Options { DataDir = dataDir, Scene = replay.Scene, Headless = true, SignIn = SignInMode.Decline };
        var (started, error, _) = GameBoot.Start(options, new Screen(), new RefusingUrlOpener());
        game = started ?? throw new InvalidOperationException(error);
        game.World.Input.Source = new ReplaySource(replay, game.World.Input.Provider);
        played = 0;
    }

    [IterationCleanup(Target = nameof(HeaviestLevelStep))]
    public void Stop()
    {
        // Only a whole run that went where the replay goes counts: by then it has passed every checkpoint but the
        // last. The harness's own first calls (a single step) are too short to tell.
        var far = played < LevelFrameBenchmarks.Frames || (game.World.Find("Player") is { } player && player.transform.position.X >= 250);
        game.Dispose();
        Directory.Delete(dataDir, true);
        Console.SetOut(console);
        if (!far) throw new InvalidOperationException("the replay did not get far");
    }

    [Benchmark(Baseline = true)]
    public long EmptyStep()
    {
        empty.Step();
        return empty.Time.frameCount;
    }

    [Benchmark]
    public long HeaviestLevelStep()
    {
        game.World.Step();
        played++;
        return game.World.Time.frameCount;
    }
}
