/*
 * Turns the program's arguments into one immutable Options value or one error message, and holds
 * the help texts that go with them. Parse asks CommandOf whether the first argument is a command,
 * then walks the rest, replacing its Options copy at each accepted option while TryValue moves the
 * shared index past the option's value. It only checks and records; files named by options are not
 * opened here. HelpFor chooses its text from a parsed Options, while HintFor works from the raw
 * arguments, since a failed Parse yields no Options. A new option needs a property, a case in the
 * switch and a line in the usage text.
 */
using System.Globalization;
using Pellamor.LocalServices;

namespace Pellamor;

/// <summary>What the player asked for on the command line.</summary>
internal sealed record Options
{
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>
    /// Parse sets at most one of the four command flags, from the first argument alone; with none
    /// set, the arguments are for the game itself.
    /// </summary>
    public bool ProgressCommand { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Null when not given, which a reader can tell from an explicit 0, the main menu.
    /// </summary>
    public int? Scene { get; init; }
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool LeaderboardsCommand { get; init; }
    public bool AchievementsCommand { get; init; }

    // The soak: minutes of game time on random input, and the seed of that input.
    public bool SoakCommand { get; init; }
    /// <summary>
    /// The range 1 to 10000 is enforced in Parse, not here, so an Options built any other way is
    /// unchecked.
    /// </summary>
    public int SoakMinutes { get; init; } = 60;
    /// <summary>
    /// Null asks for a new seed; 0 is a seed like any other.
    /// </summary>
    public int? Seed { get; init; }
    public AdFill Ads { get; init; } = AdFill.Always;
    public SignInMode SignIn { get; init; } = SignInMode.Ask;

    /// <summary>The online game service's address; the local one when null.</summary>
    public Uri? Service { get; init; }

    // Input recording and replay.
    public string? Record { get; init; }
    public string? Replay { get; init; }
}

internal static class CommandLine
{
    /// <summary>
    /// Shared by the texts that offer the default folder. The closing quotes' indentation is
    /// stripped from each line, so two leading spaces remain and line up with the other options
    /// wherever this is inserted at the margin.
    /// </summary>
    private const string DataDirLine = """
          --data-dir DIR   where progress, settings and the log live
                           (default: $XDG_DATA_HOME/pellamor, else ~/.local/share/pellamor)
        """;

    /// <summary>
    /// Can stay a constant only while each inserted value is itself a constant string. The options
    /// listed here are not derived from the switch in Parse, so the two must be changed together.
    /// </summary>
    public const string Usage = $"""
        usage: pellamor [options]
               pellamor progress [--data-dir DIR]
               pellamor leaderboards [--data-dir DIR | --service URL]
               pellamor achievements [--data-dir DIR | --service URL]
               pellamor soak --data-dir DIR [--minutes N] [--seed N]
               pellamor COMMAND --help

        options:
        {DataDirLine}
          --scene N        start at build index N (0 main menu, 1 level select, 2-21 levels 1-20)
          --headless       run without a window
          --frames N       stop after N logic frames (60 per second of game time)
          --screenshot F   save the window as the PNG file F after --frames (else after 1 frame), then stop
          --ads FILL       the local ad network's fill: always (default), never or flaky
          --sign-in MODE   the local game service's sign-in: ask (default; declined with no window),
                           accept or decline
          --service URL    play on the online game service at URL (https, or http on this machine)
                           in place of the local one
          --record FILE    write the input of every logic frame to FILE when the game stops
          --replay FILE    play the input recorded in FILE, from the scene it was recorded in
          --version        print the version
          --help           show this text

        commands:
          progress         print every key of the progress store with its type and value, as JSON
          leaderboards     print the local game service's leaderboards, best time first, as JSON
          achievements     print the local game service's achievement progress, as JSON
          soak             play minutes of game time with no window on random input and judge the memory
        """;

    /// <summary>
    /// A single brace opens an insertion in this kind of string, so the literal {} is inserted as a
    /// constant string of its own.
    /// </summary>
    private const string ProgressUsage = $"""
        usage: pellamor progress [--data-dir DIR]

        Prints every key of the progress store with its type and value, as JSON; {"{}"} when nothing is stored.

        {DataDirLine}
        """;

    private const string LeaderboardsUsage = $"""
        usage: pellamor leaderboards [--data-dir DIR | --service URL]

        Prints the local game service's leaderboards (every player's best time, lowest first, with rank) as JSON;
        with --service, the online service's.

        {DataDirLine}
          --service URL    read the boards of the online game service at URL
        """;

