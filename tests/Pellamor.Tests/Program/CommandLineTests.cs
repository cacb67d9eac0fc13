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
    public void A_bad_command_line_says_what_is_wrong(string line, string expected)
    {
        var (options, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(options);
        Assert.StartsWith(expected, error);
    }
}
