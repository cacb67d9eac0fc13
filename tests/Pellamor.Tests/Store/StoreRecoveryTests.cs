/*
 * Puts something unusable where the progress store belongs, opens it through
 * SqliteProgressStore.Open, and checks what the game is handed, what is logged and what stays on
 * disk. xUnit builds a new instance for each test case, so every case has its own temporary folder
 * and log. For the bad-store theory, MakeBadStore plants the damage and returns the text the log
 * must contain, and Snapshot compares the content before and after it is moved.
 */
using Microsoft.Data.Sqlite;
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Store;

public sealed class StoreRecoveryTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private readonly ListLog log = new();

    private string StorePath => dir.Combine(SqliteProgressStore.FileName);

    public void Dispose() => dir.Dispose();

    /// <summary>Puts something unusable at the store's path; returns the fault the log line should name.</summary>
    private string MakeBadStore(string kind)
    {
        switch (kind)
        {
            case "random bytes":
                var noise = new byte[16 * 1024];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(1234).NextBytes(noise);
                File.WriteAllBytes(StorePath, noise);
                return "file is not a database";
            case "truncated store":
                using (var store = SqliteProgressStore.Open(dir.Path, log))
                {
                    // Enough rows to spread over many pages, so halving the file removes pages the
                    // rest still refers to.
                    for (var i = 0; i < 1500; i++) store.SetInt($"level{i}.best", i);
                }
                // With no WAL left after disposal, the rows are all in the main file and its
                // length is the whole store.
                Assert.False(File.Exists(StorePath + "-wal"));
                var length = new FileInfo(StorePath).Length;
                // The first half keeps SQLite's header, so the file still passes as a database and
                // fails as malformed instead.
                using (var file = File.OpenWrite(StorePath)) file.SetLength(length / 2);
                return "malformed";
            case "another table layout":
                // Written the way another tool would, in SQLite's default rollback-journal mode.
                Sql("CREATE TABLE prefs (name TEXT PRIMARY KEY, value REAL); INSERT INTO prefs VALUES ('coins', 12);");
                return "columns name, value, not key, type, value";
            case "another program's file":
                Sql("PRAGMA application_id = 1234; CREATE TABLE notes (text TEXT);");
                return "another program";
            case "directory":
                Directory.CreateDirectory(StorePath);
                // Gives Snapshot something to compare, so the test shows the folder was moved with
                // its content.
                File.WriteAllText(Path.Combine(StorePath, "note.txt"), "not a store");
                return "it is a folder";
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("truncated store")]
    [InlineData("another table layout")]
    [InlineData("another program's file")]
    [InlineData("directory")]
    public void A_bad_store_is_moved_aside_and_the_game_gets_an_empty_one(string kind)
    {
        var fault = MakeBadStore(kind);
        // The truncated case opens a store with this same log; clearing it leaves only lines from
        // the open under test.
        log.Lines.Clear();
        var before = Snapshot(StorePath);

        using (var store = SqliteProgressStore.Open(dir.Path, log))
        {
            Assert.Equal(StorePath, store.Path);
            Assert.Empty(store.Entries());
            Assert.Contains("kept as", ShippedContent.InEnglish(store.Notice));
            store.SetInt("coins", 3);
        }

        var line = Assert.Single(log.Lines);
        Assert.Contains(StorePath, line);
        Assert.Contains(fault, line);
        // Looks for files and folders alike, because the directory case sets a folder aside.
        var aside = Assert.Single(Directory.GetFileSystemEntries(dir.Path, SqliteProgressStore.FileName + ".bad-*"));
        Assert.Contains(aside, line);
        Assert.Equal(before, Snapshot(aside));

        // The fresh store is sound: it opens without a word and kept what was written.
        var again = new ListLog();
        using (var store = SqliteProgressStore.Open(dir.Path, again))
        {
            Assert.Equal(3, store.GetInt("coins", -1));
            Assert.Null(store.Notice);
        }
        Assert.Empty(again.Lines);
    }

    private void Sql(string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle lingers
        // when the store is opened and moved.
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void A_zero_length_file_is_an_empty_store_and_is_used_as_it_is()
    {
        File.WriteAllBytes(StorePath, []);

        using (var store = SqliteProgressStore.Open(dir.Path, log))
        {
            Assert.Equal(StorePath, store.Path);
            Assert.Empty(store.Entries());
            store.SetFloat("time", 9.5f);
        }
        // Reading through a second open shows the value reached the disk; the shared log then
        // covers both opens.
        using (var store = SqliteProgressStore.Open(dir.Path, log))
        {
            Assert.Equal(9.5f, store.GetFloat("time", -1f));
        }

        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.bad-*"));
    }

    [Fact]
    public void A_second_bad_store_never_overwrites_the_first_one_set_aside()
    {
        // Both land in the same second more often than not, which is what the naming has to survive.
        byte[] first = [1, 2, 3, 4], second = [5, 6, 7, 8];
        File.WriteAllBytes(StorePath, first);
        SqliteProgressStore.Open(dir.Path, log).Dispose();
        // Replaces whatever the first open left at the path, so the second open meets a bad file
        // again.
        File.WriteAllBytes(StorePath, second);
        SqliteProgressStore.Open(dir.Path, log).Dispose();

        var kept = Directory.GetFiles(dir.Path, SqliteProgressStore.FileName + ".bad-*").Select(File.ReadAllBytes);
        Assert.Equal(2, log.Lines.Count);
        // Directory listings have no promised order, so the copies are sorted by first byte, 1
        // before 5.
        Assert.Equal([first, second], kept.OrderBy(bytes => bytes[0]));
    }

    // A read-only folder would be the natural case, but the tests may run as root, which writes through
    // any permission bits; a data folder that is really a file, or is missing, fails the same way for everyone.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_data_folder_that_cannot_hold_the_store_leaves_progress_in_memory(bool isAFile)
    {
        var dataDir = dir.Combine("data");
        // When false, nothing is created and the data folder is simply missing.
        if (isAFile) File.WriteAllText(dataDir, "settings");
        var path = Path.Combine(dataDir, SqliteProgressStore.FileName);

        using (var store = SqliteProgressStore.Open(dataDir, log))
        {
            Assert.Null(store.Path);
            store.SetInt("coins", 4);
            Assert.Equal(4, store.GetInt("coins", -1));
        }

        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line);
        Assert.Contains("could not be created", line);
        Assert.Contains("kept in memory", line);
        Assert.DoesNotContain("moved", line);
        // Open must leave nothing behind: a missing folder stays missing, and a file in its place
        // stays the only entry.
        Assert.Equal(isAFile ? ["data"] : [], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
        if (isAFile) Assert.Equal("settings", File.ReadAllText(dataDir));
    }

    /// <summary>
    /// Keys are relative to the path, so a folder matches itself after a rename: note.txt stays
    /// note.txt. A single file gets the empty key, whatever its name.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string path) =>
        Directory.Exists(path)
            ? Directory.GetFiles(path, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(path, f), File.ReadAllBytes)
            : new() { [""] = File.ReadAllBytes(path) };
}
