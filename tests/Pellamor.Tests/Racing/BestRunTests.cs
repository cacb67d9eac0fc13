/*
 * Plays recorded solutions through RacingLevel and checks what is kept on disk, how the theatre
 * judges it, and what the panel, the ghost and the level select make of it. A finish writes a
 * replay file into the test's folder; a later RacingLevel on the same folder finds it there, which
 * is how the tests stand in for a restart of the game. Several tests rewrite that file between two
 * such levels to make it stale or unreadable. The race clock, timer.t, is static, so the class
 * shares a collection with the others that touch static state.
 */
using Pellamor.Engine;
using Pellamor.Game.Controls;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Platform;
using Pellamor.Game.Racing;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Racing;

/// <summary>Every level's best run kept with its splits, checked on this build, watched, and run beside as a ghost.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BestRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder to itself, and RacingLevels
    /// opened within one test share their kept runs through it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-runs").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The path comes from BestRuns' own names, so the tests follow if the folder or file naming
    /// changes.
    /// </summary>
    private string KeptFile(int level) => Path.Combine(dir, BestRuns.FolderName, BestRuns.FileName(level));

    private static LevelComplete Panel(RacingLevel level) => level.World.Find("LevelComplete")!.GetComponent<LevelComplete>()!;

    /// <summary>Opens the panel and steps the level until it shows what became of the kept run, which it traces a slice a step; the steps it took.</summary>
    private static int OpenPanel(RacingLevel level)
    {
        // Ends when either the Watch or the Stale object appears, or after thirty seconds. The
        // count does not tell which of these happened, so callers look for the object themselves.
        Panel(level).Open();
        var steps = 0;
        // The kept run's world is read and built on a thread of its own, the panel stepping on meanwhile however long that takes.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(30) && level.World.Find("Watch") is null && level.World.Find("Stale") is null)
        {
            level.World.Step();
            steps++;
        }
        return steps;
    }

    [Fact]
    public void A_first_finish_keeps_its_run_with_its_time_and_splits_and_the_kept_run_replays_to_that_time()
    {
        using var level = new RacingLevel(dir);
        level.Play(RacingLevel.Solution(1));
        // Read straight after the run, since the next Play would put another time in its place.
        var time = level.Manager.recordedTime;

        var kept = Replay.Load(KeptFile(1), ShippedContent.Actions);
        // Compared exactly: the time must survive being written as text and read back without
        // losing a digit.
        Assert.Equal(time, kept.Facts!.Time);
        Assert.Equal(time, level.Test.Store.GetFloat(ProgressKeys.LvlTrec(1), 0));
        Assert.Equal(RacingLevel.Build, kept.Facts.Build);
        // Level 1's checkpoints after its start, in the order run, each later than the one before and before the finish.
        Assert.NotEmpty(kept.Facts.Splits);
        // Splits must already be in checkpoint order; sorting them may change nothing.
        Assert.Equal(kept.Facts.Splits.Select(s => s.Checkpoint).Order(), kept.Facts.Splits.Select(s => s.Checkpoint));
        Assert.True(kept.Facts.Splits.Zip(kept.Facts.Splits.Skip(1)).All(p => p.First.Time < p.Second.Time) && kept.Facts.Splits[^1].Time < time);
        // With a single finish behind it, the best possible time made from the segments is that
        // run's own time, here compared to three decimals.
        Assert.Equal(time, Segments.Possible(kept.Facts.Segments), 3);
        Assert.Equal(KeptRunState.Plays, level.Theatre.State(1));
        // The ghost has one entry for each recorded frame.
        Assert.Equal(kept.Frames.Count, level.Theatre.Ghost(1)!.Length);
    }

    [Fact]
    public void A_slower_run_leaves_the_kept_run_as_it_is_and_a_faster_one_replaces_it()
    {
        using var level = new RacingLevel(dir);
        var solution = RacingLevel.Solution(1);
        // The middle run must be the slowest: a delay of 30 first, then 45, then none. Bytes of
        // the file are compared, so even a rewrite with the same time but other contents would
        // show.
        level.Play(RacingLevel.Delayed(solution, 30));
        var slow = File.ReadAllBytes(KeptFile(1));

        level.Play(RacingLevel.Delayed(solution, 45));
        Assert.Equal(slow, File.ReadAllBytes(KeptFile(1)));

        level.Play(solution);
        var kept = level.Runs.Best(1)!;
        Assert.Equal(level.Manager.recordedTime, kept.Facts!.Time);
        // The kept run may be shorter than the solution that produced it, but not longer.
        Assert.True(kept.Frames.Count <= solution.Frames.Count);
        Assert.Equal(kept.ToText(), File.ReadAllText(KeptFile(1)));
    }

    [Fact]
    public void An_assisted_run_is_never_kept()
    {
        using var level = new RacingLevel(dir);
        // Must be set before the run, which is then marked as assisted although it is played to
        // the finish like any other.
        level.Test.Settings.gameSpeed = 0.5f;
        level.Play(RacingLevel.Solution(1));

        Assert.True(level.Manager.assistedRun);
        Assert.False(File.Exists(KeptFile(1)));
        Assert.Equal(KeptRunState.None, level.Theatre.State(1));
    }

    [Fact]
    public void A_kept_run_that_no_longer_gives_its_time_is_marked_and_never_watched_or_run_as_a_ghost()
    {
        // The first level is disposed before the file is altered, and a new one opened afterwards,
        // so the verdict comes from the changed file.
        using (var first = new RacingLevel(dir)) first.Play(RacingLevel.Solution(1));
        // As an older build would have left it: the same input, another time.
        var kept = Replay.Load(KeptFile(1), ShippedContent.Actions);
        File.WriteAllText(KeptFile(1), new Replay(kept.Scene, kept.Frames, kept.Actions, kept.Facts! with { Time = kept.Facts.Time - 0.5f, Build = "pellamor-build-older" }).ToText());

        using var level = new RacingLevel(dir);
        // The frames are untouched, so replaying them ends half a second later than the file
        // claims. That mismatch makes the run stale, and a stale run yields no ghost and refuses
        // to be watched.
        Assert.Equal(KeptRunState.Stale, level.Theatre.State(1));
        Assert.Null(level.Theatre.Ghost(1));
        Assert.False(level.Theatre.Watch(1));
        Assert.Empty(level.Shown);

        // A best time no run beats, so the stale run stays the kept one.
        level.Test.Store.SetFloat(ProgressKeys.LvlTrec(1), 1f);
        level.Play(RacingLevel.Solution(1));
        // As the exit's state machine opens it when the player walks through.
        OpenPanel(level);
        Assert.NotNull(level.World.Find("Stale"));
        Assert.Null(level.World.Find("Watch"));
    }

    [Fact]
    public void A_kept_run_that_cannot_be_read_is_set_aside_and_logged_and_the_next_best_is_kept_again()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(KeptFile(1))!);
        File.WriteAllText(KeptFile(1), "pellamor-replay 1\ntime soon\nscene 2\nframes 0\n");

        using var level = new RacingLevel(dir);
        Assert.Equal(KeptRunState.None, level.Theatre.State(1));
        Assert.Contains(level.Test.Log.Lines, l => l.Contains(BestRuns.FileName(1) + ":2:") && l.Contains("kept as"));
        // The unreadable file is kept under a new name with a .bad- suffix. This frees the usual
        // name, so the next finish can be saved there.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(KeptFile(1))!, BestRuns.FileName(1) + ".bad-*"));

        level.Play(RacingLevel.Solution(1));
        Assert.Equal(KeptRunState.Plays, level.Theatre.State(1));
    }

    [Fact]
    public void Watching_plays_the_kept_run_in_a_world_of_its_own_to_its_time_and_gives_the_clock_back()
    {
        using var level = new RacingLevel(dir);
        level.Play(RacingLevel.Solution(1));
        var time = level.Manager.recordedTime;
        var panel = Panel(level);
        // The run is traced a slice a step: the step that opened the panel did not play it all.
        Assert.True(OpenPanel(level) > 0, "the step that opened the panel traced the whole run");
        Assert.Equal(KeptRunState.Plays, level.Theatre.State(1));
        Assert.NotNull(level.World.Find("Watch"));
        // The watched run uses the same static clock, so the value is noted before watching starts
        // and compared once the run is disposed.
        var clock = timer.t;

        panel.WatchBestRun();

        var watched = Assert.Single(level.Shown);
        Assert.NotNull(watched.World.Find("ReplayMark"));
        // The step limit keeps a run that never ends from hanging the test; the time check after
        // it would then fail.
        var steps = 0;
        while (!watched.Over() && steps++ < 100_000) watched.World.Step();
        Assert.Equal(time, watched.Finished);
        // Nothing the watched run did reached the player's own store.
        Assert.Equal(time, level.Test.Store.GetFloat(ProgressKeys.LvlTrec(1), 0));
        // Disposing is what hands the clock back, so the comparison has to come after it.
        watched.Dispose();
        Assert.Equal(clock, timer.t);
    }

    [Fact]
    public void Back_or_Pause_on_the_devices_leaves_a_watched_run_at_once()
    {
        using var level = new RacingLevel(dir);
        level.Play(RacingLevel.Solution(1));
        Assert.True(level.Theatre.Watch(1));
        var watched = level.Shown.Single();
        // Thirty steps in, the run is still going, so the ending below can be put down to the
        // button.
        for (var i = 0; i < 30; i++) watched.World.Step();
        Assert.False(watched.Over());

        // Pressed on the provider of the watched world's input, while the kept run is what plays
        // there. One step must be enough to leave.
        watched.World.Input.Provider.SetButton("Cancel", true);
        watched.World.Step();

        Assert.True(watched.Over());
    }

    [Fact]
    public void The_ghost_runs_the_best_run_frame_for_frame_and_hides_when_switched_off()
    {
        using var level = new RacingLevel(dir);
        var solution = RacingLevel.Solution(1);
        level.Play(solution);
        // Taken before further runs, so that its length can be compared with the kept run at the
        // end.
        var track = level.Theatre.Ghost(1)!;

        // The same input again: the ghost is where the player is, step after step.
        var apart = new List<int>();
        // The callback runs during the second play and collects the steps where centre or state
        // differ, so a failure lists where the two parted and not just the first place.
        level.Play(solution, each: step =>
        {
            var ghost = new Look();
            var player = new Look();
            Assert.True(level.World.Find("Ghost")!.GetComponent<Ghost>()!.Describe(ref ghost));
            level.World.Find("Player")!.GetComponentInChildren<PlayerFigure>()!.Describe(ref player);
            if (ghost.center != player.center || ghost.state != player.state) apart.Add(step);
            Assert.Equal(Ghost.LookName, ghost.name);
            // The ghost must be partly transparent even where it coincides with the player.
            Assert.True(ghost.color.a < 255);
        });
        Assert.Empty(apart);

        level.Test.Settings.ghost = false;
        level.Play(RacingLevel.Delayed(solution, 10));
        var look = new Look();
        Assert.False(level.World.Find("Ghost")!.GetComponent<Ghost>()!.Describe(ref look));
        // The delayed run is slower, so the kept run still has as many frames as the track taken
        // earlier.
        Assert.Equal(level.Runs.Best(1)!.Frames.Count, track.Length);
    }

    [Fact]
    public void The_level_select_offers_each_kept_run_beside_its_times_and_says_so_of_one_that_no_longer_plays()
    {
        using (var first = new RacingLevel(dir)) first.Play(RacingLevel.Solution(1));
        using var level = new RacingLevel(dir);
        // Scene 1 is the level select. The step after loading gives its objects a frame to come up
        // before they are looked for.
        Assert.True(level.World.SceneManager.LoadNow(1));
        level.Test.Step();

        var watch = level.World.Find("Watch1")!;
        Assert.Null(level.World.Find("Watch2"));
        var times = level.World.Find("Times1")!.GetComponent<RectTransform>()!.GetScreenRect(1280, 720);
        var button = watch.GetComponent<RectTransform>()!.GetScreenRect(1280, 720);
        // Both rectangles are taken for the same 1280×720 screen, and the gap between them must be
        // more than zero.
        Assert.True(times.x + times.width < button.x, "the watch button sits right of the Times button, clear of it");
        level.World.Find("Canvas")!.GetComponent<LvlSelUi>()!.WatchBestRun(1);
        Assert.Single(level.Shown);

        var kept = Replay.Load(KeptFile(1), ShippedContent.Actions);
        // Just the time is changed and the recorded build stays as it was, so it is the replayed
        // time that gives the run away.
        File.WriteAllText(KeptFile(1), new Replay(kept.Scene, kept.Frames, kept.Actions, kept.Facts! with { Time = kept.Facts.Time + 1 }).ToText());
        // Opened anew because the level above has already accepted the run; this one meets the
        // altered file first.
        using var later = new RacingLevel(dir);
        Assert.True(later.World.SceneManager.LoadNow(1));
        later.Test.Step();
        later.World.Find("Canvas")!.GetComponent<LvlSelUi>()!.WatchBestRun(1);
        // A refused run opens nothing, and the player is told why by a notice.
        Assert.Empty(later.Shown);
        Assert.Contains(later.World.Notices.Shown, n => n.text.Contains("kept by an older build"));
    }
}
