using Microsoft.Data.Sqlite;
using Pellamor.Engine;

namespace Pellamor.LocalServices;

/// <summary>One leaderboard entry: the player's best score (milliseconds, lower is better) and its rank.</summary>
public sealed record LeaderboardEntry(int Rank, string Player, long Score);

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

    public static GamesDatabase Open(string directory, ILog log)
    {
        var path = System.IO.Path.Combine(directory, FileName);
        var existed = System.IO.Path.Exists(path);
        try
        {
            return OpenFile(path);
        }
        catch (SqliteException e) when (!existed)
        {
            log.Write($"game service: {path} could not be created ({e.Message}); scores are kept in memory for this launch");
            return InMemory();
        }
        catch (SqliteException e) when (!StoreFiles.IsDamage(e))
        {
            log.Write($"game service: {path} cannot be opened now ({e.Message}{StoreFiles.DiskFullNote(directory)}); it is left as it is, and scores are kept in memory for this launch");
            return InMemory();
        }
        catch (SqliteException e)
        {
            var aside = StoreFiles.MoveAside(path);
            log.Write($"game service: {path} could not be used ({e.Message}); {(aside is null ? "it could not be moved aside" : $"it was moved to {aside}")}; starting with no scores");
            if (aside is not null)
            {
                try
                {
                    return OpenFile(path);
                }
                catch (SqliteException again)
                {
                    log.Write($"game service: {path} could not be created ({again.Message}); scores are kept in memory for this launch");
                }
            }
            return InMemory();
        }
    }

    public static GamesDatabase InMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        return new GamesDatabase(connection, null);
    }

    /// <summary>An existing file opened read-only, for printing its tables; nothing is created or changed.</summary>
    public static GamesDatabase Inspect(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} is not a file");
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        return new GamesDatabase(connection, path, create: false);
    }

    private static GamesDatabase OpenFile(string path) => new(SqliteFiles.OpenDurable(path), path);

    /// <summary>The player's id, creating the player on first use.</summary>
    public long PlayerId(string name)
    {
        using var command = Command("INSERT INTO players (name) VALUES ($name) ON CONFLICT(name) DO NOTHING; SELECT id FROM players WHERE name = $name;", ("$name", name));
        return (long)command.ExecuteScalar()!;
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
            "ON CONFLICT(leaderboard, player) DO UPDATE SET score = excluded.score WHERE excluded.score < scores.score;",
            ("$board", leaderboard), ("$player", id), ("$score", score));
        return command.ExecuteNonQuery() > 0;
    }

    /// <summary>Keeps the player's highest progress: a lower report never takes progress, or a completion, back.</summary>
    public void ReportProgress(string achievement, string player, double progress)
    {
        var id = PlayerId(player);
        using var command = Command(
            "INSERT INTO achievements (achievement, player, progress) VALUES ($achievement, $player, $progress) " +
            "ON CONFLICT(achievement, player) DO UPDATE SET progress = max(progress, excluded.progress);",
            ("$achievement", achievement), ("$player", id), ("$progress", progress));
        command.ExecuteNonQuery();
    }

    /// <summary>The best <paramref name="count"/> entries, lowest score first; equal scores share a rank.</summary>
    public IReadOnlyList<LeaderboardEntry> Top(string leaderboard, int count)
    {
        using var command = Command(
            "SELECT (SELECT count(*) FROM scores b WHERE b.leaderboard = s.leaderboard AND b.score < s.score) + 1, p.name, s.score " +
            "FROM scores s JOIN players p ON p.id = s.player WHERE s.leaderboard = $board ORDER BY s.score, p.id LIMIT $count;",
            ("$board", leaderboard), ("$count", count));
        return ReadEntries(command);
    }

    /// <summary>The player's own entry, or null when the player has no score there.</summary>
    public LeaderboardEntry? Entry(string leaderboard, string player)
    {
        using var command = Command(
            "SELECT (SELECT count(*) FROM scores b WHERE b.leaderboard = s.leaderboard AND b.score < s.score) + 1, p.name, s.score " +
            "FROM scores s JOIN players p ON p.id = s.player WHERE s.leaderboard = $board AND p.name = $name;",
            ("$board", leaderboard), ("$name", player));
        return ReadEntries(command).FirstOrDefault();
    }

    public int EntryCount(string leaderboard)
    {
        using var command = Command("SELECT count(*) FROM scores WHERE leaderboard = $board;", ("$board", leaderboard));
        return (int)(long)command.ExecuteScalar()!;
    }

    /// <summary>Every leaderboard that holds a score, in name order.</summary>
    public IReadOnlyList<string> Leaderboards()
    {
        using var command = Command("SELECT DISTINCT leaderboard FROM scores ORDER BY leaderboard;");
        using var reader = command.ExecuteReader();
        var boards = new List<string>();
        while (reader.Read()) boards.Add(reader.GetString(0));
        return boards;
    }

    /// <summary>Every player's progress, by achievement then player.</summary>
    public IReadOnlyList<AchievementEntry> Achievements(string? player = null)
    {
        using var command = Command(
            "SELECT a.achievement, p.name, a.progress FROM achievements a JOIN players p ON p.id = a.player " +
            "WHERE $name IS NULL OR p.name = $name ORDER BY a.achievement, p.id;",
            ("$name", (object?)player ?? DBNull.Value));
        using var reader = command.ExecuteReader();
        var entries = new List<AchievementEntry>();
        while (reader.Read()) entries.Add(new AchievementEntry(reader.GetString(0), reader.GetString(1), reader.GetDouble(2)));
        return entries;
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

    private SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }
}
