using Pellamor.Desktop;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>
/// Hazards read as danger without colour: from the rasterised art, each hazard's brightness against every theme's
/// ground and against the player is at least 3:1 (WCAG's contrast of relative luminance), in full colour and
/// under a deuteranopia simulation (Machado, Oliveira and Fernandes 2009, severity 1, on linear RGB), and its hue
/// stays well away from the player's. A sprite's colour is the median of its opaque pixels: its main fill, not
/// its outline or its highlights.
/// </summary>
public class HazardContrastTests
{
    private const double Least = 3.0;

    // Each hazard by the sprite of its body. Crumbling planks belong here too once their drawer draws art:
    // { "crumbling planks", "mechanics/crumble-0" } against the same grounds.
    public static TheoryData<string, string> Hazards => new()
    {
        { "lava", "hazards/lava-body" },
        { "spikes", "hazards/spike" },
    };

    public static readonly string[] Themes = ["meadow", "caves", "factory", "sky"];

    private static readonly Lazy<(AtlasLayout Layout, byte[] Pixels)> Atlas = new(() =>
    {
        var art = ShippedArt.Read();
        var layout = new AtlasLayout(art, 32);
        return (layout, ArtRasteriser.Rasterise(art, layout));
    });

    private static readonly double[,] Deuteranopia =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void A_hazard_stands_apart_from_every_ground_and_from_the_player_in_grayscale_and_for_deuteranopia(string hazard, string sprite)
    {
        var body = Colour(sprite);
        var against = new List<(string What, byte[] Colour)> { ("the player", Colour("player/idle-0")) };
        foreach (var theme in Themes)
        {
            against.Add(($"the {theme}'s ground", Colour($"terrain-{theme}/ground-15")));
            against.Add(($"the {theme}'s top surface", Colour($"terrain-{theme}/ground-14", topShare: 0.2)));
            against.Add(($"the {theme}'s blocks", Colour($"terrain-{theme}/platform-15")));
        }
        var failures = new List<string>();
        foreach (var (what, colour) in against)
        {
            foreach (var deuteranopia in new[] { false, true })
            {
                var ratio = Contrast(Luminance(body, deuteranopia), Luminance(colour, deuteranopia));
                if (ratio < Least) failures.Add($"{hazard} against {what}{(deuteranopia ? " (deuteranopia)" : "")}: {ratio:0.00}:1");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(Hazards))]
    public void A_hazard_is_never_in_the_players_hue(string hazard, string sprite)
    {
        var apart = HueDistance(Hue(Colour(sprite)), Hue(Colour("player/idle-0")));
        Assert.True(apart >= 30, $"{hazard} is {apart:0}° of hue from the player");
    }

    [Fact]
    public void The_measure_finds_what_it_should_on_known_colours()
    {
        // Black on white is 21:1; the player's yellow against the old vermilion lava was under 3:1.
        Assert.Equal(21, Contrast(Luminance([0, 0, 0], false), Luminance([255, 255, 255], false)), 2);
        Assert.InRange(Contrast(Luminance([240, 228, 66], false), Luminance([213, 94, 0], false)), 2.5, 3.0);
        // The simulation leaves a grey as it is and moves red towards the green a deuteranope sees in it.
        Assert.Equal(Luminance([120, 120, 120], false), Luminance([120, 120, 120], true), 3);
        Assert.Equal(0.2126, Luminance([255, 0, 0], false), 3);
        Assert.Equal(0.278, Luminance([255, 0, 0], true), 2);
    }

    private static byte[] Colour(string sprite, double topShare = 1)
    {
        var (layout, pixels) = Atlas.Value;
        Assert.True(layout.TryGet(sprite, out var r), $"no sprite {sprite}");
        var opaque = new List<(double L, byte[] Rgb)>();
        var rows = Math.Max(1, (int)(r.Height * topShare));
        for (var y = r.Y; y < r.Y + rows; y++)
        {
            for (var x = r.X; x < r.X + r.Width; x++)
            {
                var i = (y * layout.Width + x) * 4;
                if (pixels[i + 3] < 250) continue;
                var rgb = new[] { pixels[i], pixels[i + 1], pixels[i + 2] };
                opaque.Add((Luminance(rgb, false), rgb));
            }
        }
        Assert.NotEmpty(opaque);
        return opaque.OrderBy(p => p.L).ElementAt(opaque.Count / 2).Rgb;
    }

    private static double Linear(byte c)
    {
        var v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static double Luminance(byte[] rgb, bool deuteranopia)
    {
        var lin = rgb.Select(Linear).ToArray();
        if (deuteranopia)
        {
            var seen = new double[3];
            for (var i = 0; i < 3; i++) seen[i] = Math.Clamp(Deuteranopia[i, 0] * lin[0] + Deuteranopia[i, 1] * lin[1] + Deuteranopia[i, 2] * lin[2], 0, 1);
            lin = seen;
        }
        return 0.2126 * lin[0] + 0.7152 * lin[1] + 0.0722 * lin[2];
    }

    private static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    private static double Hue(byte[] rgb)
    {
        double r = rgb[0] / 255.0, g = rgb[1] / 255.0, b = rgb[2] / 255.0;
        var max = Math.Max(r, Math.Max(g, b));
        var min = Math.Min(r, Math.Min(g, b));
        var d = max - min;
        if (d == 0) return 0;
        var h = max == r ? (g - b) / d % 6 : max == g ? (b - r) / d + 2 : (r - g) / d + 4;
        return (h * 60 + 360) % 360;
    }

    private static double HueDistance(double a, double b)
    {
        var d = Math.Abs(a - b) % 360;
        return d > 180 ? 360 - d : d;
    }
}
