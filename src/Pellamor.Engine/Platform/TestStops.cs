using System.Diagnostics;

namespace Pellamor.Engine;

/// <summary>
/// For tests only: PELLAMOR_TEST_STOP=POINT (or POINT@N for its Nth time) makes the process kill itself, as a
/// crash or a power cut would, the moment it reaches that named point between two writes. Unset, it does nothing.
/// </summary>
public static class TestStops
{
    /// <summary>Inside a transaction of several writes to the progress store, after the first.</summary>
    public const string BetweenWrites = "between-writes";

    /// <summary>Inside the transaction of a best time, after the time and before its report joins the outbox.</summary>
    public const string BetweenBestAndReport = "between-best-and-report";

    /// <summary>After a best time and its report are saved, before the report is sent to the game service.</summary>
    public const string BeforeReportSent = "before-report-sent";

    /// <summary>A level's new best run is complete in its temporary file, before it takes the kept one's place.</summary>
    public const string BeforeRunKept = "before-run-kept";

    public const string Variable = "PELLAMOR_TEST_STOP";

    private static readonly (string Point, int Count)? Stop = Parse(Environment.GetEnvironmentVariable(Variable));
    private static int reached;

    public static void Reach(string point)
    {
        if (Stop is not { } stop || stop.Point != point) return;
        if (Interlocked.Increment(ref reached) < stop.Count) return;
        Console.Out.Flush();
        Process.GetCurrentProcess().Kill();
    }

    private static (string, int)? Parse(string? value)
    {
        if (string.IsNullOrEmpty(value)) return null;
        var at = value.IndexOf('@');
        if (at < 0) return (value, 1);
        return int.TryParse(value.AsSpan(at + 1), out var count) && count > 0 ? (value[..at], count) : (value[..at], 1);
    }
}
