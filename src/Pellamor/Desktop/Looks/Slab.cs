using Rl = Raylib_cs;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>The mechanics' one way of drawing a solid part: a flat fill, a darker outline and a light top edge.</summary>
internal static class Slab
{
    private static readonly Rl.Color Black = new(0, 0, 0, 255);
    private static readonly Rl.Color White = new(255, 255, 255, 255);

    public const float Outline = 0.07f;

    public static Rl.Color EdgeOf(Rl.Color fill) => Palette.Mix(fill, Black, 0.45f) with { A = fill.A };

    public static Rl.Color LightOf(Rl.Color fill) => Palette.Mix(fill, White, 0.4f) with { A = fill.A };

    /// <summary>A box by its lower-left corner, in world units.</summary>
    public static void Draw(WorldPen pen, float left, float bottom, float width, float height, Rl.Color fill)
    {
        var draw = pen.Draw;
        draw.Rectangle(WorldRect(left, bottom, width, height), EdgeOf(fill));
        draw.Rectangle(WorldRect(left + Outline, bottom + Outline, width - 2 * Outline, height - 2 * Outline), fill);
        draw.Rectangle(WorldRect(left + Outline, bottom + height - Outline - 0.09f, width - 2 * Outline, 0.09f), LightOf(fill));
    }
}
