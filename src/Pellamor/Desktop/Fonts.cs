using Pellamor.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// The game's typeface, rasterised once per pixel size on first use, since a font drawn at the size it was
/// rasterised at stays sharp. Falls back to raylib's built-in font, with a log line, if the file cannot be loaded.
/// </summary>
internal sealed class Fonts(string path, ILog log) : IDisposable
{
    public const string Relative = "fonts/DejaVuSans.ttf";

    // Latin-1: enough for the game's texts and the names players type.
    private static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();

    private readonly Dictionary<int, Rl.Font> bySize = new();
    private readonly List<Rl.Font> owned = new();
    private bool warned;

    public Rl.Font Get(int size)
    {
        size = Math.Clamp(size, 6, 256);
        if (bySize.TryGetValue(size, out var known)) return known;
        var font = Load(size);
        bySize[size] = font;
        return font;
    }

    private Rl.Font Load(int size)
    {
        var fallback = GetFontDefault();
        if (File.Exists(path))
        {
            var font = LoadFontEx(path, size, Codepoints, Codepoints.Length);
            if (IsFontValid(font) && font.Texture.Id != fallback.Texture.Id)
            {
                SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
                owned.Add(font);
                return font;
            }
        }
        if (!warned)
        {
            warned = true;
            log.Write($"fonts: cannot load content/{Relative}; drawing text with raylib's built-in font");
        }
        return fallback;
    }

    /// <summary>Extra pixels between letters: the typeface's own advances already space it; the built-in font needs some.</summary>
    public static float Spacing(Rl.Font font, int size) => font.Texture.Id == GetFontDefault().Texture.Id ? size / 10f : 0f;

    public void Dispose()
    {
        foreach (var font in owned) UnloadFont(font);
        owned.Clear();
        bySize.Clear();
    }
}
