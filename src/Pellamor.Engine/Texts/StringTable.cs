using System.Text.RegularExpressions;
using Pellamor.Engine.SceneData;

namespace Pellamor.Engine;

/// <summary>
/// One language's texts: <c>content/strings/LANG.json</c>, an object of stable dotted keys ("menu.play") and the
/// texts they stand for. A text may hold placeholders (<c>{time}</c>, <c>{n}</c>) that the code fills in; a brace
/// that opens no placeholder is refused, as is a key written twice (by the JSON reader).
/// </summary>
public sealed partial class StringTable
{
    // A class, not a tuple, as the value: the dictionary then shares the precompiled code for references.
    private sealed record Entry(string Text, int Line);

    private readonly Dictionary<string, Entry> texts;

    private StringTable(string language, string file, Dictionary<string, Entry> texts)
    {
        Language = language;
        File = file;
        this.texts = texts;
    }

    /// <summary>The language's code, the file's name: "en", "de".</summary>
    public string Language { get; }

    /// <summary>The file it was read from, for messages.</summary>
    public string File { get; }

    public IEnumerable<string> Keys => texts.Keys;

    public bool TryGet(string key, out string text)
    {
        var found = texts.TryGetValue(key, out var entry);
        text = entry?.Text!;
        return found;
    }

    public int LineOf(string key) => texts.TryGetValue(key, out var entry) ? entry.Line : 1;

    public static bool IsKey(string key) => KeyPattern().IsMatch(key);

    /// <summary>A language's code as a table's file is named: two or three lower-case letters.</summary>
    public static bool IsLanguageCode(string code) => code.Length is 2 or 3 && code.All(char.IsAsciiLetterLower);

    /// <summary>The names of a text's placeholders, in order, each once.</summary>
    public static IReadOnlyList<string> Placeholders(string text) =>
        PlaceholderPattern().Matches(text).Select(m => m.Groups[1].Value).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>Reads a table; any fault throws <see cref="SceneDataException"/> naming the file, the line and the key.</summary>
    public static StringTable Parse(byte[] utf8, string language, string file)
    {
        var root = JsonTree.Parse(utf8, file);
        if (root.Kind != JsonKind.Object) throw new SceneDataException(file, root.Line, $"expected an object of keys and texts, found {root.Describe()}");
        var texts = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var (key, value) in root.Members)
        {
            if (!IsKey(key)) throw new SceneDataException(file, value.Line, $"\"{key}\" is not a text key (dotted names of letters and digits, such as \"menu.play\")");
            if (value.Kind != JsonKind.String) throw new SceneDataException(file, value.Line, $"\"{key}\": expected a text, found {value.Describe()}");
            if (Fault(value.Text) is { } fault) throw new SceneDataException(file, value.Line, $"\"{key}\": {fault}");
            texts[key] = new Entry(value.Text, value.Line);
        }
        return new StringTable(language, file, texts);
    }

    private static string? Fault(string text)
    {
        if (text.Length > ContentLoader.MaxTextLength) return $"a text holds at most {ContentLoader.MaxTextLength} characters";
        if (text.Any(char.IsControl)) return "a text is one line, with no control characters";
        var outside = PlaceholderPattern().Replace(text, "");
        if (outside.Contains('{') || outside.Contains('}')) return "a brace opens a placeholder, a name in braces such as {time}";
        return null;
    }

    [GeneratedRegex(@"^[a-z][A-Za-z0-9]*(\.[A-Za-z][A-Za-z0-9]*)+$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex(@"\{([a-z][A-Za-z0-9]*)\}")]
    private static partial Regex PlaceholderPattern();
}
