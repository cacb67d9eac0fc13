/*
 * Draws each living particle of the source component as a square centred on its position, with
 * colour and full size shared through the look.
 */
using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>Particles as small squares that shrink and fade over their lives, wherever they have flown.</summary>
internal sealed class SpecksDrawer : LookDrawer
{
    public override string Look => Particles.LookName;
    public override WorldLayer Layer => WorldLayer.Effects;
    public override Vector2 Reach => Everywhere;

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var color = Palette.From(look.color);
        var full = look.size.X;
        foreach (var speck in ((Particles)source).alive)
        {
            var left = 1 - speck.progress;
            // At progress 0.5, left is 0.5 and the side 0.65 of full; at 1 it is still 0.3, so the
            // fade hides the end.
            var size = full * (0.3f + 0.7f * left);
            pen.Draw.Rectangle(WorldRect(speck.position.X - size / 2, speck.position.Y - size / 2, size, size), Palette.Fade(color, left));
        }
    }
}
