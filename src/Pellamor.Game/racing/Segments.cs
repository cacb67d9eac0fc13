using Pellamor.Engine;

namespace Pellamor.Game.Racing;

/// <summary>
/// A run's segments: from the start to its first split, from each split to the next, and from the last to the
/// finish. Runs compare segment by segment only where they reached the same checkpoints in the same order.
/// </summary>
public static class Segments
{
    public static float[] Of(IReadOnlyList<Split> splits, float time)
    {
        var segments = new float[splits.Count + 1];
        var from = 0f;
        for (var i = 0; i < splits.Count; i++)
        {
            segments[i] = splits[i].Time - from;
            from = splits[i].Time;
        }
        segments[^1] = time - from;
        return segments;
    }

    public static bool SameRoute(IReadOnlyList<Split> a, IReadOnlyList<Split> b) =>
        a.Count == b.Count && a.Select(s => s.Checkpoint).SequenceEqual(b.Select(s => s.Checkpoint));

    /// <summary>
    /// Each segment's better time of the two; the new ones where the kept list does not fit them. A segment is better
    /// only by a millisecond or more: two runs' clocks are sums of steps, and the same segment taken later in a run
    /// differs from itself in its last bits.
    /// </summary>
    public static float[] Best(IReadOnlyList<float> kept, IReadOnlyList<float> run) =>
        kept.Count != run.Count ? run.ToArray() : kept.Zip(run, (was, now) => now <= was - Tolerance ? now : was).ToArray();

    private const float Tolerance = 0.001f;

    /// <summary>The time a run with every best segment would make: the sum of the best segments.</summary>
    public static float Possible(IReadOnlyList<float> segments)
    {
        var sum = 0f;
        foreach (var segment in segments) sum += segment;
        return sum;
    }
}
