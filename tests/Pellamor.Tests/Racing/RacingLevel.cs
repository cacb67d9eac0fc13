using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Game.Platform;
using Pellamor.Game.Racing;
using Pellamor.OnlineServices;
using Pellamor.Runs;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Racing;

/// <summary>
/// A test world of the shipped levels with the racing parts the program adds: the run recorder, the best runs kept
/// in a folder of the test's, and the theatre that plays them (its stage keeps what it was shown).
/// </summary>
public sealed class RacingLevel : IDisposable
{
    public const string Build = "pellamor-build-test";

    private static readonly Lazy<RunCheck> Checker = new(() => RunCheck.Open(ShippedContent.Root).Check!);

    public RacingLevel(string folder)
    {
        var assembly = typeof(GameManager).Assembly;
        Test = new TestWorld(0, BuildList.Read(new ContentLoader(ShippedContent.Root, new ComponentRegistry(assembly), new ActionRegistry(assembly))));
        var recorder = new RunRecorder(Test.World);
        Runs = new BestRuns(folder, recorder.Run, () => Build, ShippedContent.Actions, Test.Log);
        Theatre = new RunTheatre(() => Checker.Value, Runs, Test.Settings, Shown.Add);
        Test.World.Services.Add(Runs).Add<IRunTheatre>(Theatre);
    }

    public TestWorld Test { get; }
    public BestRuns Runs { get; }
    public RunTheatre Theatre { get; }
    public List<WatchedRun> Shown { get; } = new();

    public World World => Test.World;
    public GameManager Manager => World.Find("GameManager")!.GetComponent<GameManager>()!;

    public static Replay Solution(int levelNo) =>
        Replay.Load(Path.Combine(ShippedContent.Root, "replays", $"level{levelNo:00}.replay"), ShippedContent.Actions);

    /// <summary>The replay with <paramref name="idle"/> steps of nothing pressed first: the same run, that much later.</summary>
    public static Replay Delayed(Replay replay, int idle) =>
        new(replay.Scene, Enumerable.Repeat(InputFrame.Empty, idle).Concat(replay.Frames).ToList(), replay.Actions);

    /// <summary>Loads the replay's level and plays it to its finish; each step is shown to <paramref name="each"/>.</summary>
    public void Play(Replay replay, Action<int>? each = null)
    {
        Assert.True(World.SceneManager.LoadNow(replay.Scene));
        var source = new ReplaySource(replay, World.Input.Provider);
        World.Input.Source = source;
        var step = 0;
        while (!source.Finished && Manager.recordedTime <= 0)
        {
            Test.Step();
            each?.Invoke(++step);
        }
        World.Input.Source = World.Input.Provider;
    }

    public void Dispose()
    {
        foreach (var shown in Shown) shown.Dispose();
        Test.Dispose();
    }
}
