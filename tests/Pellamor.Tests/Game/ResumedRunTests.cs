using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>
/// A best time is the time of a whole run: a return to a saved checkpoint takes the clock on to the time it was
/// saved at, and a position saved without that time makes a run that is neither stored nor reported. A best
/// time is decided against the store as it is, and a signed-in one keeps its report until the service has it.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class ResumedRunTests
{
    private static Replay Level1 => Replay.Load(Path.Combine(ShippedContent.Root, "replays", "level01.replay"), ShippedContent.Actions);

    /// <summary>Plays level 1's replay to its end; the steps after which a position was saved, and the stored time.</summary>
    private static (List<int> Saves, float Time) PlayWhole()
    {
        using var level = new ShippedLevel(1);
        var source = new ReplaySource(Level1, level.Test.World.Input.Provider);
        level.Test.World.Input.Source = source;
        var saves = new List<int>();
        float? lastX = null;
        for (var step = 1; !source.Finished; step++)
        {
            level.Test.Step();
            var x = level.Test.Store.HasKey("PlayerPos.x1") ? level.Test.Store.GetFloat("PlayerPos.x1", 0) : (float?)null;
            if (x is not null && x != lastX) saves.Add(step);
            lastX = x;
        }
        return (saves, level.Test.Store.GetFloat("LvlTrec1", -1));
    }

    [Fact]
    public void Restarting_and_returning_to_a_checkpoint_never_stores_a_time_below_the_whole_replays()
    {
        var (saves, whole) = PlayWhole();
        Assert.True(saves.Count >= 2, $"level 1's replay saved {saves.Count} positions");
        Assert.InRange(whole, 10f, 60f);

        var finished = 0;
        foreach (var save in saves)
        {
            using var level = new ShippedLevel(1);
            var frames = Level1.Frames;
            var world = level.Test.World;
            var source = new ReplaySource(new Replay(2, [.. frames.Take(save)], ShippedContent.Actions), world.Input.Provider);
            world.Input.Source = source;
            while (!source.Finished) level.Test.Step();
            var savedAt = level.Test.Store.GetFloat("PlayerPos.t1", -1);
            Assert.True(savedAt > 0, "the clock's time is saved with the position");

            // Pause, Restart: the level loads again and offers the return; the player takes it.
            world.Input.Source = world.Input.Provider;
            Assert.True(world.SceneManager.LoadNow(2));
            var manager = world.Find("GameManager")!.GetComponent<GameManager>()!;
            level.Test.Step(30);
            manager.ShowRewAd();
            level.Test.Ads.Rewarded.Raise(FakeAdNetwork.Placement);
            level.Test.Step();
            Assert.True(timer.t >= savedAt, $"the clock goes on from {savedAt}, not {timer.t}");

            // The rest of the route, as the replay ran it, and as long again to get there from a standstill.
            var rest = new ReplaySource(new Replay(2, [.. frames.Skip(save), .. frames.Skip(save)], ShippedContent.Actions), world.Input.Provider);
            world.Input.Source = rest;
            while (!rest.Finished && !manager.finishedLevel) level.Test.Step();
            level.Test.Step();
            if (!manager.finishedLevel) continue;
            finished++;
            Assert.True(level.Test.Store.GetFloat("LvlTrec1", -1) >= whole, $"resumed after step {save}: {level.Test.Store.GetFloat("LvlTrec1", -1)} s is below the whole run's {whole} s");
        }
        Assert.True(finished > 0, $"no resumed run of the {saves.Count} reached the end, so nothing was compared");
    }

    [Fact]
    public void A_position_saved_without_its_time_resumes_at_0_and_the_run_is_marked_and_not_recorded()
    {
        // As an older build saved it.
        using var level = new ShippedLevel(1, store => store.SetFloats([new("PlayerPos.x1", 40f), new("PlayerPos.y1", 2f)]));
        level.Test.GameService.SignedIn = true;
        var world = level.Test.World;
        level.Test.Step(20);
        timer.t = 7f;
        level.Manager.ShowRewAd();
        level.Test.Ads.Rewarded.Raise(FakeAdNetwork.Placement);
        level.Test.Step();

        Assert.Equal(new Vector3(40, 2, 0), level.Player.transform.position with { Z = 0 });
        Assert.True(timer.t < 1f, $"the clock is at {timer.t}");
        Assert.True(level.Manager.resumedWithoutTime);

        level.Put(world.Find("LastCheckpoint")!.transform.position);
        level.Put(world.Find("Exit")!.transform.position);
        level.Test.Step();

        Assert.True(level.Manager.finishedLevel);
        Assert.False(level.Test.Store.HasKey("LvlTrec1"));
        Assert.Empty(level.Test.GameService.Scores);
        Assert.NotNull(world.Find("Resumed"));
        Assert.Null(world.Find("NewRecord"));
    }

    [Fact]
    public void A_saving_checkpoint_stores_the_clock_with_the_position_and_the_last_one_removes_all_three()
    {
        using var level = new CheckpointLevel(7);
        level.Place("CP1", "CP", new Vector3(10, 2, 0));
        level.Place("End", "LastCheckpoint", new Vector3(30, 2, 0));
        timer.t = 12.5f;
        level.MovePlayer(10.4f, 2.7f);

        Assert.Equal(12.5f, level.Store.GetFloat("PlayerPos.t7", -1), 0.05f);
        Assert.Equal(10.4f, level.Store.GetFloat("PlayerPos.x7", -1));

        level.MovePlayer(30, 2);
        Assert.False(level.Store.HasKey("PlayerPos.x7") || level.Store.HasKey("PlayerPos.y7") || level.Store.HasKey("PlayerPos.t7"));
    }

    [Theory]
    [InlineData("PlayerPos.x3")]
    [InlineData("PlayerPos.y3")]
    public void Half_a_position_from_an_older_build_is_no_position(string only)
    {
        using var level = new CheckpointLevel(3);
        level.Store.SetFloat(only, 55f);
        var panel = level.Test.World.Spawn(level.Test.World.CreateObject("WatchAdPanel"));
        level.Manager.watchAdPanel = panel;

        TestWorld.Invoke(level.Manager, "SpawnOnCheckpoint");
        Assert.False(panel.activeSelf);

        level.Player.SwitchToSavedCheckPoint(3);
        Assert.Equal(Vector3.Zero, level.Player.transform.position);
    }

    [Fact]
    public void A_best_time_is_decided_against_the_store_as_it_is_not_the_table_loaded_at_the_start()
    {
        var test = new TestWorld(2);
        using var _ = test;
        test.GameService.SignedIn = true;
        test.Store.SetFloat("LvlTrec1", 30f);
        var manager = test.Spawn<GameManager>("GameManager", m => m.levelNo = 1);
        test.Step();
        // Another path (a second copy, an older table) stored a better time since the level started.
        test.Store.SetFloat("LvlTrec1", 20f);

        timer.t = 25f;
        manager.finishedLevel = true;
        test.Step();

        Assert.Equal(20f, test.Store.GetFloat("LvlTrec1", -1));
        Assert.Empty(test.GameService.Scores);
    }

    [Theory]
    [InlineData(true, false, 1)] // signed in, the service never answered: the report waits in the outbox
    [InlineData(true, true, 0)] // signed in and answered: cleared
    [InlineData(false, true, 0)] // signed out: nothing is kept for later
    public void A_signed_in_best_keeps_its_report_until_the_service_has_it(bool signedIn, bool answered, int kept)
    {
        var test = new TestWorld(6);
        using var _ = test;
        test.GameService.SignedIn = signedIn;
        test.GameService.NeverAnswer = !answered;
        var manager = test.Spawn<GameManager>("GameManager", m => m.levelNo = 5);
        test.Step();

        timer.t = 31.25f;
        manager.finishedLevel = true;
        test.Step();

        Assert.Equal(31.25f, test.Store.GetFloat("LvlTrec5", -1));
        var reports = test.Store.PendingReports();
        Assert.Equal(kept, reports.Count);
        if (kept > 0) Assert.Equal((GPGSIds.leaderboard_level_5, 31250L), (reports[0].Target, reports[0].Value));
    }
}
