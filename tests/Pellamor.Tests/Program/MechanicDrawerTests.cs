using System.Numerics;
using Pellamor.Desktop;
using Pellamor.Desktop.Looks;
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>The mechanics' drawers, given looks as their components fill them in, drawing from the shipped art.</summary>
public class MechanicDrawerTests
{
    private static (List<DrawLog.Call> Calls, ListLog Log) Draw(Look look, string theme = "meadow")
    {
        var log = new ListLog();
        var draw = new DrawLog();
        var pen = new WorldPen(draw, Art.Layout(ShippedArt.Read(), Art.PixelsPerUnitFor(720), log)) { Theme = Palette.For(theme), Width = 1280, Height = 720 };
        LookDrawers.Standard.Find(look.name)!.Draw(in look, null!, pen);
        return (draw.Calls, log);
    }

    private static Look Of(string name, Vector2 size, int state = 0, float phase = 0, float progress = 1, Vector2 from = default, Vector2 to = default) =>
        new() { name = name, center = new Vector2(10, 5), size = size, state = state, phase = phase, progress = progress, from = from, to = to };

    public static TheoryData<string, string> Parts => new()
    {
        { "lift", "meadow" }, { "crusher", "factory" }, { "crumble", "caves" }, { "crumble", "sky" }, { "spring", "caves" },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void Every_part_drawn_from_the_art_is_in_the_art(string name, string theme)
    {
        var look = Of(name, name == "crusher" ? new Vector2(2, 2) : new Vector2(2, 0.5f), from: new Vector2(10, 5), to: new Vector2(10, 0));
        var (calls, log) = Draw(look, theme);
        Assert.Empty(log.Lines);
        Assert.Contains(calls, c => c.Kind.StartsWith("texture", StringComparison.Ordinal));
    }

    // The placement check of the levels holds a sign's box clear of the play area: its drawing must keep to it.
    [Theory]
    [InlineData(4f, 2.5f)]
    [InlineData(5f, 0.6f)]
    public void A_hint_signs_board_and_posts_keep_inside_its_box(float width, float height)
    {
        var (calls, log) = Draw(Of("hint sign", new Vector2(width, height)));
        var boxes = calls.Where(c => c.Kind.StartsWith("rect", StringComparison.Ordinal) || c.Kind.StartsWith("rounded", StringComparison.Ordinal)).ToList();

        Assert.Empty(log.Lines);
        Assert.True(boxes.Count >= 3, string.Join("\n", calls));
        foreach (var box in boxes)
        {
            // Window coordinates: y down, so the world box from 5 - h/2 to 5 + h/2 runs from -(5 + h/2) to -(5 - h/2).
            Assert.InRange(box.Numbers[0], 10 - width / 2 - 0.001f, 10 + width / 2);
            Assert.InRange(box.Numbers[0] + box.Numbers[2], 10 - width / 2, 10 + width / 2 + 0.001f);
            Assert.InRange(box.Numbers[1], -(5 + height / 2) - 0.001f, -(5 - height / 2));
            Assert.InRange(box.Numbers[1] + box.Numbers[3], -(5 + height / 2), -(5 - height / 2) + 0.001f);
        }
    }

    // The cracks spread with the shake: more crack lines, longer, the further through it is.
    [Fact]
    public void A_planks_cracks_spread_as_its_shake_runs_out()
    {
        static float Cracks(int state, float phase) => Draw(Of("crumble", new Vector2(2, 0.5f), state, phase)).Calls
            .Where(c => c.Kind.StartsWith("line", StringComparison.Ordinal))
            .Sum(c => Vector2.Distance(new Vector2(c.Numbers[0], c.Numbers[1]), new Vector2(c.Numbers[2], c.Numbers[3])));
        var resting = Cracks(0, 0);
        var started = Cracks(1, 0.1f);
        var late = Cracks(1, 0.9f);
        Assert.True(resting > 0, "a resting plank shows no crack");
        Assert.True(started > resting && late > started, $"{resting} {started} {late}");
    }

    // The warning's tips creep out as it runs; sunk spikes show none. A tip is a draw of the art's tooth.
    [Fact]
    public void Timed_spikes_tips_rise_through_the_warning()
    {
        static int Tips(int state, float phase) => Draw(Of("timed spikes", new Vector2(2, 0.5f), state, phase, progress: 0)).Calls
            .Count(c => c.Kind.StartsWith("texture", StringComparison.Ordinal));
        static float Highest(int state, float phase) => Draw(Of("timed spikes", new Vector2(2, 0.5f), state, phase, progress: 0)).Calls
            .Where(c => c.Kind.StartsWith("texture", StringComparison.Ordinal)).Select(c => -c.Numbers[5]).DefaultIfEmpty(float.NaN).Max();
        Assert.Equal(0, Tips(0, 0));
        Assert.True(Tips(1, 0.5f) > 0);
        Assert.True(Highest(1, 0.9f) > Highest(1, 0.1f));
    }

    // The cue before the spikes sink: out, the teeth draw back and dull as it runs, with no blink, so it is not the rise's warning.
    [Fact]
    public void Timed_spikes_draw_back_and_dull_before_they_sink()
    {
        static DrawLog.Call Tooth(float sinking, float now = 0)
        {
            var log = new ListLog();
            var draw = new DrawLog();
            var pen = new WorldPen(draw, Art.Layout(ShippedArt.Read(), Art.PixelsPerUnitFor(720), log)) { Theme = Palette.Meadow, Width = 1280, Height = 720, Now = now };
            LookDrawers.Standard.Find("timed spikes")!.Draw(Of("timed spikes", new Vector2(2, 0.5f), state: 2, phase: sinking, progress: 1), null!, pen);
            return draw.Calls.First(c => c.Kind.StartsWith("texture", StringComparison.Ordinal));
        }
        static float Height(DrawLog.Call c) => c.Numbers[^1];
        Assert.True(Height(Tooth(0.9f)) < Height(Tooth(0.5f)));
        Assert.True(Height(Tooth(0.5f)) < Height(Tooth(0)));
        Assert.True(Height(Tooth(1)) > Height(Tooth(0)) / 2, "sinking spikes still read as out");
        Assert.Equal("texture 255,255,255,255", Tooth(0).Kind);
        Assert.NotEqual(Tooth(0).Kind, Tooth(0.8f).Kind);
        Assert.True(DrawLog.Same([Tooth(0.6f, now: 0)], [Tooth(0.6f, now: 0.07f)]), "the sink cue blinks");
    }

    // A crusher's travel shows: its guides reach from the top of its way to the bottom whichever end it stands at.
    [Theory]
    [InlineData(5f)]
    [InlineData(0f)]
    public void A_crushers_guides_span_its_whole_travel(float y)
    {
        var look = Of("crusher", new Vector2(2, 2), from: new Vector2(10, 5), to: new Vector2(10, 0)) with { center = new Vector2(10, y) };
        // Its chain runs far up out of sight; the guides are the two that end.
        var guides = Draw(look).Calls.Where(c => c.Kind.StartsWith("rect", StringComparison.Ordinal) && c.Numbers[3] is > 6 and < 19).ToList();
        Assert.Equal(2, guides.Count);
        // From the lowest bottom (-1) to the highest top (6): 7 units tall.
        Assert.All(guides, g => Assert.Equal(7, g.Numbers[3], 3));
    }
}
