using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// A lift: a platform with a shadow, a light top edge and bolts at both ends, a faint dotted rail along its way (so
/// where it goes reads before it goes there), and while it moves an arrow of its way: the motion reads without the
/// colour. State is its heading: +1 out along the rail, -1 back, 0 resting.
/// </summary>
internal sealed class LiftDrawer : LookDrawer
{
    public override string Look => "lift";
    public override WorldLayer Layer => WorldLayer.Platforms;
    public override Vector2 Reach => new(0, 2);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var draw = pen.Draw;
        var theme = pen.Theme;
        DrawRail(pen, look.from, look.to);
        var c = look.center;
        var size = look.size;
        var box = WorldRect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
        draw.Rectangle(WorldRect(c.X - size.X / 2 + 0.08f, c.Y - size.Y / 2 - 0.12f, size.X, size.Y), Palette.Shadow);
        draw.RoundedRectangle(box, 0.5f, 6, theme.Platform);
        draw.Rectangle(WorldRect(c.X - size.X / 2 + 0.1f, c.Y + size.Y / 2 - 0.14f, size.X - 0.2f, 0.1f), theme.PlatformTop);
        draw.Circle(Point(new Vector2(c.X - size.X / 2 + 0.25f, c.Y - 0.04f)), 0.07f, theme.PlatformTop);
        draw.Circle(Point(new Vector2(c.X + size.X / 2 - 0.25f, c.Y - 0.04f)), 0.07f, theme.PlatformTop);
        var rail = look.to - look.from;
        if (look.state == 0 || rail == Vector2.Zero) return;
        var way = Vector2.Normalize(rail) * look.state;
        var tip = c + way * 0.3f;
        var side = new Vector2(-way.Y, way.X) * 0.16f;
        pen.Triangle(tip, c - way * 0.05f + side, c - way * 0.05f - side, theme.PlatformTop);
    }

    private static void DrawRail(WorldPen pen, Vector2 a, Vector2 b)
    {
        var length = Vector2.Distance(a, b);
        if (length < 0.5f) return;
        var dots = (int)(length / 0.5f);
        var color = Palette.Fade(pen.Theme.PlatformTop, 0.35f);
        for (var i = 0; i <= dots; i++) pen.Draw.Circle(Point(Vector2.Lerp(a, b, i / (float)dots)), 0.05f, color);
    }
}
