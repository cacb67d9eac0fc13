using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// A crusher: a heavy block (the art's <c>mechanics/crusher</c>) on a chain from above, striped in the hazard
/// colour, with teeth along its underside;
/// two guides run beside the whole of its travel and a striped plate marks where it lands, so the danger's reach
/// shows before it comes down. Progress is how far along its travel it is (1 at the landing).
/// </summary>
internal sealed class CrusherDrawer : LookDrawer
{
    private static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    public override string Look => "crusher";
    public override WorldLayer Layer => WorldLayer.Platforms;
    public override Vector2 Reach => new(0, 8);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var draw = pen.Draw;
        var theme = pen.Theme;
        var c = look.center;
        var size = look.size;
        var left = c.X - size.X / 2;
        var bottom = c.Y - size.Y / 2;
        DrawTravel(pen, look.from, look.to, size);
        draw.Rectangle(WorldRect(c.X - 0.08f, bottom + size.Y, 0.16f, 20), Slab.EdgeOf(theme.Block));
        for (var link = 0; link < 6; link++) draw.Rectangle(WorldRect(c.X - 0.12f, bottom + size.Y + 0.3f + link * 0.5f, 0.24f, 0.12f), theme.BlockEdge);
        // The art's block has its teeth in its lowest sixth, below the box it crushes with.
        var block = pen.Art.Sprite("mechanics/crusher");
        pen.Sprite(block, left, bottom - size.Y * 0.2f, size.X, size.Y * 1.2f, White);
    }

    /// <summary>Guides either side of the way the block's box sweeps, and the plate under its lowest place.</summary>
    private static void DrawTravel(WorldPen pen, Vector2 from, Vector2 to, Vector2 size)
    {
        if (Vector2.Distance(from, to) < 0.5f) return;
        var draw = pen.Draw;
        var guide = Palette.Fade(pen.Theme.BlockTop, 0.35f);
        var low = MathF.Min(from.Y, to.Y) - size.Y / 2;
        var high = MathF.Max(from.Y, to.Y) + size.Y / 2;
        var x0 = MathF.Min(from.X, to.X) - size.X / 2 - 0.12f;
        var x1 = MathF.Max(from.X, to.X) + size.X / 2 + 0.12f;
        draw.Rectangle(WorldRect(x0 - 0.06f, low, 0.12f, high - low), guide);
        draw.Rectangle(WorldRect(x1 - 0.06f, low, 0.12f, high - low), guide);
        var landing = from.Y < to.Y ? from : to;
        var plateLeft = landing.X - size.X / 2;
        var stripes = Math.Max(2, (int)MathF.Round(size.X / 0.4f));
        var stripe = size.X / stripes;
        for (var i = 0; i < stripes; i++)
        {
            draw.Rectangle(WorldRect(plateLeft + i * stripe, low - 0.16f, stripe, 0.12f), (i & 1) == 0 ? Palette.Hazard : Palette.GoalDark);
        }
    }
}
