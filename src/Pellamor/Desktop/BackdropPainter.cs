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
        pen.Draw.RectangleGradientV(0, 0, pen.Width, pen.Height, theme.SkyTop, theme.SkyBottom);
        var scenery = Sceneries.For(theme.Backdrop);
        for (var row = 0; row < scenery.Rows.Length; row++) PaintRow(pen, unitPixels, scenery, row);
        scenery.PaintSpecks(pen, unitPixels);
    }

    /// <summary>One row of the theme's scenery, as the camera stands now.</summary>
    internal static void PaintRow(WorldPen pen, float unitPixels, ThemeScenery scenery, int row)
    {
        var spec = scenery.Rows[row];
        var view = pen.View;
        var scroll = view.Left * spec.Depth;
        var first = (int)MathF.Floor(scroll / spec.Spacing) - 2;
        var last = (int)MathF.Ceiling((scroll + pen.Width / unitPixels) / spec.Spacing) + 2;
        // The row sinks as the camera climbs, at its own depth's share; the level's bottom sits at the row's horizon.
        var foot = pen.Height * spec.Horizon + view.Bottom * spec.Depth * unitPixels;
        var color = spec.Color(pen.Theme);
        var rim = Palette.Mix(color, pen.Theme.SkyBottom, 0.45f) with { A = 255 };
        if (spec.Ground && foot < pen.Height)
        {
            // What lies under the row's shapes, down to the window's foot: only once, however many shapes stand on it.
            pen.Draw.Rectangle(new Rl.Rectangle(0, foot, pen.Width, pen.Height - foot), color);
        }
        for (var i = first; i <= last; i++)
        {
            var index = (i % spec.Count + spec.Count) % spec.Count;
            var x = (i * spec.Spacing - scroll) * unitPixels;
            scenery.PaintShape(new ScenePen(pen, unitPixels, color, rim), row, index, new Vector2(x, foot));
        }
    }
}
