using Microsoft.Data.Sqlite;

namespace Pellamor.Engine;

/// <summary>
/// The progress store in one SQLite file. WAL with synchronous FULL makes each write durable on return.
/// Floats are kept as their 32 bits, so they come back bit for bit (NaN included, which SQLite's REAL would lose).
/// A file that cannot be opened or fails its integrity check is moved aside, never deleted, and the game goes
/// on with an empty store.
/// </summary>
public sealed class SqliteProgressStore : IProgressStore, IDisposable
{
    public const string FileName = "progress.db";

    private readonly SqliteConnection connection;
    private readonly SqliteCommand read;
    private readonly SqliteCommand write;
    private readonly SqliteCommand delete;

    private SqliteProgressStore(SqliteConnection connection, string? path)
    {
        this.connection = connection;
        Path = path;
        using (var setup = connection.CreateCommand())
        {
            setup.CommandText =
                "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;";
            setup.ExecuteNonQuery();
        }
        read = Prepare("SELECT type, value FROM prefs WHERE key = $key;", "$key");
        write = Prepare("INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;", "$key", "$type", "$value");
        delete = Prepare("DELETE FROM prefs WHERE key = $key;", "$key");
    }

    /// <summary>The file behind the store, or null for a store kept in memory.</summary>
    public string? Path { get; }

    /// <summary>Opens the store in <paramref name="directory"/>, setting a bad file aside with one log line.</summary>
    public static SqliteProgressStore Open(string directory, ILog log)
    {
        var path = System.IO.Path.Combine(directory, FileName);
        var existed = System.IO.Path.Exists(path);
        try
        {
            return OpenFile(path);
        }
        catch (Exception e) when (!existed && (e is SqliteException or CorruptStoreException))
        {
            // Nothing was there to set aside: the folder itself will not take the file.
            log.Write($"progress store {path} could not be created ({Describe(e)}); progress is kept in memory for this launch");
            return InMemory();
        }
        catch (SqliteException e) when (!StoreFiles.IsDamage(e))
        {
            log.Write($"progress store {path} cannot be opened now ({Describe(e)}{StoreFiles.DiskFullNote(directory)}); it is left as it is, and progress is kept in memory for this launch");
            return InMemory();
        }
        catch (Exception e) when (e is SqliteException or CorruptStoreException)
        {
            var aside = StoreFiles.MoveAside(path);
            var where = aside is null ? "it could not be moved aside" : $"it was moved to {aside}";
            log.Write($"progress store {path} could not be used ({Describe(e)}); {where}; starting with an empty store");
            if (aside is null) return InMemory();
            try
            {
                return OpenFile(path);
            }
            catch (Exception again) when (again is SqliteException or CorruptStoreException)
            {
                log.Write($"progress store {path} could not be created ({again.Message}); progress is kept in memory for this launch");
                return InMemory();
            }
        }
    }

    /// <summary>Every entry of an existing store file, for inspection: nothing is created, changed or set aside.</summary>
    public static IReadOnlyList<StoreEntry> Inspect(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} is not a progress store file");
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        connection.Open();
        return ReadEntries(connection);
    }

    /// <summary>A store that lives only as long as the process: for tests and as the last resort.</summary>
    public static SqliteProgressStore InMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        return new SqliteProgressStore(connection, null);
    }

    private static SqliteProgressStore OpenFile(string path)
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
            using (var pragma = connection.CreateCommand())
            {
                pragma.CommandText = "PRAGMA quick_check;";
                var verdict = pragma.ExecuteScalar() as string ?? "no answer";
                if (verdict != "ok") throw new CorruptStoreException($"integrity check failed: {verdict}");
                // Checked before the switch to WAL, which rewrites the header of a file in another journal mode:
                // a file that is set aside must keep the bytes it had.
                CheckShape(connection);
                pragma.CommandText = "PRAGMA journal_mode=WAL;";
                pragma.ExecuteNonQuery();
                pragma.CommandText = "PRAGMA synchronous=FULL;";
                pragma.ExecuteNonQuery();
            }
            return new SqliteProgressStore(connection, path);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CheckShape(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs';";
        if ((long)check.ExecuteScalar()! == 0) return;
        check.CommandText = "SELECT count(*) FROM prefs WHERE type NOT IN (0, 1);";
        var bad = (long)check.ExecuteScalar()!;
        if (bad > 0) throw new CorruptStoreException($"{bad} entries of unknown type");
    }

    // SQLite's own message already carries its error code.
    private static string Describe(Exception e) => e.Message;

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    private bool TryRead(string key, out StoreValueType type, out long value)
    {
        read.Parameters[0].Value = key;
        using var reader = read.ExecuteReader();
        if (!reader.Read())
        {
            type = default;
            value = 0;
            return false;
        }
        type = (StoreValueType)reader.GetInt64(0);
        value = reader.GetInt64(1);
        return true;
    }

    private void Write(string key, StoreValueType type, long value)
    {
        write.Parameters[0].Value = key;
        write.Parameters[1].Value = (long)type;
        write.Parameters[2].Value = value;
        write.ExecuteNonQuery();
    }

    public bool HasKey(string key) => TryRead(key, out _, out _);

    public int GetInt(string key, int defaultValue) =>
        TryRead(key, out var type, out var value) && type == StoreValueType.Int ? (int)value : defaultValue;

    public int GetInt(string key) => GetInt(key, 0);

    public void SetInt(string key, int value) => Write(key, StoreValueType.Int, value);

    public float GetFloat(string key, float defaultValue) =>
        TryRead(key, out var type, out var value) && type == StoreValueType.Float
            ? BitConverter.Int32BitsToSingle((int)value)
            : defaultValue;

    public float GetFloat(string key) => GetFloat(key, 0f);

    public void SetFloat(string key, float value) => Write(key, StoreValueType.Float, BitConverter.SingleToInt32Bits(value));

    public void DeleteKey(string key)
    {
        delete.Parameters[0].Value = key;
        delete.ExecuteNonQuery();
    }

    /// <summary>Every key with its value, in key order.</summary>
    public IReadOnlyList<StoreEntry> Entries() => ReadEntries(connection);

    private static IReadOnlyList<StoreEntry> ReadEntries(SqliteConnection connection)
    {
        var entries = new List<StoreEntry>();
        using var all = connection.CreateCommand();
        all.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs';";
        if ((long)all.ExecuteScalar()! == 0) return entries;
        all.CommandText = "SELECT key, type, value FROM prefs ORDER BY key;";
        using var reader = all.ExecuteReader();
        while (reader.Read())
        {
            var type = (StoreValueType)reader.GetInt64(1);
            var raw = (int)reader.GetInt64(2);
            entries.Add(type == StoreValueType.Int
                ? new StoreEntry(reader.GetString(0), type, raw, 0f)
                : new StoreEntry(reader.GetString(0), type, 0, BitConverter.Int32BitsToSingle(raw)));
        }
        return entries;
    }

    public void Dispose()
    {
        read.Dispose();
        write.Dispose();
        delete.Dispose();
        connection.Dispose();
    }

    private sealed class CorruptStoreException(string fault) : Exception(fault);
}
