using Microsoft.Data.Sqlite;

namespace Pellamor.Engine;

/// <summary>
/// The progress store in one SQLite file. WAL with synchronous FULL makes each write durable on return.
/// Floats are kept as their 32 bits, so they come back bit for bit (NaN included, which SQLite's REAL would lose).
/// A file that cannot be opened or fails its integrity check is moved aside, never deleted, and the game goes
/// on with an empty store. A write the disk refuses (it is full) is logged and held in memory, and saved with
/// the next write that goes through; what was already saved stays as it was.
/// </summary>
public sealed class SqliteProgressStore : IProgressStore, IDisposable
{
    public const string FileName = "progress.db";

    private readonly SqliteConnection connection;
    private readonly SqliteCommand read;
    private readonly SqliteCommand write;
    private readonly SqliteCommand delete;
    private readonly ILog log;
    // Writes the disk refused, newest value per key; null is a refused delete.
    private readonly Dictionary<string, (StoreValueType Type, long Value)?> unsaved = new(StringComparer.Ordinal);
    private bool refusing;

    private SqliteProgressStore(SqliteConnection connection, string? path, ILog log)
    {
        this.connection = connection;
        this.log = log;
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
            return OpenFile(path, log);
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
                return OpenFile(path, log);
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
        return new SqliteProgressStore(connection, null, NoLog.Instance);
    }

    private static SqliteProgressStore OpenFile(string path, ILog log) =>
        new(SqliteFiles.OpenDurable(path, CheckShape), path, log);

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
        if (unsaved.TryGetValue(key, out var held))
        {
            (type, value) = held ?? default;
            return held is not null;
        }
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

    private void Write(string key, (StoreValueType Type, long Value)? entry)
    {
        try
        {
            Save(key, entry);
        }
        catch (SqliteException e)
        {
            unsaved[key] = entry;
            if (!refusing) log.Write($"progress store {Path} cannot save ({Describe(e)}{(Path is null ? "" : StoreFiles.DiskFullNote(System.IO.Path.GetDirectoryName(Path)!))}); what the game stores is kept in memory until a save goes through");
            refusing = true;
            return;
        }
        unsaved.Remove(key);
        if (!refusing) return;
        // One transaction, so the journal grows by a few pages, not a page for each held write.
        var transaction = connection.BeginTransaction();
        try
        {
            write.Transaction = delete.Transaction = transaction;
            foreach (var (heldKey, held) in unsaved) Save(heldKey, held);
            transaction.Commit();
        }
        catch (SqliteException)
        {
            return; // still refused: they stay held, and the next write tries again
        }
        finally
        {
            write.Transaction = delete.Transaction = null;
            transaction.Dispose();
        }
        log.Write($"progress store {Path} saves again; what was held in memory is saved");
        unsaved.Clear();
        refusing = false;
    }

    private void Save(string key, (StoreValueType Type, long Value)? entry)
    {
        if (entry is not { } value)
        {
            delete.Parameters[0].Value = key;
            delete.ExecuteNonQuery();
            return;
        }
        write.Parameters[0].Value = key;
        write.Parameters[1].Value = (long)value.Type;
        write.Parameters[2].Value = value.Value;
        write.ExecuteNonQuery();
    }

    public bool HasKey(string key) => TryRead(key, out _, out _);

    public int GetInt(string key, int defaultValue) =>
        TryRead(key, out var type, out var value) && type == StoreValueType.Int ? (int)value : defaultValue;

    public int GetInt(string key) => GetInt(key, 0);

    public void SetInt(string key, int value) => Write(key, (StoreValueType.Int, value));

    public float GetFloat(string key, float defaultValue) =>
        TryRead(key, out var type, out var value) && type == StoreValueType.Float
            ? BitConverter.Int32BitsToSingle((int)value)
            : defaultValue;

    public float GetFloat(string key) => GetFloat(key, 0f);

    public void SetFloat(string key, float value) => Write(key, (StoreValueType.Float, BitConverter.SingleToInt32Bits(value)));

    public void DeleteKey(string key) => Write(key, null);

    /// <summary>Every key with its value, in key order, with the writes held in memory.</summary>
    public IReadOnlyList<StoreEntry> Entries()
    {
        if (unsaved.Count == 0) return ReadEntries(connection);
        var saved = ReadEntries(connection).Where(e => !unsaved.ContainsKey(e.Key));
        var held = unsaved.Where(u => u.Value is not null).Select(u => u.Value!.Value.Type == StoreValueType.Int
            ? new StoreEntry(u.Key, StoreValueType.Int, (int)u.Value.Value.Value, 0f)
            : new StoreEntry(u.Key, StoreValueType.Float, 0, BitConverter.Int32BitsToSingle((int)u.Value.Value.Value)));
        return [.. saved.Concat(held).OrderBy(e => e.Key, StringComparer.Ordinal)];
    }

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

    private sealed class NoLog : ILog
    {
        public static readonly NoLog Instance = new();

        public void Write(string line)
        {
        }
    }
}
