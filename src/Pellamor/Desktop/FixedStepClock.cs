using Pellamor.Engine;

namespace Pellamor.Desktop;

/// <summary>
/// Turns the frames' real time into whole logic steps of <see cref="GameTime.FixedStep"/>. After a stall (a drag
/// of the window, a slow disk) it runs at most <see cref="MaxStepsPerFrame"/> and forgets the rest, so a slow
/// machine falls behind real time instead of spiralling into ever longer frames.
/// </summary>
internal sealed class FixedStepClock
{
    public const int MaxStepsPerFrame = 5;
    private const double Step = 1.0 / GameTime.StepsPerSecond;

    // A hair of slack so that frame times that add up to a step in real numbers count as one in doubles.
    private const double Slack = 1e-9;

    private double owed;

    /// <summary>Seconds of real time not yet run as logic.</summary>
    public double Owed => owed;

    /// <summary>
    /// How many logic steps to run for a frame that took <paramref name="frameSeconds"/>, of which the share
    /// <paramref name="pace"/> counts: at 0.5 a second of real time runs half a second of steps.
    /// </summary>
    public int Advance(double frameSeconds, double pace = 1)
    {
        if (double.IsFinite(frameSeconds) && frameSeconds > 0 && double.IsFinite(pace) && pace > 0) owed += frameSeconds * pace;
        var steps = (int)Math.Min((owed + Slack) / Step, int.MaxValue);
        if (steps > MaxStepsPerFrame)
        {
            owed = 0;
            return MaxStepsPerFrame;
        }
        owed = Math.Max(0, owed - steps * Step);
        return steps;
    }
}
