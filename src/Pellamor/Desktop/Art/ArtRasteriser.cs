/*
 * Draws the art's SVG sheets into one RGBA pixel array laid out by an `AtlasLayout`. `Rasterise`
 * takes the sheets in turn: sprites that need fitting are drawn straight onto the atlas canvas,
 * while those already on whole pixels are only noted, then copied in as rows once the canvas is
 * done. After that the edges are extruded and the premultiplied colours turned back to plain ones,
 * over the whole array at the end. A sheet that cannot be drawn ends the run with an
 * `ArtException` naming its file.
 */
using SkiaSharp;
using Svg.Skia;

namespace Pellamor.Desktop;

/// <summary>
/// Turns the sheets into the atlas's pixels through Svg.Skia: each sprite drawn into its place, fitted to whole
/// pixels, its edge pixels copied into its gutter. The pixels are RGBA, not premultiplied, as raylib blends them.
/// </summary>
internal static class ArtRasteriser
{
    public static byte[] Rasterise(ArtSheets art, AtlasLayout layout)
    {
        var info = new SKImageInfo(layout.Width, layout.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        var scale = layout.PixelsPerUnit / ArtSheets.UnitsPerTile;
        // Held back until the atlas has been read out into an array below: `Bytes` hands over a
        // copy, so rows written there earlier would be missing from it.
        var copies = new List<(byte[] Sheet, int SheetWidth, int X, int Y, AtlasRegion Region)>();
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            for (var s = 0; s < art.Sheets.Count; s++)
            {
                var sheet = art.Sheets[s];
                using var svg = Read(sheet);
                // The sheet drawn once; a sprite whose frame falls on whole pixels is copied out of it, any other drawn alone.
                using var whole = new SKBitmap(new SKImageInfo((int)MathF.Ceiling(sheet.Width * scale), (int)MathF.Ceiling(sheet.Height * scale), SKColorType.Rgba8888, SKAlphaType.Premul));
                using (var sheetCanvas = new SKCanvas(whole))
                {
                    sheetCanvas.Clear(SKColors.Transparent);
                    sheetCanvas.Scale(scale);
                    sheetCanvas.DrawPicture(svg.Picture);
                }
                byte[]? wholePixels = null;
                foreach (var region in layout.Regions)
                {
                    if (region.Sheet != s) continue;
                    var box = region.Box;
                    // At 24 pixels a unit the scale is 0.375: a box at x 64 lands on pixel 24 and
                    // can be copied, one at x 60 lands on 22.5 and is drawn alone.
                    if (OnWholePixels(box.X * scale, box.Y * scale, box.Width * scale - region.Width, box.Height * scale - region.Height, out var x, out var y))
                    {
                        // `Bytes` copies the whole bitmap, so it is asked for once a sheet, and
                        // only if a sprite needs it; the array outlives the disposed bitmap.
                        copies.Add((wholePixels ??= whole.Bytes, whole.Width, x, y, region));
                        continue;
                    }
                    canvas.Save();
                    // The whole sheet is drawn for this one sprite, so the clip keeps its
                    // neighbours out of other regions.
                    canvas.ClipRect(new SKRect(region.X, region.Y, region.X + region.Width, region.Y + region.Height));
                    canvas.Translate(region.X, region.Y);
                    // Skia applies the last transform first: the box's corner moves to the origin,
                    // is stretched to the region's whole pixels, then moves to its place.
                    canvas.Scale(region.Width / box.Width, region.Height / box.Height);
                    canvas.Translate(-box.X, -box.Y);
                    canvas.DrawPicture(svg.Picture);
                    canvas.Restore();
                }
            }
        }
        var pixels = bitmap.Bytes;
        foreach (var (sheet, sheetWidth, x, y, r) in copies)
        {
            for (var row = 0; row < r.Height; row++) Array.Copy(sheet, ((y + row) * sheetWidth + x) * 4, pixels, ((r.Y + row) * layout.Width + r.X) * 4, r.Width * 4);
        }
        foreach (var region in layout.Regions) Extrude(pixels, layout.Width, region);
        Unpremultiply(pixels);
        return pixels;
    }

    private static bool OnWholePixels(float left, float top, float widthLeft, float heightLeft, out int x, out int y)
    {
        x = (int)MathF.Round(left);
        y = (int)MathF.Round(top);
        const float Near = 1e-3f;
        return MathF.Abs(left - x) < Near && MathF.Abs(top - y) < Near && MathF.Abs(widthLeft) < Near && MathF.Abs(heightLeft) < Near;
    }

    /// <summary>
    /// The caller owns the returned picture and disposes it.
    /// </summary>
    private static SKSvg Read(ArtSheet sheet)
    {
        SKSvg? svg = null;
        try
        {
            svg = SKSvg.CreateFromSvg(sheet.Svg);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            svg?.Dispose();
            throw new ArtException($"{sheet.File}: the SVG cannot be drawn: {e.Message}");
        }
        if (svg?.Picture is null)
        {
            svg?.Dispose();
            throw new ArtException($"{sheet.File}: the SVG cannot be drawn");
        }
        return svg;
    }

    /// <summary>The sprite's outermost pixels repeated outwards over its gutter.</summary>
    private static void Extrude(byte[] pixels, int width, AtlasRegion r)
    {
        var g = AtlasLayout.Gutter;
        for (var y = r.Y; y < r.Y + r.Height; y++)
        {
            for (var k = 1; k <= g; k++)
            {
                Copy(pixels, width, r.X, y, r.X - k, y);
                Copy(pixels, width, r.X + r.Width - 1, y, r.X + r.Width - 1 + k, y);
            }
        }
        // Runs after the sides are filled and spans the gutter's width too, so the corners get the
        // sprite's corner pixels.
        for (var k = 1; k <= g; k++)
        {
            for (var x = r.X - g; x < r.X + r.Width + g; x++)
            {
                Copy(pixels, width, x, r.Y, x, r.Y - k);
                Copy(pixels, width, x, r.Y + r.Height - 1, x, r.Y + r.Height - 1 + k);
            }
        }
    }

    private static void Copy(byte[] pixels, int width, int fromX, int fromY, int toX, int toY)
    {
        // A gutter pixel beyond the atlas's edge is dropped; without the x checks it would land in
        // a neighbouring row.
        if (toX < 0 || toY < 0 || toX >= width || (toY + 1) * width * 4 > pixels.Length) return;
        Array.Copy(pixels, (fromY * width + fromX) * 4, pixels, (toY * width + toX) * 4, 4);
    }

    private static void Unpremultiply(byte[] pixels)
    {
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            // Zero alpha would divide by zero, and full alpha leaves colours as they are.
            if (a is 0 or 255) continue;
            // Adding half the alpha rounds to nearest: 64 at alpha 128 gives (16320 + 64) / 128 =
            // 128.
            for (var c = 0; c < 3; c++) pixels[i + c] = (byte)Math.Min(255, (pixels[i + c] * 255 + a / 2) / a);
        }
    }
}
