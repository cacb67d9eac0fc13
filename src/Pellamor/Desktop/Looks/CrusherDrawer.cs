/*
 * Draws the crusher from its box alone, back to front: the chain, the block over it, then outline,
 * stripes and teeth.
 */
using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>A crusher: a heavy block on a chain from above, striped, with teeth along its underside in the hazard colour.</summary>
internal sealed class CrusherDrawer : LookDrawer
{
    public override string Look => "crusher";
    public override WorldLayer Layer => WorldLayer.Platforms;
    public override Vector2 Reach => new(0, 2);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var draw = pen.Draw;
        var theme = pen.Theme;
        var c = look.center;
        var size = look.size;
        var left = c.X - size.X / 2;
        var bottom = c.Y - size.Y / 2;
        draw.Rectangle(WorldRect(c.X - 0.08f, bottom + size.Y, 0.16f, 20), theme.BlockEdge);
        draw.Rectangle(WorldRect(left, bottom, size.X, size.Y), theme.Block);
        draw.RectangleLines(WorldRect(left, bottom, size.X, size.Y), 0.08f, theme.BlockEdge);
        // Three stripes at fixed offsets, whatever the box's size: the last runs from left + 1.4
        // to left + 1.8, so their ends fit a box at least 1.8 wide.
        for (var i = 0; i < 3; i++) draw.Line(Point(new Vector2(left + 0.2f + i * 0.6f, bottom + size.Y - 0.2f)), Point(new Vector2(left + 0.6f + i * 0.6f, bottom + 0.35f)), 0.12f, Palette.Fade(Palette.Hazard, 0.7f));
        // The negative height hangs the teeth 0.35 below the box, within the 2 units Reach allows.
        pen.Teeth(left, bottom, size.X, -0.35f);
    }
}
