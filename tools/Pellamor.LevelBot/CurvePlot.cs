using System.Globalization;
using SkiaSharp;

namespace Pellamor.LevelBot;

/// <summary>
/// The difficulty curve as a picture: per level two bars side by side, the share of tries that finished and the share
/// that finished without a death (left scale), and lines of
/// the deaths and the retakes per try (right scale), drawn with Skia in the game's typeface.
/// </summary>
public static class CurvePlot
{
    private const int Width = 1100;
    private const int Height = 520;
    private const float Left = 80;
    private const float Right = 80;
    private const float Top = 90;
    private const float Bottom = 70;

    private static readonly SKColor Paper = new(22, 26, 40);
    private static readonly SKColor Ink = new(226, 230, 240);
    private static readonly SKColor Faint = new(70, 78, 104);
    // Blue and orange: told apart by colour-blind readers too, and the line has dots where the bars have none.
    private static readonly SKColor Finished = new(86, 180, 233);
    // The darker blue of the same palette: the clean finishes stand beside the finishes, told apart by lightness.
    private static readonly SKColor Clean = new(0, 114, 178);
    private static readonly SKColor Deaths = new(230, 159, 0);
    // Reddish purple, dashed with square marks: apart from both by shape as well.
    private static readonly SKColor Retakes = new(204, 121, 167);

    public static void Write(IReadOnlyList<LevelTally> levels, string path, string fontPath, string title)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        Draw(surface.Canvas, levels, fontPath, title);
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    private static void Draw(SKCanvas canvas, IReadOnlyList<LevelTally> levels, string fontPath, string title)
    {
        canvas.Clear(Paper);
        using var typeface = File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : SKTypeface.Default;
        using var text = new SKFont(typeface, 15);
        using var heading = new SKFont(typeface, 20);
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        using var faint = new SKPaint { Color = Faint, IsAntialias = true, StrokeWidth = 1 };
        using var bar = new SKPaint { Color = Finished, IsAntialias = true };
        using var cleanBar = new SKPaint { Color = Clean, IsAntialias = true };
        using var line = new SKPaint { Color = Deaths, IsAntialias = true, StrokeWidth = 3, Style = SKPaintStyle.Stroke };
        using var dot = new SKPaint { Color = Deaths, IsAntialias = true };
        using var dash = SKPathEffect.CreateDash([10, 6], 0);
        using var retakeLine = new SKPaint { Color = Retakes, IsAntialias = true, StrokeWidth = 2, Style = SKPaintStyle.Stroke, PathEffect = dash };
        using var retakeMark = new SKPaint { Color = Retakes, IsAntialias = true };

        var plotWidth = Width - Left - Right;
        var plotHeight = Height - Top - Bottom;
        var mostDeaths = Math.Max(1, Math.Ceiling(levels.Select(l => Math.Max(l.DeathsPerTry, l.RetakesPerTry)).DefaultIfEmpty(0).Max()));
        canvas.DrawText(title, Left, 34, SKTextAlign.Left, heading, ink);

        for (var share = 0; share <= 100; share += 20)
        {
            var y = Top + plotHeight * (1 - share / 100f);
            canvas.DrawLine(Left, y, Left + plotWidth, y, faint);
            canvas.DrawText(share.ToString(CultureInfo.InvariantCulture) + " %", Left - 10, y + 5, SKTextAlign.Right, text, bar);
            var deaths = mostDeaths * share / 100.0;
            canvas.DrawText(deaths.ToString("0.#", CultureInfo.InvariantCulture), Left + plotWidth + 10, y + 5, SKTextAlign.Left, text, dot);
        }
        // The key, under the title: what each mark is and which scale it reads on.
        canvas.DrawRect(SKRect.Create(Left, 50, 14, 14), bar);
        canvas.DrawText("finished", Left + 22, 62, SKTextAlign.Left, text, ink);
        canvas.DrawRect(SKRect.Create(Left + 100, 50, 14, 14), cleanBar);
        canvas.DrawText("without a death (left)", Left + 122, 62, SKTextAlign.Left, text, ink);
        canvas.DrawLine(Left + 320, 57, Left + 350, 57, line);
        canvas.DrawCircle(Left + 335, 57, 5, dot);
        canvas.DrawText("deaths a try (right)", Left + 360, 62, SKTextAlign.Left, text, ink);
        canvas.DrawLine(Left + 540, 57, Left + 570, 57, retakeLine);
        canvas.DrawRect(SKRect.Create(Left + 551, 53, 8, 8), retakeMark);
        canvas.DrawText("retakes a try, lost alive (right)", Left + 580, 62, SKTextAlign.Left, text, ink);

        var slot = plotWidth / Math.Max(1, levels.Count);
        var points = new List<SKPoint>();
        var retakes = new List<SKPoint>();
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var middle = Left + slot * (i + 0.5f);
            var height = plotHeight * (float)level.FinishedShare;
            canvas.DrawRect(SKRect.Create(middle - slot * 0.34f, Top + plotHeight - height, slot * 0.34f, height), bar);
            var clean = plotHeight * (float)level.CleanShare;
            canvas.DrawRect(SKRect.Create(middle, Top + plotHeight - clean, slot * 0.34f, clean), cleanBar);
            canvas.DrawText(level.LevelNo.ToString(CultureInfo.InvariantCulture), middle, Top + plotHeight + 22, SKTextAlign.Center, text, ink);
            points.Add(new SKPoint(middle, Top + plotHeight * (1 - (float)(level.DeathsPerTry / mostDeaths))));
            retakes.Add(new SKPoint(middle, Top + plotHeight * (1 - (float)(level.RetakesPerTry / mostDeaths))));
        }
        canvas.DrawText("level", Left + plotWidth / 2, Height - 18, SKTextAlign.Center, text, ink);
        for (var i = 1; i < retakes.Count; i++) canvas.DrawLine(retakes[i - 1], retakes[i], retakeLine);
        foreach (var point in retakes) canvas.DrawRect(SKRect.Create(point.X - 4, point.Y - 4, 8, 8), retakeMark);
        for (var i = 1; i < points.Count; i++) canvas.DrawLine(points[i - 1], points[i], line);
        foreach (var point in points) canvas.DrawCircle(point, 5, dot);
    }
}
