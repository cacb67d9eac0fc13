using Microsoft.Data.Sqlite;

namespace Pellamor.Engine;

/// <summary>Opening the game's SQLite files the one way that makes each write durable when it returns.</summary>
public static class SqliteFiles
{
    /// <summary>
    /// Opens (or creates) a file, checks its integrity, runs <paramref name="checkBeforeWal"/>, then switches to WAL
    /// with synchronous FULL. Checks come before the switch, which rewrites the header of a file in another journal
    /// mode: a file that is then set aside keeps the bytes it had. A failed check throws with SQLite's corrupt code.
    /// </summary>
    public static SqliteConnection OpenDurable(string path, Action<SqliteConnection>? checkBeforeWal = null)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            using var pragma = connection.CreateCommand();
            pragma.CommandText = "PRAGMA quick_check;";
            var verdict = pragma.ExecuteScalar() as string ?? "no answer";
            if (verdict != "ok") throw new SqliteException($"integrity check failed: {verdict}", CorruptCode);
            checkBeforeWal?.Invoke(connection);
            pragma.CommandText = "PRAGMA journal_mode=WAL;";
            pragma.ExecuteNonQuery();
            pragma.CommandText = "PRAGMA synchronous=FULL;";
            pragma.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>SQLITE_CORRUPT.</summary>
    public const int CorruptCode = 11;
}
