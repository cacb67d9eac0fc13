/*
 * Checks what GameManager stores, reports and logs when a level is finished or the player
 * respawns. Level prepares a world with an optional stored record and spawns the manager; Finish
 * then sets the clock, raises finishedLevel and steps once so that the manager handles it. The
 * results are read from the world's store, game service and log. The clock, timer.t, is static,
 * which is why the class belongs to the static-state collection.
 */
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

[Collection(StaticStateCollection.Name)]
public class GameManagerTests
{
    /// <summary>
    /// Level n sits at build index n + 1, because two menu scenes come first. The stored callback
    /// must run before the manager is spawned and stepped, since the manager loads the best times
    /// when it starts.
    /// </summary>
    private static (TestWorld Test, GameManager Manager) Level(int levelNo, bool signedIn = true, Action<IProgressStore>? stored = null)
    {
        var test = new TestWorld(levelNo + 1);
        test.GameService.SignedIn = signedIn;
        stored?.Invoke(test.Store);
        var manager = test.Spawn<GameManager>("GameManager", m => m.levelNo = levelNo);
        test.Step();
        return (test, manager);
    }

    private static void Finish(TestWorld test, GameManager manager, float seconds)
    {
        // The clock is set before the flag is handled, because the time in timer.t at that step is
        // the one recorded.
        timer.t = seconds;
        manager.finishedLevel = true;
        test.Step();
    }

    [Fact]
    public void A_first_finish_stores_the_clock_and_reports_the_score()
    {
        var (test, manager) = Level(5);
        using var _ = test;
        Finish(test, manager, 31.25f);

        // The fallback of -1 tells a missing key from a stored time. The score is the time in
        // thousandths: 31.25 s becomes 31250.
        Assert.Equal(31.25f, test.Store.GetFloat("LvlTrec5", -1));
        Assert.Equal([(GPGSIds.leaderboard_level_5, 31250L)], test.GameService.Scores);
    }

