/*
 * Runs the real game as a separate process, so that it can be killed partway through keeping a
 * run. Play writes a replay to a file, starts the game on it with a named stopping point in the
 * environment, and returns the exit code and output. The runs share one data folder, so a later
 * one meets the record an earlier one left.
 */
using Pellamor.Engine;
using Pellamor.Game.Racing;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Racing;

/// <summary>The game killed while a new best run is being kept: the one before stays whole and playable.</summary>
public sealed class KeptRunKillTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-kept-kill").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string Kept => Path.Combine(dir, "data", BestRuns.FolderName, BestRuns.FileName(1));

    private (int ExitCode, string Output, string Errors) Play(Replay replay, string stop)
    {
        var file = Path.Combine(dir, $"run-{Guid.NewGuid():N}.replay");
        File.WriteAllText(file, replay.ToText());
        return GameProcess.RunUnder([], new Dictionary<string, string?> { [TestStops.Variable] = stop },
            "--headless", "--sign-in", "accept", "--replay", file, "--data-dir", Path.Combine(dir, "data"));
    }

    [Fact]
    public void A_kill_before_the_new_best_run_is_on_disk_leaves_the_one_before_as_it_was()
    {
        var solution = RacingLevel.Solution(1);
        // Sixty idle steps make this run a second slower, so the plain solution is a better run
        // that has to replace it.
        Assert.Equal(0, Play(RacingLevel.Delayed(solution, 60), "").ExitCode);
        var before = File.ReadAllBytes(Kept);

        var killed = Play(solution, TestStops.BeforeRunKept);

        Assert.NotEqual(0, killed.ExitCode);
        Assert.Equal(before, File.ReadAllBytes(Kept));
        var kept = Replay.Load(Kept, ShippedContent.Actions);
        Assert.NotNull(kept.Facts?.Time);

        // The same replay, now left to finish, does replace the record, which shows that the
        // killed run had been about to.
        Assert.Equal(0, Play(solution, "").ExitCode);
        Assert.True(Replay.Load(Kept, ShippedContent.Actions).Facts!.Time < kept.Facts.Time);
    }
}
