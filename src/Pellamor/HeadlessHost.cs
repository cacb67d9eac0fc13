using Pellamor.Engine;

namespace Pellamor;

/// <summary>Runs the game's logic with no window, as fast as it goes: for tests, replays and servers of one.</summary>
internal static class HeadlessHost
{
    public static int Run(World world, long? frames)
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
            for (long frame = 0; !stop && (frames is null || frame < frames); frame++) world.Step();
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        return 0;
    }
}
