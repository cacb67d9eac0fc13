/*
 * Keeps three prefs databases open for the whole run and writes to one key in them, so a timed
 * call covers the write and not the opening. Setup makes a new temporary folder with a subfolder
 * for each file database, opens the stores and prepares the raw command; the benchmarks then only
 * set values and execute. They share the counter behind Next, and Cleanup closes everything before
 * it deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Pellamor.Bench.Support;
using Pellamor.Engine;

namespace Pellamor.Bench.Store;

/// <summary>
/// One durable write of a best time: our store on a file, beside raw SQLite doing the same upsert on a file
/// set up the same way (WAL, synchronous FULL, no pooling), and our store in memory for scale.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private const string Key = "LvlTrec1";
    /// <summary>
    /// The first write inserts the row and later ones take the conflict branch, so the table stays
    /// at one row however many iterations run.
    /// </summary>
    private const string Upsert =
        "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;";

    private string directory = null!;
    private SqliteProgressStore fileStore = null!;
    private SqliteProgressStore memoryStore = null!;
    private SqliteConnection raw = null!;
    private SqliteCommand rawUpsert = null!;
    private float seconds;

    [GlobalSetup]
    public void Setup()
    {
        directory = Path.Combine(Path.GetTempPath(), "pellamor-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(directory, "ours"));
        Directory.CreateDirectory(Path.Combine(directory, "raw"));
        fileStore = SqliteProgressStore.Open(Path.Combine(directory, "ours"), new NullLog());
        // A null Path means the store is not on a file, and FileSetFloat would then time memory
        // under a file's name.
        if (fileStore.Path is null) throw new InvalidOperationException("the store fell back to memory");
        memoryStore = SqliteProgressStore.InMemory();

        raw = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(directory, "raw", SqliteProgressStore.FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        raw.Open();
        using (var setup = raw.CreateCommand())
        {
            setup.CommandText = "PRAGMA journal_mode=WAL;";
            var mode = setup.ExecuteScalar() as string;
            if (mode != "wal") throw new InvalidOperationException($"journal mode is {mode}");
            // SQLite holds this setting per connection, so it must be set on the one that does the
            // timed writes.
            setup.CommandText = "PRAGMA synchronous=FULL;";
            setup.ExecuteNonQuery();
            setup.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;";
            setup.ExecuteNonQuery();
        }
        rawUpsert = raw.CreateCommand();
        rawUpsert.CommandText = Upsert;
        // RawUpsert fills the parameters by index, so they must stay in the order key, type,
        // value.
        rawUpsert.Parameters.Add(new SqliteParameter { ParameterName = "$key" });
        rawUpsert.Parameters.Add(new SqliteParameter { ParameterName = "$type" });
        rawUpsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        rawUpsert.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The command goes before its connection, and the connections before the folder, since
        // some systems refuse to delete open files. With pooling off, disposing the raw connection
        // really closes its file.
        rawUpsert.Dispose();
        raw.Dispose();
        fileStore.Dispose();
        memoryStore.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    // Each write stores a new value, so no layer can skip it as unchanged.
    private float Next() => seconds += 0.25f;

    [Benchmark(Baseline = true)]
    public int RawUpsert()
    {
        rawUpsert.Parameters[0].Value = Key;
        rawUpsert.Parameters[1].Value = 1L;
        // The float's bit pattern is stored as an integer: the first value, 0.25, goes in as
        // 1048576000.
        rawUpsert.Parameters[2].Value = (long)BitConverter.SingleToInt32Bits(Next());
        return rawUpsert.ExecuteNonQuery();
    }

    [Benchmark]
    public void FileSetFloat() => fileStore.SetFloat(Key, Next());

    [Benchmark]
    public void MemorySetFloat() => memoryStore.SetFloat(Key, Next());
}
