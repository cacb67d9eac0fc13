using System.Globalization;
using System.Text.RegularExpressions;
using Pellamor.Desktop;

/// <summary>A part of a screenshot at twice its size, pixel for pixel: the contact sheet's close-ups of the mechanics.</summary>
internal static partial class CloseUp
{
    [GeneratedRegex(@"^(\d+)x(\d+)\+(\d+)\+(\d+)$")]
    private static partial Regex BoxPattern();

    /// <summary>Writes the part <paramref name="box"/> (WIDTHxHEIGHT+X+Y) of <paramref name="source"/> to <paramref name="target"/>; null, or what is wrong.</summary>
    public static string? Make(string source, string box, string target)
    {
        var match = BoxPattern().Match(box);
        if (!match.Success) return $"the box \"{box}\" is not WIDTHxHEIGHT+X+Y";
        int Part(int i) => int.Parse(match.Groups[i].Value, CultureInfo.InvariantCulture);
        var (width, height, left, top) = (Part(1), Part(2), Part(3), Part(4));
        if (!File.Exists(source)) return $"there is no file {source}";
        if (ArtExport.ReadPng(source) is not var (imageWidth, imageHeight, pixels)) return $"{source} is not a PNG";
        if (width == 0 || height == 0 || left + width > imageWidth || top + height > imageHeight)
        {
            return $"the box {box} is not inside {source} ({imageWidth}x{imageHeight})";
        }
        var scaled = new byte[width * 2 * height * 2 * 4];
        for (var y = 0; y < height * 2; y++)
        {
            for (var x = 0; x < width * 2; x++)
            {
                Array.Copy(pixels, ((top + y / 2) * imageWidth + left + x / 2) * 4, scaled, (y * width * 2 + x) * 4, 4);
            }
        }
        ArtExport.SavePng(target, width * 2, height * 2, scaled);
        return null;
    }
}
