/*
 * Draws an industrial backdrop in two independent passes, keeping no state between frames. Rows
 * sets the depth, spacing and horizon of three layers, and PaintShape turns a row, an index and a
 * foot point into one building whose size and details come from salted hashes. PaintSpecks works
 * out the falling sparks afresh from pen.Now and per-speck seeds, placing them in pixels rather
 * than through a ScenePen.
 */
using System.Numerics;
using Pellamor.Desktop.Looks;
using Rl = Raylib_cs;

namespace Pellamor.Desktop.Scenery;

/// <summary>
/// The factory: a far skyline of stacks, nearer works with a few lit windows and tanks, and girders close by;
/// sparks spilling from the works and falling.
/// </summary>
internal sealed class FactoryScenery : ThemeScenery
{
    /// <summary>
    /// Skyline and Works are positions in Rows, so reordering that array means changing them too;
    /// the last row is the default case in PaintShape.
    /// </summary>
    private const int Skyline = 0;
    private const int Works = 1;
    private const int Sparks = 36;

    private static readonly Rl.Color Window = new(236, 206, 140, 255);
    private static readonly Rl.Color Spark = new(255, 214, 150, 255);

    public override SceneryRow[] Rows { get; } =
    [
        new(Depth: 0.1f, Spacing: 4f, Count: 11, Horizon: 0.72f, Ground: true, Color: t => t.Far),
        new(Depth: 0.3f, Spacing: 6f, Count: 8, Horizon: 0.85f, Ground: true, Color: t => Palette.Mix(t.Far, t.Near, 0.6f)),
        new(Depth: 0.55f, Spacing: 9f, Count: 5, Horizon: 0.96f, Ground: false, Color: t => t.Near),
    ];

    public override void PaintShape(ScenePen pen, int row, int index, Vector2 foot)
    {
        var at = pen.At(foot, (Hash(row, index) - 0.5f) * 1.5f, 0);
        switch (row)
        {
            case Skyline:
            {
                var width = 2.2f + Hash(row, index, 1) * 1.6f;
                var height = 2.5f + Hash(row, index, 2) * 5f;
                pen.Block(at, width, height, pen.Color);
                pen.Block(pen.At(at, 0, height), width, 0.12f, pen.Rim);
                if (Hash(row, index, 3) > 0.5f) pen.Block(pen.At(at, width * 0.25f, height), 0.4f, 1.8f, pen.Color);
                break;
            }
            case Works:
            {
                // Salt 4 settles tank or hall before any hall size is needed; the tank has fixed
                // sizes, its lid's radius of 1.5 being half the drum's width of 3.
                if (Hash(row, index, 4) < 0.3f)
                {
                    // A tank: a drum with a domed lid.
                    pen.Block(at, 3f, 2.2f, pen.Color);
                    pen.Dome(pen.At(at, 0, 2.2f), 1.5f, pen.Color);
                    pen.Block(pen.At(at, 0, 1.1f), 3f, 0.12f, pen.Rim);
                    break;
                }
                var width = 3f + Hash(row, index, 1) * 1.5f;
                var height = 3f + Hash(row, index, 2) * 3f;
                pen.Block(at, width, height, pen.Color);
                pen.Block(pen.At(at, 0, height), width, 0.14f, pen.Rim);
                // Saw-tooth roof lights.
                for (var k = 0; k < 3; k++)
                {
                    // Each tooth takes a third of the roof: at width 3 they start at -1.5, -0.5
                    // and 0.5, upright on the left and sloping down to the right.
                    var left = pen.At(at, -width / 2 + k * width / 3, height);
                    pen.Triangle(left, pen.At(left, width / 3, 0), pen.At(left, 0, 0.7f), pen.Color);
                }
                for (var k = 0; k < 4; k++)
                {
                    if (Hash(row, index, 10 + k) < 0.55f) continue;
                    // The low bit of k picks the column and the next bit the storey, so k = 3 is
                    // the right-hand window at 0.65 of the height.
                    pen.Block(pen.At(at, -width * 0.3f + (k & 1) * width * 0.6f, height * (0.35f + 0.3f * (k >> 1))), 0.3f, 0.36f, Palette.Fade(Window, 0.22f));
                }
                break;
            }
            default:
            {
                if (Hash(row, index, 5) < 0.35f) break;
                // A girder post with a beam across and a brace: the near works' frame.
                var height = 6f + Hash(row, index, 6) * 3f;
                pen.Block(at, 0.5f, height, pen.Color);
                var beam = pen.At(at, 0, height);
                pen.Block(beam, 6f, 0.45f, pen.Color);
                // Draw.Line works in pixels, so the thickness is multiplied by Unit here, while
                // Block scales its own sizes.
                pen.Draw.Line(pen.At(at, 0.2f, height * 0.6f), pen.At(beam, 2.4f, 0), 0.2f * pen.Unit, pen.Color);
                pen.Block(pen.At(beam, 0, 0.45f), 6f, 0.08f, pen.Rim);
                break;
            }
        }
    }

    public override void PaintSpecks(WorldPen pen, float unitPixels)
    {
        var t = pen.Now;
        for (var i = 0; i < Sparks; i++)
        {
            // Sparks in showers from a few spouts high in the works: thrown out, falling in an arc, dimming.
            var spout = i % 6;
            // The beat is seeded by spout, not by spark, so the six sparks of a spout share one
            // period and differ only in phase.
            var beat = 1.1f + 0.6f * AmbientSpecks.Seed(spout, 1);
            var s = (t / beat + AmbientSpecks.Seed(i, 2)) % 1f;
            var fieldX = AmbientSpecks.Seed(spout, 3) * 80 + (AmbientSpecks.Seed(i, 4) - 0.3f) * 5f * s;
            var depth = 0.3f;
            var x = AmbientSpecks.WrapX(fieldX, depth, pen, unitPixels);
            // Only x is wrapped; y moves with the camera at the same 0.3 depth as the works row.
            // With a seed of 1 the spark rises about 0.22 units near s = 0.18, then ends 4.5 units
            // below its spout.
            var y = pen.Height * (0.35f + 0.25f * AmbientSpecks.Seed(spout, 5)) + pen.View.Bottom * depth * unitPixels
                + unitPixels * (-2.5f * s * AmbientSpecks.Seed(i, 6) + 7f * s * s);
            var tail = new Vector2(unitPixels * 0.25f * (AmbientSpecks.Seed(i, 4) - 0.3f), unitPixels * (0.1f + 0.4f * s));
            // The fade reaches zero as s nears 1, which hides the jump back to the spout.
            pen.Draw.Line(new Vector2(x, y), new Vector2(x, y) - tail, 2, Palette.Fade(Spark, 1 - s));
        }
    }
}
