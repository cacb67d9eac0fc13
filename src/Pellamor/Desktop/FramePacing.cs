namespace Pellamor.Desktop;

/// <summary>
/// How many frames a second the window draws: never more than the display shows, nor than the player's cap.
/// Without vsync in force (a virtual display, many drivers) nothing else would hold the loop back, and it would
/// burn every core drawing frames nobody sees; raylib's frame wait sleeps most of the gap and spins the rest.
/// </summary>
internal static class FramePacing
{
    /// <summary>What a display that tells no rate is taken to show.</summary>
    public const int UnknownDisplayRate = 60;

    /// <summary>Frames a second to draw at most; 0 for no limit, which only a cap of 0 asks for.</summary>
    public static int Target(int? cap, int displayRate)
    {
        var display = displayRate > 0 ? displayRate : UnknownDisplayRate;
        return cap switch
        {
            null => display,
            0 => 0,
            var limit => Math.Min(limit.Value, display),
        };
    }
}
