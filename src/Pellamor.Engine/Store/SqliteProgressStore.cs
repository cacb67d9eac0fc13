using Microsoft.Data.Sqlite;
using Entry = (Pellamor.Engine.StoreValueType Type, long Value);

namespace Pellamor.Engine;

/// <summary>
/// The progress store in one SQLite file. WAL with synchronous FULL makes each write durable on return.
/// Floats are kept as their 32 bits, so they come back bit for bit (NaN included, which SQLite's REAL would lose).
/// Only a file SQLite finds damaged, or one laid out by something else, is moved aside (never deleted) for an
/// empty store. A file that can be read but not written is read into memory: the launch plays with it and
/// saves nothing. A write the disk refuses mid-launch (it is full) is logged and held in memory, and saved
/// with the next write that goes through; what was already saved stays as it was.
/// </summary>
public sealed class SqliteProgressStore : IProgressStore, IDisposable
{
    public const string FileName = "progress.db";

    /// <summary>"PLPR" in the file's header: this game's progress store.</summary>
    public const int ApplicationId = 0x504C5052;

    private const string PrefsTable = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;";
    private const string OutboxTable = "CREATE TABLE IF NOT EXISTS outbox (id INTEGER PRIMARY KEY, target TEXT NOT NULL, value INTEGER NOT NULL);";

    private static readonly Dictionary<string, string[]> Layout = new(StringComparer.Ordinal)
    {
        ["prefs"] = ["key", "type", "value"],
        ["outbox"] = ["id", "target", "value"],
    };

    private readonly SqliteConnection connection;
    private readonly SqliteCommand read;
    private readonly SqliteCommand write;
    private readonly SqliteCommand delete;
    private readonly ILog log;
    // Writes the disk refused, newest value per key; null is a refused delete.
    private readonly Dictionary<string, Entry?> unsaved = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedBad = new(StringComparer.Ordinal);
    private bool refusing;

    private SqliteProgressStore(SqliteConnection connection, string? path, ILog log)
    {
        this.connection = connection;
        this.log = log;
        Path = path;
        using (var setup = connection.CreateCommand())
        {
            setup.CommandText = PrefsTable + OutboxTable;
            setup.ExecuteNonQuery();
        }
        read = Prepare("SELECT type, value, typeof(value) FROM prefs WHERE key = $key;", "$key");
        write = Prepare("INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;", "$key", "$type", "$value");
        delete = Prepare("DELETE FROM prefs WHERE key = $key;", "$key");
    }

    /// <summary>The file behind the store, or null for a store kept in memory.</summary>
    public string? Path { get; }

    /// <summary>What the player should be told about the store when the game opens (progress not saved, a file kept aside), or null.</summary>
    public Said? Notice { get; private set; }

    /// <summary>Opens the store in <paramref name="directory"/>, with one log line for anything but a sound file.</summary>
    public static SqliteProgressStore Open(string directory, ILog log)
    {
        var path = System.IO.Path.Combine(directory, FileName);
        // Whatever else holds the file's name is no store and holds no progress.
        if (Directory.Exists(path)) return SetAside(path, "it is a folder, not a file", log);
        if (SqliteFiles.ForeignWal(path, ApplicationId) is { } foreign)
        {
            var walAside = StoreFiles.MoveAside(path + "-wal");
            log.Warn($"progress store {path}: its journal {path}-wal does not belong to it ({foreign}); " +
                (walAside is null ? "it could not be moved aside, and was left out" : $"it was moved to {walAside}, and the store opens as it was saved"));
        }
        var existed = File.Exists(path);
        try
        {
            return OpenFile(path, log);
        }
        catch (SqliteException e) when (!existed)
        {
            // Nothing was there to set aside: the folder itself will not take the file.
            log.Warn($"progress store {path} could not be created ({Describe(e)}); progress is kept in memory for this launch");
            return InMemory(log, NotSaved(new Said(EngineTexts.CannotCreate, ("path", path))));
        }
        catch (StoreLayoutException e)
        {
            return SetAside(path, $"it is not laid out as this game's store: {e.Message}", log);
        }
        catch (SqliteException e) when (StoreFiles.IsDamage(e))
        {
            return SetAside(path, Describe(e), log);
        }
        catch (SqliteException e)
        {
            return ReadOnly(path, e, log);
        }
    }

