using System.Globalization;
using System.Text;

namespace Pellamor.Engine;

/// <summary>
/// Text that came from outside (a file, the command line), made safe to show in a message: control characters,
/// invisible format characters (bidirectional overrides among them), line and paragraph separators and lone
/// surrogates are written as escapes, so a NUL or a right-to-left override can neither hide nor reorder what the
/// message says.
/// </summary>
public static class Printable
{
    public static string Escape(string text)
    {
        if (!NeedsEscape(text)) return text;
        var escaped = new StringBuilder(text.Length + 8);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                escaped.Append(c).Append(text[++i]);
                continue;
            }
            if (!Hidden(c)) escaped.Append(c);
            else escaped.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return escaped.ToString();
    }

    /// <summary>In double quotes, escaped: <c>unknown button "Jump\u0000"</c>.</summary>
    public static string Quote(string text) => "\"" + Escape(text) + "\"";

    private static bool NeedsEscape(string text)
    {
        foreach (var c in text)
        {
            if (Hidden(c) || char.IsSurrogate(c)) return true;
        }
        return false;
    }

    private static bool Hidden(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate;
}
