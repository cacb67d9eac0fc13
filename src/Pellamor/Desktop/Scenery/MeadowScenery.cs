/*
 * Draws a countryside backdrop from three layers of shapes and a field of drifting motes. Rows
 * places the layers, and PaintShape picks a mountain, a hill or a plant by row, handing the near
 * row to Tree and Bush. PaintSpecks is separate from these: it finds each mote from pen.Now and
 * its seeds, so nothing has to be updated between frames.
 */
using System.Numerics;
using Pellamor.Desktop.Looks;
using Rl = Raylib_cs;

namespace Pellamor.Desktop.Scenery;

/// <summary>The meadow: far mountains with pale tops, rolling hills, a near row of trees and bushes; pollen drifting on the air.</summary>
internal sealed class MeadowScenery : ThemeScenery
{
    /// <summary>
    /// Both row constants index Rows and must keep its order; trees and bushes are the default
    /// case.
    /// </summary>
    private const int Mountains = 0;
    private const int Hills = 1;
    private const int Pollen = 46;

    private static readonly Rl.Color PollenColor = new(246, 232, 170, 255);

    public override SceneryRow[] Rows { get; } =
    [
        new(Depth: 0.12f, Spacing: 8f, Count: 7, Horizon: 0.66f, Ground: true, Color: t => t.Far),
        new(Depth: 0.3f, Spacing: 6f, Count: 8, Horizon: 0.8f, Ground: true, Color: t => Palette.Mix(t.Far, t.Near, 0.55f)),
        new(Depth: 0.55f, Spacing: 4.5f, Count: 9, Horizon: 0.93f, Ground: false, Color: t => t.Near),
    ];

    public override void PaintShape(ScenePen pen, int row, int index, Vector2 foot)
    {
        var shift = (Hash(row, index) - 0.5f) * 2f;
        var at = pen.At(foot, shift, 0);
        switch (row)
        {
            case Mountains:
            {
                var half = 3.2f + Hash(row, index, 1) * 2.4f;
                var height = 3f + Hash(row, index, 2) * 3.5f;
                var apex = pen.At(at, 0, height);
                pen.Triangle(pen.At(at, -half, 0), pen.At(at, half, 0), apex, pen.Color);
                // The pale top: the same slopes down a quarter of the way.
                pen.Triangle(pen.At(apex, -half * 0.25f, -height * 0.25f), pen.At(apex, half * 0.25f, -height * 0.25f), apex, pen.Rim);
                break;
            }
            case Hills:
            {
                var radius = 2.6f + Hash(row, index, 1) * 2.2f;
                // The dome's flat base is sunk 0.35 of the radius, so a hill of radius 4 shows 2.6
                // units above its foot line.
                var sink = pen.At(at, 0, -radius * 0.35f);
                pen.Dome(sink, radius, pen.Color);
                // Ring takes pixels, hence the Unit factor. From 200 to 340 degrees the rim ends
                // about 0.34 of the radius above the sunk centre, close to the foot line.
                pen.Draw.Ring(sink, radius * pen.Unit - 3, radius * pen.Unit, 200, 340, 16, pen.Rim);
                break;
            }
            default:
                // One hash leaves gaps in the row and a second splits what remains into trees and
                // bushes; salt 5 sizes either, as only one is drawn.
                if (Hash(row, index, 3) < 0.25f) break;
                if (Hash(row, index, 4) < 0.55f) Tree(pen, at, 0.6f + Hash(row, index, 5) * 0.4f);
                else Bush(pen, at, 0.7f + Hash(row, index, 5) * 0.5f);
                break;
        }
    }

    private static void Tree(ScenePen pen, Vector2 foot, float scale)
    {
        pen.Block(foot, 0.35f * scale, 2.2f * scale, pen.Color);
        // The crown's centre is above the trunk's top at 2.2, but its radius of 1.1 reaches down
        // to 1.5, so the two overlap without a gap.
        var crown = pen.At(foot, 0, 2.6f * scale);
        pen.Circle(crown, 1.1f * scale, pen.Color);
        pen.Circle(pen.At(crown, -0.8f * scale, -0.5f * scale), 0.75f * scale, pen.Color);
        pen.Circle(pen.At(crown, 0.8f * scale, -0.45f * scale), 0.8f * scale, pen.Color);
        pen.Draw.Ring(crown, 1.1f * scale * pen.Unit - 3, 1.1f * scale * pen.Unit, 220, 320, 10, pen.Rim);
    }

    private static void Bush(ScenePen pen, Vector2 foot, float scale)
    {
        pen.Dome(pen.At(foot, -0.5f * scale, 0), 0.8f * scale, pen.Color);
        pen.Dome(pen.At(foot, 0.45f * scale, 0), 1f * scale, pen.Color);
        // The rim follows the larger, right-hand dome, so its centre and radius must change
        // together with that dome's.
        pen.Draw.Ring(pen.At(foot, 0.45f * scale, 0), scale * pen.Unit - 3, scale * pen.Unit, 210, 330, 10, pen.Rim);
    }

    public override void PaintSpecks(WorldPen pen, float unitPixels)
    {
        var t = pen.Now;
        for (var i = 0; i < Pollen; i++)
        {
            // Each mote floats downwind and bobs on its own slow swell.
            var depth = 0.35f + 0.4f * AmbientSpecks.Seed(i, 1);
            // The drift grows with time without limit and relies on Wrap to bring it back; the
            // sines add a sway of 0.6 units across and 0.5 up and down, with i shifting their
            // phase.
            var field = new Vector2(
                AmbientSpecks.Seed(i, 2) * 60 + t * (0.3f + 0.5f * AmbientSpecks.Seed(i, 3)) + 0.6f * MathF.Sin(t * 0.9f + i),
                AmbientSpecks.Seed(i, 4) * 18 + 0.5f * MathF.Sin(t * (0.5f + AmbientSpecks.Seed(i, 5)) + i * 1.7f));
            var at = AmbientSpecks.Wrap(field, depth, pen, unitPixels);
            // The glow swings between 0.1 and 0.8, so a mote dims but does not vanish.
            var glow = 0.45f + 0.35f * MathF.Sin(t * 2f + i * 2.3f);
            // Depth also sets the size, so motes that scroll faster are drawn larger.
            pen.Draw.Circle(at, unitPixels * (0.04f + 0.04f * depth), Palette.Fade(PollenColor, glow));
        }
    }
}
