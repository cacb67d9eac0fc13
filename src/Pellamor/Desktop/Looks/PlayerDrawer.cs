using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// The player: a rounded body in its colour with an outline, and eyes that look the way it faces. The camera
/// follows it, looking a little above its feet: more of what is ahead and above, less of the ground.
/// </summary>
internal sealed class PlayerDrawer : LookDrawer
{
    public const string Name = "player";
    private const float LookUp = 1.5f;

    public override string Look => Name;
    public override WorldLayer Layer => WorldLayer.Bodies;
    public override bool Followed => true;

    public override Vector2 Focus(in Look look) => new(look.center.X, look.center.Y - look.size.Y / 2 + LookUp);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var draw = pen.Draw;
        var c = look.center;
        var size = look.size;
        var box = WorldRect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
        draw.RoundedRectangle(box, 0.45f, 8, Palette.From(look.color));
        draw.RoundedRectangleLines(box, 0.45f, 8, 0.06f, Palette.PlayerEdge);
        var eyeY = c.Y + size.Y * 0.22f;
        var eyeX = c.X + (look.facing < 0 ? -1 : 1) * size.X * 0.16f;
        draw.Rectangle(WorldRect(eyeX - 0.13f, eyeY - 0.1f, 0.08f, 0.2f), Palette.PlayerEye);
        draw.Rectangle(WorldRect(eyeX + 0.07f, eyeY - 0.1f, 0.08f, 0.2f), Palette.PlayerEye);
    }
}
