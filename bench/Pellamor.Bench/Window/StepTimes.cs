using System.Globalization;
using System.Text;

namespace Pellamor.Bench.Window;

/// <summary>Level 1's logic steps timed alone, each the first after a sampled frame, in microseconds, and the line walk beside them.</summary>
internal sealed class StepTimes
{
    /// <summary>After one frame of ours, as the window plays: the goal's figure.</summary>
    public List<double> Window { get; } = new();

    /// <summary>After the frame comparison's three frames in a row (ours, the same calls bare, flat quads).</summary>
    public List<double> AfterComparison { get; } = new();

    public List<double> Bare { get; } = new();
    public List<double> Cold { get; } = new();

    /// <summary>After the thread slept, or spun, about as long as a frame takes: whether giving the core away is what cools the step.</summary>
    public List<double> Asleep { get; } = new();
    public List<double> Spinning { get; } = new();
    /// <summary>With <c>--step-thread</c>: after one frame of ours, the step on a thread of its own on a core of its own, asleep or spinning between steps.</summary>
    public List<double> ThreadAsleep { get; } = new();
    public List<double> ThreadSpinning { get; } = new();
    public List<double> Walk { get; } = new();
    public List<double> BareWalk { get; } = new();

    internal readonly record struct Figures(double MeanUs, double MedianUs, double P99Us);

    private static Figures Of(List<double> micros) =>
        new(micros.Count == 0 ? double.NaN : micros.Average(), WindowFrames.Median(micros), WindowFrames.Percentile(micros, 0.99));

    private IEnumerable<(string Name, Figures Figures)> All()
    {
        yield return ("window", Of(Window));
        yield return ("headless", Of(Bare));
        yield return ("cold", Of(Cold));
        yield return ("asleep", Of(Asleep));
        yield return ("spinning", Of(Spinning));
        yield return ("comparison", Of(AfterComparison));
        yield return ("walk", Of(Walk));
        yield return ("walk-bare", Of(BareWalk));
        if (ThreadAsleep.Count > 0) yield return ("own-thread-asleep", Of(ThreadAsleep));
        if (ThreadSpinning.Count > 0) yield return ("own-thread-spinning", Of(ThreadSpinning));
    }

    public string Summary()
    {
        var f = All().ToDictionary(x => x.Name, x => x.Figures);
        string Line(Figures x) => string.Create(CultureInfo.InvariantCulture, $"mean {x.MeanUs:0.00} µs, median {x.MedianUs:0.00} µs, p99 {x.P99Us:0.00} µs");
        return string.Create(CultureInfo.InvariantCulture,
            $"level 1's step in the window, after one frame of ours: {Line(f["window"])}\n" +
            $"  nothing drawn: {Line(f["headless"])}; the window's median over it {f["window"].MedianUs / f["headless"].MedianUs:0.00}\n" +
            $"  nothing drawn, caches emptied first: {Line(f["cold"])}; the window's median over it {f["window"].MedianUs / f["cold"].MedianUs:0.00}\n" +
            $"  nothing drawn, after sleeping {WindowFrames.FrameWait.TotalMilliseconds:0} ms: {Line(f["asleep"])}; after spinning as long: {Line(f["spinning"])}\n" +
            $"  after the comparison's three frames: {Line(f["comparison"])}\n" +
            $"  a plain walk of {LineWalk.Lines} lines after one frame of ours: {Line(f["walk"])}; nothing drawn: {Line(f["walk-bare"])}; median over it {f["walk"].MedianUs / f["walk-bare"].MedianUs:0.00}")
            + (f.TryGetValue("own-thread-asleep", out var asleep) ? $"\n  after one frame, the step on a thread and core of its own, asleep between steps: {Line(asleep)}" : "")
            + (f.TryGetValue("own-thread-spinning", out var spinning) ? $"\n  the same, spinning between steps: {Line(spinning)}" : "");
    }

    public string Csv(string load)
    {
        var csv = new StringBuilder("figure,mean_us,median_us,p99_us,load\n");
        foreach (var (name, x) in All()) csv.Append(CultureInfo.InvariantCulture, $"{name},{x.MeanUs:0.000},{x.MedianUs:0.000},{x.P99Us:0.000},{load}\n");
        return csv.ToString();
    }
}
