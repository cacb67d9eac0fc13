using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// A belt: a dark band between two rollers, with chevrons running the way it carries (its facing) as far as it
/// has run (its phase); standing still, no chevrons.
/// </summary>
internal sealed class BeltDrawer : LookDrawer
{
    private const float Pitch = 1f;

    public override string Look => "belt";
    public override WorldLayer Layer => WorldLayer.Platforms;
    public override Vector2 Reach => new(0, 2);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var draw = pen.Draw;
        var theme = pen.Theme;
        var size = look.size;
        var left = look.center.X - size.X / 2;
        var bottom = look.center.Y - size.Y / 2;
        var top = bottom + size.Y;
        draw.RoundedRectangle(WorldRect(left, bottom + size.Y * 0.2f, size.X, size.Y * 0.8f), 0.6f, 8, theme.Belt);
        draw.Circle(Point(new Vector2(left + 0.4f, top - 0.4f)), 0.28f, theme.BeltMark);
        draw.Circle(Point(new Vector2(left + size.X - 0.4f, top - 0.4f)), 0.28f, theme.BeltMark);
        var dir = MathF.Sign(look.facing);
        if (dir == 0) return;
        var shift = look.phase % Pitch;
        if (shift < 0) shift += Pitch;
        for (var x = left + 0.8f + shift; x < left + size.X - 0.8f; x += Pitch)
        {
            var tip = new Vector2(x + dir * 0.18f, top - 0.12f);
            pen.Triangle(tip, new Vector2(x - dir * 0.12f, top - 0.02f), new Vector2(x - dir * 0.12f, top - 0.22f), theme.BeltMark);
        }
    }
}
