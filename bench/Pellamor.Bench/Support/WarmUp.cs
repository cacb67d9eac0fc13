using System.Diagnostics;
using System.Runtime;

namespace Pellamor.Bench.Support;

/// <summary>
/// Runs a piece of work over and over before it is timed, until the runtime has stopped compiling for it. The
/// runtime compiles a method's optimised code only once it has been called for a while and the compiling of new
/// methods has calmed down; a level's replay is over sooner than that, and a fresh game started for each run
/// compiles a little of its own, which puts the optimising off again. Timed before then, a step is several times
/// dearer than in play (an empty scene's four times, level 11's about 8 µs in place of 2).
/// </summary>
internal static class WarmUp
{
    public static readonly TimeSpan Time = TimeSpan.FromSeconds(2);

    /// <summary>Past this, the work is timed as it is, compiled or not.</summary>
    public static readonly TimeSpan Longest = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A second of passes that compiles fewer methods than this is taken as settled: the runtime waits a tenth of a
    /// second with nothing new compiled before it starts counting calls, then compiles the counted methods on a
    /// thread of its own, in bursts of hundreds for about four seconds of a level's replays; after that a stray
    /// method every few passes is all.
    /// </summary>
    public const int SettledMethods = 10;

    public static readonly TimeSpan Window = TimeSpan.FromSeconds(1);

    public static void Until(Action work)
    {
        var start = Stopwatch.GetTimestamp();
        var windowFrom = start;
        var windowCompiled = JitInfo.GetCompiledMethodCount();
        while (true)
        {
            work();
            var since = Stopwatch.GetElapsedTime(start);
            if (since >= Longest) return;
            if (Stopwatch.GetElapsedTime(windowFrom) < Window) continue;
            var compiled = JitInfo.GetCompiledMethodCount();
            if (since >= Time && compiled - windowCompiled < SettledMethods) return;
            windowFrom = Stopwatch.GetTimestamp();
            windowCompiled = compiled;
        }
    }
}
