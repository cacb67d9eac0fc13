using Microsoft.Data.Sqlite;
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Store;

/// <summary>
/// A healthy store is never thrown aside: only what SQLite finds damaged is. One that can be read and not written
/// is played with, unsaved, and the player is told; values another tool left that the game cannot use are absent.
/// </summary>
public sealed class StoreOpeningTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private readonly ListLog log = new();

    private string StorePath => dir.Combine(SqliteProgressStore.FileName);

    public void Dispose() => dir.Dispose();

    private static void SaveProgress(string folder)
    {
        using var store = SqliteProgressStore.Open(folder, new ListLog());
        store.SetFloat("LvlTrec1", 22.5f);
        store.SetInt("levelAt", 4);
    }

    private static void AssertProgress(SqliteProgressStore store)
    {
        Assert.Equal(22.5f, store.GetFloat("LvlTrec1", -1));
        Assert.Equal(4, store.GetInt("levelAt", -1));
    }

    [Fact]
    public void A_folder_in_the_journals_place_leaves_the_store_where_it_is_and_read_as_it_stands()
    {
        SaveProgress(dir.Path);
        var bytes = File.ReadAllBytes(StorePath);
        Directory.CreateDirectory(StorePath + "-wal");

        using (var store = SqliteProgressStore.Open(dir.Path, log))
        {
            AssertProgress(store);
            Assert.Contains("not being saved", ShippedContent.InEnglish(store.Notice));
            // Played with for the launch, in memory.
            store.SetInt("levelAt", 5);
            Assert.Equal(5, store.GetInt("levelAt", -1));
        }

        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.bad-*"));
        Assert.Equal(bytes, File.ReadAllBytes(StorePath));
        Assert.Contains(log.Lines, l => l.Contains(StorePath) && l.Contains("left as it is"));
    }

    [FullDiskFact]
    public void On_a_read_only_folder_the_stores_are_read_not_called_damaged()
    {
        using var disk = new TinyDisk();
        SaveProgress(disk.Path);
        disk.ReadOnly();
        try
        {
            using var store = SqliteProgressStore.Open(disk.Path, log);
            AssertProgress(store);
            Assert.Contains("read-only", ShippedContent.InEnglish(store.Notice));
            store.SetFloat("LvlTrec1", 20f);
            Assert.Equal(20f, store.GetFloat("LvlTrec1", -1));
            Assert.DoesNotContain(log.Lines, l => l.Contains("moved") || l.Contains("empty store"));
        }
        finally
        {
            disk.ReadOnly(false);
        }
        using var again = SqliteProgressStore.Open(disk.Path, new ListLog());
        AssertProgress(again);
        Assert.Empty(Directory.GetFileSystemEntries(disk.Path, "*.bad-*"));
    }

    [FullDiskFact]
    public void On_a_full_disk_at_start_the_player_still_has_their_progress()
    {
        using var disk = new TinyDisk();
        SaveProgress(disk.Path);
        disk.Fill();

        using (var store = SqliteProgressStore.Open(disk.Path, log)) AssertProgress(store);

        Assert.Empty(Directory.GetFileSystemEntries(disk.Path, "*.bad-*"));
    }

    public static TheoryData<string, string, string> Unusable => new()
    {
        // how it is stored, what the log names, the key
        { "('levelAt', 0, 99999999999)", "99999999999", "levelAt" },
        { "('LvlTrec3', 1, 9223372036854775807)", "out of the range", "LvlTrec3" },
        { "('LvlTrec4', 1, 'fast')", "the text \"fast\"", "LvlTrec4" },
        { "('LvlTrec5', 1, NULL)", "NULL", "LvlTrec5" },
        { "('LvlTrec6', 1, 2.5)", "2.5", "LvlTrec6" },
        { "('skin', 7, 1)", "the type 7", "skin" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_value_of_the_wrong_type_or_range_is_reported_and_treated_as_absent_not_wrapped(string row, string named, string key)
    {
        // Another tool's table: the same columns, none of the constraints.
        using (var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER, value INTEGER); INSERT INTO prefs VALUES ('coins', 0, 12), {row};";
            command.ExecuteNonQuery();
        }

        using (var store = SqliteProgressStore.Open(dir.Path, log))
        {
            Assert.False(store.HasKey(key));
            Assert.Equal(-1, store.GetInt(key, -1));
            Assert.Equal(-1f, store.GetFloat(key, -1f));
            Assert.Equal(12, store.GetInt("coins", 0));
            var line = Assert.Single(log.Lines);
            Assert.Contains($"\"{key}\"", line);
            Assert.Contains(named, line);
            Assert.Contains("treated as absent", line);

            // Absent, so a best time takes its place.
            Assert.Equal(LowestOutcome.First, store.SetFloatIfLower(key, 30f));
            Assert.Equal(30f, store.GetFloat(key, -1f));
        }
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.bad-*"));
    }

    [Fact]
    public void A_journal_left_by_another_copy_of_the_store_is_set_aside_and_the_store_keeps_its_own_content()
    {
        SaveProgress(dir.Path);
        var own = File.ReadAllBytes(StorePath);
        // Another copy, still open as a crashed game would leave it: its WAL holds its own first page.
        var other = dir.Combine("other");
        Directory.CreateDirectory(other);
        using (var crashed = SqliteProgressStore.Open(other, new ListLog()))
        {
            crashed.SetFloat("LvlTrec1", 99f);
            crashed.SetInt("levelAt", 21);
            File.Copy(Path.Combine(other, SqliteProgressStore.FileName + "-wal"), StorePath + "-wal");
        }

        using (var store = SqliteProgressStore.Open(dir.Path, log)) AssertProgress(store);

        var line = Assert.Single(log.Lines);
        Assert.Contains("does not belong", line);
        Assert.Single(Directory.GetFiles(dir.Path, SqliteProgressStore.FileName + "-wal.bad-*"));
        Assert.Equal(own, File.ReadAllBytes(StorePath)[..own.Length]);
    }

    [Fact]
    public void The_stores_own_journal_after_a_crash_is_kept()
    {
        var copy = dir.Combine("copy");
        Directory.CreateDirectory(copy);
        SaveProgress(dir.Path);
        using (var store = SqliteProgressStore.Open(dir.Path, new ListLog()))
        {
            store.SetInt("levelAt", 4);
            // A page-1 write of its own in the WAL: the table the new build adds to an old store does the same.
            store.SetFloats([new("PlayerPos.x1", 1f), new("PlayerPos.y1", 2f)]);
            // What a kill leaves: the file and its WAL, copied while the store is open.
            foreach (var suffix in new[] { "", "-wal" }) File.Copy(StorePath + suffix, Path.Combine(copy, SqliteProgressStore.FileName + suffix));
        }

        using (var reopened = SqliteProgressStore.Open(copy, log)) AssertProgress(reopened);
        Assert.Empty(log.Lines);
    }
}
