namespace Pellamor.LevelBot;

/// <summary>
/// The parts the solution meets from one of its frames until it next stands waiting, and for each which leads of a
/// try's clock over the solution's it accepts: those at which the part does, at every moment the solution was near
/// it, what it did for the solution. The parts are in the order the solution meets them; a lead is looked up by where
/// it falls in each part's cycle.
/// </summary>
public sealed class Timing(IReadOnlyList<(bool[] Accepted, double Steps)> parts)
{
    /// <summary>How many parts are met.</summary>
    public int Count => parts.Count;

    /// <summary>Steps of the slowest cycle among them; 0 when none is met.</summary>
    public double LongestCycle => parts.Count == 0 ? 0 : parts.Max(p => p.Steps);

    /// <summary>Whether every part accepts a clock <paramref name="lead"/> steps ahead of the solution's.</summary>
    public bool Accepts(long lead) => InStep(lead) == parts.Count;

    /// <summary>How many of the parts, from the first met, a clock <paramref name="lead"/> steps ahead of the solution's meets as the solution did, up to the first it does not.</summary>
    public int InStep(long lead)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var (accepted, steps) = parts[i];
            var r = lead % steps;
            if (r < 0) r += steps;
            var k = (int)Math.Round(r);
            if (k >= accepted.Length) k = 0;
            if (!accepted[k]) return i;
        }
        return parts.Count;
    }
}
