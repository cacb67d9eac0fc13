using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// A checkpoint: a post with a pennant. Untouched (state 0): the pennant hangs low, an outline on a grey post. Lit
/// (state 1): it has run up the post and is filled, with a glow, and a ring spreads from it for a moment after the
/// touch (its phase is the time since).
/// </summary>
internal sealed class CheckpointDrawer : LookDrawer
{
    public override string Look => "checkpoint";
    public override Vector2 Reach => new(0, 8);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var draw = pen.Draw;
        var x = look.center.X;
        var height = look.size.Y;
        var bottom = look.center.Y - height / 2;
        var top = bottom + height;
        var lit = look.state != 0;
        var since = look.phase;
        draw.Rectangle(WorldRect(x - 0.3f, bottom, 0.6f, 0.12f), lit ? Palette.Post : Palette.PostDark);
        draw.Rectangle(WorldRect(x - 0.06f, bottom, 0.12f, height), lit ? Palette.Post : Palette.PostDark);
        var raise = lit ? MathF.Min(1, since / 0.25f) : 0;
        var flagTop = bottom + height * 0.55f + (top - bottom - height * 0.55f) * raise;
        var a = new Vector2(x + 0.06f, flagTop);
        var b = new Vector2(x + 0.06f, flagTop - 0.6f);
        var wave = lit ? 0.08f * MathF.Sin(pen.Now * 5) : 0;
        var tip = new Vector2(x + 0.85f, flagTop - 0.3f + wave);
        if (lit)
        {
            draw.Circle(Point(new Vector2(x + 0.35f, flagTop - 0.3f)), 0.75f, Palette.FlagGlow);
            pen.Triangle(a, b, tip, Palette.Flag);
            if (since < 0.6f)
            {
                var r = 0.4f + since * 3.5f;
                draw.Ring(Point(new Vector2(x, bottom + height * 0.6f)), r, r + 0.08f, 0, 360, 32, Palette.Fade(Palette.Flag, 1 - since / 0.6f));
            }
        }
        else
        {
            draw.Line(Point(a), Point(b), 0.07f, Palette.Flag);
            draw.Line(Point(b), Point(tip), 0.07f, Palette.Flag);
            draw.Line(Point(tip), Point(a), 0.07f, Palette.Flag);
        }
    }
}
