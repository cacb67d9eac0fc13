using Rl = Raylib_cs;

namespace Pellamor.Desktop.Looks;

/// <summary>The colours the mechanics' parts drawn in code take from a fill, in the art's style: a darker outline, a light top edge.</summary>
internal static class Slab
{
    private static readonly Rl.Color Black = new(0, 0, 0, 255);
    private static readonly Rl.Color White = new(255, 255, 255, 255);

    /// <summary>An outline's thickness, in world units.</summary>
    public const float Outline = 0.07f;

    public static Rl.Color EdgeOf(Rl.Color fill) => Palette.Mix(fill, Black, 0.45f) with { A = fill.A };

    public static Rl.Color LightOf(Rl.Color fill) => Palette.Mix(fill, White, 0.4f) with { A = fill.A };
}