    private static SqliteProgressStore SetAside(string path, string fault, ILog log)
    {
        var aside = StoreFiles.MoveAside(path);
        if (aside is null)
        {
            log.Warn($"progress store {path} could not be used ({fault}); it could not be moved aside either, so it is left as it is, and progress is kept in memory for this launch");
            return InMemory(log, NotSaved(new Said(EngineTexts.CannotMoveAside, ("path", path))));
        }
        log.Warn($"progress store {path} could not be used ({fault}); it was moved to {aside}; starting with an empty store");
        try
        {
            var store = OpenFile(path, log);
            store.Notice = new Said(EngineTexts.ProgressKeptAside, ("aside", aside));
            return store;
        }
        catch (Exception again) when (again is SqliteException or StoreLayoutException)
        {
            log.Warn($"progress store {path} could not be created ({again.Message}); progress is kept in memory for this launch");
            return InMemory(log, NotSaved(new Said(EngineTexts.NewNotMade, ("path", path))));
        }
    }

    /// <summary>A sound file that cannot be written (a read-only folder, a full disk, a folder in its journal's place): its progress, in memory.</summary>
    private static SqliteProgressStore ReadOnly(string path, SqliteException refused, ILog log)
    {
        var why = StoreFiles.WhyNotWritable(path, refused);
        var store = InMemory(log, NotSaved(why), path);
        try
        {
            using var source = SqliteFiles.OpenReadOnly(path);
            CheckShape(source);
            using var copy = store.connection.CreateCommand();
            copy.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value);";
            using var rows = source.CreateCommand();
            rows.CommandText = HasTable(source, "prefs") ? "SELECT key, type, value FROM prefs;" : "SELECT NULL, NULL, NULL WHERE 0;";
            using var reader = rows.ExecuteReader();
            while (reader.Read())
            {
                copy.Parameters.Clear();
                copy.Parameters.AddWithValue("$key", reader.GetValue(0));
                copy.Parameters.AddWithValue("$type", reader.GetValue(1));
                copy.Parameters.AddWithValue("$value", reader.GetValue(2));
                copy.ExecuteNonQuery();
            }
        }
        catch (Exception e) when (e is SqliteException or StoreLayoutException)
        {
            log.Warn($"progress store {path} cannot be opened now ({Describe(refused)}{StoreFiles.DiskFullNote(System.IO.Path.GetDirectoryName(path)!)}) nor read ({e.Message}); it is left as it is, and progress is kept in memory for this launch");
            store.Notice = new Said(EngineTexts.ProgressUnreadable, ("why", why));
            return store;
        }
        log.Warn($"progress store {path} cannot be written ({Describe(refused)}{StoreFiles.DiskFullNote(System.IO.Path.GetDirectoryName(path)!)}); it is left as it is, read as it stands, and what changes is kept in memory for this launch");
        return store;
    }

    /// <summary>Every entry of an existing store file, for inspection, with the entries it cannot use; nothing is created, changed or set aside.</summary>
    public static (IReadOnlyList<StoreEntry> Entries, IReadOnlyList<string> Unusable) Inspect(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} is not a progress store file");
        using var connection = SqliteFiles.OpenReadOnly(path);
        var unusable = new List<string>();
        return (ReadEntries(connection, unusable), unusable);
    }

    /// <summary>A store that lives only as long as the process: for tests and as the last resort.</summary>
    public static SqliteProgressStore InMemory() => InMemory(NoLog.Instance, null);

    private static Said NotSaved(Said why) => new(EngineTexts.ProgressNotSaved, ("why", why));

    private static SqliteProgressStore InMemory(ILog log, Said? notice, string? path = null)
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        return new SqliteProgressStore(connection, path, log) { Notice = notice };
    }

    private static SqliteProgressStore OpenFile(string path, ILog log) =>
        new(SqliteFiles.OpenDurable(path, ApplicationId, CheckShape), path, log);

    /// <summary>A store of this game holds its own tables, with their columns, and no others.</summary>
    private static void CheckShape(SqliteConnection connection)
    {
        using var tables = connection.CreateCommand();
        tables.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name;";
        var names = new List<string>();
        using (var reader = tables.ExecuteReader())
        {
            while (reader.Read()) names.Add(reader.GetString(0));
        }
        foreach (var name in names)
        {
            if (!Layout.TryGetValue(name, out var expected)) throw new StoreLayoutException($"it holds a table \"{name}\"");
            var columns = Columns(connection, name);
            if (!columns.SequenceEqual(expected)) throw new StoreLayoutException($"its table \"{name}\" has the columns {string.Join(", ", columns)}, not {string.Join(", ", expected)}");
        }
    }

    private static List<string> Columns(SqliteConnection connection, string table)
    {
        using var info = connection.CreateCommand();
        info.CommandText = "SELECT name FROM pragma_table_info($table) ORDER BY cid;";
        info.Parameters.AddWithValue("$table", table);
        using var reader = info.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read()) columns.Add(reader.GetString(0));
        return columns;
    }

    private static bool HasTable(SqliteConnection connection, string table)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $table;";
        check.Parameters.AddWithValue("$table", table);
        return (long)check.ExecuteScalar()! > 0;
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
        type = default;
        value = 0;
        if (!reader.Read()) return false;
        if (Unusable(reader.GetValue(0), reader.GetValue(1)) is { } why)
        {
            // Another tool wrote it; wrapping it into range would pass off a made-up value as the player's.
            if (reportedBad.Add(key)) log.Warn($"progress store {Path ?? "in memory"}: \"{key}\" {why}, which this game cannot use; it is treated as absent");
            return false;
        }
        type = (StoreValueType)reader.GetInt64(0);
        value = reader.GetInt64(1);
        return true;
    }

    /// <summary>Why a stored type and value cannot be read back as an int or a float, or null when they can.</summary>
    private static string? Unusable(object type, object value)
    {
        if (type is not long t || t is not ((long)StoreValueType.Int or (long)StoreValueType.Float)) return $"has the type {Show(type)}";
        if (value is not long v) return $"holds {Show(value)}";
        if (v is < int.MinValue or > int.MaxValue) return $"holds {v}, out of the range of a 32-bit {(t == (long)StoreValueType.Int ? "int" : "float")}";
        return null;

        static string Show(object cell) => cell switch
        {
            DBNull => "NULL",
            string s => $"the text \"{(s.Length > 40 ? s[..40] + "…" : s)}\"",
            byte[] b => $"{b.Length} bytes",
            _ => Convert.ToString(cell, System.Globalization.CultureInfo.InvariantCulture) ?? "?",
        };
    }

    private void Write(string key, Entry? entry) => WriteAll(new[] { (key, entry) });

    private void WriteAll((string Key, Entry? Entry)[] entries)
    {
        try
        {
            InTransaction(entries.Length > 1, () =>
            {
                for (var i = 0; i < entries.Length; i++)
                {
                    if (i > 0) TestStops.Reach(TestStops.BetweenWrites);
                    Save(entries[i].Key, entries[i].Entry);
                }
            });
        }
        catch (SqliteException e)
        {
            for (var i = 0; i < entries.Length; i++) unsaved[entries[i].Key] = entries[i].Entry;
            Refused(e);
            return;
        }
        for (var i = 0; i < entries.Length; i++) unsaved.Remove(entries[i].Key);
        if (refusing) SaveHeld();
    }

    private void Refused(SqliteException e)
    {
        if (!refusing) log.Warn($"progress store {Path} cannot save ({Describe(e)}{(Path is null ? "" : StoreFiles.DiskFullNote(System.IO.Path.GetDirectoryName(Path)!))}); what the game stores is kept in memory until a save goes through");
        refusing = true;
    }

    private void SaveHeld()
    {
        // One transaction, so the journal grows by a few pages, not a page for each held write.
        try
        {
            InTransaction(true, () =>
            {
                foreach (var (heldKey, held) in unsaved) Save(heldKey, held);
            });
        }
        catch (SqliteException)
        {
            return; // still refused: they stay held, and the next write tries again
        }
        log.Write($"progress store {Path} saves again; what was held in memory is saved");
        unsaved.Clear();
        refusing = false;
    }

    /// <summary>Runs <paramref name="work"/> in one transaction when asked, else as it is; a failure rolls it all back.</summary>
    private void InTransaction(bool asOne, Action work)
    {
        if (!asOne)
        {
            work();
            return;
        }
        // Immediate: the write lock is taken before anything is read, so nothing changes between reading and writing.
        using var transaction = connection.BeginTransaction(deferred: false);
        read.Transaction = write.Transaction = delete.Transaction = transaction;
        try
        {
            work();
            transaction.Commit();
        }
        finally
        {
            read.Transaction = write.Transaction = delete.Transaction = null;
        }
    }

    private void Save(string key, Entry? entry)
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

    public void SetFloat(string key, float value) => Write(key, Float(value));

    public void DeleteKey(string key) => Write(key, null);

    public void SetFloats(IReadOnlyList<KeyValuePair<string, float>> values)
    {
        var entries = new (string Key, Entry? Entry)[values.Count];
        for (var i = 0; i < entries.Length; i++) entries[i] = (values[i].Key, Float(values[i].Value));
        WriteAll(entries);
    }

    public void DeleteKeys(IReadOnlyList<string> keys)
    {
        var entries = new (string Key, Entry? Entry)[keys.Count];
        for (var i = 0; i < entries.Length; i++) entries[i] = (keys[i], null);
        WriteAll(entries);
    }

    private static Entry Float(float value) => (StoreValueType.Float, BitConverter.SingleToInt32Bits(value));

    public LowestOutcome SetFloatIfLower(string key, float value, PendingReport? report = null)
    {
        var outcome = LowestOutcome.Kept;
        try
        {
            InTransaction(true, () =>
            {
                outcome = Decide(key, value);
                if (outcome == LowestOutcome.Kept) return;
                // The guard has the last word: what it declined to write was not lower.
                if (!WriteIfLower(key, value))
                {
                    outcome = LowestOutcome.Kept;
                    return;
                }
                if (report is null) return;
                TestStops.Reach(TestStops.BetweenBestAndReport);
                using var queue = connection.CreateCommand();
                queue.Transaction = write.Transaction;
                queue.CommandText = "INSERT INTO outbox (target, value) VALUES ($target, $value);";
                queue.Parameters.AddWithValue("$target", report.Target);
                queue.Parameters.AddWithValue("$value", report.Value);
                queue.ExecuteNonQuery();
            });
        }
        catch (SqliteException e)
        {
            // Held as any refused write is; the report goes out now and has no outbox to wait in.
            if (outcome != LowestOutcome.Kept) unsaved[key] = Float(value);
            Refused(e);
            return outcome;
        }
        unsaved.Remove(key);
        if (refusing) SaveHeld();
        return outcome;
    }

    private LowestOutcome Decide(string key, float value)
    {
        if (!TryRead(key, out var type, out var stored) || type != StoreValueType.Float) return LowestOutcome.First;
        return BitConverter.Int32BitsToSingle((int)stored) > value ? LowestOutcome.Improved : LowestOutcome.Kept;
    }

    /// <summary>
    /// The guard itself, in one statement: the row is written only where it holds nothing usable or a float
    /// greater than <paramref name="value"/>. Floats are stored as their bits, so "greater" is turned into the
    /// ranges of bit patterns that mean a greater float; a held write of the same key goes first.
    /// </summary>
    private bool WriteIfLower(string key, float value)
    {
        if (unsaved.TryGetValue(key, out var held))
        {
            Save(key, held);
            unsaved.Remove(key);
        }
        var ((lo1, hi1), (lo2, hi2)) = GreaterBits(value);
        using var upsert = connection.CreateCommand();
        upsert.Transaction = write.Transaction;
        upsert.CommandText =
            "INSERT INTO prefs (key, type, value) VALUES ($key, 1, $value) ON CONFLICT(key) DO UPDATE SET type = 1, value = excluded.value " +
            "WHERE NOT (prefs.type IN (0, 1) AND typeof(prefs.value) = 'integer' AND prefs.value BETWEEN -2147483648 AND 2147483647) " +
            "OR prefs.type = 0 OR prefs.value BETWEEN $lo1 AND $hi1 OR prefs.value BETWEEN $lo2 AND $hi2;";
        upsert.Parameters.AddWithValue("$key", key);
        upsert.Parameters.AddWithValue("$value", (long)BitConverter.SingleToInt32Bits(value));
        upsert.Parameters.AddWithValue("$lo1", lo1);
        upsert.Parameters.AddWithValue("$hi1", hi1);
        upsert.Parameters.AddWithValue("$lo2", lo2);
        upsert.Parameters.AddWithValue("$hi2", hi2);
        return upsert.ExecuteNonQuery() > 0;
    }

    /// <summary>
    /// The bit patterns (as signed 32-bit ints) of the floats greater than <paramref name="value"/>: two inclusive
    /// ranges, empty ones with lo above hi. Positive floats order as their bits; negative ones the other way round.
    /// </summary>
    internal static ((long, long), (long, long)) GreaterBits(float value)
    {
        const long PositiveInfinity = 0x7F800000;
        const long Empty = 1;
        if (float.IsNaN(value)) return ((Empty, 0), (Empty, 0));
        if (value >= 0) return ((BitConverter.SingleToInt32Bits(value == 0 ? 0f : value) + 1L, PositiveInfinity), (Empty, 0));
        // Every positive float and zero, then the negative ones of smaller magnitude (-0 is int.MinValue).
        return ((0, PositiveInfinity), (int.MinValue, BitConverter.SingleToInt32Bits(value) - 1L));
    }

    public IReadOnlyList<PendingReport> PendingReports()
    {
        using var all = connection.CreateCommand();
        all.CommandText = "SELECT id, target, value, typeof(target), typeof(value) FROM outbox ORDER BY id;";
        using var reader = all.ExecuteReader();
        var reports = new List<PendingReport>();
        while (reader.Read())
        {
            if (reader.GetString(3) != "text" || reader.GetString(4) != "integer")
            {
                log.Warn($"progress store {Path ?? "in memory"}: outbox entry {reader.GetInt64(0)} cannot be read; it is left out");
                continue;
            }
            reports.Add(new PendingReport(reader.GetString(1), reader.GetInt64(2), reader.GetInt64(0)));
        }
        return reports;
    }

    public void ClearPendingReport(long id)
    {
        try
        {
            using var clear = connection.CreateCommand();
            clear.CommandText = "DELETE FROM outbox WHERE id = $id;";
            clear.Parameters.AddWithValue("$id", id);
            clear.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // Left in the outbox, it is delivered once more: a score the service already holds changes nothing.
            Refused(e);
        }
    }

    /// <summary>Every key with its value, in key order, with the writes held in memory.</summary>
    public IReadOnlyList<StoreEntry> Entries()
    {
        if (unsaved.Count == 0) return ReadEntries(connection, []);
        var saved = ReadEntries(connection, []).Where(e => !unsaved.ContainsKey(e.Key));
        var held = unsaved.Where(u => u.Value is not null).Select(u => u.Value!.Value.Type == StoreValueType.Int
            ? new StoreEntry(u.Key, StoreValueType.Int, (int)u.Value.Value.Value, 0f)
            : new StoreEntry(u.Key, StoreValueType.Float, 0, BitConverter.Int32BitsToSingle((int)u.Value.Value.Value)));
        return [.. saved.Concat(held).OrderBy(e => e.Key, StringComparer.Ordinal)];
    }

    private static IReadOnlyList<StoreEntry> ReadEntries(SqliteConnection connection, List<string> unusable)
    {
        var entries = new List<StoreEntry>();
        if (!HasTable(connection, "prefs")) return entries;
        using var all = connection.CreateCommand();
        all.CommandText = "SELECT key, type, value FROM prefs ORDER BY key;";
        using var reader = all.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetValue(0) as string ?? "";
            if (Unusable(reader.GetValue(1), reader.GetValue(2)) is { } why)
            {
                unusable.Add($"\"{key}\" {why}");
                continue;
            }
            var type = (StoreValueType)reader.GetInt64(1);
            var raw = (int)reader.GetInt64(2);
            entries.Add(type == StoreValueType.Int
                ? new StoreEntry(key, type, raw, 0f)
                : new StoreEntry(key, type, 0, BitConverter.Int32BitsToSingle(raw)));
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

    private sealed class NoLog : ILog
    {
        public static readonly NoLog Instance = new();

        public void Write(string line)
        {
        }
    }
}
