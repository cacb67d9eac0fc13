using Pellamor.Engine;

namespace Pellamor.Desktop;

/// <summary>
/// Controller mappings beyond the ones raylib carries, in SDL's format: a gamecontrollerdb.txt in the data folder,
/// then the SDL_GAMECONTROLLERCONFIG variable (Steam Input and other launchers set it), which wins for a pad both
/// name. So a pad the built-in mappings do not know works once a line describes it.
/// </summary>
internal static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";
    public const string Variable = "SDL_GAMECONTROLLERCONFIG";

    /// <summary>The mapping lines for raylib (empty for none), and the log line that says where they came from.</summary>
    public static (string Mappings, string? Message) Collect(string? variable, string dataDir)
    {
        var lines = new List<string>();
        var notes = new List<string>();
        var path = Path.Combine(dataDir, FileName);
        if (Path.Exists(path))
        {
            try
            {
                var text = System.Text.Encoding.UTF8.GetString(DataFile.ReadAll(path, DataFile.SettingsLimit, "the gamepad mappings"));
                notes.Add(Take(text, lines, path));
            }
            catch (Exception e) when (e is DataFileException or IOException or UnauthorizedAccessException)
            {
                notes.Add($"{path} cannot be read ({e.Message}); the pads keep the built-in mappings");
            }
        }
        if (!string.IsNullOrWhiteSpace(variable)) notes.Add(Take(variable, lines, Variable));
        if (notes.Count == 0) return ("", null);
        return (string.Join('\n', lines), "gamepads: " + string.Join("; ", notes));
    }

    /// <summary>Adds the mapping lines of one source; what it held, for the log.</summary>
    private static string Take(string text, List<string> into, string source)
    {
        int taken = 0, skipped = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (IsMapping(line))
            {
                into.Add(line);
                taken++;
            }
            else
            {
                skipped++;
            }
        }
        var what = $"{taken} mapping{(taken == 1 ? "" : "s")} from {source}";
        if (skipped == 0) return what;
        return $"{what} ({skipped} {(skipped == 1 ? "line that is not a mapping" : "lines that are not mappings")} skipped)";
    }

    // "GUID,name,a:b0,..." with the 32 hex digits of SDL's device GUID: the rest is the mapping library's to judge.
    private static bool IsMapping(string line)
    {
        var parts = line.Split(',');
        return parts.Length >= 3 && parts[0].Length == 32 && parts[0].All(Uri.IsHexDigit) && parts[1].Length > 0;
    }
}
