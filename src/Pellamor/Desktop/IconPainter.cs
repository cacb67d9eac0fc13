/*
 * Builds each icon from a few overlapping primitives sent to the IDraw it was given, so the same
 * code can paint at once or be recorded. Draw reduces the box to a centre, a half side and a
 * stroke width, and each case places its shapes as fractions of these, which lets one set of
 * numbers serve any size. Chevron and Star hold the shapes with more geometry, and filled
 * triangles go through the private Triangle, which puts their corners in the order raylib needs.
 * Nothing is kept between calls; within an icon, later shapes cover earlier ones.
 */
using System.Numerics;
using Pellamor.Engine;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>The menus' icons, drawn from raylib's shapes in a square that fits the box, so no image files are needed.</summary>
internal sealed class IconPainter(IDraw draw)
{
    /// <summary>
    /// The icon is centred along the longer side of the box: a 40 by 20 box gives side 20 and h 10,
    /// with 10 units left free at both ends. Window y grows downwards, so negative y offsets lie
    /// above the centre. A kind without a case draws nothing.
    /// </summary>
    public void Draw(IconKind kind, Rl.Rectangle box, Rl.Color color)
    {
        var side = MathF.Min(box.Width, box.Height);
        if (side < 2) return;
        var c = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        var h = side / 2;
        // Strokes scale with the icon but stay at least 2 thick so small icons remain readable:
        // side 36 gives 4, while side 12 would give 1.33 and gets 2.
        var line = MathF.Max(2, side / 9);
        switch (kind)
        {
            case IconKind.Play:
                Triangle(c + new Vector2(-h * 0.55f, -h * 0.7f), c + new Vector2(-h * 0.55f, h * 0.7f), c + new Vector2(h * 0.75f, 0), color);
                break;
            case IconKind.Pause:
                draw.Rectangle(new Rl.Rectangle(c.X - h * 0.6f, c.Y - h * 0.7f, h * 0.42f, h * 1.4f), color);
                draw.Rectangle(new Rl.Rectangle(c.X + h * 0.18f, c.Y - h * 0.7f, h * 0.42f, h * 1.4f), color);
                break;
            case IconKind.ArrowLeft:
                Chevron(c, h, -1, line * 1.3f, color);
                break;
            case IconKind.ArrowRight:
                Chevron(c, h, 1, line * 1.3f, color);
                break;
            case IconKind.Lock:
                // Angles run from the right through the bottom because y points down, so 180 to
                // 360 is the upper half: the arch of the shackle.
                draw.Ring(c + new Vector2(0, -h * 0.22f), h * 0.36f, h * 0.36f + line, 180, 360, 16, color);
                // The two posts continue the ends of the arch down to -0.02h, just past the body's
                // top at -0.05h, so no gap shows between them.
                draw.Rectangle(new Rl.Rectangle(c.X - h * 0.36f - line, c.Y - h * 0.22f, line, h * 0.2f), color);
                draw.Rectangle(new Rl.Rectangle(c.X + h * 0.36f, c.Y - h * 0.22f, line, h * 0.2f), color);
                draw.RoundedRectangle(new Rl.Rectangle(c.X - h * 0.6f, c.Y - h * 0.05f, h * 1.2f, h * 0.85f), 0.25f, 6, color);
                break;
            case IconKind.Podium:
                // All three steps end at 0.75h below the centre (-0.55 + 1.3, -0.1 + 0.85, 0.15 +
                // 0.6); change a top and its height together to keep them on one floor.
                draw.Rectangle(new Rl.Rectangle(c.X - h * 0.25f, c.Y - h * 0.55f, h * 0.5f, h * 1.3f), color);
                draw.Rectangle(new Rl.Rectangle(c.X - h * 0.8f, c.Y - h * 0.1f, h * 0.5f, h * 0.85f), color);
                draw.Rectangle(new Rl.Rectangle(c.X + h * 0.3f, c.Y + h * 0.15f, h * 0.5f, h * 0.6f), color);
                break;
            case IconKind.Star:
                Star(c, h * 0.95f, h * 0.42f, color);
                break;
            case IconKind.Gear:
                // Eight teeth at 45 degree steps. They start at 0.45h, inside the ring's band of
                // 0.28h to 0.68h, so the ring hides their inner ends and its hole stays open.
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    draw.Line(c + d * h * 0.45f, c + d * h * 0.9f, line * 1.6f, color);
                }
                draw.Ring(c, h * 0.28f, h * 0.68f, 0, 360, 24, color);
                break;
            case IconKind.Cross:
                draw.Line(c + new Vector2(-h * 0.6f, -h * 0.6f), c + new Vector2(h * 0.6f, h * 0.6f), line * 1.3f, color);
                draw.Line(c + new Vector2(h * 0.6f, -h * 0.6f), c + new Vector2(-h * 0.6f, h * 0.6f), line * 1.3f, color);
                break;
            case IconKind.Check:
                draw.Line(c + new Vector2(-h * 0.65f, 0), c + new Vector2(-h * 0.2f, h * 0.5f), line * 1.3f, color);
                // Starts 0.05h left of where the first stroke ends, so the two square-ended lines
                // overlap at the corner.
                draw.Line(c + new Vector2(-h * 0.25f, h * 0.5f), c + new Vector2(h * 0.7f, -h * 0.55f), line * 1.3f, color);
                break;
            case IconKind.Trophy:
                // 0 to 180 is the lower half disc. Its flat edge at -0.35h meets the bottom of the
                // rectangle drawn next, and together they form the cup.
                draw.CircleSector(c + new Vector2(0, -h * 0.35f), h * 0.6f, 0, 180, 16, color);
                draw.Rectangle(new Rl.Rectangle(c.X - h * 0.6f, c.Y - h * 0.75f, h * 1.2f, h * 0.4f), color);
                // The handles are half rings opening towards the cup: 90 to 270 bulges left, -90
                // to 90 bulges right.
                draw.Ring(c + new Vector2(-h * 0.62f, -h * 0.4f), h * 0.14f, h * 0.14f + line * 0.8f, 90, 270, 10, color);
                draw.Ring(c + new Vector2(h * 0.62f, -h * 0.4f), h * 0.14f, h * 0.14f + line * 0.8f, -90, 90, 10, color);
                // The stem begins at 0.2h, inside the cup whose lowest point is 0.25h, and ends at
                // 0.55h where the foot begins.
                draw.Rectangle(new Rl.Rectangle(c.X - h * 0.1f, c.Y + h * 0.2f, h * 0.2f, h * 0.35f), color);
                draw.Rectangle(new Rl.Rectangle(c.X - h * 0.45f, c.Y + h * 0.55f, h * 0.9f, h * 0.22f), color);
                break;
            case IconKind.Door:
                draw.RectangleLines(new Rl.Rectangle(c.X - h * 0.5f, c.Y - h * 0.8f, h, h * 1.6f), line, color);
                draw.Circle(c + new Vector2(h * 0.22f, h * 0.05f), line * 0.8f, color);
                break;
            case IconKind.Restart:
                // Covers 290 degrees and leaves a 70 degree gap at the top, from 230 round to 300,
                // which is the same direction as -60.
                draw.Ring(c, h * 0.5f, h * 0.5f + line * 1.2f, -60, 230, 20, color);
                // The point at the arc's -60 degree end, midway across its band: the band is 1.2
                // strokes wide, hence 0.6. The arrowhead's corners are set around it, so it must
                // follow any change to the ring's angle or radii.
                var tip = c + new Vector2(MathF.Cos(-60 * MathF.PI / 180), MathF.Sin(-60 * MathF.PI / 180)) * (h * 0.5f + line * 0.6f);
                Triangle(tip + new Vector2(-h * 0.42f, -h * 0.1f), tip + new Vector2(h * 0.2f, -h * 0.35f), tip + new Vector2(h * 0.08f, h * 0.3f), color);
                break;
            case IconKind.Grid:
                // The remainder picks the column and i < 2 the row: i = 2 gives the lower left
                // tile. Tiles span 0.1h to 0.7h on either side of the centre.
                for (var i = 0; i < 4; i++)
                {
                    var x = c.X + (i % 2 == 0 ? -h * 0.7f : h * 0.1f);
                    var y = c.Y + (i < 2 ? -h * 0.7f : h * 0.1f);
                    draw.RoundedRectangle(new Rl.Rectangle(x, y, h * 0.6f, h * 0.6f), 0.3f, 4, color);
                }
                break;
            case IconKind.Heart:
                draw.Circle(c + new Vector2(-h * 0.33f, -h * 0.2f), h * 0.38f, color);
                draw.Circle(c + new Vector2(h * 0.33f, -h * 0.2f), h * 0.38f, color);
                // Its top corners at 0.7h nearly reach the circles' outer edges at 0.33h + 0.38h =
                // 0.71h, so the sides run on from the lobes to the point.
                Triangle(c + new Vector2(-h * 0.7f, -h * 0.05f), c + new Vector2(h * 0.7f, -h * 0.05f), c + new Vector2(0, h * 0.75f), color);
                break;
            case IconKind.Mail:
                draw.RectangleLines(new Rl.Rectangle(c.X - h * 0.8f, c.Y - h * 0.55f, h * 1.6f, h * 1.1f), line, color);
                draw.Line(c + new Vector2(-h * 0.78f, -h * 0.5f), c + new Vector2(0, h * 0.1f), line, color);
                draw.Line(c + new Vector2(h * 0.78f, -h * 0.5f), c + new Vector2(0, h * 0.1f), line, color);
                break;
            case IconKind.Minus:
                draw.Rectangle(new Rl.Rectangle(c.X - h * 0.8f, c.Y - line * 0.6f, h * 1.6f, line * 1.2f), color);
                break;
            case IconKind.Plus:
                // The same bar as Minus, so the two icons match when shown side by side.
                draw.Rectangle(new Rl.Rectangle(c.X - h * 0.8f, c.Y - line * 0.6f, h * 1.6f, line * 1.2f), color);
                draw.Rectangle(new Rl.Rectangle(c.X - line * 0.6f, c.Y - h * 0.8f, line * 1.2f, h * 1.6f), color);
                break;
            case IconKind.Dot:
                draw.Circle(c, h * 0.8f, color);
                break;
            case IconKind.Medal:
                // The ribbon's two tails, then the disc with a darker ring and a star struck in it.
                Triangle(c + new Vector2(-h * 0.55f, -h), c + new Vector2(-h * 0.2f, h * 0.1f), c + new Vector2(h * 0.05f, -h), Palette.Mix(color, Rl.Color.Black, 0.35f));
                // Mixed with less black than the other tail, so the two stay distinct where they
                // meet near the middle.
                Triangle(c + new Vector2(-h * 0.05f, -h), c + new Vector2(h * 0.2f, h * 0.1f), c + new Vector2(h * 0.55f, -h), Palette.Mix(color, Rl.Color.Black, 0.2f));
                // Drawn after the tails to cover their lower points, which end at 0.1h, inside the
                // disc whose top is at -0.32h.
                draw.Circle(c + new Vector2(0, h * 0.3f), h * 0.62f, color);
                draw.Ring(c + new Vector2(0, h * 0.3f), h * 0.42f, h * 0.42f + line * 0.6f, 0, 360, 24, Palette.Mix(color, Rl.Color.Black, 0.3f));
                Star(c + new Vector2(0, h * 0.3f), h * 0.3f, h * 0.13f, Palette.Mix(color, Rl.Color.White, 0.45f));
                break;
        }
    }

    /// <summary>
    /// A way of 1 points right and -1 mirrors it to the left, since only the x offsets are
    /// multiplied by it.
    /// </summary>
    private void Chevron(Vector2 c, float h, int way, float thickness, Rl.Color color)
    {
        var tip = c + new Vector2(way * h * 0.35f, 0);
        var back = c + new Vector2(-way * h * 0.3f, 0);
        draw.Line(back + new Vector2(0, -h * 0.65f), tip, thickness, color);
        draw.Line(tip, back + new Vector2(0, h * 0.65f), thickness, color);
        // Rounds the joint, where two square-ended lines would leave a notch on the outside.
        draw.Circle(tip, thickness / 2, color);
    }

    /// <summary>
    /// Fills a five-pointed star as ten triangles fanned out from the centre, which works because
    /// every edge of the outline can be seen from there.
    /// </summary>
    private void Star(Vector2 c, float outer, float inner, Rl.Color color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, so even points are the tips and odd ones
            // the notches between them.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // The remainder closes the outline by joining point 9 back to point 0.
        for (var i = 0; i < 10; i++) Triangle(c, points[i], points[(i + 1) % 10], color);
    }

    /// <summary>raylib fills only counter-clockwise triangles (as the window sees them): put any three points in that order.</summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color)
    {
        // The cross product of the two edges from a; with y pointing down, a positive value means
        // clockwise on screen. For (0,0), (10,0), (0,10) it is 100, so b and c swap and the order
        // becomes (0,0), (0,10), (10,0). Zero means the points lie on one line and enclose no
        // area, so their order does not matter.
        var turn = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (turn > 0) (b, c) = (c, b);
        draw.Triangle(a, b, c, color);
    }
}
