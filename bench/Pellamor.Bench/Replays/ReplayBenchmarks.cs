using BenchmarkDotNet.Attributes;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.LocalServices;

namespace Pellamor.Bench.Replays;

/// <summary>
/// Level 1's solution replay played headless from start to end, as <c>--headless --replay</c> plays it: the
/// program's composition root on a fresh data folder (real progress store, game service and analytics files),
/// every step of the replay. The level is loaded before the clock starts. Beside it, the engine's fixed cost:
/// the same number of steps of an empty scene.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class ReplayBenchmarks
{
    private Replay replay = null!;
    private string dataDir = null!;
    private GameBoot game = null!;
    private ReplaySource source = null!;
    private World empty = null!;
    private TextWriter console = null!;

    [GlobalSetup]
    public void Setup() => replay = Replay.Load(Path.Combine(GameBoot.ContentRoot, "replays", "level01.replay"), GameBoot.ShippedBindings().Bindings!.Actions);

    [IterationSetup]
    public void Start()
    {
        // The game logs to standard output as well as its file; the file is written, the console is kept for the bench's own lines.
        console = Console.Out;
        Console.SetOut(TextWriter.Null);
        dataDir = Directory.CreateTempSubdirectory("pellamor-replay-bench").FullName;
        var options = new Options { DataDir = dataDir, Scene = replay.Scene, Headless = true, SignIn = SignInMode.Decline };
        var (started, error, _) = GameBoot.Start(options, new Screen(), new RefusingUrlOpener());
        game = started ?? throw new InvalidOperationException(error);
        source = new ReplaySource(replay, game.World.Input.Provider);
        game.World.Input.Source = source;
        empty = new World(new WorldOptions { Store = SqliteProgressStore.InMemory(), Log = new Support.NullLog() });
        empty.SceneManager.LoadEmpty(0);
    }

    [IterationCleanup]
    public void Stop()
    {
        game.Dispose();
        Directory.Delete(dataDir, true);
        Console.SetOut(console);
    }

    [Benchmark(Baseline = true)]
    public long EmptySteps()
    {
        for (var i = 0; i < replay.Frames.Count; i++) empty.Step();
        return empty.Time.frameCount;
    }

    [Benchmark]
    public int LevelOneReplay()
    {
        while (!source.Finished) game.World.Step();
        // The run counts only if it reached the end: the level's time is recorded at its last checkpoint.
        if (!game.World.Store.HasKey(ProgressKeys.LvlTrec(1))) throw new InvalidOperationException("the replay did not finish level 1");
        return source.FramesPlayed;
    }
}
