/*
 * Runs the progress store and the whole game on a TinyDisk that is filled with Fill and given room
 * again with Free. Two tests drive SqliteProgressStore directly, and the third starts the game
 * through GameProcess. SaveProgress and AssertProgress form a pair that writes and reads back the
 * same known values. Tests reopen the store after Free, because only a fresh store shows what
 * reached the disk.
 */
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Hardening;

/// <summary>A data folder on a disk with no room left: the game says so, goes on, and loses nothing it had saved.</summary>
public sealed class FullDiskTests
{
    /// <summary>
    /// Opens, uses and closes a store that must have nothing to report. The log is checked after
    /// the store is disposed, so a message logged while closing counts too. It also serves for
    /// reading, with AssertProgress as the action.
    /// </summary>
    private static void Save(string folder, Action<SqliteProgressStore> writes)
    {
        var log = new ListLog();
        using (var store = SqliteProgressStore.Open(folder, log)) writes(store);
        Assert.Empty(log.Lines);
    }

    private static void SaveProgress(SqliteProgressStore store)
    {
        // Every key gets its own value, from 11 for LvlTrec1 to 30 for LvlTrec20, so mixed-up or
        // partly saved records show.
        for (var i = 1; i <= 20; i++) store.SetFloat($"LvlTrec{i}", 10f + i);
        store.SetInt("levelReached", 21);
    }

    private static void AssertProgress(SqliteProgressStore store)
    {
        // The default of -1 is never saved, so a missing key fails the comparison.
        for (var i = 1; i <= 20; i++) Assert.Equal(10f + i, store.GetFloat($"LvlTrec{i}", -1f));
        Assert.Equal(21, store.GetInt("levelReached", -1));
    }

    [FullDiskFact]
    public void A_write_the_full_disk_refuses_is_logged_once_held_and_saved_once_there_is_room()
    {
        using var disk = new TinyDisk();
        var log = new ListLog();
        using (var store = SqliteProgressStore.Open(disk.Path, log))
        {
            SaveProgress(store);
            disk.Fill();

            // More than the journal had room for, so the disk has to refuse some of them.
            for (var i = 0; i < 500; i++) store.SetInt($"extra{i}", i);
            // An overwrite of a saved value and a delete join the 500 new keys, so each sort of
            // change has to survive the full disk.
            store.SetFloat("LvlTrec1", 9.5f);
            store.DeleteKey("levelReached");

            // One line for all 502 changes made since Fill.
            var refused = Assert.Single(log.Lines);
            Assert.Contains(store.Path!, refused);
            Assert.Contains("full", refused);
            Assert.Equal(9.5f, store.GetFloat("LvlTrec1", -1f));
            Assert.False(store.HasKey("levelReached"));
            Assert.Equal(499, store.GetInt("extra499", -1));

            disk.Free();
            // Room alone is not what the test waits on: the next write after Free has to bring the
            // "saves again" message.
            store.SetInt("coins", 3);
            Assert.Contains("saves again", log.Lines.Last());
        }

        // The first store is closed by now, so these values can only come from the disk. The new
        // log shows that reopening has nothing to report.
        var again = new ListLog();
        using (var store = SqliteProgressStore.Open(disk.Path, again))
        {
            Assert.Equal(9.5f, store.GetFloat("LvlTrec1", -1f));
            Assert.False(store.HasKey("levelReached"));
            Assert.Equal(499, store.GetInt("extra499", -1));
            Assert.Equal(3, store.GetInt("coins", -1));
        }
        Assert.Empty(again.Lines);
    }

    [FullDiskFact]
    public void A_store_that_cannot_be_opened_on_a_full_disk_is_left_as_it_is()
    {
        using var disk = new TinyDisk();
        // Saved while there is room, as this is the progress that must still be there at the end.
        Save(disk.Path, SaveProgress);
        disk.Fill();

        var log = new ListLog();
        using (var store = SqliteProgressStore.Open(disk.Path, log))
        {
            // The file may still open (a journal was left with room in it); either way nothing is set aside.
            if (store.Path is null)
            {
                var line = Assert.Single(log.Lines);
                Assert.Contains(Path.Combine(disk.Path, SqliteProgressStore.FileName), line);
                Assert.Contains("the disk is full", line);
                Assert.Contains("left as it is", line);
            }
            else
            {
                AssertProgress(store);
            }
        }
        Assert.Empty(Directory.GetFileSystemEntries(disk.Path, "*.bad-*"));

        disk.Free();
        using (var store = SqliteProgressStore.Open(disk.Path, log)) AssertProgress(store);
    }

    [FullDiskFact]
    public void The_game_on_a_full_disk_says_so_runs_and_keeps_the_saved_progress()
    {
        using var disk = new TinyDisk();
        // A first run with room lets the game create its files before the disk fills.
        var first = GameProcess.Run("--headless", "--scene", "2", "--frames", "60", "--data-dir", disk.Path);
        Assert.True(first.ExitCode == 0, first.Errors);
        Save(disk.Path, SaveProgress);
        // A log that ends on a page boundary, so its next line needs a page the full disk does not have.
        var logFile = Path.Combine(disk.Path, "pellamor.log");
        // 4095 dots and a newline make 4096 bytes.
        File.WriteAllText(logFile, new string('.', 4095) + "\n");
        var before = Directory.GetFiles(disk.Path).Order().ToArray();
        disk.Fill();

        var run = GameProcess.Run("--headless", "--scene", "2", "--frames", "600", "--data-dir", disk.Path);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        Assert.Contains("the disk is full", run.Output + run.Errors);
        // Exactly one line may report the log file, however often the game tries to write to it in
        // 600 frames.
        Assert.Single(run.Errors.Split('\n'), line => line.Contains($"cannot write the log file {logFile}"));
        Assert.Empty(Directory.GetFileSystemEntries(disk.Path, "*.bad-*"));
        // The first argument is the superset: each file present before the run must remain, while
        // new ones are allowed.
        Assert.Subset(Directory.GetFiles(disk.Path).ToHashSet(), before.ToHashSet());

        disk.Free();
        var progress = GameProcess.Run("progress", "--data-dir", disk.Path);
        Assert.Equal(0, progress.ExitCode);
        Save(disk.Path, AssertProgress);
    }
}
