/*
 * Starts the built route tool through dotnet on the level 20 route and judges it by its exit code
 * and printed output, so the tool must load everything it needs itself.
 */
using System.Diagnostics;
using Pellamor.RouteTool;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Routes;

/// <summary>The route tool as it is run, in a process of its own: nothing loaded for it by another test.</summary>
public class RouteToolProcessTests
{
    [Fact]
    public async Task The_last_levels_route_plays_through_the_exit_that_reports_the_whole_game_finished()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = RepoFolder.Root };
        foreach (var arg in new[] { typeof(Route).Assembly.Location, RepoFolder.File("tools/routes/level20.route") }) start.ArgumentList.Add(arg);
        using var tool = Process.Start(start)!;
        // Reading errors starts before output is awaited; otherwise a full error pipe could block
        // the tool while the test waits for its output to end.
        var errors = tool.StandardError.ReadToEndAsync();
        var output = await tool.StandardOutput.ReadToEndAsync();
        Assert.True(tool.WaitForExit(60_000), "the route tool did not finish");

        Assert.True(tool.ExitCode == 0, $"exit {tool.ExitCode}\n{output}\n{await errors}");
        Assert.Contains("finished in", output);
        Assert.Contains("0 respawns", output);
    }
}
