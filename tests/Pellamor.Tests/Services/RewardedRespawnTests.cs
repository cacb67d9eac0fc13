/*
 * Checks how a level manager handles rewarded and interstitial ads, using a fake ad network and
 * recorded analytics. `ShowRewAd` logs a start, subscribes to the reward and show-failed events
 * and asks for the video; nothing more happens until the test raises one of those events. Either
 * answer logs its outcome and removes both handlers, and only the reward moves the player. Handler
 * counts are checked throughout, because one left behind would react to a later ad.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Services;

public class RewardedRespawnTests
{
    /// <summary>
    /// Tests compare the full event list with these strings, so an extra, missing or misordered
    /// event fails as well.
    /// </summary>
    private const string Start = "ad_start rewarded=True placement_id=rewAd_Checkpoint";
    private const string Complete = "ad_complete rewarded=True placement_id=rewAd_Checkpoint";
    private const string Skip = "ad_skip rewarded=True placement_id=rewAd_Checkpoint";

    /// <summary>
    /// Scene numbers run one ahead of level numbers, so level 4 is scene 5. Manager and player
    /// refer to each other, so the second link is set once both exist. The player starts at (40,
    /// 8), away from the saved position and the origin, so that a move, or the lack of one, shows.
    /// </summary>
    private static (TestWorld Test, GameManager Manager, PlayerControl Player) Level(int levelNo)
    {
        var test = new TestWorld(levelNo + 1);
        var manager = test.Spawn<GameManager>("GameManager", m => m.levelNo = levelNo);
        var player = test.Spawn<PlayerControl>("Player", p => p.gmAccess = manager);
        manager.pcAccess = player;
        player.transform.position = new Vector3(40, 8, 0);
        test.Step();
        return (test, manager, player);
    }

    [Theory]
    [InlineData(true, 7f, 3f)]
    [InlineData(false, 0f, 0f)] // no saved position: the origin, and the reward still counts
    public void The_reward_moves_the_player_to_the_saved_position_and_is_counted(bool saved, float x, float y)
    {
        var (test, manager, player) = Level(4);
        // The tuple itself cannot be disposed, so the world is bound to a `using` of its own to
        // end with the test.
        using var _ = test;
        if (saved)
        {
            // The keys end in the level number, here 4, matching the manager's `levelNo`.
            test.Store.SetFloat("PlayerPos.x4", 7f);
            test.Store.SetFloat("PlayerPos.y4", 3f);
        }

        manager.ShowRewAd();
        Assert.Equal([Start], test.Analytics.Events);
        Assert.Equal(["show rewarded"], test.Ads.Calls);
        Assert.Equal((1, 1), (test.Ads.Rewarded.Count, test.Ads.RewardedShowFailed.Count));

        test.Ads.Rewarded.Raise(FakeAdNetwork.Placement);
        Assert.Equal(new Vector3(x, y, 0), player.transform.position);
        Assert.Equal([Start, Complete], test.Analytics.Events);
        Assert.Equal((0, 0), (test.Ads.Rewarded.Count, test.Ads.RewardedShowFailed.Count));
    }

    [Fact]
    public void A_video_that_cannot_be_shown_is_skipped_and_the_player_stays()
    {
        var (test, manager, player) = Level(4);
        using var _ = test;
        // A saved position exists, so the player staying at (40, 8) is down to the failed video
        // and not to having nowhere to go.
        test.Store.SetFloat("PlayerPos.x4", 7f);

        manager.ShowRewAd();
        test.Ads.RewardedShowFailed.Raise(FakeAdNetwork.NoFill);

        Assert.Equal([Start, Skip], test.Analytics.Events);
        Assert.Equal(new Vector3(40, 8, 0), player.transform.position);
        Assert.Equal((0, 0), (test.Ads.Rewarded.Count, test.Ads.RewardedShowFailed.Count));
    }

    [Fact]
    public void Two_presses_before_the_answer_subscribe_once_and_ask_twice()
    {
        var (test, manager, _) = Level(4);
        using var __ = test;
        manager.ShowRewAd();
        manager.ShowRewAd();

        Assert.Equal(["show rewarded", "show rewarded"], test.Ads.Calls);
        // The second press finds the handlers in place. Subscribing again would make one reward
        // count twice, whereas the two starts below record two real requests.
        Assert.Equal((1, 1), (test.Ads.Rewarded.Count, test.Ads.RewardedShowFailed.Count));
        test.Ads.Rewarded.Raise(FakeAdNetwork.Placement);
        Assert.Equal([Start, Start, Complete], test.Analytics.Events);
    }

    [Fact]
    public void Each_level_managers_handlers_are_its_own()
    {
        var (test, first, _) = Level(4);
        using var __ = test;
        // This manager is given no player; the failure raised below moves nobody, so none is
        // needed.
        var second = test.Spawn<GameManager>("GameManager (2)", m => m.levelNo = 4);
        test.Step();
        first.ShowRewAd();
        second.ShowRewAd();
        Assert.Equal(2, test.Ads.Rewarded.Count);

        // One raise must reach both managers even though their handlers are removed while it is
        // being delivered.
        test.Ads.RewardedShowFailed.Raise(FakeAdNetwork.NoFill);
        Assert.Equal([Start, Start, Skip, Skip], test.Analytics.Events);
        Assert.Equal(0, test.Ads.Rewarded.Count);
    }

    [Fact]
    public void A_closed_interstitial_restarts_the_level_managers_loading_which_asks_again_15_seconds_later()
    {
        var (test, manager, _) = Level(6);
        using var __ = test;
        TestWorld.Invoke(manager, "InterstitialAdClosedEvent");
        Assert.Equal(["ad_complete rewarded=False placement_id=videoAd_Respawn"], test.Analytics.Events);

        // One step short of 15 seconds nothing may be requested; the single step after it must
        // bring the request, which pins the delay to the exact step.
        test.Step(15 * GameTime.StepsPerSecond - 1);
        Assert.Empty(test.Ads.Calls);
        test.Step();
        Assert.Equal(["load interstitial"], test.Ads.Calls);

        // The finished wait subscribed the manager to the close event. Raising it logs a second
        // completion and drops the handler again.
        test.Ads.InterstitialClosed.Raise();
        Assert.Equal(2, test.Analytics.Events.Count);
        Assert.Equal(0, test.Ads.InterstitialClosed.Count);
    }

    [Fact]
    public void Leaving_the_level_with_a_video_outstanding_takes_its_handlers_away()
    {
        var (test, manager, _) = Level(4);
        using var __ = test;
        manager.ShowRewAd();
        // This starts the 15-second wait whose end adds the interstitial handler, so all three
        // kinds are outstanding when the scene goes.
        TestWorld.Invoke(manager, "InterstitialAdClosedEvent");
        test.Step(15 * GameTime.StepsPerSecond);
        Assert.Equal(1, test.Ads.InterstitialClosed.Count);

        // Loading another scene removes the manager, and a handler that stayed would keep acting
        // for a level that is gone.
        test.World.SceneManager.LoadEmpty(1);
        Assert.Equal((0, 0, 0), (test.Ads.Rewarded.Count, test.Ads.RewardedShowFailed.Count, test.Ads.InterstitialClosed.Count));
    }

    [Fact]
    public void The_level_managers_ShowVideoAds_changes_nothing()
    {
        var (test, manager, _) = Level(4);
        using var __ = test;
        // Ten counted respawns must lead to neither an ad request nor an analytics event.
        for (var i = 0; i < 10; i++) TestWorld.Invoke(manager, "CountRespawns");

        Assert.Empty(test.Ads.Calls);
        Assert.Empty(test.Analytics.Events);
    }
}
