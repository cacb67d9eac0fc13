using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// A lift: a platform (the art's <c>mechanics/lift-*</c> in the theme's colour) with a shadow, on a rail that runs the
/// whole of its way with a stop at each end (so where it goes reads before it goes there), and while it moves an
/// arrow of its way: the motion reads without the colour. State is its heading: +1 out along the rail, -1 back,
/// 0 resting.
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
        var left = c.X - size.X / 2;
        var bottom = c.Y - size.Y / 2;
        draw.Rectangle(WorldRect(left + 0.1f, bottom - 0.14f, size.X, size.Y), Palette.Shadow);
        DrawBody(pen, left, bottom, size, theme.Platform);
        var rail = look.to - look.from;
        if (look.state == 0 || rail == Vector2.Zero) return;
        var way = Vector2.Normalize(rail) * look.state;
        var tip = c + way * 0.3f;
        var side = new Vector2(-way.Y, way.X) * 0.16f;
        pen.Triangle(tip, c - way * 0.05f + side, c - way * 0.05f - side, Slab.LightOf(theme.Platform));
    }

    /// <summary>The art's grey lift in the theme's colour: an end at each side, mirrored at the right, the middle stretched between.</summary>
    private static void DrawBody(WorldPen pen, float left, float bottom, Vector2 size, Raylib_cs.Color tint)
    {
        var end = pen.Art.Sprite("mechanics/lift-end");
        var middle = pen.Art.Sprite("mechanics/lift-middle");
        var endWidth = MathF.Min(end.Size.X * size.Y / MathF.Max(end.Size.Y, 0.01f), size.X / 2);
        pen.Sprite(end, left, bottom, endWidth, size.Y, tint);
        pen.Sprite(middle, left + endWidth, bottom, size.X - 2 * endWidth, size.Y, tint);
        if (end.IsEmpty) return;
        pen.Draw.Texture(end.Texture, end.Source with { Width = -end.Source.Width }, WorldRect(left + size.X - endWidth, bottom, endWidth, size.Y), tint);
    }

    /// <summary>A line through the platform's centre from end to end, dotted with sleepers, a bracket at each end.</summary>
    private static void DrawRail(WorldPen pen, Vector2 a, Vector2 b)
    {
        var length = Vector2.Distance(a, b);
        if (length < 0.5f) return;
        var draw = pen.Draw;
        var color = Palette.Fade(pen.Theme.PlatformTop, 0.45f);
        draw.Line(Point(a), Point(b), 0.06f, color);
        var dots = (int)(length / 0.5f);
        for (var i = 1; i < dots; i++) draw.Circle(Point(Vector2.Lerp(a, b, i / (float)dots)), 0.06f, color);
        var way = (b - a) / length;
        var across = new Vector2(-way.Y, way.X) * 0.3f;
        foreach (var end in (ReadOnlySpan<Vector2>)[a, b])
        {
            draw.Line(Point(end - across), Point(end + across), 0.12f, Palette.Fade(pen.Theme.PlatformTop, 0.7f));
        }
    }
}
