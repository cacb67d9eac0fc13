using Pellamor.Desktop;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>The art from SVG sheets to atlas pixels: the sheets read strictly, laid out without overlap, rasterised, and kept in a cache that a damaged or stale file never fools.</summary>
public class ArtPipelineTests : IDisposable
{
    private const string Square = """
        <svg xmlns="http://www.w3.org/2000/svg" width="200" height="100" viewBox="0 0 200 100">
          <g id="red" transform="translate(10 10)">
            <rect class="box" width="64" height="64" fill="none"/>
            <rect width="64" height="64" fill="#ff0000"/>
          </g>
          <g id="half" transform="translate(100 10)">
            <rect class="box" width="32" height="64" fill="none"/>
            <rect width="32" height="64" fill="#0000ff" fill-opacity="0.5"/>
          </g>
        </svg>
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("pellamor-art").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private ArtSheets Write(string svg, string name = "test")
    {
        var art = Path.Combine(folder, "art");
        Directory.CreateDirectory(art);
        File.WriteAllText(Path.Combine(art, name + ".svg"), svg);
        return ArtSheets.Load(art);
    }

    [Fact]
    public void A_sprite_is_rasterised_into_its_region_with_its_edge_in_the_gutter_and_its_colour_unpremultiplied()
    {
        var art = Write(Square);
        var layout = new AtlasLayout(art, 32);
        var pixels = ArtRasteriser.Rasterise(art, layout);

        Assert.True(layout.TryGet("test/red", out var red));
        Assert.Equal((32, 32), (red.Width, red.Height));
        Assert.True(layout.TryGet("test/half", out var half));
        Assert.Equal((16, 32), (half.Width, half.Height));
        byte[] At(int x, int y) => pixels.AsSpan((y * layout.Width + x) * 4, 4).ToArray();
        Assert.Equal([255, 0, 0, 255], At(red.X, red.Y));
        Assert.Equal([255, 0, 0, 255], At(red.X + red.Width - 1, red.Y + red.Height - 1));
        // The gutter repeats the edge, so a sprite drawn between pixels shows no neighbour and no seam.
        Assert.Equal([255, 0, 0, 255], At(red.X - AtlasLayout.Gutter, red.Y - 1));
        Assert.Equal([255, 0, 0, 255], At(red.X + red.Width + 1, red.Y + red.Height + 1));
        var blue = At(half.X + 3, half.Y + 3);
        Assert.InRange(blue[2], 250, 255);
        Assert.InRange(blue[3], 126, 129);
    }

    [Fact]
    public void The_layout_keeps_every_sprite_and_its_gutter_apart_inside_the_atlas_at_every_scale()
    {
        var art = ArtSheets.Load(Path.Combine(ShippedContent.Root, ArtSheets.Relative));
        foreach (var scale in new[] { 16, 48, 72, 144 })
        {
            var layout = new AtlasLayout(art, scale);
            var cells = layout.Regions.Select(r => (r.Box.Name, X0: r.X - AtlasLayout.Gutter, Y0: r.Y - AtlasLayout.Gutter, X1: r.X + r.Width + AtlasLayout.Gutter, Y1: r.Y + r.Height + AtlasLayout.Gutter)).ToList();
            Assert.Equal(art.Sheets.Sum(s => s.Sprites.Count), cells.Count);
            foreach (var c in cells) Assert.True(c.X0 >= 0 && c.Y0 >= 0 && c.X1 <= layout.Width && c.Y1 <= layout.Height, $"{c.Name} leaves the atlas at {scale}");
            for (var i = 0; i < cells.Count; i++)
            {
                for (var j = i + 1; j < cells.Count; j++)
                {
                    var (a, b) = (cells[i], cells[j]);
                    Assert.False(a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1, $"{a.Name} and {b.Name} overlap at {scale}");
                }
            }
        }
    }

    public static TheoryData<string, string, string> BadSheets => new()
    {
        { "not XML", "<svg", "test.svg:1: not an SVG file" },
        { "no viewBox", """<svg xmlns="http://www.w3.org/2000/svg"><g id="a"><rect class="box" width="4" height="4"/></g></svg>""", "needs a viewBox" },
        { "no sprite", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 8 8"><rect width="4" height="4"/></svg>""", "no sprite" },
        { "twice", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 8 8"><g id="a"><rect class="box" width="4" height="4"/></g><g id="a"><rect class="box" width="4" height="4"/></g></svg>""", "sprite \"a\": a second sprite" },
        { "scaled", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 8 8"><g id="a" transform="scale(2)"><rect class="box" width="4" height="4"/></g></svg>""", "only translate()" },
        { "no size", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 8 8"><g id="a"><rect class="box" width="0" height="4"/></g></svg>""", "its box has no size" },
        { "bad number", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 8 8"><g id="a"><rect class="box" x="1px" width="4" height="4"/></g></svg>""", "its box's x is \"1px\"" },
    };

    [Theory]
    [MemberData(nameof(BadSheets))]
    public void A_sheet_that_cannot_be_used_is_refused_with_its_file_and_why(string name, string svg, string expected)
    {
        var e = Assert.Throws<ArtException>(() => Write(svg));
        Assert.True(e.Message.Contains("test.svg") && e.Message.Contains(expected), $"{name}: {e.Message}");
    }

    [Fact]
    public void A_moved_group_moves_its_frame_and_the_hash_follows_the_art()
    {
        var art = Write(Square);
        var box = art.Sheets[0].Sprites.Single(s => s.Name == "test/half");
        Assert.Equal((100f, 10f), (box.X, box.Y));
        var changed = Write(Square.Replace("#ff0000", "#ff0001"));
        Assert.NotEqual(art.Hash, changed.Hash);
    }

    public static TheoryData<string> Damages => new() { "cut short", "a pixel changed", "not an atlas", "another size", "empty", "fifo", "zero" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_is_made_again_without_a_fault_and_is_sound_after(string damage)
    {
        var art = Write(Square);
        var layout = new AtlasLayout(art, 32);
        var log = new ListLog();
        var cache = new AtlasCache(folder, log);
        var made = 0;
        byte[] Rasterise()
        {
            made++;
            return ArtRasteriser.Rasterise(art, layout);
        }
        var first = cache.Pixels(art, layout, Rasterise);
        Assert.Equal(first, cache.Pixels(art, layout, Rasterise));
        Assert.Equal(1, made);

        var path = cache.PathFor(art, layout);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "a pixel changed":
                // Inside the packed pixels: still a stream that unpacks, with one pixel wrong, or one that does not.
                bytes[^6] ^= 0x5a;
                File.WriteAllBytes(path, bytes);
                break;
            case "not an atlas": File.WriteAllText(path, "PNG? no."); break;
            case "another size":
                var other = new AtlasLayout(art, 64);
                cache.Pixels(art, other, () => ArtRasteriser.Rasterise(art, other));
                File.Copy(cache.PathFor(art, other), path, overwrite: true);
                break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "fifo" or "zero":
                File.Delete(path);
                Files.SpecialFiles.Make(damage, path);
                break;
        }

        Assert.Equal(first, cache.Pixels(art, layout, Rasterise));
        Assert.Equal(2, made);
        Assert.Contains(log.Lines, l => l.Contains(path) && l.Contains("made again"));
        Assert.Equal(first, AtlasCache.Read(path, layout).Pixels);
    }

    [Fact]
    public void Atlases_of_art_that_changed_are_removed_and_other_scales_of_the_same_art_kept()
    {
        var art = Write(Square);
        var cache = new AtlasCache(folder, new ListLog());
        var small = new AtlasLayout(art, 16);
        cache.Pixels(art, small, () => ArtRasteriser.Rasterise(art, small));
        var large = new AtlasLayout(art, 32);
        cache.Pixels(art, large, () => ArtRasteriser.Rasterise(art, large));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(folder, AtlasCache.Folder)).Length);

        var changed = Write(Square.Replace("#ff0000", "#00ff00"));
        var layout = new AtlasLayout(changed, 32);
        var pixels = cache.Pixels(changed, layout, () => ArtRasteriser.Rasterise(changed, layout));

        Assert.Equal([cache.PathFor(changed, layout)], Directory.GetFiles(Path.Combine(folder, AtlasCache.Folder)));
        Assert.True(layout.TryGet("test/red", out var red));
        Assert.Equal(255, pixels[(red.Y * layout.Width + red.X) * 4 + 1]);
    }

    [Fact]
    public void A_cache_folder_that_takes_no_writes_leaves_the_atlas_made_and_says_so()
    {
        var art = Write(Square);
        var layout = new AtlasLayout(art, 16);
        // A file where the cache's folder would go.
        File.WriteAllText(Path.Combine(folder, AtlasCache.Folder), "");
        var log = new ListLog();

        var pixels = new AtlasCache(folder, log).Pixels(art, layout, () => ArtRasteriser.Rasterise(art, layout));

        Assert.Equal(layout.Bytes, pixels.Length);
        Assert.Contains(log.Lines, l => l.Contains("cannot keep the atlas"));
    }
}
