namespace Pellamor.Desktop;

/// <summary>Where one sprite lies in the atlas, in pixels, and how big it is in the world.</summary>
internal readonly record struct AtlasRegion(SpriteBox Box, int Sheet, int X, int Y, int Width, int Height);

/// <summary>
/// Where every sprite goes in one atlas at a scale: rows of sprites, tallest first, each with a gutter of its own
/// edge pixels around it so a sprite drawn between pixels never shows its neighbour. Made from the sheets alone,
/// so a cached atlas needs only its pixels.
/// </summary>
internal sealed class AtlasLayout
{
    public const int Gutter = 2;
    private const int MaxWidth = 4096;

    private readonly Dictionary<string, AtlasRegion> regions = new(StringComparer.Ordinal);

    public AtlasLayout(ArtSheets art, int pixelsPerUnit)
    {
        if (pixelsPerUnit < 1) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "at least one pixel a world unit");
        PixelsPerUnit = pixelsPerUnit;
        var scale = pixelsPerUnit / ArtSheets.UnitsPerTile;
        var all = new List<(SpriteBox Box, int Sheet, int W, int H)>();
        for (var s = 0; s < art.Sheets.Count; s++)
        {
            foreach (var box in art.Sheets[s].Sprites) all.Add((box, s, Pixels(box.Width * scale), Pixels(box.Height * scale)));
        }
        // Sorted by height, then name: the same art at the same scale is always laid out alike.
        all.Sort((a, b) => a.H != b.H ? b.H.CompareTo(a.H) : string.CompareOrdinal(a.Box.Name, b.Box.Name));
        var area = all.Sum(a => (long)(a.W + 2 * Gutter) * (a.H + 2 * Gutter));
        var width = 256;
        while (width < MaxWidth && (long)width * width < area) width *= 2;
        int x = 0, y = 0, row = 0;
        foreach (var (box, sheet, w, h) in all)
        {
            var cellW = w + 2 * Gutter;
            if (cellW > width) throw new ArtException($"{art.Sheets[sheet].File}: sprite \"{box.Name}\" is wider than an atlas can be at {pixelsPerUnit} pixels a unit");
            if (x + cellW > width)
            {
                x = 0;
                y += row;
                row = 0;
            }
            regions[box.Name] = new AtlasRegion(box, sheet, x + Gutter, y + Gutter, w, h);
            x += cellW;
            row = Math.Max(row, h + 2 * Gutter);
        }
        Width = width;
        Height = Math.Max(4, (y + row + 3) / 4 * 4);
    }

    public int PixelsPerUnit { get; }
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyCollection<AtlasRegion> Regions => regions.Values;

    /// <summary>Bytes of the atlas as RGBA pixels.</summary>
    public long Bytes => (long)Width * Height * 4;

    public bool TryGet(string name, out AtlasRegion region) => regions.TryGetValue(name, out region);

    // A sprite's edge on a whole pixel: tiles laid side by side then meet without a seam.
    private static int Pixels(float size) => Math.Max(1, (int)MathF.Round(size));
}
