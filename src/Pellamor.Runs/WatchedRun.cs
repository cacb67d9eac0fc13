using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.Runs;

/// <summary>
/// A kept run set up to play in a world of its own: the world at its level's start, the replay as its input, the
/// store it writes in (in memory, gone with it). Leaving (Back or Pause on the devices) or its end closes it.
/// </summary>
public sealed class WatchedRun : IDisposable
{
    /// <summary>How long the finished run stays on screen before the game comes back.</summary>
    public const float LingerSeconds = 2f;

    private readonly IDisposable store;
    private int lingered;

    internal WatchedRun(World world, WatchSource source, IDisposable store)
    {
        World = world;
        Source = source;
        this.store = store;
    }

    public World World { get; }

    public WatchSource Source { get; }

    // Asked after every step of a trace: the level's manager is found once, not by a walk of the tree each time.
    private GameManager? manager;

    /// <summary>The clock's time the run finished with, once it has.</summary>
    public float? Finished => (manager ??= World.Find("GameManager")?.GetComponent<GameManager>()) is { finishedLevel: true, recordedTime: > 0 } found ? found.recordedTime : null;

    /// <summary>Told once, when it is closed.</summary>
    public event Action? Ended;

    /// <summary>Whether the watching is over: the player left, or the run ended a moment ago. Call once per step run.</summary>
    public bool Over()
    {
        if (Source.Left) return true;
        if (Finished is not null || Source.Finished) lingered++;
        return lingered >= LingerSeconds * GameTime.StepsPerSecond;
    }

    public void Dispose()
    {
        store.Dispose();
        var ended = Ended;
        Ended = null;
        ended?.Invoke();
    }
}

/// <summary>
/// A replay's frames, one a step, while the devices are still read: a press of Back or Pause on them is the player
/// leaving. After its last frame the run gets no more input.
/// </summary>
public sealed class WatchSource(Replay replay, IInputSource devices) : IInputSource
{
    private int next;

    public bool Finished => next >= replay.Frames.Count;

    public bool Left { get; private set; }

    public InputFrame Next()
    {
        var live = devices.Next();
        if (Pressed(live, replay.Actions.Menus.Back) || Pressed(live, replay.Actions.ButtonIndex("Pause"))) Left = true;
        return next < replay.Frames.Count ? replay.Frames[next++] : InputFrame.Empty;
    }

    private static bool Pressed(InputFrame frame, int button) => button >= 0 && frame.WasPressed(button);
}
