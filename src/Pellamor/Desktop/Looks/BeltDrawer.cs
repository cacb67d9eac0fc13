using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// A belt: a dark band round two rollers whose spokes turn, its surface a row of treads running the way it carries
/// (its facing) as far as it has run (its phase), so both its way and its speed show, with chevrons of its way
/// between them; standing still, the treads stand and there are no chevrons.
/// </summary>
internal sealed class BeltDrawer : LookDrawer
{
    private const float Pitch = 0.5f;
    private const float Roller = 0.32f;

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
        var body = WorldRect(left, bottom + size.Y * 0.15f, size.X, size.Y * 0.85f);
        draw.RoundedRectangle(body, 0.6f, 8, Slab.EdgeOf(theme.Belt));
        draw.RoundedRectangle(WorldRect(left + Slab.Outline, bottom + size.Y * 0.15f + Slab.Outline, size.X - 2 * Slab.Outline, size.Y * 0.85f - 2 * Slab.Outline), 0.6f, 8, theme.Belt);
        var shift = look.phase % Pitch;
        if (shift < 0) shift += Pitch;
        for (var x = left + 0.3f + shift; x < left + size.X - 0.3f; x += Pitch)
        {
            draw.Rectangle(WorldRect(x - 0.04f, top - 0.16f, 0.08f, 0.12f), theme.BeltMark);
        }
        var turn = look.phase / Roller;
        DrawRoller(pen, new Vector2(left + 0.45f, bottom + size.Y * 0.55f), turn);
        DrawRoller(pen, new Vector2(left + size.X - 0.45f, bottom + size.Y * 0.55f), turn);
        var dir = MathF.Sign(look.facing);
        if (dir == 0) return;
        var mark = Palette.Fade(theme.BeltMark, 0.6f);
        for (var x = left + 1.2f + (look.phase * 0.5f % 1.5f + 1.5f) % 1.5f; x < left + size.X - 1f; x += 1.5f)
        {
            var y = bottom + size.Y * 0.5f;
            pen.Triangle(new Vector2(x + dir * 0.16f, y), new Vector2(x - dir * 0.1f, y + 0.14f), new Vector2(x - dir * 0.1f, y - 0.14f), mark);
        }
    }

    /// <summary>A roller at the belt's end, its spokes at the angle the belt's run has turned it (radians, clockwise as it carries right).</summary>
    private static void DrawRoller(WorldPen pen, Vector2 at, float turn)
    {
        var draw = pen.Draw;
        draw.Circle(Point(at), Roller, pen.Theme.BeltMark);
        for (var k = 0; k < 2; k++)
        {
            var angle = -turn + k * MathF.PI / 2;
            var spoke = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (Roller - 0.06f);
            draw.Line(Point(at - spoke), Point(at + spoke), 0.06f, pen.Theme.Belt);
        }
    }
}
