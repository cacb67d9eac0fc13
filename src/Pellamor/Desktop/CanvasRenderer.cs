using System.Numerics;
using Pellamor.Engine;
using static Raylib_cs.Raylib;

namespace Pellamor.Desktop;

/// <summary>Draws the user interface over the world, one unit per pixel: every text centred in its rectangle.</summary>
internal sealed class CanvasRenderer(Fonts fonts)
{
    private readonly List<Text> texts = new();

    public void Draw(World world, int width, int height)
    {
        world.CollectActive(texts);
        foreach (var text in texts)
        {
            if (text.text.Length == 0) continue;
            var rect = text.gameObject.GetComponent<RectTransform>();
            if (rect is null) continue;
            var box = rect.GetScreenRect(width, height);
            var size = Math.Max(1, text.fontSize);
            var font = fonts.Get(size);
            var spacing = Fonts.Spacing(font, size);
            var measured = MeasureTextEx(font, text.text, size, spacing);
            var at = new Vector2(MathF.Round(box.centerX - measured.X / 2), MathF.Round(box.centerY - measured.Y / 2));
            var color = Palette.From(text.color);
            // A soft drop shadow keeps light text readable over light parts of the level.
            var shadow = Palette.TextShadow with { A = (byte)(Palette.TextShadow.A * color.A / 255) };
            var drop = MathF.Max(1, MathF.Round(size / 16f));
            DrawTextEx(font, text.text, at + new Vector2(drop, drop), size, spacing, shadow);
            DrawTextEx(font, text.text, at, size, spacing, color);
        }
    }
}
