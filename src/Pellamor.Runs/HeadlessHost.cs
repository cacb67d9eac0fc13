using Pellamor.Engine;

namespace Pellamor.Runs;

/// <summary>Runs the game's logic with no window, as fast as it goes: for tests, replays and servers of one.</summary>
public static class HeadlessHost
{
    /// <summary>Runs until <paramref name="frames"/> steps have run, <paramref name="done"/> says so, the game quits, or Ctrl+C.</summary>
    public static int Run(World world, long? frames, Func<bool>? done = null)
    {
        var stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            for (long frame = 0; !stop && !world.Application.quitRequested && (frames is null || frame < frames) && done?.Invoke() != true; frame++) world.Step();
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        return 0;
    }
}
