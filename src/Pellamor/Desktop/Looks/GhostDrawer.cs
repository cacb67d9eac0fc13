using System.Numerics;
using Pellamor.Engine;
using Rl = Raylib_cs;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// The ghost of a best run: the player's own frame in the pose that run had, pale blue and see-through; the board's
/// first place carries its runner's name over its head, so it never reads as the player's own run.
/// </summary>
internal sealed class GhostDrawer : LookDrawer
{
    private const float NameHeight = 0.42f;
    private const float NameGap = 0.3f;

    public override string Look => "ghost";
    // Behind the player, so the run being played always reads first.
    public override WorldLayer Layer => WorldLayer.Fixtures;
    // A name of the board's longest is some units wide over the head.
    public override Vector2 Reach => new(4f, 1.2f);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        PlayerDrawer.DrawFigure(look, pen, new Rl.Color((byte)190, (byte)225, (byte)255, look.color.a));
        if (source is not ILookCaption { caption: { Length: > 0 } name } || pen.Fonts is null) return;
        pen.Fonts.Cover(name);
        var unitPixels = pen.Height / WorldRenderer.UnitsTall;
        // Whole even pixels: one rasterised size serves every frame.
        var pixels = Math.Max(8, (int)MathF.Round(NameHeight * unitPixels / 2) * 2);
        var font = pen.Fonts.Get(pixels);
        var size = pixels / unitPixels;
        var width = Rl.Raylib.MeasureTextEx(font, name, size, 0).X;
        var bottom = look.center.Y + look.size.Y / 2 + NameGap;
        pen.Draw.Text(font, name, WorldPen.Point(new Vector2(look.center.X - width / 2, bottom + size)), size, 0, new Rl.Color((byte)220, (byte)236, (byte)255, (byte)Math.Min(255, look.color.a + 90)));
    }
}