    public static TheoryData<float, float, float> Outcomes => new()
    {
        // stored, run, stored afterwards
        { 40f, 35.5f, 35.5f }, // improved
        { 40f, 40f, 40f }, // equal: kept
        { 40f, 44f, 40f }, // worse: kept
        { 0f, 12f, 0f }, // a stored 0 can never be improved
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Only_a_strictly_better_time_replaces_the_record(float stored, float run, float expected)
    {
        var (test, manager) = Level(4, stored: s => s.SetFloat("LvlTrec4", stored));
        using var _ = test;
        Finish(test, manager, run);

        Assert.Equal(expected, test.Store.GetFloat("LvlTrec4", -1));
        // A report is due exactly when the record changes: 40 to 35.5 expects one score, while the
        // row with a stored 0 expects none although 12 was run.
        var improved = expected != stored;
        Assert.Equal(improved ? [(GPGSIds.leaderboard_level_4, TimeText.Score(run))] : [], test.GameService.Scores);
    }

    [Fact]
    public void A_finish_is_recorded_once_per_scene()
    {
        var (test, manager) = Level(3);
        using var _ = test;
        Finish(test, manager, 20f);
        // A faster 10 s with finishedLevel still true would replace the 20 s record if the finish
        // were handled again.
        timer.t = 10f;
        test.Step(5);

        Assert.Equal(20f, test.Store.GetFloat("LvlTrec3"));
        Assert.Single(test.GameService.Scores);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    public void Levels_10_and_20_report_their_achievement_even_for_a_worse_time_and_signed_out(int level)
    {
        // A stored 30 s against a run of 50 s rules out a new record. Being signed out also keeps
        // the respawn achievements away, which zero respawns would otherwise earn, so one entry is
        // left in Progress.
        var (test, manager) = Level(level, signedIn: false, stored: s => s.SetFloat("LvlTrec" + level, 30f));
        using var _ = test;
        Finish(test, manager, 50f);

        var expected = level == 10 ? GPGSIds.achievement_finished_game_easy : GPGSIds.achievement_finished_game_hard;
        Assert.Equal([(expected, 100.0)], test.GameService.Progress);
        Assert.Empty(test.GameService.Scores);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 2)]
    [InlineData(24, 2)]
    [InlineData(25, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 0)]
    [InlineData(120, 0)]
    public void Respawn_achievements_come_in_bands(int respawns, int reported)
    {
        // Level 6 has no finishing achievement of its own, unlike 10 and 20, so Progress holds the
        // respawn bands alone.
        var (test, manager) = Level(6);
        using var _ = test;
        manager.respawnCount = respawns;
        Finish(test, manager, 20f);

        string[] order =
        [
            GPGSIds.achievement_the_journey_begins, GPGSIds.achievement_nice_try,
            GPGSIds.achievement_playing_very_well, GPGSIds.achievement_pro_player,
        ];
        // Fewer respawns earn a longer run of this list. Nine respawns report the first three, ten
        // the first two, and fifty none; the order of the reports is compared too.
        Assert.Equal(order.Take(reported).Select(id => (id, 100.0)), test.GameService.Progress);
    }

    [Fact]
    public void Signed_out_the_record_is_kept_locally_and_nothing_is_reported()
    {
        var (test, manager) = Level(6, signedIn: false);
        using var _ = test;
        Finish(test, manager, 20f);

        Assert.Equal(20f, test.Store.GetFloat("LvlTrec6"));
        Assert.Empty(test.GameService.Scores);
        Assert.Empty(test.GameService.Progress);
    }

    [Fact]
    public void Level_2_logs_a_first_record_then_an_improvement_and_nothing_for_a_worse_time()
    {
        var (test, manager) = Level(2);
        using var _ = test;
        Finish(test, manager, 25.5f);
        Assert.Equal(["Level2b: 25.5"], test.Log.Lines);

        // A new world is needed for another finish, because a manager records one per scene. The
        // stored 25.5 makes this run an improvement, which logs under a different label than a
        // first record.
        var (again, second) = Level(2, stored: s => s.SetFloat("LvlTrec2", 25.5f));
        using var __ = again;
        Finish(again, second, 21.75f);
        Assert.Equal(["Level2a: 21.75"], again.Log.Lines);

        var (worse, third) = Level(2, stored: s => s.SetFloat("LvlTrec2", 21.75f));
        using var ___ = worse;
        Finish(worse, third, 30f);
        Assert.Empty(worse.Log.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(-3)]
    public void A_level_number_outside_1_to_20_touches_no_key_but_still_reports_respawns(int level)
    {
        var (test, manager) = Level(level);
        using var _ = test;
        Finish(test, manager, 20f);

        Assert.Empty(((SqliteProgressStore)test.Store).Entries());
        Assert.Empty(test.GameService.Scores);
        // The four entries are the respawn achievements for a count of zero; they do not depend on
        // the level number.
        Assert.Equal(4, test.GameService.Progress.Count);
    }

    [Fact]
    public void Start_loads_the_best_times_and_hides_the_checkpoint_panel()
    {
        using var test = new TestWorld(8);
        // Stored before the manager starts, so that its first step loads this time into the table.
        test.Store.SetFloat("LvlTrec7", 33f);
        var panel = test.World.Spawn(test.World.CreateObject("SwitchCheckpointPanel"));
        var manager = test.Spawn<GameManager>("GameManager", m =>
        {
            m.levelNo = 7;
            m.switchCheckpointPanel = panel;
        });
        test.Step();
        Assert.False(panel.activeSelf);

        // The loaded table decides the outcome: 34 is worse than the stored 33.
        Finish(test, manager, 34f);
        Assert.Equal(33f, test.Store.GetFloat("LvlTrec7"));
    }

    [Fact]
    public void Every_respawn_logs_its_count_and_every_tenth_first_logs_ShowAd_0()
    {
        var (test, manager) = Level(1);
        using var _ = test;
        // The method is called by its name as a string, so renaming it breaks this at run time,
        // not at compile time.
        for (var i = 0; i < 30; i++) TestWorld.Invoke(manager, "CountRespawns");

        Assert.Equal(30, manager.respawnCount);
        // The tenth call logs "ShowAd: 0" and then "10", so thirty calls leave 33 lines.
        var expected = Enumerable.Range(1, 30).SelectMany(n => n % 10 == 0 ? new[] { "ShowAd: 0", $"{n}" } : [$"{n}"]);
        Assert.Equal(expected, test.Log.Lines);
    }
}
