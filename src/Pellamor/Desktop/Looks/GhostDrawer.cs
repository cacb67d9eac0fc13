using Pellamor.Engine;
using Rl = Raylib_cs;

namespace Pellamor.Desktop.Looks;

/// <summary>The ghost of the best run: the player's own frame in the pose the best run had, pale blue and see-through.</summary>
internal sealed class GhostDrawer : LookDrawer
{
    public override string Look => "ghost";
    // Behind the player, so the run being played always reads first.
    public override WorldLayer Layer => WorldLayer.Fixtures;

    public override void Draw(in Look look, Component source, WorldPen pen) =>
        PlayerDrawer.DrawFigure(look, pen, new Rl.Color((byte)190, (byte)225, (byte)255, look.color.a));
}
