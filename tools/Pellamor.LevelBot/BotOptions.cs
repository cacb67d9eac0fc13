/*
 * Turns the command line into an immutable set of options, starting from the defaults and
 * replacing one value for each option read. Parse walks the arguments in name and value pairs and
 * stops at the first error, returning its message in place of the options. Numbers other than the
 * seed go through Whole, which checks their form and range, and level lists go through LevelList.
 * The same options serve a worker process, which Bot starts with two further switches that the
 * usage text does not list.
 */
using System.Globalization;

namespace Pellamor.LevelBot;

/// <summary>The bot's command line; a bad option is a message for the user, never an exception.</summary>
public sealed record BotOptions
{
    public const string Usage = """
        usage: levelbot [--levels LIST] [--tries N] [--jitter FRAMES] [--seed N] [--workers N]
                        [--json FILE] [--page FILE] [--note TEXT] [--content DIR]

        Plays each level from its committed solution replay with every press and release moved by up to
        FRAMES frames at random (seeded), a number of tries a level, headless, and prints per level the share
        of tries that finish and the deaths on the way.

          --levels LIST    levels to play, as 3 or 1-5,9 (default: every level of the build list)
          --tries N        tries a level (default 300)
          --jitter FRAMES  the most frames an edge is moved either way (default 2; 0 plays the solution)
          --seed N         the seed of every try's draws (default 1)
          --workers N      processes playing at once (default 2); the results do not depend on it
          --json FILE      also write the results as JSON
          --page FILE      write the levels page (Markdown) and its curve, FILE's name with -curve.png
          --note TEXT      a line for the page: what the content was when it ran
          --content DIR    the content folder (default: the repository's, found from here)
        """;

    /// <summary>
    /// Null stands for every level of the build list, which Bot.Run fills in; a parsed list is
    /// sorted and has no duplicates.
    /// </summary>
    public IReadOnlyList<int>? Levels { get; init; }
    public int Tries { get; init; } = 300;
    public int Jitter { get; init; } = 2;
    public int Seed { get; init; } = 1;
    /// <summary>
    /// With 1, Bot.Run plays in its own process and starts no others.
    /// </summary>
    public int Workers { get; init; } = 2;
    public string? Json { get; init; }
    public string? Page { get; init; }
    public string? Note { get; init; }
    public string? Content { get; init; }
    public bool Help { get; init; }

    /// <summary>A worker's share: one level's tries from <see cref="First"/>, <see cref="Tries"/> of them.</summary>
    public int? WorkerLevel { get; init; }
    /// <summary>
    /// Counted from 0, while the progress lines count from 1: First 50 with 50 tries is shown as
    /// tries 51 to 100.
    /// </summary>
    public int First { get; init; }

    /// <summary>
    /// Exactly one of the pair is non-null. An option given twice keeps its last value.
    /// </summary>
    public static (BotOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new BotOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Tested before a value is asked for, since help takes none. It returns at once, so
            // later arguments are not checked, but an error before it is reported instead.
            if (name is "--help" or "-h") return (options with { Help = true }, null);
            if (!name.StartsWith("--", StringComparison.Ordinal)) return (null, $"unexpected argument '{name}'");
            if (i + 1 >= args.Count) return (null, $"{name} needs a value");
            // The next argument is taken whatever it looks like, so a note may itself begin with
            // dashes; the extra step of i keeps it from being read as an option.
            var value = args[++i];
            switch (name)
            {
                case "--levels":
                    var levels = LevelList(value);
                    // Only the form is checked here; whether the build list has these levels is
                    // for Bot.Run to say.
                    if (levels is null) return (null, $"--levels: '{value}' is not a list of levels such as 3 or 1-5,9");
                    options = options with { Levels = levels };
                    break;
                case "--tries":
                    if (Whole(value, 1, 1_000_000) is not { } tries) return (null, $"--tries: '{value}' is not a whole number from 1 to 1000000");
                    options = options with { Tries = tries };
                    break;
                case "--jitter":
                    // Zero is allowed and leaves every edge where the solution has it.
                    if (Whole(value, 0, 60) is not { } jitter) return (null, $"--jitter: '{value}' is not a whole number of frames from 0 to 60");
                    options = options with { Jitter = jitter };
                    break;
                case "--seed":
                    // Any int will do, negative ones included, so this does not use Whole, which
                    // refuses a sign.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) return (null, $"--seed: '{value}' is not a whole number");
                    options = options with { Seed = seed };
                    break;
                case "--workers":
                    if (Whole(value, 1, 64) is not { } workers) return (null, $"--workers: '{value}' is not a whole number from 1 to 64");
                    options = options with { Workers = workers };
                    break;
                case "--json": options = options with { Json = value }; break;
                case "--page": options = options with { Page = value }; break;
                case "--note": options = options with { Note = value }; break;
                case "--content": options = options with { Content = value }; break;
                // This and --worker-first are set by Bot.Worker for the processes it starts.
                case "--worker-level":
                    if (Whole(value, 1, 10_000) is not { } level) return (null, $"--worker-level: '{value}' is not a level");
                    options = options with { WorkerLevel = level };
                    break;
                case "--worker-first":
                    if (Whole(value, 0, int.MaxValue) is not { } first) return (null, $"--worker-first: '{value}' is not a try number");
                    options = options with { First = first };
                    break;
                default:
                    return (null, $"unknown option '{name}'");
            }
        }
        return (options, null);
    }

    /// <summary>
    /// Digits only: a sign, a space or a thousands separator gives null, as does a number too large
    /// for an int or outside least to most, both ends included.
    /// </summary>
    private static int? Whole(string text, int least, int most) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= least && n <= most ? n : null;

    /// <summary>"3", "1-5,9": distinct levels in order; null when the text is not such a list.</summary>
    private static List<int>? LevelList(string text)
    {
        // Sorts and drops repeats, so "5,1-3,2" gives 1, 2, 3, 5 and no level is played twice
        // over.
        var levels = new SortedSet<int>();
        foreach (var part in text.Split(','))
        {
            var ends = part.Split('-');
            // An empty piece is not a number, so "1,,2", "-3" and "4-" are all refused here, as is
            // "1-2-3" for having three ends.
            if (ends.Length > 2 || ends.Any(e => Whole(e, 1, 10_000) is null)) return null;
            // A single number is both the first and the last piece, so "9" becomes the range 9 to
            // 9. The check above has already shown that both ends parse.
            var low = Whole(ends[0], 1, 10_000)!.Value;
            var high = Whole(ends[^1], 1, 10_000)!.Value;
            // A backward range such as "5-1" is refused rather than read as empty or turned round.
            if (high < low) return null;
            for (var n = low; n <= high; n++) levels.Add(n);
        }
        return levels.ToList();
    }
}
