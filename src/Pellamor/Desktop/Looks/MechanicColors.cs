using Rl = Raylib_cs;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// The mechanics' own colours per theme. Planks that give way are pale wood, far lighter than any theme's ground,
/// so they stand apart from it also in grey and for red-green colour blindness; in the sky, whose ground is light,
/// paler still.
/// </summary>
internal static class MechanicColors
{
    private static readonly Rl.Color PaleWood = new(226, 196, 140, 255);
    private static readonly Rl.Color Birch = new(250, 244, 230, 255);

    /// <summary>The planks' fill, as their sprite in <c>content/art/mechanics.svg</c> has it.</summary>
    public static Rl.Color Plank(Theme theme) => theme.Backdrop == Backdrop.Clouds ? Birch : PaleWood;

    public static string PlankSprite(Theme theme) => theme.Backdrop == Backdrop.Clouds ? "mechanics/plank-birch" : "mechanics/plank-wood";

    public static readonly Rl.Color Crack = new(70, 44, 30, 255);
}
