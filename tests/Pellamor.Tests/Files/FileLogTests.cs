/*
 * Checks the log file that FileLog writes: whole lines from two logs at once, control characters
 * escaped, and old logs rotated away. Every test disposes its logs before looking at the folder,
 * and allows for the launch line that opening a log adds.
 */
using Pellamor.Tests.Store;

namespace Pellamor.Tests.Files;

public class FileLogTests
{
    [Fact]
    public void Two_copies_logging_to_one_folder_keep_every_line_whole_each_with_its_time_and_level()
    {
        using var dir = new TempDirectory();
        using (var first = new FileLog(dir.Path, _ => { }))
        using (var second = new FileLog(dir.Path, _ => { }))
        {
            for (var i = 0; i < 300; i++)
            {
                first.Write($"first {i}");
                second.Warn($"second {i}");
            }
        }

        var lines = File.ReadAllLines(dir.Combine(FileLog.FileName));
        // Two logs of 300 lines each, plus one launch line from each opening, make 602.
        Assert.Equal(602, lines.Length);
        Assert.Equal(2, lines.Count(l => l.Contains(" INFO launch: pellamor ", StringComparison.Ordinal)));
        Assert.Equal(300, lines.Count(l => l.Contains(" WARN second ", StringComparison.Ordinal)));
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO|WARN) (launch: pellamor .+|first \d+|second \d+)$", l));
    }

    [Fact]
    public void A_line_with_control_characters_stays_one_line()
    {
        using var dir = new TempDirectory();
        using (var log = new FileLog(dir.Path, _ => { })) log.Write("unknown button \"Jump\0\"\nforged line");

        var lines = File.ReadAllLines(dir.Combine(FileLog.FileName));
        // The NUL and the line break must come out as visible escapes, so the message cannot start
        // a line that looks like an entry of its own. The other of the two lines is the launch
        // line.
        Assert.EndsWith("unknown button \"Jump\\u0000\"\\nforged line", lines[^1]);
        Assert.Equal(2, lines.Length);
    }

    [Fact]
    public void A_full_log_is_rotated_at_the_next_launch_and_only_the_last_few_are_kept()
    {
        using var dir = new TempDirectory();
        var path = dir.Combine(FileLog.FileName);
        // Each round fills the log past its limit and opens it once. Three rounds more than the
        // number of old files kept force the oldest ones to be dropped.
        for (var launch = 0; launch < FileLog.OldFiles + 3; launch++)
        {
            File.AppendAllText(path, new string('x', (int)FileLog.MaxBytes) + "\n");
            new FileLog(dir.Path, _ => { }).Dispose();
        }

        Assert.True(new FileInfo(path).Length < 200, "the current log was not started afresh");
        // The pattern also matches the current log, hence one more than the old files.
        Assert.Equal(FileLog.OldFiles + 1, Directory.GetFiles(dir.Path, FileLog.FileName + "*").Length);
        Assert.False(File.Exists($"{path}.{FileLog.OldFiles + 1}"));
    }
}
