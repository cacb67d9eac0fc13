using System.Text.Json;
using Pellamor.Engine;

namespace Pellamor.OnlineServices;

/// <summary>
/// The player's secret for one online service, in the data folder as online-token.json, readable by its owner
/// only. Its text never goes into the log or onto the screen.
/// </summary>
public sealed record PlayerToken(string Service, string PlayerId, string Name, string Token)
{
    public const string FileName = "online-token.json";

    /// <summary>The token kept for this service, or null (none kept, or kept for another service, or unreadable: logged).</summary>
    public static PlayerToken? Load(string dataDir, Uri service, ILog log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var document = JsonDocument.Parse(DataFile.ReadAll(path, 64 * 1024, "player files"));
            var root = document.RootElement;
            var kept = new PlayerToken(Text(root, "service"), Text(root, "playerId"), Text(root, "name"), Text(root, "token"));
            if (kept.Service != service.AbsoluteUri) return null;
            return kept.Token.Length > 0 && kept.PlayerId.Length > 0 ? kept : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            log.Warn($"online service: {path} cannot be read ({e.GetType().Name}); signing in again");
            return null;
        }
    }

    /// <summary>Writes it beside a temporary file made for the owner alone, then renames it in place.</summary>
    public void Save(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var temporary = path + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("service", Service);
            json.WriteString("playerId", PlayerId);
            json.WriteString("name", Name);
            json.WriteString("token", Token);
            json.WriteEndObject();
            json.Flush();
            stream.Flush(flushToDisk: true);
        }
        // A file made by an older run with wider rights is narrowed too.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temporary, path, overwrite: true);
    }

    private static string Text(JsonElement root, string name) => root.GetProperty(name).GetString() ?? "";

    // The token is left out of any text made of this record.
    public override string ToString() => $"{Name} ({PlayerId}) on {Service}";
}
