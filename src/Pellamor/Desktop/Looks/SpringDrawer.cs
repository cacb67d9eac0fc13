using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// A spring: a coil under a pad, squashed for a moment when it throws (its phase is the time since) and stretching
/// back, with a bobbing arrow over the pad: this throws upwards.
/// </summary>
internal sealed class SpringDrawer : LookDrawer
{
    public override string Look => "spring";
    public override Vector2 Reach => new(0, 8);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var draw = pen.Draw;
        var x = look.center.X;
        var bottom = look.center.Y - look.size.Y / 2;
        var since = look.phase;
        var stretch = since < 0.3f ? 0.35f + 0.65f * (since / 0.3f) + 0.2f * MathF.Sin(since * 40) * (1 - since / 0.3f) : 1;
        var height = 0.45f * stretch;
        for (var i = 0; i < 3; i++)
        {
            var y0 = bottom + height * i / 3;
            var y1 = bottom + height * (i + 1) / 3;
            draw.Line(Point(new Vector2(x - 0.3f, y0)), Point(new Vector2(x + 0.3f, (y0 + y1) / 2)), 0.07f, Palette.Spring);
            draw.Line(Point(new Vector2(x + 0.3f, (y0 + y1) / 2)), Point(new Vector2(x - 0.3f, y1)), 0.07f, Palette.Spring);
        }
        draw.RoundedRectangle(WorldRect(x - 0.45f, bottom + height, 0.9f, 0.16f), 0.6f, 6, Palette.SpringPad);
        var bob = 0.1f * MathF.Sin(pen.Now * 4);
        pen.Triangle(new Vector2(x, bottom + height + 0.75f + bob), new Vector2(x - 0.2f, bottom + height + 0.45f + bob), new Vector2(x + 0.2f, bottom + height + 0.45f + bob), Palette.Fade(Palette.Spring, 0.7f));
    }
}
