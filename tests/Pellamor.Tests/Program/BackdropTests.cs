using Pellamor.Desktop;
using Pellamor.Desktop.Looks;
using Pellamor.Desktop.Scenery;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>The backdrop behind a level: rows of scenery that slide against the camera by their depth, and specks that drift.</summary>
public class BackdropTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float UnitPixels = Height / WorldRenderer.UnitsTall;
    private static readonly float UnitsWide = Width / UnitPixels;

    public static TheoryData<string> Themes => new(Palette.Themes.Select(t => t.Name));

    private static WorldPen Pen(IDraw draw, string theme, float left, float bottom, float now) => new(draw, ShippedArt.Layout())
    {
        Theme = Palette.For(theme),
        Width = Width,
        Height = Height,
        Now = now,
        View = new WorldView(left, bottom, left + UnitsWide, bottom + WorldRenderer.UnitsTall),
    };

    private static List<DrawLog.Call> Row(string theme, int row, float left, float bottom, float now)
    {
        var log = new DrawLog();
        var pen = Pen(log, theme, left, bottom, now);
        BackdropPainter.PaintRow(pen, UnitPixels, Sceneries.For(pen.Theme.Backdrop), row);
        return log.Calls;
    }

    private static List<DrawLog.Call> Specks(string theme, float left, float now)
    {
        var log = new DrawLog();
        var pen = Pen(log, theme, left, 0, now);
        Sceneries.For(pen.Theme.Backdrop).PaintSpecks(pen, UnitPixels);
        return log.Calls;
    }

    // A row has no clock and repeats along its period: it can be painted once into a strip and scrolled.
    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_row_of_scenery_is_the_same_at_any_time_and_one_period_on(string theme)
    {
        var scenery = Sceneries.For(Palette.For(theme).Backdrop);
        Assert.InRange(scenery.Rows.Length, 2, 3);
        for (var row = 0; row < scenery.Rows.Length; row++)
        {
            var spec = scenery.Rows[row];
            var here = Row(theme, row, 40, 0, 1f);
            Assert.True(here.Count > 3, $"{theme} row {row} draws next to nothing");
            Assert.True(DrawLog.Same(here, Row(theme, row, 40, 0, 7.3f)), $"{theme} row {row} changes with the time");
            // The camera moved on by one period of the row's own scroll.
            Assert.True(DrawLog.Same(here, Row(theme, row, 40 + spec.Period / spec.Depth, 0, 1f)), $"{theme} row {row} does not repeat");
            Assert.False(DrawLog.Same(here, Row(theme, row, 41, 0, 1f)), $"{theme} row {row} does not move");
        }
    }

    // Far rows are slower: the nearest row's shapes move the most when the camera moves, each by its depth's share.
    [Theory]
    [MemberData(nameof(Themes))]
    public void The_rows_are_further_back_to_front_and_each_slides_by_its_depth(string theme)
    {
        var scenery = Sceneries.For(Palette.For(theme).Backdrop);
        for (var row = 1; row < scenery.Rows.Length; row++) Assert.True(scenery.Rows[row].Depth > scenery.Rows[row - 1].Depth, $"{theme} row {row}");
        for (var row = 0; row < scenery.Rows.Length; row++)
        {
            var depth = scenery.Rows[row].Depth;
            // Half a unit on keeps the same shapes in the window: the same calls, each shifted by the depth's share.
            var before = Row(theme, row, 40, 0, 0);
            var after = Row(theme, row, 40.5f, 0, 0);
            Assert.Equal(before.Count, after.Count);
            // The first call past the row's ground, which spans the window.
            var shape = before.FindIndex(c => !(c.Kind.StartsWith("rect", StringComparison.Ordinal) && c.Numbers[0] == 0 && c.Numbers[2] == Width));
            Assert.True(shape >= 0, $"{theme} row {row}");
            Assert.Equal(-0.5f * depth * UnitPixels, after[shape].Numbers[0] - before[shape].Numbers[0], 0.01f);
        }
    }

    public static TheoryData<string, float> ThemesAndHeights
    {
        get
        {
            var data = new TheoryData<string, float>();
            foreach (var theme in Palette.Themes)
            {
                foreach (var bottom in new[] { 0f, 6f, 40f }) data.Add(theme.Name, bottom);
            }
            return data;
        }
    }

    // A software renderer pays for every pixel: the sky stops where the first row's band starts, and each band where
    // the next one starts, so down every column of the window they paint each pixel once.
    [Theory]
    [MemberData(nameof(ThemesAndHeights))]
    public void The_sky_and_the_bands_under_the_rows_paint_each_pixel_once_down_to_the_window_s_foot(string theme, float bottom)
    {
        var log = new DrawLog();
        BackdropPainter.Paint(Pen(log, theme, 20, bottom, 3), UnitPixels);
        var spans = log.Calls
            .Where(c => (c.Kind.StartsWith("gradient", StringComparison.Ordinal) || c.Kind.StartsWith("rect ", StringComparison.Ordinal) && !c.Kind.StartsWith("rect lines", StringComparison.Ordinal))
                && c.Numbers[0] <= 0 && c.Numbers[2] >= Width)
            .Select(c => (Top: c.Numbers[1], Foot: c.Numbers[1] + c.Numbers[3]))
            .OrderBy(s => s.Top)
            .ToList();
        Assert.NotEmpty(spans);
        Assert.Equal(0, spans[0].Top);
        for (var i = 1; i < spans.Count; i++)
        {
            // The sky's foot is rounded up to a whole pixel.
            Assert.InRange(spans[i].Top - spans[i - 1].Foot, -1, 0);
        }
        Assert.Equal(Height, spans[^1].Foot, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_specks_drift_by_themselves_and_are_the_same_at_the_same_moment(string theme)
    {
        var now = Specks(theme, 30, 12.5f);
        Assert.True(now.Count >= 20, $"{theme}: only {now.Count} specks");
        Assert.True(DrawLog.Same(now, Specks(theme, 30, 12.5f), 0), theme);
        Assert.False(DrawLog.Same(now, Specks(theme, 30, 12.7f)), $"{theme}: the specks stand still");
        Assert.False(DrawLog.Same(now, Specks(theme, 35, 12.5f)), $"{theme}: the specks do not move with the camera");
    }

    private sealed class NoDraw : IDraw
    {
        public void RectangleGradientV(int x, int y, int width, int height, Raylib_cs.Color top, Raylib_cs.Color bottom) { }
        public void BeginMode2D(Raylib_cs.Camera2D camera) { }
        public void EndMode2D() { }
        public void Rectangle(Raylib_cs.Rectangle box, Raylib_cs.Color color) { }
        public void RectangleLines(Raylib_cs.Rectangle box, float thickness, Raylib_cs.Color color) { }
        public void Line(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float thickness, Raylib_cs.Color color) { }
        public void Triangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, Raylib_cs.Color color) { }
        public void CircleSector(System.Numerics.Vector2 center, float radius, float startAngle, float endAngle, int segments, Raylib_cs.Color color) { }
        public void Ring(System.Numerics.Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, int segments, Raylib_cs.Color color) { }
        public void Text(Raylib_cs.Font font, string text, System.Numerics.Vector2 position, float size, float spacing, Raylib_cs.Color color) { }
        public void Circle(System.Numerics.Vector2 center, float radius, Raylib_cs.Color color) { }
        public void RoundedRectangle(Raylib_cs.Rectangle box, float roundness, int segments, Raylib_cs.Color color) { }
        public void RoundedRectangleLines(Raylib_cs.Rectangle box, float roundness, int segments, float thickness, Raylib_cs.Color color) { }
        public void Texture(Raylib_cs.Texture2D texture, Raylib_cs.Rectangle source, Raylib_cs.Rectangle box, Raylib_cs.Color tint) { }
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Painting_the_backdrop_allocates_nothing(string theme)
    {
        // The same frames played once first: a class first touched on the way (its statics made then) is the
        // process's first use, not the painting's, and depends on which tests ran before.
        PlayASecond(Pen(new NoDraw(), theme, 10, 2, 3));
        var pen = Pen(new NoDraw(), theme, 10, 2, 3);
        BackdropPainter.Paint(pen, UnitPixels);
        var before = GC.GetAllocatedBytesForCurrentThread();
        PlayASecond(pen);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void PlayASecond(WorldPen pen)
    {
        for (var frame = 0; frame < 60; frame++)
        {
            pen.Now += 1 / 60f;
            pen.View = pen.View with { Left = pen.View.Left + 0.1f, Right = pen.View.Right + 0.1f };
            BackdropPainter.Paint(pen, UnitPixels);
        }
    }
}
