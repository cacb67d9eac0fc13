using Pellamor.Engine;
using Rl = Raylib_cs;

namespace Pellamor.Desktop.Looks;

/// <summary>A copy the player's trail leaves: the player's frame in the pose it was left in, washed pale and fading with the copy's colour.</summary>
internal sealed class AfterimageDrawer : LookDrawer
{
    public override string Look => "afterimage";
    // Behind the player, whose copies they are.
    public override WorldLayer Layer => WorldLayer.Fixtures;

    public override void Draw(in Look look, Component source, WorldPen pen) =>
        PlayerDrawer.DrawFigure(look, pen, new Rl.Color((byte)255, (byte)248, (byte)190, (byte)(look.color.a * 0.7f)));
}
