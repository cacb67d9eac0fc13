/*
 * Turns stored game service records into indented JSON text on the given writer and returns the
 * exit code, with faults going to the error writer. Run resolves the data folder, builds a catalog
 * of names, opens the database and picks one of two formatters by the command asked for. Both
 * formatters pass a callback to Json, which owns the enclosing array, so each callback writes only
 * its items.
 */
using System.Text.Json;
using Pellamor.Game.Level;
using Pellamor.LocalServices;

namespace Pellamor;

/// <summary>
/// `pellamor leaderboards` and `pellamor achievements`: the local game service's tables as JSON, read from
/// games.db without changing it. Identifiers are named as the build names them where it knows them.
/// </summary>
internal static class GameServiceCommand
{
    public static int Run(Options options, TextWriter output, TextWriter errors)
    {
        var dataDir = DataDirectory.Resolve(options.DataDir);
        // No folder yet is a fresh install with nothing stored; a file in its way is a fault to report.
        if (DataDirectory.Problem(dataDir) is { } notAFolder)
        {
            errors.WriteLine($"pellamor: {notAFolder}");
            return 1;
        }
        var path = Path.Combine(dataDir, GamesDatabase.FileName);
        var buildList = GameBoot.ReadBuildList().BuildList;
        // Load returns null on success, and it must run before FromGPGSIds, which takes no
        // arguments and relies on what was loaded. If either read fails, the catalog is empty: the
        // records are still listed, with null for their names.
        var catalog = buildList is not null
            && GPGSIds.Load(Path.Combine(GameBoot.ContentRoot, "settings", GPGSIds.FileName), LevelRange.FromBuildList(buildList.Count).Count) is null
            ? ServiceCatalog.FromGPGSIds()
            : new ServiceCatalog([], []);
        if (!File.Exists(path))
        {
            output.WriteLine("[]");
            return 0;
        }
        try
        {
            using var database = GamesDatabase.Inspect(path);
            // The whole text is built before WriteLine is called, so a read that fails halfway
            // leaves no partial JSON on the output.
            output.WriteLine(options.LeaderboardsCommand ? Leaderboards(database, catalog) : Achievements(database, catalog));
            return 0;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"pellamor: the game service's records {path} cannot be read: {e.Message}");
            return 1;
        }
    }

    public static string Leaderboards(GamesDatabase database, ServiceCatalog catalog) => Json(json =>
    {
        var ids = database.Leaderboards();
        // Catalog order first, limited to boards with records, then stored ids the catalog lacks.
        // With a catalog of A, B, C and stored X, C, A, the order is A, C, X.
        var ordered = catalog.Leaderboards.Select(e => e.Id).Where(ids.Contains).Concat(ids.Where(id => catalog.Leaderboard(id) is null));
        foreach (var id in ordered)
        {
            json.WriteStartObject();
            json.WriteString("leaderboard", catalog.Leaderboard(id)?.Name);
            json.WriteString("id", id);
            json.WriteStartArray("entries");
            foreach (var entry in database.Top(id, int.MaxValue))
            {
                json.WriteStartObject();
                json.WriteNumber("rank", entry.Rank);
                json.WriteString("player", entry.Player);
                json.WriteNumber("ms", entry.Score);
                // Scores are milliseconds and the formatter takes seconds: 83450 is passed as
                // 83.45.
                json.WriteString("time", TimeText.Format(entry.Score / 1000f));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
    });

    public static string Achievements(GamesDatabase database, ServiceCatalog catalog) => Json(json =>
    {
        foreach (var entry in database.Achievements())
        {
            json.WriteStartObject();
            json.WriteString("achievement", catalog.Achievement(entry.Achievement)?.Name);
            json.WriteString("id", entry.Achievement);
            json.WriteString("player", entry.Player);
            json.WriteNumber("progress", entry.Progress);
            json.WriteBoolean("completed", entry.Completed);
            json.WriteEndObject();
        }
    });

    private static string Json(Action<Utf8JsonWriter> writeItems)
    {
        var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, as disposal flushes its last bytes;
        // otherwise the text could be cut short.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            writeItems(json);
            json.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
