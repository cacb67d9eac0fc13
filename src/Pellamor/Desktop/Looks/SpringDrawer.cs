using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// A spring: a coil on a base plate under a pad (the art's <c>mechanics/spring-*</c>). When it throws (its phase is the time since) the pad is slammed
/// down, then rebounds past its height and settles; at rest an arrow bobs over the pad: this throws upwards.
/// </summary>
internal sealed class SpringDrawer : LookDrawer
{
    private const float Rebound = 0.35f;
    private const float Coil = 0.45f;

    public override string Look => "spring";
    public override Vector2 Reach => new(0, 8);

    /// <summary>The coil's height as a share of its rest: squashed at the throw, overshooting, settling.</summary>
    public static float Stretch(float since)
    {
        if (since < 0 || since >= Rebound) return 1;
        var s = since / Rebound;
        return 1 - 0.65f * MathF.Cos(s * MathF.PI * 2.5f) * (1 - s);
    }

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var draw = pen.Draw;
        var x = look.center.X;
        var bottom = look.center.Y - look.size.Y / 2;
        var height = Coil * Stretch(look.phase);
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        pen.Sprite(pen.Art.Sprite("mechanics/spring-base"), new Vector2(x, bottom), Vector2.One, white);
        var coilBottom = bottom + 0.08f;
        for (var i = 0; i < 3; i++)
        {
            var y0 = coilBottom + height * i / 3;
            var y1 = coilBottom + height * (i + 1) / 3;
            draw.Line(Point(new Vector2(x - 0.3f, y0)), Point(new Vector2(x + 0.3f, (y0 + y1) / 2)), 0.08f, Palette.Spring);
            draw.Line(Point(new Vector2(x + 0.3f, (y0 + y1) / 2)), Point(new Vector2(x - 0.3f, y1)), 0.08f, Palette.Spring);
        }
        var pad = coilBottom + height;
        pen.Sprite(pen.Art.Sprite("mechanics/spring-pad"), new Vector2(x, pad), Vector2.One, white);
        if (look.phase < Rebound) return;
        var bob = 0.1f * MathF.Sin(pen.Now * 4);
        pen.Triangle(new Vector2(x, pad + 0.8f + bob), new Vector2(x - 0.2f, pad + 0.5f + bob), new Vector2(x + 0.2f, pad + 0.5f + bob), Palette.Fade(Palette.Spring, 0.7f));
    }
}
