namespace Pellamor.LevelBot;

/// <summary>
/// A try standing, waiting to take the solution up at <see cref="Frame"/> as a player waits for the lift to come
/// round: until every part it meets next accepts its clock's lead over the solution's and the crumbling planks near
/// that rested for the solution rest again. It looks ahead over <see cref="WaitCycles"/> cycles of the slowest part;
/// when no moment there suits every part, it takes the one that suits the longest run of them from the first met (the
/// nearest matter most, and a later wait may set the others right), and the try goes on <see cref="OutOfStep"/>; so it
/// does when the planks are not back by the end of the wait.
/// </summary>
public sealed class Wait
{
    public const int WaitCycles = 2;

    /// <summary>Steps a try waits at least for the planks near to come back: a fall and a return take about three seconds.</summary>
    private const int PlanksWait = 6 * 60;

    private readonly Mechanics parts;
    private readonly Timing timing;
    private readonly int[] planks;
    private readonly long target;
    private readonly long until;

    /// <summary>The wait of a try whose world has run <paramref name="steps"/> steps, its player at <paramref name="player"/>.</summary>
    public Wait(Mechanics parts, Timing timing, System.Numerics.Vector2 player, int frame, long steps)
    {
        this.parts = parts;
        this.timing = timing;
        planks = parts.PlanksNear(player);
        Frame = frame;
        var window = (long)Math.Ceiling(WaitCycles * timing.LongestCycle);
        var (best, most) = (steps, -1);
        for (var at = steps; at <= steps + window && most < timing.Count; at++)
        {
            var inStep = timing.InStep(at - frame);
            if (inStep > most) (best, most) = (at, inStep);
        }
        // The middle of the first spell that suits them, not its edge: as far from either side as it can be.
        var end = best;
        while (end < best + window && timing.InStep(end + 1 - frame) == most) end++;
        target = best > steps ? (best + end) / 2 : best;
        until = steps + Math.Max(window, PlanksWait);
        OutOfStep = most < timing.Count;
    }

    /// <summary>The solution frame the try takes up.</summary>
    public int Frame { get; }

    /// <summary>Whether the try goes on meeting a part otherwise than the solution did.</summary>
    public bool OutOfStep { get; private set; }

    /// <summary>Whether a try whose world has run <paramref name="steps"/> steps goes on now, the planks' states when the solution passed being <paramref name="wanted"/>.</summary>
    public bool Over(long steps, ReadOnlySpan<float> wanted)
    {
        if (steps < target || !OutOfStep && !timing.Accepts(steps - Frame)) return false;
        if (parts.PlanksBack(planks, wanted)) return true;
        if (steps < until) return false;
        OutOfStep = true;
        return true;
    }
}
