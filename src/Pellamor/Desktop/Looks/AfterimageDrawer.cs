using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>A copy the player's trail leaves: the player's rounded body in the copy's fading colour, no more.</summary>
internal sealed class AfterimageDrawer : LookDrawer
{
    public override string Look => "afterimage";
    public override WorldLayer Layer => WorldLayer.Bodies;

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var min = look.min;
        pen.Draw.RoundedRectangle(WorldRect(min.X, min.Y, look.size.X, look.size.Y), 0.45f, 8, Palette.From(look.color));
    }
}
