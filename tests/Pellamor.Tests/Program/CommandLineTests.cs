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
        var (options, _) = CommandLine.Parse(["progress", "--data-dir", "d"]);
        Assert.Equal(new Options { ProgressCommand = true, DataDir = "d" }, options);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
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
        var (options, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(options);
        Assert.StartsWith(expected, error);
    }
}
