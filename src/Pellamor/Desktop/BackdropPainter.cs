using System.Numerics;
using Pellamor.Desktop.Looks;
using Pellamor.Desktop.Scenery;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// The sky, three rows of the theme's scenery behind the level (far, mid, near), each sliding against the camera
/// slower the further it is, and the theme's drifting specks. A row is a function of its own x alone and repeats
/// every <see cref="SceneryRow.Period"/> units, with no clock in it, so it can be painted once into a strip and
/// scrolled; whatever moves by itself belongs to the specks.
/// </summary>
internal static class BackdropPainter
{
    public static void Paint(WorldPen pen, float unitPixels)
    {
        var theme = pen.Theme;
        var scenery = Sceneries.For(theme.Backdrop);
        // Each opaque band under a row's shapes stops where the next row's band starts, and the sky where the first
        // starts: what a later band covers is never painted, as a software renderer pays for every pixel.
        var skyFoot = Math.Min(pen.Height, BandsFrom(pen, unitPixels, scenery, 0));
        if (skyFoot > 0)
        {
            var height = (int)MathF.Ceiling(skyFoot);
            var bottom = Palette.Mix(theme.SkyTop, theme.SkyBottom, Math.Clamp(height / (float)pen.Height, 0, 1));
            pen.Draw.RectangleGradientV(0, 0, pen.Width, height, theme.SkyTop, bottom);
        }
        for (var row = 0; row < scenery.Rows.Length; row++) PaintRow(pen, unitPixels, scenery, row);
        pen.Draw.Drifting(true);
        scenery.PaintSpecks(pen, unitPixels);
        pen.Draw.Drifting(false);
    }

    /// <summary>The window y of a row's foot, as the camera stands now: the level's bottom sits at the row's horizon.</summary>
    private static float Foot(WorldPen pen, float unitPixels, SceneryRow spec) => pen.Height * spec.Horizon + pen.View.Bottom * spec.Depth * unitPixels;

    /// <summary>The highest top of the opaque bands of the rows from <paramref name="first"/> on: below it they cover everything.</summary>
    private static float BandsFrom(WorldPen pen, float unitPixels, ThemeScenery scenery, int first)
    {
        var top = float.PositiveInfinity;
        for (var row = first; row < scenery.Rows.Length; row++)
        {
            var spec = scenery.Rows[row];
            if (spec.Ground && spec.Color(pen.Theme).A == 255) top = MathF.Min(top, Foot(pen, unitPixels, spec));
        }
        return top;
    }

    /// <summary>One row of the theme's scenery, as the camera stands now.</summary>
    internal static void PaintRow(WorldPen pen, float unitPixels, ThemeScenery scenery, int row)
    {
        var spec = scenery.Rows[row];
        var view = pen.View;
        var scroll = view.Left * spec.Depth;
        var first = (int)MathF.Floor(scroll / spec.Spacing) - 2;
        var last = (int)MathF.Ceiling((scroll + pen.Width / unitPixels) / spec.Spacing) + 2;
        // The row sinks as the camera climbs, at its own depth's share.
        var foot = Foot(pen, unitPixels, spec);
        var color = spec.Color(pen.Theme);
        var rim = Palette.Mix(color, pen.Theme.SkyBottom, 0.45f) with { A = 255 };
        var bandFoot = MathF.Min(pen.Height, BandsFrom(pen, unitPixels, scenery, row + 1));
        if (spec.Ground && foot < bandFoot)
        {
            // What lies under the row's shapes, down to the next row's band or the window's foot: only once, however
            // many shapes stand on it.
            var top = MathF.Max(0, foot);
            pen.Draw.Rectangle(new Rl.Rectangle(0, top, pen.Width, bandFoot - top), color);
        }
        for (var i = first; i <= last; i++)
        {
            var index = (i % spec.Count + spec.Count) % spec.Count;
            var x = (i * spec.Spacing - scroll) * unitPixels;
            scenery.PaintShape(new ScenePen(pen, unitPixels, color, rim), row, index, new Vector2(x, foot));
        }
    }
}
