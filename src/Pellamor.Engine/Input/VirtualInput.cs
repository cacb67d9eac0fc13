namespace Pellamor.Engine;

/// <summary>
/// The game's fixed vocabulary of virtual actions. Game code, scene data, bindings and replays all name these;
/// a name outside the list is refused where it is written.
/// </summary>
public static class VirtualInput
{
    public static readonly IReadOnlyList<string> ButtonNames = ["Jump", "Pause", "Submit", "Cancel", "Left", "Right", "Up", "Down", "PreviousPage", "NextPage"];
    public static readonly IReadOnlyList<string> AxisNames = ["Horizontal", "Vertical"];

    /// <summary>Axes are kept in hundredths, so a recorded run and its replay see the very same values.</summary>
    public const int AxisScale = 100;

    public static int ButtonIndex(string name)
    {
        for (var i = 0; i < ButtonNames.Count; i++)
        {
            if (ButtonNames[i] == name) return i;
        }
        return -1;
    }

    public static int AxisIndex(string name)
    {
        for (var i = 0; i < AxisNames.Count; i++)
        {
            if (AxisNames[i] == name) return i;
        }
        return -1;
    }

    public static string ButtonList => string.Join(", ", ButtonNames);
    public static string AxisList => string.Join(", ", AxisNames);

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
/// step before (bit i is <see cref="VirtualInput.ButtonNames"/>[i]), and each axis in hundredths. A replay is a
/// list of these.
/// </summary>
public readonly record struct InputFrame(ushort Down, ushort Pressed, ushort Released, short Horizontal, short Vertical)
{
    public static readonly InputFrame Empty = default;

    public bool IsDown(int button) => (Down & (1 << button)) != 0;
    public bool WasPressed(int button) => (Pressed & (1 << button)) != 0;
    public bool WasReleased(int button) => (Released & (1 << button)) != 0;

    public short AxisHundredths(int axis) => axis switch
    {
        0 => Horizontal,
        1 => Vertical,
        _ => throw new ArgumentOutOfRangeException(nameof(axis)),
    };

    public float Axis(int axis) => AxisHundredths(axis) / (float)VirtualInput.AxisScale;
}

/// <summary>Where a logic step's input comes from: the devices, or a replay.</summary>
public interface IInputSource
{
    /// <summary>The frame for the step about to run; called exactly once per step.</summary>
    InputFrame Next();
}
