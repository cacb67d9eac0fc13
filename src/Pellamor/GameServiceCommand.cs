/*
 * Prints leaderboards or achievements as one indented JSON array, from the local games database or
 * from an online service when the options name one. Run chooses the source and the table, writes
 * the JSON to one writer and messages to the other, and returns the exit code. The local and
 * online builders differ in how they fetch rows but write the same property names, so a property
 * changed in one must be changed in its twin. Each passes its item-writing code to Json, which
 * supplies the array around it. The text is complete before it is printed, so a read that is
 * reported as failed leaves no partial JSON in the output.
 */
using System.Text.Json;
using Pellamor.Game.Level;
using Pellamor.Engine;
using Pellamor.LocalServices;
using Pellamor.OnlineServices;

namespace Pellamor;

/// <summary>
/// `pellamor leaderboards` and `pellamor achievements`: the local game service's tables as JSON, read from
/// games.db without changing it. Identifiers are named as the build names them where it knows them.
/// </summary>
internal static class GameServiceCommand
{
    public static int Run(Options options, TextWriter output, TextWriter errors)
    {
        // A service address decides the source before the data folder is resolved, so an online
        // query works whatever state that folder is in.
        if (options.Service is { } service) return Online(service, options.LeaderboardsCommand, output, errors);
        var dataDir = DataDirectory.Resolve(options.DataDir);
        // No folder yet is a fresh install with nothing stored; a file in its way is a fault to report.
        if (DataDirectory.Problem(dataDir) is { } notAFolder)
        {
            errors.WriteLine($"pellamor: {notAFolder}");
            return 1;
        }
        var path = Path.Combine(dataDir, GamesDatabase.FileName);
        var buildList = GameBoot.ReadBuildList().BuildList;
        // Load must come before FromGPGSIds, and a null result from it is what lets the ids be
        // used. Without a build list, or when Load returns a message, the catalog is empty: the
        // command still succeeds, but its rows carry ids without names.
        var catalog = buildList is not null
            && GPGSIds.Load(Path.Combine(GameBoot.ContentRoot, "settings", GPGSIds.FileName), LevelRange.FromBuildList(buildList.Count).Count) is null
            ? ServiceCatalog.FromGPGSIds()
            : new ServiceCatalog([], []);
        // A folder without a database counts as having no records: an empty array and exit code 0,
        // not an error.
        if (!File.Exists(path))
        {
            output.WriteLine("[]");
            return 0;
        }
        try
        {
            using var database = GamesDatabase.Inspect(path);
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
        // Boards the catalog knows come first, in catalog order, and then the stored ids it lacks,
        // in database order. With a catalog of A, B, C and stored ids C, X, A, the result is A, C,
        // X; B is skipped because nothing is stored for it.
        var ordered = catalog.Leaderboards.Select(e => e.Id).Where(ids.Contains).Concat(ids.Where(id => catalog.Leaderboard(id) is null));
        foreach (var id in ordered)
        {
            json.WriteStartObject();
            // An id the catalog lacks gives a null name, which is written as JSON null, so the
            // property is present in every item.
            json.WriteString("leaderboard", catalog.Leaderboard(id)?.Name);
            json.WriteString("id", id);
            json.WriteStartArray("entries");
            foreach (var entry in database.Top(id, int.MaxValue))
            {
                json.WriteStartObject();
                json.WriteNumber("rank", entry.Rank);
                json.WriteString("player", entry.Player);
                json.WriteNumber("ms", entry.Score);
                // Scores are milliseconds and the formatter is given seconds: 61500 becomes 61.5.
                // The exact integer stays available in "ms".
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

    /// <summary>The online service's boards or achievements, in the same JSON as the local ones.</summary>
    private static int Online(Uri service, bool leaderboards, TextWriter output, TextWriter errors)
    {
        using var client = new OnlineClient(service);
        var (json, error) = leaderboards ? OnlineLeaderboards(client) : OnlineAchievements(client);
        if (json is null)
        {
            // The reason may hold text from outside, so it is escaped before it reaches the
            // terminal.
            errors.WriteLine($"pellamor: the online game service cannot be read: {Printable.Escape(error ?? "")}");
            return 1;
        }
        output.WriteLine(json);
        return 0;
    }

    /// <summary>
    /// Serves as both the requested count and the step between starts; the two must stay equal or
    /// pages would overlap or leave gaps.
    /// </summary>
    private const int PageSize = 1000;

    private static (string? Json, string? Error) OnlineLeaderboards(OnlineClient client)
    {
        // The command is synchronous, so it blocks here; GetResult rethrows a failure as itself,
        // not wrapped in an AggregateException.
        var boards = client.Get("v1/leaderboards").GetAwaiter().GetResult();
        if (!boards.Ok) return (null, boards.Reason);
        var pages = new List<(JsonElement Board, List<JsonElement> Entries)>();
        foreach (var board in boards.Body.EnumerateArray())
        {
            var id = board.GetProperty("id").GetString()!;
            var entries = new List<JsonElement>();
            // The first page is always requested, since only a reply tells the total. For 2500
            // entries the starts are 0, 1000 and 2000, and 2000 + 1000 >= 2500 ends the loop; a
            // total of 0 or 1000 ends it after one request.
            for (long start = 0; ; start += PageSize)
            {
                // Escaping keeps an id containing a slash or question mark within its own path
                // segment.
                var page = client.Get($"v1/leaderboards/{Uri.EscapeDataString(id)}/entries?start={start}&count={PageSize}").GetAwaiter().GetResult();
                // One failed page abandons the boards already gathered, so a partial listing is
                // never passed off as a full one.
                if (!page.Ok) return (null, page.Reason);
                entries.AddRange(page.Body.GetProperty("entries").EnumerateArray());
                if (start + PageSize >= page.Body.GetProperty("total").GetInt64()) break;
            }
            // Boards without entries are left out of the output.
            if (entries.Count > 0) pages.Add((board, entries));
        }
        return (Json(json =>
        {
            foreach (var (board, entries) in pages)
            {
                json.WriteStartObject();
                json.WriteString("leaderboard", board.GetProperty("name").GetString());
                json.WriteString("id", board.GetProperty("id").GetString());
                json.WriteStartArray("entries");
                foreach (var entry in entries)
                {
                    var ms = entry.GetProperty("ms").GetInt64();
                    json.WriteStartObject();
                    json.WriteNumber("rank", entry.GetProperty("rank").GetInt64());
                    json.WriteString("player", entry.GetProperty("player").GetString());
                    json.WriteNumber("ms", ms);
                    json.WriteString("time", TimeText.Format(ms / 1000f));
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
        }), null);
    }

    private static (string? Json, string? Error) OnlineAchievements(OnlineClient client)
    {
        var rows = client.Get("v1/achievements").GetAwaiter().GetResult();
        if (!rows.Ok) return (null, rows.Reason);
        // Names come with the rows here, so no catalog is needed, and one request supplies the
        // whole list.
        return (Json(json =>
        {
            foreach (var row in rows.Body.EnumerateArray())
            {
                json.WriteStartObject();
                json.WriteString("achievement", row.GetProperty("achievement").GetString());
                json.WriteString("id", row.GetProperty("id").GetString());
                json.WriteString("player", row.GetProperty("player").GetString());
                json.WriteNumber("progress", row.GetProperty("progress").GetDouble());
                json.WriteBoolean("completed", row.GetProperty("completed").GetBoolean());
                json.WriteEndObject();
            }
        }), null);
    }

    private static string Json(Action<Utf8JsonWriter> writeItems)
    {
        var buffer = new MemoryStream();
        // The writer buffers its output, so this block must end, disposing and flushing it, before
        // the stream is copied; otherwise the end of the JSON could be missing. A callback that
        // writes nothing yields an empty array.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            writeItems(json);
            json.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
