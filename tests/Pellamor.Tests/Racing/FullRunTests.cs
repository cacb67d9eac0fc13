/*
 * Plays the shipped levels in one world and checks the FullRun object that lives on from scene to
 * scene. Begin starts a run from the main menu, WaitFor steps until a scene is active, Finish
 * feeds in a level's recorded solution, and Run finds the live FullRun or gives null once it has
 * ended. The level clock is the static timer.t, so the class sits in a shared collection, whose
 * tests do not run beside one another. Records are written under the test's own folder and read
 * back from there.
 */
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Racing;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Racing;

/// <summary>The whole-game run from the main menu: one running clock over every level, split at each level's end, kept as LiveSplit splits.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class FullRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-full-run").FullName;

    /// <summary>
    /// The game in each test is a using local, so it is disposed before the folder it writes to is
    /// deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    private static FullRun? Run(RacingLevel game) => game.World.Find("FullRun")?.GetComponent<FullRun>();

    /// <summary>
    /// Goes through the menu scene's starter instead of loading level 1 directly, because a level
    /// loaded by itself would not exercise how a run begins.
    /// </summary>
    private static void Begin(RacingLevel game)
    {
        Assert.True(game.World.SceneManager.LoadNow(0));
        game.Test.Step();
        game.World.Find("FullRunStarter")!.GetComponent<FullRunStarter>()!.Begin();
        WaitFor(game, LevelRange.BuildIndex(1));
    }

    /// <summary>
    /// Stops on the very step that makes the scene active, so a solution can begin with the scene's
    /// first step. After 100 steps it gives up, and a scene that never comes fails the assertion
    /// instead of hanging the test.
    /// </summary>
    private static void WaitFor(RacingLevel game, int scene)
    {
        for (var i = 0; i < 100 && game.World.SceneManager.activeScene.buildIndex != scene; i++) game.Test.Step();
        Assert.Equal(scene, game.World.SceneManager.activeScene.buildIndex);
    }

    /// <summary>The level's solution from the scene's first step to its finish.</summary>
    private static void Finish(RacingLevel game, int level)
    {
        var source = new ReplaySource(RacingLevel.Solution(level), game.World.Input.Provider);
        game.World.Input.Source = source;
        while (!source.Finished && game.Manager.recordedTime <= 0) game.Test.Step();
        // Hands input back to the provider, so later steps no longer read from the replay.
        game.World.Input.Source = game.World.Input.Provider;
        Assert.True(game.Manager.recordedTime > 0, $"level {level} was not finished");
    }

    [Fact]
    public void Every_level_in_order_is_one_run_split_at_each_end_and_kept_and_exported_as_LiveSplit_splits()
    {
        using var game = new RacingLevel(dir);
        Begin(game);
        var levels = game.Test.Levels;
        var sum = 0f;
        for (var n = 1; n <= levels.Last; n++)
        {
            Finish(game, n);
            sum += game.Manager.recordedTime;
            // The run, kept across the scenes, sees the finish at the next step.
            game.Test.Step();
            var run = Run(game)!;
            Assert.Equal(n, run.splits.Count);
            // Nothing between a level's finish and the next one's start counts: the clock is the levels' time, to
            // the step each level's first frame may differ by.
            Assert.InRange(run.splits[^1], sum - 0.01f, sum + n * GameTime.FixedStep + 0.01f);
            if (n == levels.Last) break;
            // Half a second spent on the finished level, and the fade after it, would push the
            // next split out of its range if the run's clock counted them.
            game.Test.Step(30);
            game.World.SceneManager.FadeToScene(LevelRange.BuildIndex(n + 1));
            WaitFor(game, LevelRange.BuildIndex(n + 1));
        }

        var full = Run(game)!;
        Assert.True(full.finished);
        Assert.NotNull(game.World.Find("End"));
        // The folder held no record when the run began, so the first finished run is the best.
        Assert.Contains("New record!", game.World.Find("Best")!.GetComponent<Text>()!.text);
        var (record, problem) = LiveSplitFile.Read(File.ReadAllText(Path.Combine(dir, BestRuns.FolderName, FullRun.FileName)));
        Assert.Null(problem);
        Assert.Equal(full.splits.Count, record!.BestSplits.Count);
        // The whole time is compared to three decimals, but the sum of the segments only to two,
        // as adding many floats gathers rounding error.
        Assert.Equal(full.time, record.BestTime!.Value, 3);
        Assert.Equal(full.time, Segments.Possible(record.BestSegments), 2);
        Assert.Equal(1, record.Attempts);

        // The export goes to the top of the folder, apart from the kept record in the best runs
        // folder, and is parsed here as plain XML instead of through LiveSplitFile.
        full.Export();
        var exported = System.Xml.Linq.XDocument.Load(Path.Combine(dir, FullRun.FileName)).Root!;
        Assert.Equal("Run", exported.Name.LocalName);
        Assert.Equal(LiveSplitFile.GameName, exported.Element("GameName")!.Value);
        Assert.Equal(Enumerable.Range(1, levels.Last).Select(n => $"Level {n}"), exported.Element("Segments")!.Elements("Segment").Select(s => s.Element("Name")!.Value));
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{7}$", exported.Descendants("RealTime").First().Value);
    }

    [Fact]
    public void The_clock_text_is_made_again_only_when_the_time_it_shows_changes()
    {
        using var game = new RacingLevel(dir);
        Begin(game);
        // This reference is used to the end of the test, across the change to level 2, which works
        // because the run and its text outlive the scene.
        var clock = Run(game)!.clockText!;
        game.Test.Step(2);
        var running = clock.text;
        // One step is a sixtieth of a second, more than a hundredth, so the shown time has to
        // differ.
        game.Test.Step();
        Assert.NotEqual(running, clock.text);

        // The solution starts three steps late here, which only makes the same run finish later.
        Finish(game, 1);
        game.Test.Step();
        // Kept for a comparison by reference: an equal string built anew would pass Assert.Equal
        // but not Assert.Same.
        var standing = clock.text;
        game.Test.Step(30);
        // The level-complete panel stops the run's clock: the very same text stays, none made a step.
        Assert.Same(standing, clock.text);
        Assert.Contains(TimeText.FormatWithHundredths(Run(game)!.time), standing);

        game.World.SceneManager.FadeToScene(LevelRange.BuildIndex(2));
        WaitFor(game, LevelRange.BuildIndex(2));
        game.Test.Step(3);
        Assert.Contains(TimeText.FormatWithHundredths(Run(game)!.time), clock.text);
        Assert.Contains($"level 2 of {game.Test.Levels.Last}", clock.text);
    }

    [Fact]
    public void Leaving_for_a_menu_or_another_level_ends_the_run_and_a_restart_keeps_its_clock_going()
    {
        using var game = new RacingLevel(dir);
        Begin(game);
        game.World.Input.Provider.SetAxis("Horizontal", 1);
        game.Test.Step(60);
        game.World.Input.Provider.SetButton(InstantRestart.Button, true);
        game.Test.Step();
        game.World.Input.Provider.SetButton(InstantRestart.Button, false);
        // The run's clock has 60 + 1 + 30 steps behind it, about 1.52 seconds, while the level's
        // has about 30, or 0.5. The limits of 1.4 and 0.6 leave room for a few steps either way.
        game.Test.Step(30);
        // The restart's lost second stays on the run's clock, while the level's own starts again.
        Assert.True(Run(game)!.time > 1.4f && timer.t < 0.6f, $"run {Run(game)!.time}, level {timer.t}");

        // Level 3 does not follow level 1, so arriving there breaks the order and the run is gone
        // a step later.
        game.World.SceneManager.FadeToScene(LevelRange.BuildIndex(3));
        WaitFor(game, LevelRange.BuildIndex(3));
        game.Test.Step();
        Assert.Null(Run(game));
    }

    /// <summary>
    /// One text is not XML, and the other is well-formed XML with the wrong root, so both the
    /// parser's failure and the reader's own check are covered.
    /// </summary>
    [Theory]
    [InlineData("not xml at all")]
    [InlineData("<Splits/>")]
    public void A_kept_record_that_cannot_be_read_is_said_and_set_aside(string text)
    {
        Directory.CreateDirectory(Path.Combine(dir, BestRuns.FolderName));
        File.WriteAllText(Path.Combine(dir, BestRuns.FolderName, FullRun.FileName), text);
        using var game = new RacingLevel(dir);

        Assert.Null(game.Runs.FullRun(out var problem));
        Assert.Contains(FullRun.FileName, problem);
        // The pattern leaves the end of the name open, as only the ".bad-" part is fixed, and a
        // single match shows the file was set aside once.
        Assert.Single(Directory.GetFiles(Path.Combine(dir, BestRuns.FolderName), FullRun.FileName + ".bad-*"));
    }
}
