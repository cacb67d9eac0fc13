using System.Text.Json;
using Pellamor.Engine;

namespace Pellamor.LocalServices;

/// <summary>The local player's name, from profile.json in the data folder: {"name": "..."}; "Player" when there is none.</summary>
public static class PlayerProfile
{
    public const string FileName = "profile.json";
    public const int MaxNameLength = 32;

    public static string Load(string dataDir, ILog log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return LocalGameService.DefaultPlayerName;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("name", out var name)
                && name.ValueKind == JsonValueKind.String
                && name.GetString()!.Trim() is { Length: > 0 and <= MaxNameLength } trimmed
                && !trimmed.Any(char.IsControl))
            {
                return trimmed;
            }
            log.Write($"{path}: expected {{\"name\": \"...\"}} with a name of 1 to {MaxNameLength} characters; playing as {LocalGameService.DefaultPlayerName}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Write($"{path}: cannot be read ({e.Message}); playing as {LocalGameService.DefaultPlayerName}");
        }
        return LocalGameService.DefaultPlayerName;
    }
}
