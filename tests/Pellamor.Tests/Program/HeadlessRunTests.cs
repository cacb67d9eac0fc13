/*
 * Runs the game without a window in two ways: inside the test process, through GameBoot.Start and
 * World.Step, and as a separate program through GameProcess.Run, where exit codes and output can
 * be checked. Each test works in a data folder of its own, which Dispose deletes, so stored
 * progress does not pass from one test to another.
 */
using System.Text.Json;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>
/// Classes of one xUnit collection run one after another, so a world stepped here does not overlap
/// with one from another class of the collection.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class HeadlessRunTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("pellamor-run").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    [Fact]
    public void Every_scene_of_the_build_list_loads()
    {
        var (game, error, _) = GameBoot.Start(new Options { DataDir = dataDir, Headless = true }, new Screen(), new RefusingUrlOpener());
        Assert.Null(error);
        using (game)
        {
            for (var index = 0; index < game!.BuildList.Count; index++)
            {
                // The step after each load also runs the scene's first frame, so a scene that
                // loads but throws when it starts fails as well.
                Assert.True(game.World.SceneManager.LoadNow(index), $"scene {index} did not load");
                game.World.Step();
            }
        }
    }

    [Fact]
    public void Ten_seconds_of_level_1_then_a_finish_stores_the_best_time_shown_by_progress()
    {
        var (game, error, _) = GameBoot.Start(new Options { DataDir = dataDir, Scene = 2, Headless = true }, new Screen(), new RefusingUrlOpener());
        Assert.Null(error);
        using (game)
        {
            var world = game!.World;
            // 600 steps of 1/60 second make the ten seconds that the timer text shows.
            for (var i = 0; i < 600; i++) world.Step();
            Assert.Equal("00 : 10", world.Find("TimerText")!.GetComponent<Text>()!.text);

            // The finish is set by hand instead of being reached by play; the step after it lets
            // the game act on the flag before it is disposed.
            world.Find("GameManager")!.GetComponent<GameManager>()!.finishedLevel = true;
            world.Step();
        }

        // The game has been disposed by now, so the command reads what was really stored and not
        // the state of a running world.
        var output = new StringWriter();
        Assert.Equal(0, ProgressCommand.Run(new Options { ProgressCommand = true, DataDir = dataDir }, output, TextWriter.Null));
        var entry = JsonDocument.Parse(output.ToString()).RootElement.GetProperty("LvlTrec1");
        Assert.Equal("float", entry.GetProperty("type").GetString());
        // The 600 steps and the finishing one make 601/60 = 10.017 seconds; the upper bound leaves
        // room for about two steps more.
        Assert.InRange(entry.GetProperty("value").GetSingle(), 10f, 10.05f);
    }

    [Fact]
    public void The_program_runs_headless_and_refuses_bad_flags_and_scenes()
    {
        var run = GameProcess.Run("--headless", "--scene", "2", "--frames", "600", "--data-dir", dataDir);
        Assert.True(run.ExitCode == 0, run.Errors);

        var bad = GameProcess.Run("--headless", "--frames", "zero");
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("pellamor --help", bad.Errors);

        // 99 is a well-formed index, so it passes the parser and is refused only against the build
        // list, with the same exit code as a bad flag.
        var missing = GameProcess.Run("--headless", "--scene", "99", "--data-dir", dataDir);
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("--scene 99", missing.Errors);

        var progress = GameProcess.Run("progress", "--data-dir", dataDir);
        Assert.Equal(0, progress.ExitCode);
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(progress.Output).RootElement.ValueKind);
    }

    [Fact]
    public void Progress_reports_a_damaged_store_and_leaves_it_as_it_was()
    {
        var path = Path.Combine(dataDir, "progress.db");
        // The bytes run 0, 7, 14 and so on, wrapping past 255, so the file does not begin with
        // SQLite's header and cannot be opened as a database.
        var junk = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, junk);
        var errors = new StringWriter();

        Assert.Equal(1, ProgressCommand.Run(new Options { ProgressCommand = true, DataDir = dataDir }, TextWriter.Null, errors));
        Assert.Contains(path, errors.ToString());
        Assert.Equal(junk, File.ReadAllBytes(path));
    }
}
