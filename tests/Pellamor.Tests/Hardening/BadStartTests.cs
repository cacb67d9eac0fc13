/*
 * Runs the game as a child process and judges it by its exit code, its two output streams and what
 * it leaves on disk. A refused command line must exit with 2; a fault in the installation, the
 * data folder or the store with 1. Tests that damage the shipped content do so in an
 * InstalledCopy, while data folders and stores are made under a temporary folder that is deleted
 * after the test. Several tests also check that a failed start left the data folder unmade or its
 * contents unchanged.
 */
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Hardening;

/// <summary>
/// The program, as a child process, started wrongly: a bad command line, a damaged installation, an unusable
/// data folder, a store that is missing, empty or damaged. Each says what is wrong and where, with the exit code
/// a script can act on, and never a stack trace.
/// </summary>
public sealed class BadStartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory starts
    /// with its own empty folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-start-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Only builds the path and creates nothing: the tests rely on `In("data")` not existing until
    /// the game or the test makes it.
    /// </summary>
    private string In(string name) => Path.Combine(dir, name);

    /// <summary>
    /// The second pattern is the indented "at" that opens a .NET stack frame, so a trace that was
    /// caught and then printed fails the check too.
    /// </summary>
    private static void AssertNoCrash((int ExitCode, string Output, string Errors) run)
    {
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        Assert.DoesNotContain("   at ", run.Errors);
    }

    /// <summary>
    /// The first value of a row is the start of the expected message, the rest are the arguments.
    /// Option names are case-sensitive, as `--HEADLESS` shows, and numbers must be plain and in
    /// range: `1e3` and 99999999999 are refused.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("unknown option '--HEADLESS'", "--HEADLESS")]
    [InlineData("unknown option 'level1'", "level1")]
    [InlineData("--scene needs a build index", "--scene")]
    [InlineData("--scene needs a build index", "--scene", "-1")]
    [InlineData("--scene needs a build index", "--scene", "99999999999")]
    [InlineData("--frames needs a number of frames", "--frames", "0")]
    [InlineData("--frames needs a number of frames", "--frames", "1e3")]
    [InlineData("--data-dir needs a folder", "--data-dir", "")]
    [InlineData("--screenshot needs a file name ending in .png", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "shot.png")]
    [InlineData("--ads needs always, never or flaky", "--ads", "sometimes")]
    [InlineData("--sign-in needs accept, decline or ask", "--sign-in", "maybe")]
    [InlineData("--record needs a file to write", "--record")]
    [InlineData("--replay needs a replay file", "--replay", "")]
    [InlineData("--service needs the online game service's address", "--service")]
    [InlineData("--service ftp://scores.example: expected an address", "--service", "ftp://scores.example")]
    [InlineData("--service http://scores.example/: only https carries the player's token off this machine", "--service", "http://scores.example/")]
    [InlineData("--service https://scores.example/?a=1: the address takes no query", "--service", "https://scores.example/?a=1")]
    [InlineData("progress takes only --data-dir, not '--headless'", "progress", "--headless")]
    [InlineData("leaderboards takes only --data-dir or --service, not '--scene'", "leaderboards", "--scene", "2")]
    [InlineData("achievements takes only --data-dir or --service, not 'all'", "achievements", "all")]
    public void A_bad_command_line_prints_the_fault_and_a_hint_to_help_and_exits_2(string fault, params string[] args)
    {
        var data = In("data");

        // The data folder comes first (after a command), so a run that went ahead would make it.
        string[] line = args[0] is "progress" or "leaderboards" or "achievements" ? [args[0], "--data-dir", data, .. args[1..]] : ["--data-dir", data, .. args];
        // For `leaderboards --scene 2` the line becomes `leaderboards --data-dir <data> --scene
        // 2`, with the command word still first.
        var run = GameProcess.Run(line);

        Assert.Equal(2, run.ExitCode);
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line for the fault and one for the hint: a stack trace or a second message would
        // break the count.
        Assert.Equal(2, lines.Length);
        // Compares only the start, because some rows give just the opening words of the message.
        Assert.StartsWith($"pellamor: {fault}", lines[0]);
        Assert.Contains(args[0] is "progress" or "leaderboards" or "achievements" ? $"pellamor {args[0]} --help" : "pellamor --help", lines[1]);
        Assert.Equal("", run.Output);
        Assert.False(Path.Exists(data), "a refused command line touched the data folder");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_data_folder_given_the_data_goes_under_the_home_folder_even_one_not_made_yet(bool xdg)
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return; // the XDG rules are Linux's
        var home = In("home-not-made-yet");
        // Without XDG_DATA_HOME the expected folder falls back to `.local/share` under HOME. HOME
        // itself does not exist yet, so the game has to create the whole chain of folders.
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg ? In("xdg") : null };

        var run = GameProcess.RunUnder([], environment, "--headless", "--frames", "1");

        // Passes the child's error text as the failure message, which a plain comparison of exit
        // codes would hide.
        Assert.True(run.ExitCode == 0, run.Errors);
        var expected = xdg ? Path.Combine(In("xdg"), "pellamor") : Path.Combine(home, ".local", "share", "pellamor");
        Assert.True(File.Exists(Path.Combine(expected, SqliteProgressStore.FileName)), $"no progress store in {expected}");
    }

    [Theory]
    [InlineData("game", false)]
    [InlineData("game", true)]
    [InlineData("progress", false)]
    [InlineData("progress", true)]
    [InlineData("leaderboards", true)]
    [InlineData("achievements", false)]
    public void A_data_folder_that_is_a_file_or_inside_one_is_named_with_the_file_in_the_way(string command, bool inside)
    {
        var file = In("settings");
        File.WriteAllText(file, "a file where the data folder should be");
        // With `inside` the path is `settings/pellamor`, whose parent is a file, so the folder
        // cannot be created. The error must then name both the folder asked for and the file that
        // blocks it.
        var data = inside ? Path.Combine(file, "pellamor") : file;
        string[] args = command == "game" ? ["--headless", "--frames", "1", "--data-dir", data] : [command, "--data-dir", data];

        var run = GameProcess.Run(args);

        Assert.Equal(1, run.ExitCode);
        AssertNoCrash(run);
        Assert.Contains($"the data folder {data}", run.Errors);
        Assert.Contains($"{file} is a file, not a folder", run.Errors);
        // Reads the file back to show that the failed start neither replaced nor emptied it.
        Assert.Equal("a file where the data folder should be", File.ReadAllText(file));
    }

    /// <summary>
    /// `{content}` stands for the content folder of the installed copy, whose path is known only
    /// once the copy is made; it is filled in just before the comparison. Where a removed file is
    /// reported through the file that refers to it, the row pins only part of the message.
    /// </summary>
    [Theory]
    [InlineData("content", "the content folder {content} is missing; reinstall the game")]
    [InlineData("content/build.json", "content/build.json:0: the build list is missing")]
    [InlineData("content/settings/gpgs-ids.json", "{content}/settings/gpgs-ids.json: cannot read the game service identifiers")]
    [InlineData("content/levels/level01.tmj", "content/build.json:5: no scene file content/levels/level01.tmj")]
    [InlineData("content/levels/ground.tsj", ": no tileset content/levels/ground.tsj")]
    [InlineData("content/levels/shared.json", "content/levels/level01.tmj:")]
    [InlineData("content/templates/Spikes.json", "content/levels/ground.tsj:")]
    [InlineData("content/strings", "content/strings/en.json:0: the game's texts are missing; reinstall the game")]
    [InlineData("content/strings/en.json", "content/strings/en.json:0: no such file")]
    public void A_damaged_installation_says_what_is_missing_and_exits_1(string removed, string message)
    {
        using var install = new InstalledCopy();
        var gone = Path.Combine(install.Path, removed);
        // Rows name folders as well as files, and each kind needs its own delete call.
        if (Directory.Exists(gone)) Directory.Delete(gone, recursive: true);
        else File.Delete(gone);

        var run = install.Run("--headless", "--scene", "2", "--frames", "1", "--data-dir", In("data"));

        Assert.Equal(1, run.ExitCode);
        AssertNoCrash(run);
        // The details themselves, on standard error: not a pointer to a line elsewhere.
        Assert.Contains(message.Replace("{content}", install.Content), run.Errors);
        // The fault has to be the first thing on standard error, with nothing printed ahead of it.
        Assert.StartsWith("pellamor: ", run.Errors);
        Assert.DoesNotContain("see the line above", run.Errors);
    }

    /// <summary>
    /// Each row swaps one piece of the shipped JSON for a faulty one. The second keeps an empty
    /// "Jump" and hands its settings to "Jump now", a name that is refused.
    /// </summary>
    [Theory]
    [InlineData("\"submit\": \"Submit\"", "\"submit\": \"Sumbit\"", "menus submit: \"Sumbit\" is not a declared button")]
    [InlineData("\"Jump\": {", "\"Jump\": {}, \"Jump now\": {", "buttons: \"Jump now\" cannot name an action")]
    public void Shipped_bindings_that_cannot_declare_the_actions_refuse_the_start_with_their_line(string from, string to, string message)
    {
        using var install = new InstalledCopy();
        var bindings = Path.Combine(install.Content, "settings", "bindings.json");
        var text = File.ReadAllText(bindings);
        // Replace does nothing when the text is absent, so without this check a row that no longer
        // matches the shipped file would start the game with sound bindings.
        Assert.Contains(from, text);
        File.WriteAllText(bindings, text.Replace(from, to));

        var run = install.Run("--headless", "--frames", "1", "--data-dir", In("data"));

        Assert.Equal(1, run.ExitCode);
        AssertNoCrash(run);
        // The row does not work out the line, so any line number is accepted here.
        Assert.Matches("content/settings/bindings.json:[0-9]+: ", run.Errors);
        Assert.Contains(message, run.Errors);
        // Holds the order of the start: the bindings are checked before the data folder is
        // created.
        Assert.False(Path.Exists(In("data")), "a refused start touched the data folder");
    }

    /// <summary>
    /// The first row renames a placeholder, the second misspells a key; both are judged against the
    /// English table.
    /// </summary>
    [Theory]
    [InlineData("\"levelComplete.level\": \"Level {n} geschafft\"", "\"levelComplete.level\": \"Level {nummer} geschafft\"", "\"levelComplete.level\" has the placeholders {nummer}, but content/strings/en.json has {n}")]
    [InlineData("\"pause.resume\": \"Weiter\"", "\"pause.resmue\": \"Weiter\"", "the key \"pause.resmue\" is not in content/strings/en.json")]
    public void A_damaged_table_of_texts_is_named_with_its_line_and_key_and_exits_1(string good, string bad, string message)
    {
        using var install = new InstalledCopy();
        var german = Path.Combine(install.Content, "strings", "de.json");
        var lines = File.ReadAllLines(german);
        // FindIndex gives -1 when the text is not in the table, and the next line then throws, so
        // an outdated row cannot pass unnoticed.
        var at = Array.FindIndex(lines, l => l.Contains(good));
        lines[at] = lines[at].Replace(good, bad);
        File.WriteAllLines(german, lines);

        var run = install.Run("--headless", "--frames", "1", "--data-dir", In("data"));

        Assert.Equal(1, run.ExitCode);
        AssertNoCrash(run);
        // `at` counts from 0 and the message counts lines from 1, hence the added 1.
        Assert.Contains($"content/strings/de.json:{at + 1}: {message}", run.Errors);
        Assert.False(Path.Exists(In("data")), "a refused start touched the data folder");
    }

    /// <summary>What each kind of store file is made of; null for none at all.</summary>
    private void MakeStore(string data, string kind)
    {
        var path = Path.Combine(data, SqliteProgressStore.FileName);
        switch (kind)
        {
            case "no folder":
                // Leaves even the data folder unmade.
                return;
            case "no store":
                Directory.CreateDirectory(data);
                return;
            case "empty file":
                Directory.CreateDirectory(data);
                File.WriteAllBytes(path, []);
                return;
            case "random bytes":
                Directory.CreateDirectory(data);
                var noise = new byte[8192];
                // The fixed seed gives the same bytes on every run, so the expected error cannot
                // vary.
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(path, noise);
                return;
            case "cut in half":
                Directory.CreateDirectory(data);
                // The store must be closed before its file is cut, so that it cannot write to the
                // file afterwards.
                using (var store = SqliteProgressStore.Open(data, new ListLog()))
                {
                    // Enough keys to spread over many pages: the cut then leaves SQLite's header,
                    // which opens the file, but loses later pages. That gives "malformed" where
                    // random bytes give "not a database".
                    for (var i = 0; i < 1500; i++) store.SetInt($"key{i}", i);
                }
                using (var file = File.OpenWrite(path)) file.SetLength(file.Length / 2);
                return;
            case "a folder":
                // Puts a folder at the path of the store file itself; the data folder is created
                // along with it.
                Directory.CreateDirectory(path);
                return;
            default:
                // A misspelt kind fails here instead of passing as a store that was never made.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    [Theory]
    [InlineData("no folder", 0, "")]
    [InlineData("no store", 0, "")]
    [InlineData("empty file", 0, "")]
    [InlineData("random bytes", 1, "file is not a database")]
    [InlineData("cut in half", 1, "malformed")]
    [InlineData("a folder", 1, "is not a progress store file")]
    public void Progress_reports_a_missing_or_empty_store_as_empty_and_a_damaged_one_by_name_changing_nothing(string kind, int exitCode, string fault)
    {
        var data = In("data");
        MakeStore(data, kind);
        // Taken after the store is made and before the command runs, so any difference later is
        // the command's doing.
        var before = Snapshot(data);

        var run = GameProcess.Run("progress", "--data-dir", data);

        Assert.Equal(exitCode, run.ExitCode);
        AssertNoCrash(run);
        if (exitCode == 0)
        {
            // An absent store is no error: the output is an empty JSON object and standard error
            // stays silent.
            Assert.Equal("{}", run.Output.Trim());
            Assert.Equal("", run.Errors);
        }
        else
        {
            Assert.Contains(Path.Combine(data, SqliteProgressStore.FileName), run.Errors);
            Assert.Contains(fault, run.Errors);
        }
        // Compares names as well as bytes, so a journal left beside the store, or a store created
        // by the reading, would fail too.
        Assert.Equal(before, Snapshot(data));
    }

    /// <summary>Every file and folder under <paramref name="folder"/> with its bytes: what a read-only command must leave.</summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        !Directory.Exists(folder)
            ? []
            : Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).ToDictionary(
                e => Path.GetRelativePath(folder, e),
                e => File.Exists(e) ? Convert.ToBase64String(File.ReadAllBytes(e)) : "folder");
}
