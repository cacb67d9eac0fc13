using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Store;

/// <summary>
/// The store as a level plays it: writes handed to the writer's thread, read back at once, landing in the order
/// they were made, all of them on the disk once the writer is disposed; a best time decided at once against them.
/// </summary>
public sealed class WriteBehindStoreTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private readonly ListLog log = new();
    private readonly SqliteProgressStore file;
    private readonly DurableWriter writer = new();
    private readonly WriteBehindStore store;
    // Holds the writer's thread until released, so the test sees the writes before they land.
    private readonly ManualResetEventSlim gate = new();

    public WriteBehindStoreTests()
    {
        file = SqliteProgressStore.Open(dir.Path, log);
        store = new WriteBehindStore(file, writer);
    }

    public void Dispose()
    {
        gate.Set();
        writer.Dispose();
        file.Dispose();
        gate.Dispose();
        dir.Dispose();
    }

    private SqliteProgressStore OnDisk() => SqliteProgressStore.Open(dir.Path, new ListLog());

    [Fact]
    public void Writes_read_back_at_once_land_in_their_order_and_are_all_on_the_disk_once_the_writer_is_disposed()
    {
        writer.Post(() => gate.Wait());
        store.SetFloat("a", 1f);
        store.SetFloats([new("a", 2f), new("b", 3f)]);
        store.DeleteKey("b");
        store.SetInt("c", 4);
        store.SetFloat("a", 5f);
        store.DeleteKeys(["d"]);

        Assert.Equal(5f, store.GetFloat("a", 0));
        Assert.False(store.HasKey("b"));
        Assert.Equal(4, store.GetInt("c", 0));
        // A key read as the other type gives the default, as the file's store does.
        Assert.Equal(-1, store.GetInt("a", -1));
        using (var before = OnDisk()) Assert.Empty(before.Entries());

        gate.Set();
        writer.Dispose();
        using var after = OnDisk();
        Assert.Equal(
            [("a", StoreValueType.Float, 0, 5f), ("c", StoreValueType.Int, 4, 0f)],
            after.Entries().Select(e => (e.Key, e.Type, e.IntValue, e.FloatValue)));
        Assert.Equal(5f, store.GetFloat("a", 0));
    }

    [Fact]
    public void A_best_time_is_decided_at_once_against_the_writes_before_it_and_lands_after_them_with_its_report()
    {
        writer.Post(() => gate.Wait());
        store.SetFloat("LvlTrec1", 10f);
        store.SetInt("LvlTrec2", 7);

        Assert.Equal(LowestOutcome.Kept, store.SetFloatIfLower("LvlTrec1", 12f));
        Assert.Equal(LowestOutcome.Improved, store.SetFloatIfLower("LvlTrec1", 8f, new PendingReport("board", 8000)));
        // A key that holds no float takes the value, held or on the disk.
        Assert.Equal(LowestOutcome.First, store.SetFloatIfLower("LvlTrec2", 9f));
        Assert.Equal(LowestOutcome.First, store.SetFloatIfLower("LvlTrec3", 11f));
        Assert.Equal(8f, store.GetFloat("LvlTrec1", 0));
        using (var before = OnDisk()) Assert.Empty(before.Entries());

        gate.Set();
        Assert.Equal(8000, Assert.Single(store.PendingReports()).Value);
        using var after = OnDisk();
        Assert.Equal(
            [("LvlTrec1", 8f), ("LvlTrec2", 9f), ("LvlTrec3", 11f)],
            after.Entries().Select(e => (e.Key, e.FloatValue)).Order());
        Assert.Equal(LowestOutcome.Kept, store.SetFloatIfLower("LvlTrec3", 11f));
        Assert.Equal(LowestOutcome.Improved, store.SetFloatIfLower("LvlTrec3", 10.5f));
    }

    [Fact]
    public void Keys_read_ahead_are_answered_without_the_file_and_follow_the_writes_that_land()
    {
        file.SetFloat("LvlTrec1", 10f);
        file.SetInt("count", 3);
        foreach (var key in new[] { "LvlTrec1", "count", "none" }) store.ReadAhead(key);
        writer.Drain();
        // Changed behind the store's back (the folder's lock keeps any other writer out), so only what was read ahead answers.
        using (var behind = OnDisk())
        {
            behind.SetFloat("LvlTrec1", 1f);
            behind.SetInt("none", 5);
            behind.DeleteKey("count");
        }

        Assert.Equal(10f, store.GetFloat("LvlTrec1", 0));
        Assert.Equal(3, store.GetInt("count", 0));
        Assert.Equal(0f, store.GetFloat("count", 0));
        Assert.False(store.HasKey("none"));
        Assert.Equal(LowestOutcome.First, store.SetFloatIfLower("none", 4f));
        Assert.Equal(LowestOutcome.Kept, store.SetFloatIfLower("LvlTrec1", 10f));
        Assert.Equal(LowestOutcome.Improved, store.SetFloatIfLower("LvlTrec1", 9f));
        writer.Drain();

        // Once its write has landed, a key is read again from the file: there the guard kept the lower time.
        Assert.Equal(1f, store.GetFloat("LvlTrec1", 0));
        Assert.Equal(LowestOutcome.Kept, store.SetFloatIfLower("LvlTrec1", 5f));
    }
}
