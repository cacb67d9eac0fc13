using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// Planks that give way: pale boards (the art's <c>mechanics/plank-*</c>), each with a hairline crack that says they will not hold. Stood on, they
/// jostle and redden while the cracks spread across every board as the shake runs out; falling, the boards part.
/// They fade back in when they return. State: 0 resting, 1 shaking, then falling; phase how far through the
/// shaking; progress how far faded back in.
/// </summary>
internal sealed class CrumbleDrawer : LookDrawer
{
    private const int Resting = 0;
    private const int Shaking = 1;
    private static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    public override string Look => "crumble";
    public override WorldLayer Layer => WorldLayer.Platforms;
    public override Vector2 Reach => new(0, 2);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var draw = pen.Draw;
        var c = look.center;
        var size = look.size;
        var alpha = look.progress;
        var left = c.X - size.X / 2;
        var bottom = c.Y - size.Y / 2;
        var planks = Math.Max(1, (int)MathF.Round(size.X / 0.5f));
        var plank = size.X / planks;
        var spread = look.state == Resting ? 0 : look.phase;
        var board = pen.Art.Sprite(MechanicColors.PlankSprite(pen.Theme));
        var tint = Palette.Fade(look.state == Resting ? White : Palette.Mix(White, Palette.Hazard, 0.35f * spread), alpha);
        var crack = Palette.Fade(MechanicColors.Crack, alpha);
        var parted = look.state > Shaking ? 0.04f : 0;
        for (var i = 0; i < planks; i++)
        {
            var drop = look.state == Shaking ? (i % 2) * 0.04f : 0;
            var x = left + i * plank + parted * (i - (planks - 1) / 2f);
            var y = bottom - drop;
            pen.Sprite(board, x, y, plank, size.Y, tint);
            // A hairline down from the top edge, longer and forked as the shake runs out.
            var from = new Vector2(x + plank * (0.3f + 0.4f * Hash(i)), y + size.Y - Slab.Outline);
            var knee = from + new Vector2(plank * 0.12f, -size.Y * (0.25f + 0.3f * spread));
            draw.Line(Point(from), Point(knee), 0.04f, crack);
            if (spread <= 0) continue;
            draw.Line(Point(knee), Point(knee + new Vector2(-plank * 0.2f, -size.Y * 0.45f * spread)), 0.04f, crack);
            draw.Line(Point(knee), Point(knee + new Vector2(plank * 0.25f * spread, -size.Y * 0.2f)), 0.035f, crack);
        }
    }
}
