using System.Runtime.InteropServices;
using Pellamor.Engine;

namespace Pellamor.Runs;

/// <summary>Runs the game's logic with no window, as fast as it goes: for tests, replays and servers of one.</summary>
public static class HeadlessHost
{
    /// <summary>Runs until <paramref name="frames"/> steps have run, <paramref name="done"/> says so, the game quits, or Ctrl+C.</summary>
    public static int Run(World world, long? frames, Func<bool>? done = null)
    {
        var stop = false;
        // A signal handler of its own rather than the console's Ctrl+C event, which sets up the whole terminal first.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context =>
        {
            context.Cancel = true;
            stop = true;
        });
        for (long frame = 0; !stop && !world.Application.quitRequested && (frames is null || frame < frames) && done?.Invoke() != true; frame++) world.Step();
        return 0;
    }
}
