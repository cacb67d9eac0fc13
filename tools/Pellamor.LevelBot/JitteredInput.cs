using Pellamor.Engine;

namespace Pellamor.LevelBot;

/// <summary>
/// A solution replay played by a hand that is a little off: every press and every release of a button, and every
/// change of an axis, comes up to <see cref="Jitter"/> frames early or late, drawn anew for each attempt. After a
/// death the attempt starts again from a frame of the solution (where it touched the checkpoint the player is back
/// at), with what was held there pressed afresh. With no jitter the frames are the solution's own, as recorded.
/// </summary>
public sealed class JitteredInput : IInputSource
{
    private readonly IReadOnlyList<InputFrame> solution;
    private readonly int buttons;
    private readonly int axes;
    private uint[] down = [];
    private short[][] axisValues = [];
    private int from;
    private int next;
    private int length;
    private uint lastDown;
    private InputFrame? nudge;

    public JitteredInput(IReadOnlyList<InputFrame> solution, InputActions actions, int jitter)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(jitter);
        this.solution = solution;
        buttons = actions.Buttons.Count;
        axes = actions.Axes.Count;
        Jitter = jitter;
    }

    /// <summary>The most frames an edge is moved either way.</summary>
    public int Jitter { get; }

    /// <summary>Whether this attempt's input has all been given; nothing is held after it.</summary>
    public bool Finished => next >= length;

    /// <summary>The solution frame the next step plays (or would, had the attempt no errors).</summary>
    public int SolutionFrame => from + next;

    /// <summary>Holds nothing from now until the next <see cref="Restart"/>: a player waiting, or dead.</summary>
    public void Stop()
    {
        next = length = 0;
        lastDown = 0;
    }

    /// <summary>Holds only axis <paramref name="axis"/>, at <paramref name="hundredths"/>, for the next step: a stopped player stepping into place.</summary>
    public void Nudge(int axis, short hundredths)
    {
        Stop();
        Span<short> values = stackalloc short[InputActions.MaxAxes];
        values[axis] = hundredths;
        nudge = new InputFrame(0, 0, 0, InputFrame.PackAxes(values[..axes]));
    }

    /// <summary>Starts an attempt at solution frame <paramref name="frame"/>, its edges moved by draws from <paramref name="random"/>.</summary>
    public void Restart(int frame, Random random)
    {
        from = Math.Clamp(frame, 0, solution.Count);
        next = 0;
        lastDown = 0;
        if (Jitter == 0)
        {
            length = solution.Count - from;
            return;
        }
        length = solution.Count - from + Jitter;
        down = new uint[length];
        axisValues = new short[axes][];
        for (var b = 0; b < buttons; b++) Hold(b, random);
        for (var a = 0; a < axes; a++) axisValues[a] = Move(a, random);
    }

    public InputFrame Next()
    {
        if (nudge is { } step)
        {
            nudge = null;
            return step;
        }
        if (next >= length) return InputFrame.Empty;
        var at = next++;
        if (Jitter == 0) return solution[from + at];
        var now = down[at];
        Span<short> values = stackalloc short[InputActions.MaxAxes];
        for (var a = 0; a < axes; a++) values[a] = axisValues[a][at];
        var frame = new InputFrame(now, now & ~lastDown, lastDown & ~now, InputFrame.PackAxes(values[..axes]));
        lastDown = now;
        return frame;
    }

    /// <summary>Whether the solution holds button <paramref name="b"/> at frame <paramref name="f"/>; a tap within one step counts as one frame held.</summary>
    private bool Held(int b, int f)
    {
        var frame = solution[f];
        return frame.IsDown(b) || (frame.WasPressed(b) && frame.WasReleased(b));
    }

    private void Hold(int b, Random random)
    {
        var bit = 1u << b;
        var end = solution.Count;
        for (var f = from; f < end;)
        {
            if (!Held(b, f))
            {
                f++;
                continue;
            }
            var start = f;
            while (f < end && Held(b, f)) f++;
            // Held where the attempt starts: pressed again, never before the start.
            var pressed = start == from ? random.Next(0, Jitter + 1) : start - from + Offset(random);
            var released = f - from + Offset(random);
            pressed = Math.Clamp(pressed, 0, length - 1);
            released = Math.Clamp(released, pressed + 1, length);
            for (var i = pressed; i < released; i++) down[i] |= bit;
        }
    }

    /// <summary>The axis over the attempt, each change of its value moved; changes that swap places keep their new order.</summary>
    private short[] Move(int a, Random random)
    {
        var changes = new List<(int At, int Order, short Value)>();
        var last = (short)0;
        for (var f = from; f < solution.Count; f++)
        {
            var value = solution[f].AxisHundredths(a);
            if (value == last) continue;
            var at = f == from ? random.Next(0, Jitter + 1) : f - from + Offset(random);
            changes.Add((Math.Clamp(at, 0, length - 1), changes.Count, value));
            last = value;
        }
        if (last != 0) changes.Add((Math.Clamp(solution.Count - from + Offset(random), 0, length - 1), changes.Count, 0));
        changes.Sort((x, y) => x.At != y.At ? x.At.CompareTo(y.At) : x.Order.CompareTo(y.Order));
        var values = new short[length];
        var current = (short)0;
        var c = 0;
        for (var i = 0; i < length; i++)
        {
            while (c < changes.Count && changes[c].At <= i) current = changes[c++].Value;
            values[i] = current;
        }
        return values;
    }

    private int Offset(Random random) => random.Next(-Jitter, Jitter + 1);
}
