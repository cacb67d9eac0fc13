using Pellamor.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// The game's typeface, rasterised once per pixel size on first use, since a font drawn at the size it was
/// rasterised at stays sharp. Falls back to raylib's built-in font, with a log line, if the file cannot be loaded.
/// <para>Only the letters the texts use are rasterised: Latin-1 from the start, and every other letter a text brings
/// (a player's name in Polish, Greek or Cyrillic, a key's name), after which the sizes are rasterised again on the
/// next frame. The typeface covers Latin Extended, Greek and Cyrillic.</para>
/// </summary>
internal sealed class Fonts(string path, ILog log) : IDisposable
{
    public const string Relative = "fonts/DejaVuSans.ttf";

    /// <summary>Letters beyond these are refused, so no text can make every size's atlas grow without end.</summary>
    public const int MaxCodepoints = 2048;

    private static readonly int[] Latin1 = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();

    private readonly Dictionary<int, Rl.Font> bySize = new();
    private readonly List<Rl.Font> owned = new();
    private readonly HashSet<int> covered = new(Latin1);
    private int[] codepoints = Latin1;
    private bool grown;
    private bool warned;

    /// <summary>Counts the times the sizes were rasterised again: a glyph texture's name may then hold other letters.</summary>
    public int Generation { get; private set; }

    /// <summary>The letters rasterised (or to be, on the next <see cref="Refresh"/>).</summary>
    public IReadOnlySet<int> Covered => covered;

    /// <summary>Notes the letters of a text that are not rasterised yet; they are from the next <see cref="Refresh"/> on.</summary>
    public void Cover(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) codepoint = char.ConvertToUtf32(text[i], text[++i]);
            else if (char.IsSurrogate(text[i]) || codepoint < 32) continue;
            if (covered.Contains(codepoint) || covered.Count >= MaxCodepoints) continue;
            covered.Add(codepoint);
            grown = true;
        }
    }

    /// <summary>
    /// Between frames: when texts brought new letters, every size is rasterised again with them. Never mid-frame,
    /// where a font the frame has drawn with would be unloaded under it.
    /// </summary>
    public void Refresh()
    {
        if (!grown) return;
        grown = false;
        Generation++;
        foreach (var font in owned) UnloadFont(font);
        owned.Clear();
        bySize.Clear();
        codepoints = covered.Order().ToArray();
    }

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
            var font = LoadFontEx(path, size, codepoints, codepoints.Length);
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
