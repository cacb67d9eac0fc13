using System.Text.Json;
using Pellamor.Engine;

namespace Pellamor.Game.Services;

/// <summary>The ad network's configuration of the build: its application key, from content/settings/ads.json.</summary>
public sealed record AdsSettings(string AppKey)
{
    public const string FileName = "ads.json";

    /// <summary>Reads the settings; on a fault, a message naming the file and what is wrong with it.</summary>
    public static (AdsSettings? Settings, string? Error) Load(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(DataFile.ReadAll(path, DataFile.ContentLimit, "content files"));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("appKey", out var key)
                || key.ValueKind != JsonValueKind.String)
            {
                return (null, $"{path}: expected an object with the ad network's \"appKey\" as a text");
            }
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name is not ("appKey" or "$schema")) return (null, $"{path}: unknown setting \"{property.Name}\"");
            }
            return (new AdsSettings(key.GetString()!), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return (null, $"{path}: cannot read the ad settings: {e.Message}");
        }
    }
}
