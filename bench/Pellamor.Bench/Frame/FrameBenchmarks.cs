using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pellamor.Bench.Support;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Platform;

namespace Pellamor.Bench.Frame;

/// <summary>One logic frame of a 500-object level, beside the same 30 objects' work done by a plain loop.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private SqliteProgressStore store = null!;
    private World world = null!;
    private World worldWithoutClockText = null!;
    private World worldWithoutTriggers = null!;
    private World emptyWorld = null!;
    private PlainLevel plain = null!;
    private float clockSeconds;

    [GlobalSetup]
    public void Setup()
    {
        store = SqliteProgressStore.InMemory();
        world = NewWorld(out var scene);
        Check(FrameScene.CountObjects(world) == FrameScene.Objects, $"{FrameScene.CountObjects(world)} objects");
        Check(world.CountComponents<Shuttle>() == FrameScene.Platforms + 1, "shuttles");
        Check(scene.PlayerContacts.entered > 0, "the body met no trigger");
        Check(scene.ClockText.text.Length > 0 && scene.ClockText.text != "00 : 00", "the clock text did not change");

        // The same level less one cost, to tell what a frame spends where.
        worldWithoutClockText = NewWorld(out var quiet);
        quiet.Clock.timerText = null;
        worldWithoutTriggers = NewWorld(out _);
        foreach (var root in worldWithoutTriggers.SceneManager.activeScene.RootObjects)
        {
            if (root.name == "Hazards") root.SetActive(false);
        }
        Check(worldWithoutTriggers.CountComponents<Collider2D>() == 1, "triggers left in the trigger-free level");
        emptyWorld = new World(new WorldOptions { Store = store, Log = new NullLog() });
        emptyWorld.SceneManager.LoadEmpty(2);

        plain = new PlainLevel();
    }

    private World NewWorld(out FrameScene.Handles scene)
    {
        var built = new World(new WorldOptions
        {
            Store = store,
            Log = new NullLog(),
            Bindings = Support.RepoContent.Bindings(),
            Services = new ServiceRegistry().Add(new LevelRange(20)).Add<IGameService>(new NullGameService()),
        });
        scene = FrameScene.Build(built);
        // Past the first frames the starts are done, as in a level being played.
        for (var i = 0; i < 120; i++) built.Step();
        return built;
    }

    [GlobalCleanup]
    public void Cleanup() => store.Dispose();

    [Benchmark(Baseline = true)]
    public string PlainLoop() => plain.Step();

    [Benchmark]
    public void WorldStep() => world.Step();

    [Benchmark]
    public void WorldStepWithoutClockText() => worldWithoutClockText.Step();

    [Benchmark]
    public void WorldStepWithoutTriggers() => worldWithoutTriggers.Step();

    // What a step costs before any object: input sampling and the empty phases.
    [Benchmark]
    public void EmptyWorldStep() => emptyWorld.Step();

    // Measured on its own: a difference of two noisy frames is too small to show it.
    [Benchmark]
    public string TimeTextAlone() => TimeText.Format(clockSeconds += GameTime.FixedStep);

    private static void Check(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException($"frame scene is not as intended: {what}");
    }

    /// <summary>The 30 updating objects as plain data: the same moves, clock and manager check, no engine.</summary>
    private sealed class PlainLevel
    {
        private readonly Mover[] movers = new Mover[FrameScene.Platforms + 1];
        private float clockSeconds;
        private string clockText = "";
        // Never set during play, as in the level manager until the finish line.
        private readonly bool finishedLevel = false;
        private bool recorded;

        public PlainLevel()
        {
            movers[0] = new Mover(FrameScene.PlayerLow, FrameScene.PlayerVelocity, FrameScene.PlayerLow, FrameScene.PlayerHigh);
            for (var i = 0; i < FrameScene.Platforms; i++)
            {
                movers[i + 1] = new Mover(FrameScene.PlatformStart(i), FrameScene.PlatformVelocity(i), FrameScene.PlatformLow(i), FrameScene.PlatformHigh(i));
            }
        }

        public string Step()
        {
            if (finishedLevel && !recorded) recorded = true;
            clockSeconds += GameTime.FixedStep;
            clockText = TimeText.Format(clockSeconds);
            foreach (var m in movers) m.position = Motion.Step(m.position, ref m.velocity, m.low, m.high, GameTime.FixedStep);
            return clockText;
        }

        private sealed class Mover(Vector3 position, Vector3 velocity, Vector3 low, Vector3 high)
        {
            public Vector3 position = position;
            public Vector3 velocity = velocity;
            public readonly Vector3 low = low;
            public readonly Vector3 high = high;
        }
    }
}
