/*
 * Starts the game as a separate process on prepared input and judges it from outside, by exit
 * code, standard error, log and what is left in the data folder. Put makes the hostile entry,
 * GameProcess.Run plays a short headless run, and Log reads back what the game logged. One group
 * of cases must play on to exit code 0, while the other must be refused before the data folder is
 * made. AssertNoCrash holds for both.
 */
using System.Text;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Files;

/// <summary>
/// The real program, headless, started on a data folder holding a hostile file: each case ends with its exit code
/// and a message naming the file, within the time limit (a hang fails), and never with a stack trace. A player's
/// file that cannot be used is kept aside and the game plays on the defaults.
/// </summary>
public sealed class HostileDataFolderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-hostile-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The folder is only named here, not created. Tests that put a file in it must create it
    /// first, and the refused starts depend on it not being there.
    /// </summary>
    private string Data => Path.Combine(dir, "data");

    /// <summary>What stands in the data folder at <c>file</c>: a special kind, or the text written there.</summary>
    private void Put(string file, string what)
    {
        var path = Path.Combine(Data, file);
        switch (what)
        {
            case "fifo" or "zero" or "folder":
                SpecialFiles.Make(what, path);
                break;
            case "big":
                // The padding alone is 5 × 1,048,576 = 5,242,880 characters, over the 4 MB limit.
                // The text is valid JSON, so only its size can get it refused.
                File.WriteAllBytes(path, Encoding.UTF8.GetBytes("{\"pad\": \"" + new string('x', 5 << 20) + "\"}"));
                break;
            default:
                // WriteAllText adds no byte order mark of its own, so the file starts with one
                // only where a case writes {BOM}.
                File.WriteAllText(path, what.Replace("{BOM}", "\uFEFF"));
                break;
        }
    }

    /// <summary>
    /// Gives an empty text when there is no log, so a case that expects a message fails on its
    /// assertion and not on a missing file.
    /// </summary>
    private string Log => File.Exists(Path.Combine(Data, "pellamor.log")) ? string.Join("\n", LogFile.Messages(Data)) : "";

    /// <summary>
    /// An empty third value is found in any log, so those rows rest on the exit code and on the
    /// file staying in place. In these rows a file that cannot be read or parsed as a whole is kept
    /// aside, while a single bad value, such as a name with U+202E, is only reported and the file
    /// stays.
    /// </summary>
    public static TheoryData<string, string, string, bool> PlayersFiles => new()
    {
        // file, what is there, what the log says, whether it is kept aside
        { "settings.json", "", "settings.json cannot be used (not JSON", true },
        { "settings.json", "{BOM}{\"masterVolume\": 0.5}", "", false },
        { "settings.json", "{\"fullScreen\": true, \"fullScreen\": false}", "", false },
        { "settings.json", "{\"showTouchControls\": \"yes\"}", "showTouchControls cannot be used; the default is kept", false },
        { "settings.json", "fifo", "it is a FIFO (named pipe), not a regular file", true },
        { "settings.json", "zero", "it is a character device, not a regular file", true },
        { "settings.json", "big", "it is larger than the 4 MB limit for the player's settings files", true },
        { "profile.json", "{\"name\": \"\\ud800\"}", "the name is not valid text (a lone surrogate)", false },
        { "profile.json", "{\"name\": \"\\u202eAda\"}", "the name holds the character U+202E", false },
        { "profile.json", "{\"name\": \"\\u200b\\u200b\"}", "the name holds the character U+200B", false },
        { "profile.json", "{\"name\": \"a\\u0301\\u0301\\u0301\\u0301\\u0301\\u0301\"}", "the name piles more than 3 marks on one letter", false },
        { "profile.json", "fifo", "it is a FIFO (named pipe), not a regular file", true },
        { "profile.json", "zero", "it is a character device, not a regular file", true },
        { "profile.json", "[1, 2", "profile.json cannot be used (not JSON", true },
        { "bindings.json", "fifo", "it is a FIFO (named pipe), not a regular file", true },
        { "bindings.json", "{\"buttons\": 1}", "bindings.json cannot be used (", true },
        { "analytics.jsonl", "fifo", "analytics.jsonl is a FIFO (named pipe), not a regular file; no events are written this launch", false },
    };

    [Theory]
    [MemberData(nameof(PlayersFiles))]
    public void A_hostile_players_file_is_named_and_the_game_plays_on(string file, string what, string logged, bool keptAside)
    {
        Directory.CreateDirectory(Data);
        Put(file, what);

        // Thirty frames make the game play on after the bad file and then end by itself.
        var run = GameProcess.Run("--headless", "--scene", "2", "--frames", "30", "--data-dir", Data);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        AssertNoCrash(run);
        Assert.Contains(logged, Log);
        // What follows .bad- in the name is left open, so the entry is found by pattern.
        // GetFileSystemEntries is used because the entry kept aside may be a FIFO or a link to a
        // device.
        Assert.Equal(keptAside, Directory.GetFileSystemEntries(Data, file + ".bad-*").Length == 1);
        if (keptAside) Assert.Contains($"pellamor: {Path.Combine(Data, file)} cannot be used", run.Errors);
    }

    [Fact]
    public void A_fifo_as_the_log_is_refused_and_the_lines_go_to_standard_error()
    {
        Directory.CreateDirectory(Data);
        Put("pellamor.log", "fifo");

        var run = GameProcess.Run("--headless", "--scene", "2", "--frames", "30", "--data-dir", Data);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        AssertNoCrash(run);
        // The log cannot carry its own complaint, so both the reason and the launch line that
        // would have gone into it are looked for on standard error.
        Assert.Contains($"cannot write the log file {Path.Combine(Data, "pellamor.log")} (it is a FIFO (named pipe), not a regular file)", run.Errors);
        Assert.Contains("INFO launch: pellamor", run.Errors);
    }

    /// <summary>
    /// {replay} in a message stands for the path of the replay file, which is known only once the
    /// test runs. A bad replay ends with exit code 1, a bad --scene argument with 2.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        // the replay (or "--scene N"), the exit code, what standard error says
        { "zero", 1, "bad replay: {replay}: cannot be read: it is a character device, not a regular file" },
        { "fifo", 1, "bad replay: {replay}: cannot be read: it is a FIFO (named pipe), not a regular file" },
        { "pellamor-replay 1\nscene 99\nframes 1\n1\n", 1, "bad replay: {replay}: it starts in scene 99, but the build list has scenes 0 to 21" },
        { "pellamor-replay 1\nscene 2\nframes 1\n1 Jump\0\n", 1, "unknown button \"Jump\\u0000\"" },
        { "--scene 22", 2, "--scene 22: the build list has scenes 0 to 21" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_start_says_why_and_touches_no_data_folder(string replay, int exitCode, string message)
    {
        var path = Path.Combine(dir, "run.replay");
        string[] args;
        // A case such as "--scene 22" is split into two arguments and needs no file. Any other
        // case becomes run.replay, which lies beside the data folder and not in it, so that making
        // it does not create the folder checked at the end.
        if (replay.StartsWith("--scene", StringComparison.Ordinal)) args = ["--headless", .. replay.Split(' '), "--data-dir", Data];
        else
        {
            if (replay is "zero" or "fifo") SpecialFiles.Make(replay, path);
            else File.WriteAllText(path, replay);
            args = ["--headless", "--replay", path, "--data-dir", Data];
        }

        var run = GameProcess.Run(args);

        Assert.Equal(exitCode, run.ExitCode);
        AssertNoCrash(run);
        Assert.Contains(message.Replace("{replay}", path), run.Errors);
        Assert.False(Path.Exists(Data), "a refused start made the data folder");
    }

    private static void AssertNoCrash((int ExitCode, string Output, string Errors) run)
    {
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        // .NET starts each stack frame with these characters, so this also finds a trace that the
        // program caught and printed itself.
        Assert.DoesNotContain("   at ", run.Errors);
    }
}
