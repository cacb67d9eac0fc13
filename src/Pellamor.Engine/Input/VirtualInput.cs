namespace Pellamor.Engine;

/// <summary>How axis values are kept: the same in a recorded run and its replay.</summary>
public static class VirtualInput
{
    /// <summary>Axes are kept in hundredths, so a recorded run and its replay see the very same values.</summary>
    public const int AxisScale = 100;

    /// <summary>An axis value as stored: clamped to -1..1 and rounded to hundredths.</summary>
    public static short Quantise(float value)
    {
        if (float.IsNaN(value)) return 0;
        var clamped = Math.Clamp(value, -1f, 1f);
        return (short)MathF.Round(clamped * AxisScale, MidpointRounding.AwayFromZero);
    }
}

/// <summary>
/// What one logic step saw of the virtual actions: per button whether it was down, pressed or released since the
/// step before (bit i is the declared button i of <see cref="InputActions"/>), and each axis in hundredths, sixteen
/// bits each in <see cref="Axes"/>. A replay is a list of these.
/// </summary>
public readonly record struct InputFrame(uint Down, uint Pressed, uint Released, ulong Axes)
{
    public static readonly InputFrame Empty = default;

    /// <summary>False for a button index below 0: an action the game does not declare is never held.</summary>
    public bool IsDown(int button) => Bit(Down, button);
    public bool WasPressed(int button) => Bit(Pressed, button);
    public bool WasReleased(int button) => Bit(Released, button);

    /// <summary>0 for an axis index outside the frame.</summary>
    public short AxisHundredths(int axis) =>
        axis is >= 0 and < InputActions.MaxAxes ? unchecked((short)(ushort)(Axes >> (16 * axis))) : (short)0;

    public float Axis(int axis) => AxisHundredths(axis) / (float)VirtualInput.AxisScale;

    /// <summary>Axis values in hundredths, in declared order, packed as a frame holds them.</summary>
    public static ulong PackAxes(ReadOnlySpan<short> hundredths)
    {
        ulong packed = 0;
        for (var i = 0; i < hundredths.Length && i < InputActions.MaxAxes; i++) packed |= (ulong)(ushort)hundredths[i] << (16 * i);
        return packed;
    }

    private static bool Bit(uint mask, int index) => index is >= 0 and < InputActions.MaxButtons && (mask & (1u << index)) != 0;
}

/// <summary>Where a logic step's input comes from: the devices, or a replay.</summary>
public interface IInputSource
{
    /// <summary>The frame for the step about to run; called exactly once per step.</summary>
    InputFrame Next();
}
