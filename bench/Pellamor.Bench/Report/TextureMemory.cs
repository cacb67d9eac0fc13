/*
 * Builds one paragraph on texture memory by loading the art sheets and laying out the atlas once
 * for each listed window height, so the sizes come from the layout and not from a running window.
 */
using System.Globalization;
using Pellamor.Desktop;

namespace Pellamor.Bench.Report;

/// <summary>What the art's atlas takes in video memory at the common window heights: laid out from the sheets, no window needed.</summary>
internal static class TextureMemory
{
    private static readonly int[] Heights = [720, 1080, 1440, 2160];

    public static string Paragraph(string contentRoot)
    {
        var art = ArtSheets.Load(Path.Combine(contentRoot, ArtSheets.Relative));
        var sizes = Heights.Select(h =>
        {
            var layout = new AtlasLayout(art, Art.PixelsPerUnitFor(h));
            // Bytes are divided by 1024 × 1024, so 8388608 bytes prints as 8.0 MiB.
            return string.Create(CultureInfo.InvariantCulture, $"{h} pixels tall {layout.Width}×{layout.Height} ({layout.Bytes / 1048576.0:0.0} MiB)");
        });
        var sprites = art.Sheets.Sum(s => s.Sprites.Count);
        // Only the atlas figures are computed. The other sizes are fixed text to be edited by
        // hand: 1280×720 at 4 bytes a pixel is 3686400 bytes, the 3.5 MiB quoted.
        return $"Texture memory: the art is one RGBA atlas of {sprites} sprites from {art.Sheets.Count} sheets, made at the window's scale: at " +
            string.Join(", ", sizes) + ". The font's glyph textures come on top, and the still-frame cache's one texture the size of the window " +
            "(RGBA, 3.5 MiB at 1280×720, with a depth buffer of raylib's beside it), made the first time a screen stands still (or the still first part of a level's frame), and on the level select one " +
            "texture for each page that has shown, as large as the page's parts (about 1260×470 at 1280×720, 2.3 MiB, from the page's layout), let go when the " +
            "level select is; nothing else is a texture.";
    }
}
