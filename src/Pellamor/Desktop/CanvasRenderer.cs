using System.Numerics;
using Pellamor.Engine;
using static Raylib_cs.Raylib;

namespace Pellamor.Desktop;

/// <summary>
/// Draws the user interface over the world, one unit per pixel: a shape on a canvas rectangle fills it, a text is
/// centred in it. Parts are drawn in hierarchy order, scene by scene, so a panel covers what lies under it and
/// the keep-alive scene's screens cover every scene's canvas.
/// </summary>
internal sealed class CanvasRenderer(Fonts fonts, IDraw draw)
{
    private readonly List<Component> parts = new();

    public void Draw(World world, int width, int height)
    {
        world.CollectActive(parts);
        foreach (var part in parts)
        {
            if (part is Shape shape && shape.gameObject.GetComponent<RectTransform>() is { } shapeRect)
            {
                var r = shapeRect.GetScreenRect(width, height);
                draw.Rectangle(new Raylib_cs.Rectangle(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height)), Palette.From(shape.color));
            }
            else if (part is Text text) DrawText(text, width, height);
        }
    }

    private void DrawText(Text text, int width, int height)
    {
        if (text.text.Length == 0) return;
        var rect = text.gameObject.GetComponent<RectTransform>();
        if (rect is null) return;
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
        draw.Text(font, text.text, at + new Vector2(drop, drop), size, spacing, shadow);
        draw.Text(font, text.text, at, size, spacing, color);
    }
}
