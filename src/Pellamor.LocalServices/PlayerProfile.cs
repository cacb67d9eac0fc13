using System.Globalization;
using System.Text;
using System.Text.Json;
using Pellamor.Engine;

namespace Pellamor.LocalServices;

/// <summary>The local player's name, from profile.json in the data folder: {"name": "..."}; "Player" when there is none.</summary>
public static class PlayerProfile
{
    public const string FileName = "profile.json";
    public const int MaxNameLength = 32;

    // More marks than this on one letter are a pile meant to spill over the lines around it.
    private const int MaxMarksPerLetter = 3;

    /// <summary>The name; a file that cannot be used is kept aside, logged and, through <paramref name="notify"/>, shown.</summary>
    public static string Load(string dataDir, ILog log, Action<Said>? notify = null)
    {
        var path = Path.Combine(dataDir, FileName);
        var (bytes, unreadable) = PlayerFile.Read(path);
        string problem;
        if (unreadable is not null) problem = unreadable;
        else if (bytes is null) return LocalGameService.DefaultPlayerName;
        else
        {
            try
            {
                using var document = JsonDocument.Parse(bytes);
                if (document.RootElement.ValueKind == JsonValueKind.Object
                    && document.RootElement.TryGetProperty("name", out var name)
                    && name.ValueKind == JsonValueKind.String)
                {
                    var (accepted, why) = Checked(Text(name));
                    if (accepted is not null) return accepted;
                    // The file is sound; only its name will not do, so it stays for the player to mend.
                    log.Warn($"{path}: the name {why}; playing as {LocalGameService.DefaultPlayerName}");
                    notify?.Invoke(new Said(ServiceTexts.NameUnusable, ("file", FileName), ("name", LocalGameService.DefaultPlayerName)));
                    return LocalGameService.DefaultPlayerName;
                }
                problem = PlayerFile.SetAside(path, "expected {\"name\": \"...\"}");
            }
            catch (JsonException e)
            {
                problem = PlayerFile.SetAside(path, $"not JSON: {e.Message}");
            }
        }
        log.Warn(problem);
        notify?.Invoke(PlayerFile.Notice(path));
        return LocalGameService.DefaultPlayerName;
    }

    /// <summary>
    /// The name as shown (trimmed, in composed form), or why it cannot be: empty, too long, a character that does
    /// not show or that reorders the text around it, or a pile of combining marks.
    /// </summary>
    public static (string? Name, string? Why) Checked(string? raw)
    {
        if (raw is null || HasLoneSurrogate(raw)) return (null, "is not valid text (a lone surrogate)");
        var name = raw.Normalize(NormalizationForm.FormC).Trim();
        if (name.Length == 0) return (null, "is empty");
        var letters = new StringInfo(name).LengthInTextElements;
        if (letters > MaxNameLength || name.Length > MaxNameLength * 4) return (null, $"is longer than {MaxNameLength} characters");
        var marks = 0;
        var visible = false;
        var runes = name.EnumerateRunes().ToArray();
        for (var i = 0; i < runes.Length; i++)
        {
            var rune = runes[i];
            var category = Rune.GetUnicodeCategory(rune);
            // The joiner inside an emoji sequence (a family, an astronaut) is the one invisible character a name keeps.
            if (rune.Value == ZeroWidthJoiner && i > 0 && i < runes.Length - 1 && !Rune.IsWhiteSpace(runes[i - 1]) && !Rune.IsWhiteSpace(runes[i + 1])) continue;
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                || (category == UnicodeCategory.SpaceSeparator && rune.Value != ' '))
            {
                return (null, $"holds the character U+{rune.Value:X4}, which does not show or reorders the text");
            }
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark)
            {
                if (++marks > MaxMarksPerLetter) return (null, $"piles more than {MaxMarksPerLetter} marks on one letter");
            }
            else marks = 0;
            if (category != UnicodeCategory.SpaceSeparator) visible = true;
        }
        return visible ? (name, null) : (null, "has nothing that shows");
    }

    private const int ZeroWidthJoiner = 0x200D;

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }

    // A lone surrogate ("\ud800") is valid JSON but not text: it is refused by the check.
    private static string? Text(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
