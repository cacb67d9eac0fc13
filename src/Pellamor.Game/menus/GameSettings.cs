using System.Globalization;
using System.Text;
using System.Text.Json;
using Pellamor.Engine;

namespace Pellamor.Game.Menus;

/// <summary>
/// The player's settings, kept in the data folder as settings.json: the master and effects volumes, full screen and
/// whether the on-screen controls show ("showTouchControls"); and the player's own key bindings, bindings.json
/// beside it, which replace the shipped ones when the game starts. A value that cannot be used is named in the log
/// and its default kept; keys this screen does not know are kept as they are when the file is written again.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string ShowTouchControlsKey = "showTouchControls";

    public float masterVolume = 1f;
    public float effectsVolume = 1f;
    public bool fullScreen;
    public bool showTouchControls;

    // Whatever else the file holds, in its order, written back untouched.
    private readonly List<(string Name, string Json)> others = new();

    /// <summary>Where the files are written; null writes nothing (a test's settings).</summary>
    public string? Folder { get; init; }

    /// <summary>The shipped bindings, for "reset".</summary>
    public Bindings Defaults { get; init; } = new();

    public static (GameSettings Settings, string? Problem) Load(string folder, Bindings defaults)
    {
        var settings = new GameSettings { Folder = folder, Defaults = defaults };
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return (settings, null);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object) return (settings, $"{path}: expected an object; using the default settings");
            var problems = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value;
                switch (property.Name)
                {
                    case "masterVolume":
                        if (value.ValueKind == JsonValueKind.Number) settings.masterVolume = Level(value.GetDouble());
                        else problems.Add(property.Name);
                        break;
                    case "effectsVolume":
                        if (value.ValueKind == JsonValueKind.Number) settings.effectsVolume = Level(value.GetDouble());
                        else problems.Add(property.Name);
                        break;
                    case "fullScreen":
                        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.fullScreen = value.GetBoolean();
                        else problems.Add(property.Name);
                        break;
                    case ShowTouchControlsKey:
                        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.showTouchControls = value.GetBoolean();
                        else problems.Add(property.Name);
                        break;
                    default:
                        settings.others.Add((property.Name, value.GetRawText()));
                        break;
                }
            }
            return (settings, problems.Count == 0 ? null : $"{path}: {string.Join(", ", problems)} cannot be used; the default is kept");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return (new GameSettings { Folder = folder, Defaults = defaults }, $"{path}: cannot be read ({e.Message}); using the default settings");
        }
    }

    /// <summary>Volumes in tenths, from 0 to 1, so that ten presses of "+" always reach the top.</summary>
    public static float Level(double value) => double.IsFinite(value) ? (float)Math.Round(Math.Clamp(value, 0, 1), 1) : 1f;

    public void ApplyTo(World world)
    {
        world.Audio.masterVolume = masterVolume;
        world.Audio.effectsVolume = effectsVolume;
        world.Screen.fullScreen = fullScreen;
        world.Input.OnScreen.visible = showTouchControls;
    }

    /// <summary>Writes settings.json; the problem when it cannot be written.</summary>
    public string? Save()
    {
        var lines = new List<string>
        {
            $"  \"masterVolume\": {masterVolume.ToString("0.0", CultureInfo.InvariantCulture)}",
            $"  \"effectsVolume\": {effectsVolume.ToString("0.0", CultureInfo.InvariantCulture)}",
            $"  \"fullScreen\": {(fullScreen ? "true" : "false")}",
            $"  \"{ShowTouchControlsKey}\": {(showTouchControls ? "true" : "false")}",
        };
        foreach (var (name, json) in others) lines.Add($"  {JsonSerializer.Serialize(name)}: {json}");
        return Write(FileName, "{\n" + string.Join(",\n", lines) + "\n}\n");
    }

    /// <summary>Writes the player's own bindings.json, read instead of the shipped one from the next start on.</summary>
    public string? SaveBindings(Bindings bindings) => Write(Bindings.FileName, bindings.ToJson());

    /// <summary>Back to the shipped bindings: the player's own file goes.</summary>
    public string? ForgetBindings()
    {
        if (Folder is null) return null;
        try
        {
            File.Delete(Path.Combine(Folder, Bindings.FileName));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot remove {Path.Combine(Folder, Bindings.FileName)}: {e.Message}";
        }
    }

    // Written beside and moved over, so a crash mid-write never leaves half a file.
    private string? Write(string name, string text)
    {
        if (Folder is null) return null;
        var path = Path.Combine(Folder, name);
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, text, new UTF8Encoding(false));
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write {path}: {e.Message}";
        }
    }
}
