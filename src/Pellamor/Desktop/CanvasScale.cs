using Pellamor.Engine;

namespace Pellamor.Desktop;

/// <summary>
/// The user interface is laid out for 1280 by 720 and scaled to the window by the smaller of the two ratios, so a
/// 960 by 540 window shows the whole layout at three quarters and a wider window gets more canvas at the sides.
/// The game is told the canvas's size in its own pixels; the pointer is turned into those pixels too.
/// </summary>
internal readonly record struct CanvasScale(float Factor, int Width, int Height)
{
    public static CanvasScale For(int windowWidth, int windowHeight)
    {
        var factor = MathF.Min(windowWidth / (float)Screen.DefaultWidth, windowHeight / (float)Screen.DefaultHeight);
        if (!(factor > 0)) factor = 1;
        return new CanvasScale(factor, Math.Max(1, (int)MathF.Round(windowWidth / factor)), Math.Max(1, (int)MathF.Round(windowHeight / factor)));
    }

    public System.Numerics.Vector2 ToCanvas(System.Numerics.Vector2 window) => window / Factor;
}