    private const string AchievementsUsage = $"""
        usage: pellamor achievements [--data-dir DIR | --service URL]

        Prints the local game service's achievement progress of every player as JSON; with --service, the online
        service's.

        {DataDirLine}
          --service URL    read the achievements of the online game service at URL
        """;

    /// <summary>
    /// Does not insert DataDirLine: that text promises a default folder, and soak has none.
    /// </summary>
    private const string SoakUsage = """
        usage: pellamor soak --data-dir DIR [--minutes N] [--seed N]

        Plays N minutes of game time with no window on random input, loading scenes, dying, pausing, watching
        ads and answering the sign-in; prints memory and object samples and a verdict, and exits 1 on a fault
        or on growth. It writes progress, scores and analytics in DIR, so DIR is required: give it a folder of
        its own.

          --data-dir DIR   the folder the soak plays in (required)
          --minutes N      minutes of game time, 1 to 10000 (default 60)
          --seed N         the seed of the random input (default: a new one, printed)
        """;

    /// <summary>The usage text for what the options ask help for: a command's own, else the program's.</summary>
    public static string HelpFor(Options options) =>
        options.ProgressCommand ? ProgressUsage
        : options.LeaderboardsCommand ? LeaderboardsUsage
        : options.AchievementsCommand ? AchievementsUsage
        : options.SoakCommand ? SoakUsage
        : Usage;

    /// <summary>The line after a usage fault that says where the usage is: the command's own help when there is one.</summary>
    public static string HintFor(IReadOnlyList<string> args) =>
        args.Count > 0 && CommandOf(args) is { } command ? $"Try 'pellamor {command} --help' for its usage." : "Try 'pellamor --help' for the usage.";

    /// <summary>
    /// The "or" patterns all belong to the one "is" test, so the count check guards them all and an
    /// empty list gives null. Only the first argument counts, in exact lower case: in "--headless
    /// progress", "progress" is no command and Parse refuses it as an unknown option.
    /// </summary>
    private static string? CommandOf(IReadOnlyList<string> args) =>
        args.Count > 0 && args[0] is "progress" or "leaderboards" or "achievements" or "soak" ? args[0] : null;

