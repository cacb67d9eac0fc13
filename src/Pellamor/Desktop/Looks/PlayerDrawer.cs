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
        var c = look.center;
        var feet = new Vector2(c.X, c.Y - look.size.Y / 2);
        var sprite = pen.Art.Sprite("player/idle-0");
        pen.Sprite(sprite, feet, new Vector2(look.facing < 0 ? -1 : 1, 1), Palette.From(look.color) with { R = 255, G = 255, B = 255 });
    }
}
