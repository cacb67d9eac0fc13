using System.Diagnostics;
using System.Security.Cryptography;
using Pellamor.Engine;
using Pellamor.LocalServices;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>
/// The data folder as the real program uses it: one copy of the game at a time beside the read-only commands,
/// which change no byte; the soak keeps out of a player's folder; a folder written by the first builds loads whole.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-folder-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>The game, started headless for far longer than a test, until it is killed.</summary>
    private static Process StartLong(string dataDir)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "pellamor.dll"), "--headless", "--scene", "2", "--frames", "100000000", "--data-dir", dataDir }) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Said(process, e.Data);
        process.ErrorDataReceived += (_, e) => Said(process, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static readonly Dictionary<int, System.Text.StringBuilder> said = new();

    private static void Said(Process process, string? line)
    {
        lock (said)
        {
            if (line is not null) (said.TryGetValue(process.Id, out var b) ? b : said[process.Id] = new()).AppendLine(line);
        }
    }

    private static string SaidBy(Process process)
    {
        lock (said) return said.TryGetValue(process.Id, out var b) ? b.ToString() : "";
    }

    private static Dictionary<string, string> Hashes(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    [Fact]
    public void A_second_copy_on_the_same_folder_is_told_and_exits_1_the_read_only_commands_work_beside_it_and_a_killed_copy_leaves_no_lock()
    {
        var first = StartLong(dir);
        try
        {
            // The first copy holds the folder once it has written its first line, which comes after the lock.
            var waited = Stopwatch.StartNew();
            while (SaidBy(first).Length == 0 && !first.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            var second = GameProcess.Run("--headless", "--scene", "2", "--frames", "10", "--data-dir", dir);

            Assert.False(first.HasExited, $"the first copy stopped on its own: {(first.HasExited ? first.ExitCode : 0)}\n{SaidBy(first)}");
            Assert.Equal(1, second.ExitCode);
            Assert.Contains($"the game is already running with the data folder {dir}", second.Errors);
            foreach (var command in new[] { "progress", "leaderboards", "achievements" })
            {
                var read = GameProcess.Run(command, "--data-dir", dir);
                Assert.True(read.ExitCode == 0, $"{command}: {read.Errors}");
            }
        }
        finally
        {
            first.Kill(true);
            first.WaitForExit();
        }

        var after = GameProcess.Run("--headless", "--scene", "2", "--frames", "10", "--data-dir", dir);
        Assert.True(after.ExitCode == 0, after.Errors);
    }

    [Fact]
    public void Progress_reads_a_store_with_a_journal_left_by_a_crash_without_changing_a_byte()
    {
        var crashed = Path.Combine(dir, "crashed");
        Directory.CreateDirectory(crashed);
        using (var store = SqliteProgressStore.Open(dir, new ListLog()))
        {
            store.SetFloat("LvlTrec1", 22.5f);
            store.SetInt("levelAt", 4);
            // What a kill leaves: the file and its WAL, as they are while the game runs.
            foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Copy(Path.Combine(dir, SqliteProgressStore.FileName + suffix), Path.Combine(crashed, SqliteProgressStore.FileName + suffix));
        }
        var before = Hashes(crashed);

        var run = GameProcess.Run("progress", "--data-dir", crashed);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("\"levelAt\"", run.Output);
        Assert.Contains("22.5", run.Output);
        // The -shm is SQLite's index of the WAL, rebuilt by any reader; the store and its journal are what count.
        Assert.Equal(before.Where(f => !f.Key.EndsWith("-shm")), Hashes(crashed).Where(f => !f.Key.EndsWith("-shm")));
    }

    [Fact]
    public void The_soak_refuses_a_folder_that_holds_a_players_store_and_plays_again_in_one_it_made()
    {
        File.Copy(Path.Combine(FixtureFolder, SqliteProgressStore.FileName), Path.Combine(dir, SqliteProgressStore.FileName));
        var before = Hashes(dir);

        var refused = GameProcess.Run("soak", "--minutes", "1", "--seed", "1", "--data-dir", dir);

        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("which the soak did not make", refused.Output + refused.Errors);
        Assert.Equal(before, Hashes(dir));

        var own = Path.Combine(dir, "soak");
        for (var run = 0; run < 2; run++)
        {
            var soak = GameProcess.Run("soak", "--minutes", "1", "--seed", "1", "--data-dir", own);
            Assert.DoesNotContain("which the soak did not make", soak.Output + soak.Errors);
            Assert.True(File.Exists(Path.Combine(own, SqliteProgressStore.FileName)));
        }
    }

    /// <summary>A data folder the first builds wrote: two levels signed in, a better time signed out, a saved checkpoint.</summary>
    public static string FixtureFolder => Path.Combine(AppContext.BaseDirectory, "fixtures", "datafolder-v1");

    [Fact]
    public void A_folder_written_by_the_first_builds_loads_with_nothing_lost()
    {
        foreach (var file in Directory.GetFiles(FixtureFolder)) File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        string[] commands = ["progress", "leaderboards", "achievements"];
        var before = commands.Select(c => GameProcess.Run(c, "--data-dir", dir)).ToArray();
        Assert.All(before, r => Assert.True(r.ExitCode == 0, r.Errors));
        Assert.Contains("22.733158", before[0].Output);
        Assert.Contains("\"PlayerPos.y3\"", before[0].Output);
        Assert.Contains("24066", before[1].Output);

        // A launch in the level with the saved checkpoint, and one through the menu.
        foreach (var scene in new[] { "4", "0" })
        {
            var launch = GameProcess.Run("--headless", "--scene", scene, "--frames", "120", "--data-dir", dir);
            Assert.True(launch.ExitCode == 0, launch.Errors);
            Assert.DoesNotContain("could not be used", launch.Output + launch.Errors);
            Assert.DoesNotContain("treated as absent", launch.Output + launch.Errors);
        }

        var after = commands.Select(c => GameProcess.Run(c, "--data-dir", dir)).ToArray();
        Assert.Equal(before.Select(r => r.Output), after.Select(r => r.Output));
        Assert.Empty(Directory.GetFileSystemEntries(dir, "*.bad-*"));
    }
}
