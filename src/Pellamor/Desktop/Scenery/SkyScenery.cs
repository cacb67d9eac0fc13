/*
 * Draws a backdrop of clouds and floating rocks with stars and small drifting clouds. PaintShape
 * builds one shape for a place in one of the three Rows, using Cloud for the near row, while
 * PaintSpecks covers the window with specks of its own. Positions come from hashes, seeds and
 * pen.Now alone, so the specks need no update step.
 */
using System.Numerics;
using Pellamor.Desktop.Looks;
using Rl = Raylib_cs;

namespace Pellamor.Desktop.Scenery;

/// <summary>The sky: a far bank of cloud, floating isles in the middle distance, great near clouds; small clouds drifting by, and stars.</summary>
internal sealed class SkyScenery : ThemeScenery
{
    /// <summary>
    /// Bank and Isles must match the order of Rows; near clouds fall to the default case.
    /// </summary>
    private const int Bank = 0;
    private const int Isles = 1;
    private const int Wisps = 6;
    private const int Stars = 30;

    private static readonly Rl.Color Star = new(232, 236, 255, 255);

    public override SceneryRow[] Rows { get; } =
    [
        new(Depth: 0.08f, Spacing: 3.5f, Count: 12, Horizon: 0.72f, Ground: true, Color: t => t.Far),
        new(Depth: 0.25f, Spacing: 9f, Count: 6, Horizon: 0.55f, Ground: false, Color: t => Palette.Mix(t.Far, t.Near, 0.5f)),
        new(Depth: 0.5f, Spacing: 10f, Count: 6, Horizon: 0.95f, Ground: false, Color: t => t.Near),
    ];

    public override void PaintShape(ScenePen pen, int row, int index, Vector2 foot)
    {
        var at = pen.At(foot, (Hash(row, index) - 0.5f) * 2f, 0);
        switch (row)
        {
            case Bank:
                pen.Dome(at, 1.6f + Hash(row, index, 1) * 1.4f, pen.Color);
                break;
            case Isles:
            {
                if (Hash(row, index, 2) < 0.35f) break;
                // A rock hanging in the air: a grassy top over a rounded underside.
                var half = 1.4f + Hash(row, index, 3) * 1.2f;
                // The isle is moved up or down by as much as 2 units, so the row does not hang in
                // a straight line.
                var high = pen.At(at, 0, (Hash(row, index, 4) - 0.5f) * 4f);
                // With y down, 0 to 180 degrees is the lower half of the disc, the opposite of
                // Dome.
                pen.Draw.CircleSector(high, half * pen.Unit, 0, 180, 16, pen.Color);
                // The slab starts 0.05 units below the rock's flat edge, so the two overlap and no
                // seam shows.
                pen.Block(pen.At(high, 0, -0.05f), half * 2, 0.3f, pen.Rim);
                break;
            }
            default:
                if (Hash(row, index, 5) < 0.3f) break;
                Cloud(pen, pen.At(at, 0, Hash(row, index, 6) * 2.5f), 1.2f + Hash(row, index, 7) * 0.8f, pen.Color);
                break;
        }
    }

    private static void Cloud(ScenePen pen, Vector2 foot, float scale, Rl.Color color)
    {
        // The three domes share one base line and overlap, giving a flat-bottomed cloud from -1.7
        // to 1.7 times the scale.
        pen.Dome(pen.At(foot, -0.9f * scale, 0), 0.8f * scale, color);
        pen.Dome(pen.At(foot, 0.1f * scale, 0), 1.2f * scale, color);
        pen.Dome(pen.At(foot, 1f * scale, 0), 0.7f * scale, color);
    }

    public override void PaintSpecks(WorldPen pen, float unitPixels)
    {
        var t = pen.Now;
        for (var i = 0; i < Stars; i++)
        {
            // Stars have no drift of their own, and their depth of 0.04 is half that of the
            // farthest row, so they seem to lie behind it.
            var at = AmbientSpecks.Wrap(new Vector2(AmbientSpecks.Seed(i, 1) * 90, AmbientSpecks.Seed(i, 2) * 7), 0.04f, pen, unitPixels);
            var twinkle = 0.45f + 0.4f * MathF.Sin(t * (1.5f + AmbientSpecks.Seed(i, 3)) + i * 2.1f);
            pen.Draw.Circle(at, unitPixels * 0.05f, Palette.Fade(Star, twinkle));
        }
        // Mixed once outside the loop, since the colour is the same for each wisp.
        var wisp = Palette.Fade(Palette.Mix(pen.Theme.Near, Star, 0.25f), 0.35f);
        for (var i = 0; i < Wisps; i++)
        {
            // Small clouds on a steady wind, the nearer the faster.
            var depth = 0.2f + 0.3f * AmbientSpecks.Seed(i, 4);
            // Depth drives both the parallax and the wind, which runs from 0.3 to 0.75 units per
            // unit of time.
            var field = new Vector2(AmbientSpecks.Seed(i, 5) * 80 + t * depth * 1.5f, 2 + AmbientSpecks.Seed(i, 6) * 9);
            var at = AmbientSpecks.Wrap(field, depth, pen, unitPixels);
            var size = unitPixels * (0.35f + 0.3f * depth);
            pen.Draw.Circle(at, size, wisp);
            pen.Draw.Circle(at + new Vector2(size * 0.9f, size * 0.25f), size * 0.7f, wisp);
            // Subtracting a negative y puts this puff lower, so both side puffs sit below the
            // middle one.
            pen.Draw.Circle(at - new Vector2(size * 0.9f, -size * 0.3f), size * 0.6f, wisp);
        }
    }
}
