using System.Numerics;

namespace Pellamor.Desktop.Scenery;

/// <summary>
/// Where the ambient specks are, from the game time and each speck's number alone: nothing is kept between
/// frames, so they cost no memory, a replay shows the very same ones, and a speck that leaves one side of the
/// window comes back on the other. Their field scrolls at <c>depth</c> of the camera's speed, like a row of scenery.
/// </summary>
internal static class AmbientSpecks
{
    /// <summary>A steady 0..1 for speck <paramref name="i"/> and a <paramref name="salt"/> of its own.</summary>
    public static float Seed(int i, int salt) => Looks.WorldPen.Hash(i * 92821 + salt * 613 + 17);

    /// <summary>
    /// The window x of a speck whose field place is <paramref name="x"/> units, moved by the camera at
    /// <paramref name="depth"/>, wrapped onto a band a little wider than the window.
    /// </summary>
    public static float WrapX(float x, float depth, Looks.WorldPen pen, float unitPixels)
    {
        const float Margin = 40;
        var span = pen.Width + 2 * Margin;
        var at = (x - pen.View.Left * depth) * unitPixels;
        var wrapped = at % span;
        if (wrapped < 0) wrapped += span;
        return wrapped - Margin;
    }

    /// <summary>The same for y, from the window's top, with the field sinking as the camera climbs.</summary>
    public static float WrapY(float y, float depth, Looks.WorldPen pen, float unitPixels)
    {
        const float Margin = 40;
        var span = pen.Height + 2 * Margin;
        var at = y * unitPixels + pen.View.Bottom * depth * unitPixels;
        var wrapped = at % span;
        if (wrapped < 0) wrapped += span;
        return wrapped - Margin;
    }

    public static Vector2 Wrap(Vector2 field, float depth, Looks.WorldPen pen, float unitPixels) =>
        new(WrapX(field.X, depth, pen, unitPixels), WrapY(field.Y, depth, pen, unitPixels));
}
