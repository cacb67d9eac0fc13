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
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-start-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string In(string name) => Path.Combine(dir, name);

    private static void AssertNoCrash((int ExitCode, string Output, string Errors) run)
    {
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        Assert.DoesNotContain("   at ", run.Errors);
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
        var data = inside ? Path.Combine(file, "pellamor") : file;
        string[] args = command == "game" ? ["--headless", "--frames", "1", "--data-dir", data] : [command, "--data-dir", data];

        var run = GameProcess.Run(args);

        Assert.Equal(1, run.ExitCode);
        AssertNoCrash(run);
        Assert.Contains($"the data folder {data}", run.Errors);
        Assert.Contains($"{file} is a file, not a folder", run.Errors);
        Assert.Equal("a file where the data folder should be", File.ReadAllText(file));
    }
}
