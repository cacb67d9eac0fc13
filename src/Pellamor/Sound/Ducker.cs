namespace Pellamor.Sound;

/// <summary>
/// The music's gain under the effects: an effect pulls it down to <see cref="Floor"/> (less for a quiet one) over
/// <see cref="AttackSeconds"/>, holds it for <see cref="HoldSeconds"/>, then lets it back up over
/// <see cref="ReleaseSeconds"/>, so the effect is heard and the music's return is no jump.
/// </summary>
public sealed class Ducker
{
    public const double Floor = 0.55;
    public const double AttackSeconds = 0.03;
    public const double HoldSeconds = 0.12;
    public const double ReleaseSeconds = 0.35;

    private double gain = 1;
    private double bottom = 1;
    private double holdLeft;

    public float Gain => (float)gain;

    /// <summary>An effect starts, at <paramref name="loudness"/> 0 to 1.</summary>
    public void Duck(float loudness)
    {
        var depth = 1 - (1 - Floor) * Math.Clamp(loudness, 0f, 1f);
        if (depth >= 1) return;
        bottom = Math.Min(bottom, depth);
        holdLeft = HoldSeconds;
    }

    /// <summary>Moves the gain on by <paramref name="seconds"/> and returns it.</summary>
    public float Step(double seconds)
    {
        seconds = Math.Clamp(seconds, 0, 0.25);
        if (holdLeft > 0)
        {
            gain = Math.Max(bottom, gain - (1 - Floor) / AttackSeconds * seconds);
            holdLeft -= seconds;
        }
        else
        {
            gain = Math.Min(1, gain + (1 - Floor) / ReleaseSeconds * seconds);
            if (gain >= 1) bottom = 1;
            else bottom = Math.Max(bottom, gain);
        }
        return Gain;
    }
}
