using Pellamor.Desktop;
using Pellamor.Desktop.Looks;
using Pellamor.Tests.Support;
using Rl = Raylib_cs;

namespace Pellamor.Tests.Program;

/// <summary>
/// Planks that give way stand apart from the ground they lie beside: a contrast of at least 3:1 between their
/// fills' luminance in every theme, seen in grey and through a simulation of deuteranopia (Machado, Oliveira and
/// Fernandes 2009, full severity, on linear light).
/// </summary>
public class PlankContrastTests
{
    public static TheoryData<string> Themes => new(Palette.Themes.Select(t => t.Name));

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static (double R, double G, double B) LinearOf(Rl.Color color) => (Linear(color.R), Linear(color.G), Linear(color.B));

    private static double Luminance((double R, double G, double B) c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;

    private static (double R, double G, double B) Deuteranopia((double R, double G, double B) c) => (
        Math.Clamp(0.367322 * c.R + 0.860646 * c.G - 0.227968 * c.B, 0, 1),
        Math.Clamp(0.280085 * c.R + 0.672501 * c.G + 0.047413 * c.B, 0, 1),
        Math.Clamp(-0.011820 * c.R + 0.042940 * c.G + 0.968881 * c.B, 0, 1));

    private static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    [Theory]
    [MemberData(nameof(Themes))]
    public void Planks_read_apart_from_the_ground_in_grey_and_for_deuteranopia(string name)
    {
        var theme = Palette.For(name);
        var plank = LinearOf(MechanicColors.Plank(theme));
        var ground = LinearOf(theme.Ground);

        var grey = Contrast(Luminance(plank), Luminance(ground));
        var deuteranope = Contrast(Luminance(Deuteranopia(plank)), Luminance(Deuteranopia(ground)));

        Assert.True(grey >= 3, $"{name}: planks against the ground {grey:0.00}:1 in grey");
        Assert.True(deuteranope >= 3, $"{name}: planks against the ground {deuteranope:0.00}:1 for deuteranopia");
    }

    // The colour the test judges is the one the art draws.
    [Theory]
    [MemberData(nameof(Themes))]
    public void The_planks_colour_is_their_sprites_fill(string name)
    {
        var theme = Palette.For(name);
        var sheet = System.Xml.Linq.XDocument.Load(Path.Combine(ShippedContent.Root, "art", "mechanics.svg"));
        var id = MechanicColors.PlankSprite(theme).Split('/')[1];
        var group = sheet.Descendants().Single(e => e.Name.LocalName == "g" && (string?)e.Attribute("id") == id);
        var fill = group.Elements().Single(e => ((string?)e.Attribute("class")) == "fill").Attribute("fill")!.Value;
        var plank = MechanicColors.Plank(theme);
        Assert.Equal($"#{plank.R:x2}{plank.G:x2}{plank.B:x2}", fill);
    }

    // The check itself: the planks of before, the platform colour, were this close to the sky's ground.
    [Fact]
    public void The_platform_colour_planks_had_fails_in_the_sky()
    {
        var sky = Palette.Sky;
        Assert.True(Contrast(Luminance(LinearOf(sky.Platform)), Luminance(LinearOf(sky.Ground))) < 1.2);
    }
}