    /// <summary>The options, or an error message for a usage fault.</summary>
    public static (Options? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new Options();
        var i = 0;
        // A command reads stored data and takes only the data folder.
        var command = CommandOf(args);
        if (command is not null)
        {
            options = options with
            {
                ProgressCommand = command == "progress",
                LeaderboardsCommand = command == "leaderboards",
                AchievementsCommand = command == "achievements",
                SoakCommand = command == "soak",
            };
            // Skips the command word, which would otherwise reach the default case and be refused.
            i = 1;
        }
        // The index also moves inside TryValue. With "--frames 600 --headless" it starts at 0,
        // TryValue leaves it at 1 on "600", and the loop's step brings it to 2.
        for (; i < args.Count; i++)
        {
            var arg = args[i];
            // The "when" guards decide which options go with which command; a known option in the
            // wrong place falls to the default case. A repeated option overwrites the earlier
            // value, so the last one wins.
            switch (arg)
            {
                // Returns at once, so later arguments go unread and the checks after the loop are
                // skipped; that lets "soak --help" work without --data-dir. A fault earlier in the
                // list is still reported first.
                case "--help" or "-h":
                    return (options with { ShowHelp = true }, null);
                case "--version" when command is null:
                    return (options with { ShowVersion = true }, null);
                case "--data-dir":
                    if (!TryValue(args, ref i, out var dir) || dir.Length == 0) return (null, "--data-dir needs a folder");
                    options = options with { DataDir = dir };
                    break;
                case "--minutes" when command == "soak":
                    // NumberStyles.None admits digits only, so signs, spaces and separators such
                    // as "1,000" fail, as does a number too large for an int. The same holds for
                    // the other numeric options.
                    if (!TryValue(args, ref i, out var minutes) || !int.TryParse(minutes, NumberStyles.None, CultureInfo.InvariantCulture, out var length) || length is < 1 or > 10_000)
                    {
                        return (null, "--minutes needs a number of minutes of game time, 1 to 10000");
                    }
                    options = options with { SoakMinutes = length };
                    break;
                case "--seed" when command == "soak":
                    if (!TryValue(args, ref i, out var seed) || !int.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out var seedValue))
                    {
                        return (null, "--seed needs a whole number from 0");
                    }
                    options = options with { Seed = seedValue };
                    break;
                case "--scene" when command is null:
                    // Needs no test for negatives, because a minus sign already fails to parse.
                    if (!TryValue(args, ref i, out var scene) || !int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                    {
                        return (null, "--scene needs a build index, a whole number from 0");
                    }
                    options = options with { Scene = index };
                    break;
                case "--headless" when command is null:
                    options = options with { Headless = true };
                    break;
                case "--frames" when command is null:
                    // Zero parses, so it takes the separate lower bound to refuse it. At 60 logic
                    // frames per second, 3600 is one minute of game time.
                    if (!TryValue(args, ref i, out var frames) || !long.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                    {
                        return (null, "--frames needs a number of frames, 1 or more");
                    }
                    options = options with { Frames = count };
                    break;
                case "--screenshot" when command is null:
                    // The extension alone is four characters, so the length test refuses
                    // "shots/.png", which has no name before it, while "a.PNG" passes.
                    if (!TryValue(args, ref i, out var shot) || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(shot).Length <= 4)
                    {
                        return (null, "--screenshot needs a file name ending in .png");
                    }
                    options = options with { Screenshot = shot };
                    break;
                case "--ads" when command is null:
                    // The words are checked first because Enum.Parse throws on an unknown name and
                    // would also take a number. This check is case-sensitive: "Always" is refused.
                    if (!TryValue(args, ref i, out var fill) || fill is not ("always" or "never" or "flaky"))
                    {
                        return (null, "--ads needs always, never or flaky");
                    }
                    // Relies on AdFill having a member for each accepted word, apart from case; a
                    // word added above without its member would throw here instead of giving a
                    // usage error.
                    options = options with { Ads = Enum.Parse<AdFill>(fill, ignoreCase: true) };
                    break;
                case "--sign-in" when command is null:
                    if (!TryValue(args, ref i, out var mode) || mode is not ("accept" or "decline" or "ask"))
                    {
                        return (null, "--sign-in needs accept, decline or ask");
                    }
                    // The same pairing as for --ads: each accepted word must name a SignInMode
                    // member.
                    options = options with { SignIn = Enum.Parse<SignInMode>(mode, ignoreCase: true) };
                    break;
                case "--service" when command is null or "leaderboards" or "achievements":
                    if (!TryValue(args, ref i, out var service)) return (null, "--service needs the online game service's address");
                    // ServiceAddress decides what a valid address is, an empty value included, and
                    // its message is passed on unchanged as the usage fault.
                    var (address, addressError) = Pellamor.OnlineServices.ServiceAddress.Parse(service);
                    if (address is null) return (null, addressError);
                    options = options with { Service = address };
                    break;
                case "--record" when command is null:
                    if (!TryValue(args, ref i, out var record) || record.Length == 0) return (null, "--record needs a file to write");
                    options = options with { Record = record };
                    break;
                case "--replay" when command is null:
                    if (!TryValue(args, ref i, out var replay) || replay.Length == 0) return (null, "--replay needs a replay file");
                    options = options with { Replay = replay };
                    break;
                default:
                    // Each message names the options its command accepts, so it must change along
                    // with the guards above. A stray word without a command lands here too: "foo"
                    // gives "unknown option 'foo'".
                    return (null, command == "soak" ? $"soak takes only --data-dir, --minutes and --seed, not '{arg}'"
                        : command is "leaderboards" or "achievements" ? $"{command} takes only --data-dir or --service, not '{arg}'"
                        : command is not null ? $"{command} takes only --data-dir, not '{arg}'" : $"unknown option '{arg}'");
            }
        }
        // Its scores and analytics would mix with the player's own.
        if (options.SoakCommand && options.DataDir is null) return (null, "soak needs --data-dir: a folder of its own for the progress, scores and analytics it writes");
        // Checked after the loop because the two options may come in either order, and only the
        // finished Options shows both.
        if (options.Headless && options.Screenshot is not null) return (null, "--screenshot needs the window; leave out --headless");
        return (options, null);
    }

    /// <summary>
    /// Reads the argument after the option at i and leaves i on it. It does not judge the value;
    /// emptiness, range and spelling are up to the caller.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        // The option came last: i stays put, and the empty string only satisfies the out
        // parameter, so callers must test the result first.
        if (i + 1 >= args.Count)
        {
            value = "";
            return false;
        }
        value = args[++i];
        return true;
    }
}
