using Microsoft.Data.Sqlite;
using Pellamor.Engine;

namespace Pellamor.LocalServices;

/// <summary>One leaderboard entry: the player's best score (milliseconds, lower is better) and its rank.</summary>
public sealed record LeaderboardEntry(int Rank, string Player, long Score);

/// <summary>A request waiting in the outbox for an online service: its id (sent with it, so a resend counts once), what it is and how often it was tried.</summary>
public sealed record OutboxItem(string Id, string Kind, string Body, int Attempts);

/// <summary>One player's progress towards an achievement, 0 to 100.</summary>
public sealed record AchievementEntry(string Achievement, string Player, double Progress)
{
    public bool Completed => Progress >= 100;
}

/// <summary>
/// The local game service's records in games.db: players by name, each player's best score per leaderboard
/// and highest progress per achievement. A file that cannot be used is set aside, never deleted, and the
/// service goes on with an empty one.
/// </summary>
public sealed class GamesDatabase : IDisposable
{
    public const string FileName = "games.db";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (id INTEGER PRIMARY KEY, name TEXT NOT NULL UNIQUE);
        CREATE TABLE IF NOT EXISTS scores (
            leaderboard TEXT NOT NULL, player INTEGER NOT NULL REFERENCES players(id), score INTEGER NOT NULL,
            PRIMARY KEY (leaderboard, player)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS achievements (
            achievement TEXT NOT NULL, player INTEGER NOT NULL REFERENCES players(id), progress REAL NOT NULL,
            PRIMARY KEY (achievement, player)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS outbox (
            id TEXT PRIMARY KEY, kind TEXT NOT NULL, body TEXT NOT NULL, attempts INTEGER NOT NULL, due INTEGER NOT NULL) WITHOUT ROWID;
        """;

    /// <summary>"PLGS" in the file's header: this game's local game service.</summary>
    public const int ApplicationId = 0x504C4753;

    private static readonly Dictionary<string, string[]> Layout = new(StringComparer.Ordinal)
    {
        ["players"] = ["id", "name"],
        ["scores"] = ["leaderboard", "player", "score"],
        ["achievements"] = ["achievement", "player", "progress"],
        ["outbox"] = ["id", "kind", "body", "attempts", "due"],
    };

    // Only the rows whose every cell has the type and range this game writes; another tool's NULLs, texts in
    // number columns or impossible values are left out of every answer, and counted once when the file opens.
    private const string Usable = """
        WITH p AS (SELECT id, name FROM players WHERE typeof(id) = 'integer' AND typeof(name) = 'text'),
        s AS (SELECT leaderboard, player, score FROM scores
            WHERE typeof(leaderboard) = 'text' AND typeof(player) = 'integer' AND typeof(score) = 'integer' AND score >= 0),
        a AS (SELECT achievement, player, progress FROM achievements
            WHERE typeof(achievement) = 'text' AND typeof(player) = 'integer' AND typeof(progress) IN ('real', 'integer') AND progress BETWEEN 0 AND 100)
        """;

    private readonly SqliteConnection connection;

    private GamesDatabase(SqliteConnection connection, string? path, bool create = true)
    {
        this.connection = connection;
        Path = path;
        if (create) Execute(Schema);
    }

    /// <summary>The file behind it, or null when it lives in memory.</summary>
    public string? Path { get; }

    /// <summary>What the player should be told about the file when the game opens (scores not saved, a file kept aside), or null.</summary>
    public Said? Notice { get; private set; }

    public static GamesDatabase Open(string directory, ILog log)
    {
        var path = System.IO.Path.Combine(directory, FileName);
        if (Directory.Exists(path)) return SetAside(path, "it is a folder, not a file", log);
        if (SqliteFiles.ForeignWal(path, ApplicationId) is { } foreign)
        {
            var walAside = StoreFiles.MoveAside(path + "-wal");
            log.Warn($"game service: the journal {path}-wal does not belong to {path} ({foreign}); " +
                (walAside is null ? "it could not be moved aside, and was left out" : $"it was moved to {walAside}, and the records open as they were saved"));
        }
        var existed = File.Exists(path);
        GamesDatabase database;
        try
        {
            database = OpenFile(path);
        }
        catch (SqliteException e) when (!existed)
        {
            log.Warn($"game service: {path} could not be created ({e.Message}); scores are kept in memory for this launch");
            return InMemory(NotSaved(new Said(EngineTexts.CannotCreate, ("path", path))));
        }
        catch (StoreLayoutException e)
        {
            return SetAside(path, $"it is not laid out as this game's records: {e.Message}", log);
        }
        catch (SqliteException e) when (StoreFiles.IsDamage(e))
        {
            return SetAside(path, e.Message, log);
        }
        catch (SqliteException e)
        {
            database = ReadOnly(path, e, log);
        }
        database.ReportUnusable(log);
        return database;
    }

    private static GamesDatabase SetAside(string path, string fault, ILog log)
    {
        var aside = StoreFiles.MoveAside(path);
        if (aside is null)
        {
            log.Warn($"game service: {path} could not be used ({fault}); it could not be moved aside either, so it is left as it is, and scores are kept in memory for this launch");
            return InMemory(NotSaved(new Said(EngineTexts.CannotMoveAside, ("path", path))));
        }
        log.Warn($"game service: {path} could not be used ({fault}); it was moved to {aside}; starting with no scores");
        try
        {
            var database = OpenFile(path);
            database.Notice = new Said(ServiceTexts.ScoresKeptAside, ("aside", aside));
            return database;
        }
        catch (Exception again) when (again is SqliteException or StoreLayoutException)
        {
            log.Warn($"game service: {path} could not be created ({again.Message}); scores are kept in memory for this launch");
            return InMemory(NotSaved(new Said(EngineTexts.NewNotMade, ("path", path))));
        }
    }

    /// <summary>A sound file that cannot be written: its records, read into memory, so the screens still show them.</summary>
    private static GamesDatabase ReadOnly(string path, SqliteException refused, ILog log)
    {
        var directory = System.IO.Path.GetDirectoryName(path)!;
        var why = StoreFiles.WhyNotWritable(path, refused);
        var database = InMemory(NotSaved(why));
        try
        {
            using var source = SqliteFiles.OpenReadOnly(path);
            CheckLayout(source);
            var tables = Tables(source);
            foreach (var (table, columns) in Layout)
            {
                if (!tables.Contains(table)) continue;
                using var rows = source.CreateCommand();
                rows.CommandText = $"SELECT {string.Join(", ", columns)} FROM {table};";
                using var reader = rows.ExecuteReader();
                while (reader.Read())
                {
                    using var copy = database.Command(
                        $"INSERT OR IGNORE INTO {table} ({string.Join(", ", columns)}) VALUES ({string.Join(", ", columns.Select(c => "$" + c))});",
                        [.. columns.Select((c, i) => ("$" + c, reader.GetValue(i)))]);
                    copy.ExecuteNonQuery();
                }
            }
        }
        catch (Exception e) when (e is SqliteException or StoreLayoutException)
        {
            log.Warn($"game service: {path} cannot be opened now ({refused.Message}{StoreFiles.DiskFullNote(directory)}) nor read ({e.Message}); it is left as it is, and scores are kept in memory for this launch");
            return database;
        }
        log.Warn($"game service: {path} cannot be written ({refused.Message}{StoreFiles.DiskFullNote(directory)}); it is left as it is, read as it stands, and new scores are kept in memory for this launch");
        return database;
    }

    public static GamesDatabase InMemory() => InMemory(null);

    private static Said NotSaved(Said why) => new(ServiceTexts.ScoresNotSaved, ("why", why));

    private static GamesDatabase InMemory(Said? notice)
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        return new GamesDatabase(connection, null) { Notice = notice };
    }

    /// <summary>An existing file opened read-only, for printing its tables; nothing is created or changed.</summary>
    public static GamesDatabase Inspect(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} is not a file");
        var connection = SqliteFiles.OpenReadOnly(path);
        try
        {
            CheckLayout(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return new GamesDatabase(connection, path, create: false);
    }

    private static GamesDatabase OpenFile(string path) => new(SqliteFiles.OpenDurable(path, ApplicationId, CheckLayout), path);

    /// <summary>The records hold this game's tables with their columns, and no others; a table not made yet is made when it opens.</summary>
    private static void CheckLayout(SqliteConnection connection)
    {
        foreach (var table in Tables(connection))
        {
            if (!Layout.TryGetValue(table, out var expected)) throw new StoreLayoutException($"it holds a table \"{table}\"");
            using var info = connection.CreateCommand();
            info.CommandText = "SELECT name FROM pragma_table_info($table) ORDER BY cid;";
            info.Parameters.AddWithValue("$table", table);
            var columns = new List<string>();
            using (var reader = info.ExecuteReader())
            {
                while (reader.Read()) columns.Add(reader.GetString(0));
            }
            if (!columns.SequenceEqual(expected)) throw new StoreLayoutException($"its table \"{table}\" has the columns {string.Join(", ", columns)}, not {string.Join(", ", expected)}");
        }
    }

    private static HashSet<string> Tables(SqliteConnection connection)
    {
        using var tables = connection.CreateCommand();
        tables.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table';";
        using var reader = tables.ExecuteReader();
        var names = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    /// <summary>Rows another tool left that no answer can use: counted in one log line, never read.</summary>
    private void ReportUnusable(ILog log)
    {
        using var count = Command(Usable + """
            SELECT (SELECT count(*) FROM players) - (SELECT count(*) FROM p),
                (SELECT count(*) FROM scores) - (SELECT count(*) FROM s),
                (SELECT count(*) FROM achievements) - (SELECT count(*) FROM a);
            """);
        using var reader = count.ExecuteReader();
        if (!reader.Read()) return;
        var (players, scores, achievements) = (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
        if (players + scores + achievements == 0) return;
        log.Warn($"game service: {Path ?? FileName} holds rows this game cannot use (a NULL, a text where a number goes, or a value out of range): {players} players, {scores} scores, {achievements} achievements; they are left out");
    }

    /// <summary>The player's id, creating the player on first use.</summary>
    public long PlayerId(string name)
    {
        using var command = Command("INSERT INTO players (name) VALUES ($name) ON CONFLICT(name) DO NOTHING; SELECT id FROM players WHERE name = $name AND typeof(id) = 'integer';", ("$name", name));
        return command.ExecuteScalar() is long id ? id : throw new SqliteException($"the player \"{name}\" has no usable id in {Path ?? FileName}", 1);
    }

    /// <summary>
    /// Whether the player is known here. A player is made only by signing in, so this is also whether they
    /// signed in on this machine before.
    /// </summary>
    public bool HasPlayer(string name)
    {
        using var command = Command("SELECT EXISTS (SELECT 1 FROM players WHERE name = $name);", ("$name", name));
        return (long)command.ExecuteScalar()! != 0;
    }

    /// <summary>Keeps the player's best (lowest) score on the leaderboard; true when this one is the new best.</summary>
    public bool ReportScore(string leaderboard, string player, long score)
    {
        var id = PlayerId(player);
        using var command = Command(
            "INSERT INTO scores (leaderboard, player, score) VALUES ($board, $player, $score) " +
            "ON CONFLICT(leaderboard, player) DO UPDATE SET score = excluded.score WHERE typeof(scores.score) != 'integer' OR scores.score < 0 OR excluded.score < scores.score;",
            ("$board", leaderboard), ("$player", id), ("$score", score));
        return command.ExecuteNonQuery() > 0;
    }

    /// <summary>Keeps the player's highest progress: a lower report never takes progress, or a completion, back.</summary>
    public void ReportProgress(string achievement, string player, double progress)
    {
        var id = PlayerId(player);
        using var command = Command(
            "INSERT INTO achievements (achievement, player, progress) VALUES ($achievement, $player, $progress) " +
            "ON CONFLICT(achievement, player) DO UPDATE SET progress = " +
            "CASE WHEN typeof(progress) IN ('real', 'integer') AND progress BETWEEN 0 AND 100 THEN max(progress, excluded.progress) ELSE excluded.progress END;",
            ("$achievement", achievement), ("$player", id), ("$progress", progress));
        command.ExecuteNonQuery();
    }

    /// <summary>The best <paramref name="count"/> entries, lowest score first; equal scores share a rank.</summary>
    public IReadOnlyList<LeaderboardEntry> Top(string leaderboard, int count)
    {
        using var command = Command(
            Usable + "SELECT (SELECT count(*) FROM s b JOIN p bp ON bp.id = b.player WHERE b.leaderboard = s.leaderboard AND b.score < s.score) + 1, p.name, s.score " +
            "FROM s JOIN p ON p.id = s.player WHERE s.leaderboard = $board ORDER BY s.score, p.id LIMIT $count;",
            ("$board", leaderboard), ("$count", count));
        return ReadEntries(command);
    }

    /// <summary>The player's own entry, or null when the player has no score there.</summary>
    public LeaderboardEntry? Entry(string leaderboard, string player)
    {
        using var command = Command(
            Usable + "SELECT (SELECT count(*) FROM s b JOIN p bp ON bp.id = b.player WHERE b.leaderboard = s.leaderboard AND b.score < s.score) + 1, p.name, s.score " +
            "FROM s JOIN p ON p.id = s.player WHERE s.leaderboard = $board AND p.name = $name;",
            ("$board", leaderboard), ("$name", player));
        return ReadEntries(command).FirstOrDefault();
    }

    public int EntryCount(string leaderboard)
    {
        using var command = Command(Usable + "SELECT count(*) FROM s JOIN p ON p.id = s.player WHERE s.leaderboard = $board;", ("$board", leaderboard));
        return (int)(long)command.ExecuteScalar()!;
    }

    /// <summary>Every leaderboard that holds a score, in name order.</summary>
    public IReadOnlyList<string> Leaderboards()
    {
        using var command = Command(Usable + "SELECT DISTINCT leaderboard FROM s JOIN p ON p.id = s.player ORDER BY leaderboard;");
        using var reader = command.ExecuteReader();
        var boards = new List<string>();
        while (reader.Read()) boards.Add(reader.GetString(0));
        return boards;
    }

    /// <summary>Every player's progress, by achievement then player.</summary>
    public IReadOnlyList<AchievementEntry> Achievements(string? player = null)
    {
        using var command = Command(
            Usable + "SELECT a.achievement, p.name, a.progress FROM a JOIN p ON p.id = a.player " +
            "WHERE $name IS NULL OR p.name = $name ORDER BY a.achievement, p.id;",
            ("$name", (object?)player ?? DBNull.Value));
        using var reader = command.ExecuteReader();
        var entries = new List<AchievementEntry>();
        while (reader.Read()) entries.Add(new AchievementEntry(reader.GetString(0), reader.GetString(1), reader.GetDouble(2)));
        return entries;
    }

    /// <summary>Keeps a request for an online service until it is delivered; the same id twice is kept once.</summary>
    public void Enqueue(string id, string kind, string body, long due)
    {
        using var command = Command("INSERT OR IGNORE INTO outbox (id, kind, body, attempts, due) VALUES ($id, $kind, $body, 0, $due);",
            ("$id", id), ("$kind", kind), ("$body", body), ("$due", due));
        command.ExecuteNonQuery();
    }

    /// <summary>The requests due by <paramref name="now"/> (Unix milliseconds), oldest due first.</summary>
    public IReadOnlyList<OutboxItem> Due(long now, int count)
    {
        using var command = Command(
            "SELECT id, kind, body, attempts FROM outbox WHERE typeof(id) = 'text' AND typeof(kind) = 'text' AND typeof(body) = 'text' " +
            "AND typeof(attempts) = 'integer' AND typeof(due) = 'integer' AND due <= $now ORDER BY due, id LIMIT $count;",
            ("$now", now), ("$count", count));
        using var reader = command.ExecuteReader();
        var items = new List<OutboxItem>();
        while (reader.Read()) items.Add(new OutboxItem(reader.GetString(0), reader.GetString(1), reader.GetString(2), (int)reader.GetInt64(3)));
        return items;
    }

    public int OutboxCount()
    {
        using var command = Command("SELECT count(*) FROM outbox;");
        return (int)(long)command.ExecuteScalar()!;
    }

    /// <summary>The request was answered for good (taken or refused): it is not sent again.</summary>
    public void Delivered(string id)
    {
        using var command = Command("DELETE FROM outbox WHERE id = $id;", ("$id", id));
        command.ExecuteNonQuery();
    }

    public void Postpone(string id, int attempts, long due)
    {
        using var command = Command("UPDATE outbox SET attempts = $attempts, due = $due WHERE id = $id;", ("$id", id), ("$attempts", attempts), ("$due", due));
        command.ExecuteNonQuery();
    }

    public void Dispose() => connection.Dispose();

    private static IReadOnlyList<LeaderboardEntry> ReadEntries(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        var entries = new List<LeaderboardEntry>();
        while (reader.Read()) entries.Add(new LeaderboardEntry((int)reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2)));
        return entries;
    }

    private void Execute(string sql)
    {
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}
