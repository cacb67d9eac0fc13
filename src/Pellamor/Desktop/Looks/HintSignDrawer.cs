using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;
using Rl = Raylib_cs;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// A hint sign: a board on two posts, behind everything that moves. Its top line shows the input as key caps, the
/// keyboard's square and the pad's round; under it, the words. Texts shrink to fit the board, never spill over it.
/// </summary>
internal sealed class HintSignDrawer : LookDrawer
{
    private const float Margin = 0.15f;
    private const float Gap = 0.25f;
    private const float CapHeight = 0.62f;
    private const float WordsHeight = 0.5f;
    private const float Between = 0.12f;

    public override string Look => "hint sign";
    public override WorldLayer Layer => WorldLayer.Ground;

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var draw = pen.Draw;
        var sign = source as ISignWords;
        var keys = sign?.keyText ?? "";
        var pad = sign?.padText ?? "";
        var words = sign?.words ?? "";
        var input = keys.Length + pad.Length > 0;
        var lines = input && words.Length > 0;
        var needed = 2 * Margin + (input ? CapHeight : 0) + (words.Length > 0 ? WordsHeight : 0) + (lines ? Between : 0);
        // A sign drawn lower than its board needs shrinks all of it, so the words still fit.
        var boardHeight = MathF.Min(look.size.Y, MathF.Max(needed, 0.5f));
        var scale = boardHeight / MathF.Max(needed, 0.5f);
        var left = look.center.X - look.size.X / 2;
        var bottom = look.center.Y - look.size.Y / 2;
        var boardBottom = bottom + look.size.Y - boardHeight;
        var post = boardBottom - bottom + 0.1f;
        draw.Rectangle(WorldRect(left + look.size.X * 0.25f - 0.07f, bottom, 0.14f, post), Palette.SignEdge);
        draw.Rectangle(WorldRect(left + look.size.X * 0.75f - 0.07f, bottom, 0.14f, post), Palette.SignEdge);
        var board = WorldRect(left, boardBottom, look.size.X, boardHeight);
        draw.RoundedRectangle(board, 0.3f, 6, Palette.SignBoard);
        draw.RoundedRectangleLines(board, 0.3f, 6, 0.06f, Palette.SignEdge);
        if (pen.Fonts is null) return;

        var width = look.size.X - 2 * Margin;
        var top = boardBottom + boardHeight - Margin * scale;
        if (input)
        {
            top -= CapHeight * scale;
            Caps(pen, keys, pad, look.center.X, top, CapHeight * scale, width);
            top -= Between * scale;
        }
        if (words.Length > 0) Words(pen, words, look.center.X, top - WordsHeight * scale, WordsHeight * scale, width);
    }

    /// <summary>The key's square cap and the pad's round one, side by side, centred on <paramref name="middle"/>.</summary>
    private static void Caps(WorldPen pen, string keys, string pad, float middle, float bottom, float height, float width)
    {
        var textSize = height * 0.62f;
        var (keyFont, keySize) = Fit(pen, keys, textSize, width / 2 - Gap);
        var (padFont, padSize) = Fit(pen, pad, textSize, width / 2 - Gap);
        var keyWidth = keys.Length == 0 ? 0 : MathF.Max(height, Measure(keyFont, keys, keySize) + height * 0.5f);
        var padWidth = pad.Length == 0 ? 0 : MathF.Max(height, Measure(padFont, pad, padSize) + height * 0.6f);
        var x = middle - (keyWidth + padWidth + (keyWidth > 0 && padWidth > 0 ? Gap : 0)) / 2;
        if (keyWidth > 0)
        {
            // A key: raised, its front edge shaded (raylib rounds no box under a unit tall).
            pen.Draw.Rectangle(WorldRect(x, bottom, keyWidth, height), Palette.KeyCapEdge);
            pen.Draw.Rectangle(WorldRect(x + 0.04f, bottom + 0.1f, keyWidth - 0.08f, height - 0.14f), Palette.KeyCap);
            Centred(pen, keyFont, keys, keySize, x + keyWidth / 2, bottom + 0.03f + (height - keySize) / 2, Palette.KeyCapText);
            x += keyWidth + Gap;
        }
        if (padWidth == 0) return;
        // A pad button: round, or a pill where its name is long.
        var radius = height / 2;
        pen.Draw.Circle(Point(new Vector2(x + radius, bottom + radius)), radius, Palette.KeyCap);
        pen.Draw.Circle(Point(new Vector2(x + padWidth - radius, bottom + radius)), radius, Palette.KeyCap);
        pen.Draw.Rectangle(WorldRect(x + radius, bottom, padWidth - 2 * radius, height), Palette.KeyCap);
        Centred(pen, padFont, pad, padSize, x + padWidth / 2, bottom + (height - padSize) / 2, Palette.KeyCapText);
    }

    private static void Words(WorldPen pen, string words, float middle, float bottom, float height, float width)
    {
        if (words.Length == 0) return;
        var (font, size) = Fit(pen, words, height * 0.8f, width);
        Centred(pen, font, words, size, middle, bottom + (height - size) / 2, Palette.SignWords);
    }

    /// <summary>The font and the size in world units that fit the text in the width, rasterised at the pixels it shows in.</summary>
    private static (Rl.Font Font, float Size) Fit(WorldPen pen, string text, float size, float width)
    {
        pen.Fonts!.Cover(text);
        var unitPixels = pen.Height / WorldRenderer.UnitsTall;
        for (var tries = 0; ; tries++)
        {
            // Whole even pixels: a handful of rasterised sizes serve every sign.
            var pixels = Math.Max(8, (int)MathF.Round(size * unitPixels / 2) * 2);
            var font = pen.Fonts.Get(pixels);
            var shown = pixels / unitPixels;
            if (tries == 6 || text.Length == 0 || Measure(font, text, shown) <= width) return (font, shown);
            size = shown * 0.85f;
        }
    }

    private static float Measure(Rl.Font font, string text, float size) => Rl.Raylib.MeasureTextEx(font, text, size, 0).X;

    private static void Centred(WorldPen pen, Rl.Font font, string text, float size, float middle, float bottom, Rl.Color color)
    {
        var width = Measure(font, text, size);
        pen.Draw.Text(font, text, Point(new Vector2(middle - width / 2, bottom + size)), size, 0, color);
    }
}
