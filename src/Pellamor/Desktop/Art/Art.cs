using System.Numerics;
using Pellamor.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>One sprite of the atlas: its texture, where it lies there in pixels, and its size in world units.</summary>
internal readonly record struct Sprite(Rl.Texture2D Texture, Rl.Rectangle Source, Vector2 Size)
{
    public bool IsEmpty => Source.Width <= 0;
}

/// <summary>
/// The game's art as drawers use it: every sheet of <c>content/art/</c> in one atlas texture, rasterised at the
/// window's scale (kept in the data folder's <see cref="AtlasCache"/>), each sprite found by its name. When the
/// window's height moves to another scale, the atlas is made again at that scale.
/// </summary>
internal sealed class Art : IDisposable
{
    // Scales go in steps, so dragging the window's edge does not rasterise the art at every height it passes.
    private const int ScaleStep = 8;

    private readonly ArtSheets sheets;
    private readonly AtlasCache? cache;
    private readonly ILog log;
    private readonly bool withTexture;
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private AtlasLayout layout;
    private Rl.Texture2D texture;

    private Art(ArtSheets sheets, AtlasCache? cache, ILog log, int pixelsPerUnit, bool withTexture, byte[]? pixels = null)
    {
        this.sheets = sheets;
        this.cache = cache;
        this.log = log;
        this.withTexture = withTexture;
        layout = new AtlasLayout(sheets, pixelsPerUnit);
        if (withTexture) Upload(pixels);
    }

    /// <summary>The sheets read and laid out, with no texture: what a test or a recorder needs of the sprites' places.</summary>
    public static Art Layout(ArtSheets sheets, int pixelsPerUnit, ILog log) => new(sheets, null, log, pixelsPerUnit, withTexture: false);

    /// <summary>
    /// The atlas's pixels for a window this tall, from the cache in <paramref name="dataDir"/> or rasterised: what
    /// can be made before the window opens, so the window shows its first frame as soon as it is there.
    /// </summary>
    public static (int PixelsPerUnit, byte[] Pixels) Prepare(ArtSheets sheets, string dataDir, int windowHeight, ILog log)
    {
        var layout = new AtlasLayout(sheets, PixelsPerUnitFor(windowHeight));
        return (layout.PixelsPerUnit, new AtlasCache(dataDir, log).Pixels(sheets, layout, () => ArtRasteriser.Rasterise(sheets, layout)));
    }

    /// <summary>The atlas as a texture, from <paramref name="prepared"/> pixels when they are of this scale, else from the cache or rasterised; needs the window open.</summary>
    public static Art Load(ArtSheets sheets, string dataDir, int windowHeight, ILog log, (int PixelsPerUnit, byte[] Pixels)? prepared = null)
    {
        var scale = PixelsPerUnitFor(windowHeight);
        return new(sheets, new AtlasCache(dataDir, log), log, scale, withTexture: true, prepared is { } p && p.PixelsPerUnit == scale ? p.Pixels : null);
    }

    /// <summary>The atlas's scale for a window this tall: its world units at whole pixels, rounded up to a step.</summary>
    public static int PixelsPerUnitFor(int windowHeight)
    {
        var exact = (int)MathF.Ceiling(Math.Max(1, windowHeight) / WorldRenderer.UnitsTall);
        return Math.Clamp((exact + ScaleStep - 1) / ScaleStep * ScaleStep, ScaleStep * 2, 256);
    }

    public ArtSheets Sheets => sheets;
    public int PixelsPerUnit => layout.PixelsPerUnit;
    public int AtlasWidth => layout.Width;
    public int AtlasHeight => layout.Height;

    /// <summary>Counts the atlases made: a drawer that keeps sprites asks again when it moves on.</summary>
    public int Generation { get; private set; }

    /// <summary>What the atlas takes in video memory.</summary>
    public long TextureBytes => withTexture ? layout.Bytes : 0;

    /// <summary>Makes the atlas again when the window's height calls for another scale.</summary>
    public void Fit(int windowHeight)
    {
        var wanted = PixelsPerUnitFor(windowHeight);
        if (wanted == layout.PixelsPerUnit) return;
        layout = new AtlasLayout(sheets, wanted);
        Generation++;
        if (!withTexture) return;
        UnloadTexture(texture);
        Upload(null);
    }

    /// <summary>The sprite of this name; one the art does not have is said once in the log and draws nothing.</summary>
    public Sprite Sprite(string name)
    {
        if (layout.TryGet(name, out var region))
        {
            var box = region.Box;
            return new Sprite(texture, new Rl.Rectangle(region.X, region.Y, region.Width, region.Height),
                new Vector2(box.Width / ArtSheets.UnitsPerTile, box.Height / ArtSheets.UnitsPerTile));
        }
        if (missing.Add(name)) log.Write($"art: no sprite \"{name}\" in {ArtSheets.Relative}/; it is not drawn");
        return default;
    }

    public bool Has(string name) => layout.TryGet(name, out _);

    private unsafe void Upload(byte[]? prepared)
    {
        var pixels = prepared ?? cache!.Pixels(sheets, layout, () => ArtRasteriser.Rasterise(sheets, layout));
        fixed (byte* data = pixels)
        {
            var image = new Rl.Image { Data = data, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(image);
        }
        SetTextureFilter(texture, Rl.TextureFilter.Bilinear);
        log.Write($"art: atlas {layout.Width}x{layout.Height} at {layout.PixelsPerUnit} px a unit, {layout.Bytes / 1024} KiB of texture");
    }

    public void Dispose()
    {
        if (withTexture && texture.Id != 0) UnloadTexture(texture);
        texture = default;
    }
}
