/*
 * Paints the sky as a gradient and then two rows of scenery over it, the slower far row first so
 * that the near one covers it. PaintRow works out which slots of an endless row are in view and
 * draws one shape per slot in the style of the theme. Nothing is stored between frames: place,
 * size and details are computed afresh from the slot's index and the camera's view.
 */
using System.Numerics;
using Pellamor.Desktop.Looks;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>The sky and, behind the level, two rows of far shapes of the theme, each moving slower than the level, for depth.</summary>
internal static class BackdropPainter
{
    public static void Paint(WorldPen pen, float unitPixels)
    {
        var theme = pen.Theme;
        pen.Draw.RectangleGradientV(0, 0, pen.Width, pen.Height, theme.SkyTop, theme.SkyBottom);
        PaintRow(pen, unitPixels, 0.2f, theme.Far, 0);
        PaintRow(pen, unitPixels, 0.45f, theme.Near, 1);
    }

    private static void PaintRow(WorldPen pen, float unitPixels, float depth, Rl.Color color, int row)
    {
        var draw = pen.Draw;
        var theme = pen.Theme;
        var view = pen.View;
        var width = pen.Width;
        var height = pen.Height;
        // Shapes are placed every few units of a row that scrolls at `depth` of the camera's speed.
        const float Spacing = 7f;
        // Example with depth 0.2, view.Left 100 and a window 20 units wide: scroll is 20, and the
        // slots run from 2 - 2 = 0 to 6 + 2 = 8. The two spare slots at each end keep shapes that
        // are wide or shifted from popping in at the edge.
        var scroll = view.Left * depth;
        var first = (int)MathF.Floor(scroll / Spacing) - 2;
        var last = (int)MathF.Ceiling((scroll + width / unitPixels) / Spacing) + 2;
        // Screen y grows downwards, so adding this sinks the shapes as the camera rises, by only a
        // part of its movement.
        var lift = view.Bottom * depth * unitPixels;
        for (var i = first; i <= last; i++)
        {
            // The hash takes the slot index and not the screen position, so a shape keeps its
            // offset and size while it scrolls. The row is mixed in to make the two rows differ.
            var seed = WorldPen.Hash(i * 7 + row * 131);
            var x = (i * Spacing - scroll) * unitPixels + seed * Spacing * unitPixels * 0.5f;
            var size = (0.6f + WorldPen.Hash(i * 13 + row) * 0.8f) * unitPixels * (row == 0 ? 3.2f : 2.2f);
            var baseY = height * (row == 0 ? 0.78f : 0.9f) + lift;
            switch (theme.Backdrop)
            {
                case Backdrop.Hills:
                    // Round tops rising from behind the ground; only what shows is filled, as pixels cost.
                    draw.CircleSector(new Vector2(x, baseY + size * 0.3f), size, 180, 360, 24, color);
                    if (row == 0 && WorldPen.Hash(i * 3) > 0.4f) Star(pen, new Vector2(x + size * 0.4f, height * 0.15f + WorldPen.Hash(i * 5) * height * 0.3f), unitPixels * 0.06f);
                    break;
                case Backdrop.Caverns:
                    // Teeth hanging from the roof and rising from the floor.
                    var top = -lift * 0.3f;
                    // Both teeth list their corners counter-clockwise as seen on screen, the
                    // winding raylib fills; keep that order when changing them.
                    pen.ScreenTriangle(new Vector2(x - size * 0.35f, top), new Vector2(x, top + size * 1.5f), new Vector2(x + size * 0.35f, top), color);
                    pen.ScreenTriangle(new Vector2(x + size * 0.6f - size * 0.3f, baseY + size * 0.2f), new Vector2(x + size * 0.6f + size * 0.3f, baseY + size * 0.2f), new Vector2(x + size * 0.6f, baseY - size * 0.9f), color);
                    if (row == 1 && WorldPen.Hash(i * 11) > 0.6f) draw.Circle(new Vector2(x + size * 0.6f, baseY - size * 0.9f), unitPixels * 0.08f, Palette.Fade(theme.GroundTop, 0.5f));
                    break;
                case Backdrop.Works:
                    var w = size * 0.9f;
                    var h = size * (1.2f + WorldPen.Hash(i * 17) * 1.4f);
                    // The height is that of the whole window, not h, so the building runs on past
                    // the bottom edge and shows no gap beneath it.
                    draw.Rectangle(new Rl.Rectangle(x - w / 2, baseY - h, w, height), color);
                    if (WorldPen.Hash(i * 19 + row) > 0.5f) draw.Rectangle(new Rl.Rectangle(x + w * 0.15f, baseY - h - size * 0.8f, w * 0.18f, size * 0.8f), color);
                    if (row == 1)
                    {
                        // Lit windows, a few to a building.
                        for (var k = 0; k < 3; k++)
                        {
                            // The left edges lie at -0.3, -0.05 and 0.2 of the width from the
                            // centre, so the last window ends at 0.32, inside the wall at 0.5.
                            if (WorldPen.Hash(i * 23 + k) > 0.55f) draw.Rectangle(new Rl.Rectangle(x - w * 0.3f + k * w * 0.25f, baseY - h * 0.8f, w * 0.12f, w * 0.12f), Palette.Fade(theme.GroundTop, 0.35f));
                        }
                    }
                    break;
                case Backdrop.Clouds:
                    var y = height * (row == 0 ? 0.55f : 0.8f) + lift * 0.5f - WorldPen.Hash(i * 29) * height * 0.25f;
                    draw.Circle(new Vector2(x, y), size * 0.5f, color);
                    draw.Circle(new Vector2(x + size * 0.45f, y + size * 0.1f), size * 0.38f, color);
                    draw.Circle(new Vector2(x - size * 0.45f, y + size * 0.12f), size * 0.32f, color);
                    draw.Rectangle(new Rl.Rectangle(x - size * 0.75f, y + size * 0.1f, size * 1.5f, size * 0.35f), color);
                    if (row == 0 && WorldPen.Hash(i * 31) > 0.3f) Star(pen, new Vector2(x - size, height * 0.1f + WorldPen.Hash(i * 37) * height * 0.25f), unitPixels * 0.05f);
                    break;
            }
        }
    }

    private static void Star(WorldPen pen, Vector2 at, float radius)
    {
        // Swings between 0.1 and 1, which gives an alpha of about 15 to 150, so a star dims but
        // does not vanish. The x term puts neighbouring stars out of step.
        var twinkle = 0.55f + 0.45f * MathF.Sin(pen.Now * 2.1f + at.X * 0.37f);
        pen.Draw.Circle(at, radius, new Rl.Color(230, 236, 255, (int)(150 * twinkle)));
    }
}
