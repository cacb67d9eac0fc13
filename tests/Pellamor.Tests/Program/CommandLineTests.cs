/*
 * Checks how CommandLine.Parse turns an argument array into a pair of options and error. A good
 * line gives a null error and an Options equal by value to the expected one, so a setting that
 * changed without being asked for fails a test too. A bad line gives null options and an error
 * whose opening words are fixed here. The tests call the parser directly and share no state, so
 * their order does not matter.
 */
using Pellamor.LocalServices;

namespace Pellamor.Tests.Program;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var (options, error) = CommandLine.Parse(["--data-dir", "d", "--scene", "4", "--headless", "--frames", "600"]);
        Assert.Null(error);
        Assert.Equal(new Options { DataDir = "d", Scene = 4, Headless = true, Frames = 600 }, options);
    }

    [Fact]
    public void A_screenshot_is_asked_for_with_a_png_file()
    {
        var (options, error) = CommandLine.Parse(["--scene", "2", "--frames", "30", "--screenshot", "shots/level1.png"]);
        Assert.Null(error);
        Assert.Equal(new Options { Scene = 2, Frames = 30, Screenshot = "shots/level1.png" }, options);
    }

    [Fact]
    public void The_progress_command_takes_a_data_folder()
    {
        // The error is dropped here because a refused line would give null options, which the
        // comparison below catches.
        var (options, _) = CommandLine.Parse(["progress", "--data-dir", "d"]);
        Assert.Equal(new Options { ProgressCommand = true, DataDir = "d" }, options);
    }

    [Fact]
    public void The_local_services_are_set_on_the_command_line_and_default_to_full_fill_and_asking()
    {
        // These values come from a plain new Options with no parsing, so the defaults belong to
        // Options itself and hold wherever one is built by hand.
        Assert.Equal((AdFill.Always, SignInMode.Ask), (new Options().Ads, new Options().SignIn));
        var (options, error) = CommandLine.Parse(["--ads", "flaky", "--sign-in", "decline", "--headless"]);
        Assert.Null(error);
        Assert.Equal(new Options { Ads = AdFill.Flaky, SignIn = SignInMode.Decline, Headless = true }, options);
    }

    [Theory]
    [InlineData("--version", false, true)]
    [InlineData("--headless --version", false, true)]
    [InlineData("soak --help", true, false)]
    public void Help_and_version_are_asked_for_anywhere_on_the_line(string line, bool help, bool version)
    {
        // Splitting on single spaces knows no quoting, so a case in these tables cannot hold a
        // value with a space in it.
        var (options, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(error);
        // "soak --help" must pass although soak without --data-dir is otherwise an error: asking
        // for help lifts that demand.
        Assert.Equal((help, version), (options!.ShowHelp, options.ShowVersion));
    }

    [Theory]
    [InlineData("leaderboards")]
    [InlineData("achievements")]
    public void The_game_service_commands_take_a_data_folder(string command)
    {
        var (options, _) = CommandLine.Parse([command, "--data-dir", "d"]);
        // Both flags are worked out from the command, so each case also proves that the other
        // command's flag stays false.
        Assert.Equal(new Options { LeaderboardsCommand = command == "leaderboards", AchievementsCommand = command == "achievements", DataDir = "d" }, options);
    }

    /// <summary>
    /// Without --minutes the length is 60, and without --seed the seed stays null. The second case
    /// puts --data-dir between the two to show that order after the command is free.
    /// </summary>
    [Theory]
    [InlineData("soak --data-dir d", 60, null)]
    [InlineData("soak --minutes 5 --data-dir d --seed 42", 5, 42)]
    public void The_soak_takes_a_data_folder_its_length_and_a_seed(string line, int minutes, int? seed)
    {
        var (options, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(error);
        Assert.Equal(new Options { SoakCommand = true, DataDir = "d", SoakMinutes = minutes, Seed = seed }, options);
    }

    /// <summary>
    /// The cases mark the edges of each rule. Minutes and frames start at 1, so 0 is refused; words
    /// such as always must match in case; a command counts only as the first argument, so
    /// "--headless progress" reports progress as an unknown option. A screenshot name needs
    /// something before ".png", and the option cannot go with --headless.
    /// </summary>
    [Theory]
    [InlineData("soak", "soak needs --data-dir")]
    [InlineData("soak --minutes 5", "soak needs --data-dir")]
    [InlineData("soak --data-dir d --minutes 0", "--minutes needs a number of minutes")]
    [InlineData("soak --data-dir d --minutes ten", "--minutes needs a number of minutes")]
    [InlineData("soak --data-dir d --seed -3", "--seed needs a whole number")]
    [InlineData("soak --data-dir d --headless", "soak takes only --data-dir, --minutes and --seed")]
    [InlineData("--minutes 5", "unknown option '--minutes'")]
    [InlineData("progress --seed 1", "progress takes only --data-dir")]
    [InlineData("--ads sometimes", "--ads needs always, never or flaky")]
    [InlineData("--ads Always", "--ads needs always, never or flaky")]
    [InlineData("--ads", "--ads needs always, never or flaky")]
    [InlineData("--sign-in maybe", "--sign-in needs accept, decline or ask")]
    [InlineData("--sign-in", "--sign-in needs accept, decline or ask")]
    [InlineData("leaderboards --ads never", "leaderboards takes only --data-dir")]
    [InlineData("achievements --scene 2", "achievements takes only --data-dir")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("progress --version", "progress takes only --data-dir")]
    [InlineData("--scene", "--scene needs a build index")]
    [InlineData("--scene -1", "--scene needs a build index")]
    [InlineData("--scene two", "--scene needs a build index")]
    [InlineData("--frames 0", "--frames needs a number of frames")]
    [InlineData("--frames 1.5", "--frames needs a number of frames")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("progress --headless", "progress takes only --data-dir")]
    [InlineData("--headless progress", "unknown option 'progress'")]
    [InlineData("--screenshot", "--screenshot needs a file name ending in .png")]
    [InlineData("--screenshot shot.jpg", "--screenshot needs a file name ending in .png")]
    [InlineData("--screenshot shots/.png", "--screenshot needs a file name ending in .png")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs the window")]
    [InlineData("progress --screenshot shot.png", "progress takes only --data-dir")]
    public void A_bad_command_line_says_what_is_wrong(string line, string expected)
    {
        // An option given last without its value, such as "--ads", arrives as the end of the
        // array, and the parser must answer that with a message and not an exception.
        var (options, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(options);
        // Only the start is compared, so the message may go on with more detail.
        Assert.StartsWith(expected, error);
    }
}
