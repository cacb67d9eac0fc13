/*
 * Draws two posts just outside the look's box and a chequered banner between them, hung down from
 * the box's top edge.
 */
using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>The finish: two posts either side of its box under a banner of black and white squares.</summary>
internal sealed class FinishDrawer : LookDrawer
{
    private const int Columns = 4;

    public override string Look => "finish";
    public override Vector2 Reach => new(0, 8);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var draw = pen.Draw;
        var min = look.min;
        var height = look.size.Y;
        var x0 = min.X - 0.3f;
        var x1 = min.X + look.size.X + 0.3f;
        draw.Rectangle(WorldRect(x0 - 0.08f, min.Y, 0.16f, height), Palette.Goal);
        draw.Rectangle(WorldRect(x1 - 0.08f, min.Y, 0.16f, height), Palette.Goal);
        // The squares' side follows from the span between the posts, not from the height: a box 1
        // wide gives 1.6 / 4 = 0.4, so the two rows hang 0.8 down.
        var square = (x1 - x0) / Columns;
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < Columns; col++)
            {
                // Row 0 is the top one; an even row + col is light, so row 1 starts dark.
                var color = ((row + col) & 1) == 0 ? Palette.Goal : Palette.GoalDark;
                draw.Rectangle(WorldRect(x0 + col * square, min.Y + height - (row + 1) * square, square, square), color);
            }
        }
    }
}
