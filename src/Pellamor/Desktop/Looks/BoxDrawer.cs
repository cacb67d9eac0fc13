/*
 * Fills the look's box with one flat rectangle in the look's own colour, going through WorldRect,
 * which turns the lower-left corner into y-down window space.
 */
using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>A shape's plain look: its box filled with its colour.</summary>
internal sealed class BoxDrawer : LookDrawer
{
    public override string Look => Shape.Box;
    public override WorldLayer Layer => WorldLayer.Bodies;

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var min = look.min;
        pen.Draw.Rectangle(WorldRect(min.X, min.Y, look.size.X, look.size.Y), Palette.From(look.color));
    }
}
