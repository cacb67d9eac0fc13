using Rl = Raylib_cs;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// The mechanics' own colours per theme. Planks that give way are birch, far lighter than every theme's ground
/// (which is mid-grey in brightness, so the dark hazards stand apart from it too), so they stand apart from it also in
/// grey and for red-green colour blindness.
/// </summary>
internal static class MechanicColors
{
    private static readonly Rl.Color Birch = new(250, 244, 230, 255);

    /// <summary>The planks' fill, as their sprite in <c>content/art/mechanics.svg</c> has it.</summary>
    public static Rl.Color Plank(Theme theme) => Birch;

    public static string PlankSprite(Theme theme) => "mechanics/plank-birch";

    public static readonly Rl.Color Crack = new(70, 44, 30, 255);
}
