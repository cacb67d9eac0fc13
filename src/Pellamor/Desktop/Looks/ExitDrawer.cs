using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// The exit: an arched doorway with a bright core, a ring turning round it and a column of light rising from it
/// high into the sky, so it can be seen from far off; while it is out of sight, an arrow on the window's edge
/// points the way to it.
/// </summary>
internal sealed class ExitDrawer : LookDrawer
{
    public override string Look => "exit";
    public override Vector2 Reach => new(0, 8);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var draw = pen.Draw;
        var x = look.center.X;
        var height = look.size.Y;
        var bottom = look.center.Y - height / 2;
        var pulse = 0.5f + 0.5f * MathF.Sin(pen.Now * 3);
        draw.Rectangle(WorldRect(x - 0.6f, bottom, 1.2f, 40), Palette.Fade(Palette.ExitGlow, 0.6f + 0.4f * pulse));
        draw.Rectangle(WorldRect(x - 0.25f, bottom, 0.5f, 40), Palette.Fade(Palette.ExitGlow, 0.8f));
        var center = new Vector2(x, bottom + height * 0.55f);
        draw.Circle(Point(center), 1.5f + 0.15f * pulse, Palette.ExitGlow);
        draw.RoundedRectangle(WorldRect(x - 0.6f, bottom, 1.2f, height * 0.9f), 1f, 12, Palette.Exit);
        draw.RoundedRectangle(WorldRect(x - 0.42f, bottom, 0.84f, height * 0.8f), 1f, 12, Palette.ExitCore);
        var spin = pen.Now * 120;
        for (var k = 0; k < 3; k++)
        {
            var start = spin + k * 120;
            draw.Ring(Point(center), 1.05f, 1.2f, start, start + 70, 12, Palette.Exit);
        }
    }

    public override void DrawOver(in Look look, WorldPen pen)
    {
        var view = pen.View;
        if (view.Contains(look.center)) return;
        var way = Vector2.Normalize(look.center - view.Centre);
        // Where the line from the centre to the exit leaves the window, pulled in a little.
        var halfW = pen.Width / 2f - 40;
        var halfH = pen.Height / 2f - 40;
        var scale = MathF.Min(MathF.Abs(way.X) > 1e-4f ? halfW / MathF.Abs(way.X) : float.MaxValue, MathF.Abs(way.Y) > 1e-4f ? halfH / MathF.Abs(way.Y) : float.MaxValue);
        var screen = new Vector2(pen.Width / 2f + way.X * scale, pen.Height / 2f - way.Y * scale);
        var dir = new Vector2(way.X, -way.Y);
        var side = new Vector2(-dir.Y, dir.X);
        var bob = 4 * MathF.Sin(pen.Now * 4);
        var tip = screen + dir * (16 + bob);
        var back = screen - dir * (10 - bob);
        pen.Draw.Circle(screen, 26, Palette.Fade(Palette.Exit, 0.35f));
        pen.ScreenTriangle(tip, back + side * 14, back - side * 14, Palette.Exit);
    }
}
