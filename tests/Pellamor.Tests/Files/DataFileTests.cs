/*
 * Checks how DataFile reads, replaces and appends to files on a real disk. Each test works in its
 * own TempDirectory. Reads must refuse special files and files past the caller's limit, durable
 * writes must survive many writers on one path, and appends through separate openings must not
 * tear each other's lines.
 */
using System.Text;
using Pellamor.Engine;
using Pellamor.Tests.Store;

namespace Pellamor.Tests.Files;

public class DataFileTests
{
    [Theory]
    [InlineData("fifo", "a FIFO (named pipe), not a regular file")]
    [InlineData("zero", "a character device, not a regular file")]
    [InlineData("folder", "a folder")]
    public async Task Refuses_what_is_not_a_regular_file_without_waiting_on_it(string kind, string expected)
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("settings.json");
        SpecialFiles.Make(kind, path);
        // Opening a FIFO that has no writer can block and /dev/zero never ends, so the read runs
        // on another thread, and the wait below turns a hang into a failure after 20 seconds.
        var reading = Task.Run(() => Assert.ThrowsAny<IOException>(() => DataFile.ReadAll(path, DataFile.SettingsLimit, "settings files")));
        var refused = await reading.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains(expected, refused.Message);
    }

    [Fact]
    public void Refuses_a_file_past_its_limit_and_reads_one_at_it()
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("big");
        // One byte past the limit is refused; the 1,024 bytes written below are exactly at it and
        // must be read whole.
        File.WriteAllBytes(path, new byte[1025]);
        var e = Assert.Throws<DataFileException>(() => DataFile.ReadAll(path, 1024, "replays"));
        Assert.Contains("limit for replays", e.Message);
        File.WriteAllBytes(path, new byte[1024]);
        Assert.Equal(1024, DataFile.ReadAll(path, 1024, "replays").Length);
    }

    [Fact]
    public void Durable_writes_from_many_writers_at_once_never_collide_and_leave_no_temporary_file()
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("settings.json");
        var failures = 0;
        Parallel.For(0, 64, i =>
        {
            try
            {
                DataFile.WriteDurably(path, Encoding.UTF8.GetBytes($"{{\"writer\": {i}}}"));
            }
            catch (IOException)
            {
                // The writers run on several threads, so a plain increment could lose a count.
                Interlocked.Increment(ref failures);
            }
        });
        Assert.Equal(0, failures);
        Assert.StartsWith("{\"writer\": ", File.ReadAllText(path));
        // The folder must hold the target alone, so a temporary file left by any of the 64 writers
        // fails here.
        Assert.Equal(["settings.json"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Appends_from_two_openings_interleave_whole_lines()
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("pellamor.log");
        using var first = DataFile.OpenAppend(path);
        using var second = DataFile.OpenAppend(path);
        for (var i = 0; i < 200; i++)
        {
            first.Append(Encoding.UTF8.GetBytes($"first {i}\n"));
            second.Append(Encoding.UTF8.GetBytes($"second {i}\n"));
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(400, lines.Length);
        Assert.Equal(200, lines.Count(l => l.StartsWith("first ", StringComparison.Ordinal)));
        // A line cut or mixed with one from the other opening would not match this pattern, even
        // if the count came out at 400.
        Assert.All(lines, l => Assert.Matches("^(first|second) [0-9]+$", l));
    }
}
