using SkiaSharp;

namespace Pellamor.Desktop;

/// <summary>Images made from the art outside the game: the level editor's tileset and a look at a whole atlas.</summary>
internal static class ArtExport
{
    public const int TilesetPixels = 32;

    /// <summary>The tileset's tiles in their ids' order: ground, platform, grip wall, lava, spikes, as the meadow draws them.</summary>
    public static readonly string[] TilesetSprites =
    [
        "terrain-meadow/ground-14", "terrain-meadow/platform-10", "terrain-meadow/grip-10", "hazards/lava-top-0", "hazards/spike",
    ];

    /// <summary>RGBA pixels of the tileset, one row of tiles of <see cref="TilesetPixels"/> pixels each; a spike's tooth stands twice on its tile.</summary>
    public static (int Width, int Height, byte[] Pixels) Tileset(ArtSheets art)
    {
        var layout = new AtlasLayout(art, TilesetPixels);
        var atlas = ArtRasteriser.Rasterise(art, layout);
        var width = TilesetPixels * TilesetSprites.Length;
        var pixels = new byte[width * TilesetPixels * 4];
        for (var t = 0; t < TilesetSprites.Length; t++)
        {
            if (!layout.TryGet(TilesetSprites[t], out var region)) throw new ArtException($"the tileset needs the sprite \"{TilesetSprites[t]}\", which the art lacks");
            var copies = region.Width < TilesetPixels ? TilesetPixels / region.Width : 1;
            for (var k = 0; k < copies; k++)
            {
                for (var y = 0; y < Math.Min(region.Height, TilesetPixels); y++)
                {
                    // Teeth stand on the tile's floor.
                    var to = TilesetPixels - Math.Min(region.Height, TilesetPixels) + y;
                    Array.Copy(atlas, ((region.Y + y) * layout.Width + region.X) * 4, pixels, (to * width + t * TilesetPixels + k * region.Width) * 4, Math.Min(region.Width, TilesetPixels) * 4);
                }
            }
        }
        return (width, TilesetPixels, pixels);
    }

    /// <summary>The whole atlas at a scale, for a look at the art.</summary>
    public static (int Width, int Height, byte[] Pixels) Atlas(ArtSheets art, int pixelsPerUnit)
    {
        var layout = new AtlasLayout(art, pixelsPerUnit);
        return (layout.Width, layout.Height, ArtRasteriser.Rasterise(art, layout));
    }

    public static void SavePng(string path, int width, int height, byte[] pixels)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>A PNG's pixels as RGBA, not premultiplied (as it stores them), or null when it is not one.</summary>
    public static (int Width, int Height, byte[] Pixels)? ReadPng(string path)
    {
        using var codec = SKCodec.Create(path);
        if (codec is null) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            return result is SKCodecResult.Success ? (info.Width, info.Height, pixels) : null;
        }
        finally
        {
            handle.Free();
        }
    }
}
