using System.Diagnostics;

namespace Pellamor.Bench.Support;

/// <summary>
/// Runs a piece of work over and over for a while before it is timed. The runtime compiles a method's optimised
/// code only once it has been called for a while and the compiling of new methods has calmed down, which takes a
/// good part of a second of play; a level's replay is over sooner than that.
/// </summary>
internal static class WarmUp
{
    public static readonly TimeSpan Time = TimeSpan.FromSeconds(2);

    public static void Until(Action work)
    {
        var start = Stopwatch.GetTimestamp();
        do work();
        while (Stopwatch.GetElapsedTime(start) < Time);
    }
}
