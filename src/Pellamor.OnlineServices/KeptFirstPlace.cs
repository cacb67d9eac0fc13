using System.Globalization;
using System.Text.Json;
using Pellamor.Engine;

namespace Pellamor.OnlineServices;

/// <summary>A board's first place as fetched: who ran it, the time the board gives it, the build it was proven on and its replay.</summary>
public sealed record KeptFirstPlace(string Board, string PlayerId, string Player, long Ms, string Build, string Replay)
{
    /// <summary>Board and run: a new first place, or a better time of the same player, is another run.</summary>
    public string Key => $"{Board}-{PlayerId}-{Ms.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>Ids that make a file name on every system: the server's are hexadecimal.</summary>
    public static bool Plain(string id) => id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
}

/// <summary>
/// The boards' first places in the data folder's ghosts/ folder, one file per board and run, so a level played
/// offline later still races the last first place fetched. A board keeps only its newest run; a file that cannot be
/// read is named in the log and passed over.
/// </summary>
public sealed class FirstPlaceCache(string? dataDir, ILog log)
{
    public const string FolderName = "ghosts";
    private const long FileLimit = 1L << 20;

    private string? Folder => dataDir is null ? null : Path.Combine(dataDir, FolderName);

    public bool Has(string board, string playerId, long ms) =>
        Folder is { } folder && File.Exists(Path.Combine(folder, new KeptFirstPlace(board, playerId, "", ms, "", "").Key + ".json"));

    /// <summary>Writes the run durably and drops the board's older ones; the problem when it cannot (the run still serves this launch).</summary>
    public string? Keep(KeptFirstPlace run)
    {
        if (Folder is not { } folder) return null;
        var path = Path.Combine(folder, run.Key + ".json");
        try
        {
            Directory.CreateDirectory(folder);
            DataFile.WriteDurably(path, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
            {
                ["board"] = run.Board, ["playerId"] = run.PlayerId, ["player"] = run.Player, ["ms"] = run.Ms, ["build"] = run.Build, ["replay"] = run.Replay,
            }));
            foreach (var older in Files(folder, run.Board).Where(f => f != path)) File.Delete(older);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot keep {path}: {e.Message}";
        }
    }

    /// <summary>The board's kept run (the fastest, should there be more than one), or null.</summary>
    public KeptFirstPlace? Load(string board)
    {
        if (Folder is not { } folder || !Directory.Exists(folder)) return null;
        KeptFirstPlace? best = null;
        foreach (var path in Files(folder, board))
        {
            if (Read(path, board) is { } run && (best is null || run.Ms < best.Ms)) best = run;
        }
        return best;
    }

    private KeptFirstPlace? Read(string path, string board)
    {
        try
        {
            using var document = JsonDocument.Parse(DataFile.ReadAll(path, FileLimit, "kept ghosts"));
            var root = document.RootElement;
            var run = new KeptFirstPlace(Text(root, "board"), Text(root, "playerId"), Text(root, "player"), root.GetProperty("ms").GetInt64(), Text(root, "build"), Text(root, "replay"));
            if (run.Board == board && KeptFirstPlace.Plain(run.PlayerId) && Path.GetFileName(path) == run.Key + ".json") return run;
            log.Warn($"ghost: {path} does not hold the run its name says; it is passed over");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            log.Warn($"ghost: {path} cannot be read ({Printable.Escape(e.Message)}); it is passed over");
            return null;
        }
    }

    private static string Text(JsonElement root, string name) => root.GetProperty(name).GetString() ?? throw new InvalidOperationException($"\"{name}\" is null");

    private static IEnumerable<string> Files(string folder, string board) =>
        Directory.EnumerateFiles(folder, board + "-*.json").Where(f => !Path.GetFileName(f).Contains(".tmp", StringComparison.Ordinal)).ToList();
}
