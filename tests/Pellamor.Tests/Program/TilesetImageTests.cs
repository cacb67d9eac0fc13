/*
 * Compares the tileset image on disk, and the tileset file that describes it, with what ArtExport
 * makes from the shipped sheets. One test goes channel by channel through the committed picture;
 * the other checks the declared sizes and that each tile holds enough opaque pixels. Both rely on
 * four bytes a pixel with alpha last, and on the tiles lying side by side in a single row.
 */
using Pellamor.Desktop;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>The level editor shows the game's art: the committed tileset image is what the art tool makes from the sheets.</summary>
public class TilesetImageTests
{
    [Fact]
    public void The_committed_tileset_image_is_what_the_sheets_make()
    {
        var path = Path.Combine(ShippedContent.Root, "levels", "ground.png");
        var committed = ArtExport.ReadPng(path);
        Assert.NotNull(committed);
        var (width, height, pixels) = ArtExport.Tileset(ShippedArt.Read());
        var (w, h, shown) = committed.Value;
        // Comes before the loop, which uses one index for both arrays.
        Assert.Equal((width, height), (w, h));
        var differing = 0;
        // Steps through channels, not pixels. i - i % 4 + 3 is the alpha of the pixel that channel
        // belongs to: for i = 6 it is 7.
        for (var i = 0; i < pixels.Length; i++)
        {
            // Fully clear pixels may keep any colour.
            if (i % 4 != 3 && pixels[i - i % 4 + 3] == 0 && shown[i - i % 4 + 3] == 0) continue;
            // A difference of one level in a channel is let through as rounding.
            if (Math.Abs(pixels[i] - shown[i]) > 1) differing++;
        }
        Assert.True(differing == 0, $"{differing} channels of content/levels/ground.png differ from the art: run `dotnet run --project tools/Pellamor.ArtTool -c Release -- --tileset content/levels/ground.png` from the repository and commit it");
    }

    [Fact]
    public void The_tileset_image_has_a_tile_of_art_for_every_tile_the_tileset_declares()
    {
        var tileset = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, "levels", "ground.tsj")))!;
        Assert.Equal(ArtExport.TilesetSprites.Length, (int)tileset["tilecount"]!);
        Assert.Equal(ArtExport.TilesetPixels, (int)tileset["tilewidth"]!);
        Assert.Equal(ArtExport.TilesetPixels * ArtExport.TilesetSprites.Length, (int)tileset["imagewidth"]!);
        var (_, _, pixels) = ArtExport.Tileset(ShippedArt.Read());
        var width = ArtExport.TilesetPixels * ArtExport.TilesetSprites.Length;
        for (var t = 0; t < ArtExport.TilesetSprites.Length; t++)
        {
            // Counts nearly opaque pixels; more than a fifth of the tile must be so. Tile t starts
            // t tile widths into each row of the image.
            var opaque = 0;
            for (var y = 0; y < ArtExport.TilesetPixels; y++)
            {
                for (var x = 0; x < ArtExport.TilesetPixels; x++) if (pixels[((y * width) + t * ArtExport.TilesetPixels + x) * 4 + 3] > 200) opaque++;
            }
            Assert.True(opaque > ArtExport.TilesetPixels * ArtExport.TilesetPixels / 5, $"tile {t} ({ArtExport.TilesetSprites[t]}) is almost empty");
        }
    }
}
