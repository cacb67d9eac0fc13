using System.Numerics;
using Pellamor.Desktop.Looks;
using Rl = Raylib_cs;

namespace Pellamor.Desktop.Scenery;

/// <summary>
/// The caves: a far wall of rock teeth from roof and floor, nearer teeth with wet, lit tips, and a few great
/// columns close by; water gathering on the roof and dripping.
/// </summary>
internal sealed class CavesScenery : ThemeScenery
{
    private const int FarTeeth = 0;
    private const int Teeth = 1;
    private const int Drops = 28;

    private static readonly Rl.Color Water = new(150, 206, 226, 255);

    public override SceneryRow[] Rows { get; } =
    [
        new(Depth: 0.12f, Spacing: 5f, Count: 9, Horizon: 0.74f, Ground: true, Color: t => t.Far),
        new(Depth: 0.3f, Spacing: 6.5f, Count: 8, Horizon: 0.86f, Ground: true, Color: t => Palette.Mix(t.Far, t.Near, 0.6f)),
        new(Depth: 0.55f, Spacing: 11f, Count: 5, Horizon: 1f, Ground: false, Color: t => t.Near),
    ];

    public override void PaintShape(ScenePen pen, int row, int index, Vector2 foot)
    {
        var at = pen.At(foot, (Hash(row, index) - 0.5f) * 2f, 0);
        // The roof sinks with the floor, so it is at the window's top when the floor is at the row's horizon.
        var roof = new Vector2(at.X, foot.Y - pen.World.Height * Rows[row].Horizon);
        switch (row)
        {
            case FarTeeth:
            {
                var width = 1.6f + Hash(row, index, 1) * 1.4f;
                Hanging(pen, roof, width, 3f + Hash(row, index, 2) * 4f, false);
                Standing(pen, pen.At(at, 1.5f, 0), width * 0.8f, 1.5f + Hash(row, index, 3) * 2f);
                break;
            }
            case Teeth:
            {
                var width = 1.1f + Hash(row, index, 1) * 1.1f;
                Hanging(pen, pen.At(roof, -1f, 0), width, 2.2f + Hash(row, index, 2) * 3.5f, true);
                if (Hash(row, index, 4) > 0.35f) Standing(pen, pen.At(at, 1.8f, 0), width, 1.2f + Hash(row, index, 3) * 2.4f);
                break;
            }
            default:
                if (Hash(row, index, 5) < 0.4f) break;
                // A column from floor to roof, pinched in the middle.
                var half = 0.7f + Hash(row, index, 6) * 0.6f;
                var mid = new Vector2(at.X, (roof.Y + at.Y) / 2);
                pen.Triangle(pen.At(roof, -half, 0), pen.At(roof, half, 0), pen.At(mid, 0.15f, 0), pen.Color);
                pen.Triangle(pen.At(roof, -half, 0), pen.At(mid, 0.15f, 0), pen.At(mid, -0.15f, 0), pen.Color);
                pen.Triangle(pen.At(at, -half * 1.3f, 0), pen.At(at, half * 1.3f, 0), pen.At(mid, 0.15f, 0), pen.Color);
                pen.Triangle(pen.At(at, -half * 1.3f, 0), pen.At(mid, 0.15f, 0), pen.At(mid, -0.15f, 0), pen.Color);
                break;
        }
    }

    private static void Hanging(ScenePen pen, Vector2 roof, float width, float length, bool lit)
    {
        var tip = pen.At(roof, 0, -length);
        pen.Triangle(pen.At(roof, -width / 2, 0), pen.At(roof, width / 2, 0), tip, pen.Color);
        if (lit) pen.Circle(tip, 0.08f, Palette.Fade(Water, 0.55f));
    }

    private static void Standing(ScenePen pen, Vector2 foot, float width, float height)
    {
        var apex = pen.At(foot, 0, height);
        pen.Triangle(pen.At(foot, -width / 2, 0), pen.At(foot, width / 2, 0), apex, pen.Color);
        pen.Triangle(pen.At(apex, -width * 0.1f, -height * 0.2f), pen.At(apex, width * 0.1f, -height * 0.2f), apex, pen.Rim);
    }

    public override void PaintSpecks(WorldPen pen, float unitPixels)
    {
        var t = pen.Now;
        for (var i = 0; i < Drops; i++)
        {
            // A drop swells on the roof, lets go and falls faster and faster, then starts again, each on its own beat.
            var beat = 2.2f + 2.5f * AmbientSpecks.Seed(i, 1);
            var s = (t / beat + AmbientSpecks.Seed(i, 2)) % 1f;
            var depth = 0.3f + 0.3f * AmbientSpecks.Seed(i, 3);
            var x = AmbientSpecks.WrapX(AmbientSpecks.Seed(i, 4) * 70, depth, pen, unitPixels);
            var top = pen.Height * 0.02f + AmbientSpecks.Seed(i, 5) * pen.Height * 0.12f;
            var color = Palette.Fade(Water, 0.7f);
            if (s < 0.4f)
            {
                pen.Draw.Circle(new Vector2(x, top), unitPixels * 0.09f * (s / 0.4f), color);
                continue;
            }
            var fall = (s - 0.4f) / 0.6f;
            var y = top + fall * fall * pen.Height * 0.9f;
            var streak = unitPixels * (0.1f + 0.35f * fall);
            pen.Draw.Rectangle(new Rl.Rectangle(x - 1.5f, y - streak, 3, streak), Palette.Fade(color, 1 - fall * 0.6f));
        }
    }
}
