/*
 * Tests AdsManager against recorded fakes: its calls at start, the routine that asks for an
 * interstitial at 15 seconds and sends the overall score at 30, the banner's fallback, the play
 * counters, and what happens to extra copies. Launch prepares the static counters and the store,
 * spawns the manager and takes one step, so a test begins with a started manager. Time is advanced
 * by counted steps, which lets a test look one step before a limit and then exactly on it. Tests
 * about copies load listed scenes instead, since the copies come from loading a scene.
 */
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Services;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Services;

/// <summary>
/// The play counters are static, and xUnit runs the tests of one collection one after another, so
/// tests that share this collection cannot disturb each other's counts.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class AdsManagerTests
{
    private const int StepsPerSecond = GameTime.StepsPerSecond;
    /// <summary>
    /// What the ad network records during a plain launch, in order. Tests compare against it to
    /// show that nothing more was asked, or skip its length to see only later calls.
    /// </summary>
    private static readonly string[] StartCalls = ["validate", $"init {TestWorld.AppKey}", "load banner BANNER Top"];

    /// <summary>A fresh launch: the play counters as a new process has them, one services manager, started.</summary>
    private static (TestWorld Test, AdsManager Manager) Launch(bool signedIn = true, Action<IProgressStore>? stored = null)
    {
        // Static fields outlive a TestWorld, so without this reset the presses of an earlier test
        // would still be counted.
        AdsManager.playPressed = 0;
        AdsManager.globalPlayPressed = 0;
        var test = new TestWorld(0);
        test.GameService.AcceptSignIn = signedIn;
        // The store must be filled, and the sign-in answer set, before the manager starts: its
        // start reads the stored play count and signs in.
        stored?.Invoke(test.Store);
        var manager = test.Spawn<AdsManager>("AdsManager");
        test.Step();
        return (test, manager);
    }

    [Fact]
    public void Start_keeps_the_screen_awake_starts_the_network_with_the_key_asks_for_the_top_banner_and_signs_in()
    {
        // Launch sets the counter to 0, so finding 7 later proves that the start read it from the
        // store.
        var (test, manager) = Launch(stored: s => s.SetInt("GlobalPlayPressed", 7));
        using var _ = test;

        Assert.True(test.World.Screen.keepAwake);
        Assert.Equal(StartCalls, test.Ads.Calls);
        Assert.Equal(["activate", "sign-in"], test.GameService.Calls);
        Assert.Equal(7, AdsManager.globalPlayPressed);
        Assert.Equal(-1, manager.gameObject.scene!.buildIndex); // kept across scene loads
        Assert.True(test.Ads.BannerLoaded.Contains(TestHandlers.Step(manager, "BannerAdLoadedEvent")));
        Assert.Equal(1, test.Ads.InterstitialClosed.Count);
    }

    [Fact]
    public void The_interstitial_is_asked_for_at_15_seconds_and_the_overall_score_is_sent_at_30_seconds_once_per_launch()
    {
        // One stored time of 10 seconds at level 1 gives an average of 10 seconds, sent as 10000,
        // that is in milliseconds.
        var (test, _) = Launch(stored: s => s.SetFloat("LvlTrec1", 10f));
        using var __ = test;

        test.Step(15 * StepsPerSecond - 1);
        Assert.Equal(0, test.Ads.Count("load interstitial"));
        test.Step();
        Assert.Equal(1, test.Ads.Count("load interstitial"));

        test.Step(15 * StepsPerSecond - 1);
        Assert.Empty(test.GameService.Scores);
        test.Step();
        Assert.Equal([(GPGSIds.leaderboard_overall_winner, 10000L)], test.GameService.Scores);

        // Every closed interstitial starts a new routine; none of them reports the score again.
        for (var i = 0; i < 3; i++)
        {
            test.Ads.InterstitialClosed.Raise();
            // 31 seconds carry each new routine past both its marks. The three rounds add three
            // requests to the first one, making 4, and a repeated score would have had time to
            // appear.
            test.Step(31 * StepsPerSecond);
        }
        Assert.Equal(4, test.Ads.Count("load interstitial"));
        Assert.Single(test.GameService.Scores);
    }

    [Fact]
    public void A_closed_interstitial_is_counted_and_the_next_is_asked_for_15_seconds_later()
    {
        var (test, _) = Launch();
        using var __ = test;
        // Beyond the first 15-second mark, so one interstitial has already been asked for and the
        // count below rises from 1 to 2.
        test.Step(20 * StepsPerSecond);

        test.Ads.InterstitialClosed.Raise();
        Assert.Equal(["ad_complete rewarded=False placement_id=videoAd_Levels"], test.Analytics.Events);
        // Unsubscribed until the new routine asks for the next one: a second close is not handled.
        Assert.Equal(0, test.Ads.InterstitialClosed.Count);
        test.Ads.InterstitialClosed.Raise();
        Assert.Single(test.Analytics.Events);

        test.Step(15 * StepsPerSecond - 1);
        Assert.Equal(1, test.Ads.Count("load interstitial"));
        test.Step();
        Assert.Equal(2, test.Ads.Count("load interstitial"));
        Assert.Equal(1, test.Ads.InterstitialClosed.Count);
    }

    /// <summary>
    /// The first text is a list of events played in order, the second the banner calls expected
    /// from launch on, so each list begins with the launch's own request at the top. One failure
    /// moves the request to the bottom, and a second ends the attempts. After a hide, a newly
    /// loaded banner is not displayed.
    /// </summary>
    public static TheoryData<string, string[]> BannerCases => new()
    {
        { "loaded", ["load banner BANNER Top", "display banner"] },
        { "failed loaded", ["load banner BANNER Top", "load banner BANNER Bottom", "display banner"] },
        { "failed failed", ["load banner BANNER Top", "load banner BANNER Bottom"] },
        // The network's own refresh after the first banner asks for no second display.
        { "loaded loaded", ["load banner BANNER Top", "display banner"] },
        { "loaded hide loaded", ["load banner BANNER Top", "display banner", "hide banner"] },
    };

    [Theory]
    [MemberData(nameof(BannerCases))]
    public void The_banner_is_asked_for_at_the_top_then_once_at_the_bottom_and_displayed_once(string events, string[] expected)
    {
        var (test, manager) = Launch();
        using var _ = test;
        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                case "loaded": test.Ads.BannerLoaded.Raise(); break;
                case "failed": test.Ads.BannerLoadFailed.Raise(FakeAdNetwork.NoFill); break;
                case "hide": manager.HideBanner(); break;
            }
            // A step after each event gives the manager the chance to finish anything it leaves
            // for a later step before the next event arrives.
            test.Step();
        }

        Assert.Equal(expected, test.Ads.Calls.Where(c => c.Contains("banner")));
    }

    [Fact]
    public void Pause_and_resume_go_to_the_network()
    {
        var (test, _) = Launch();
        using var __ = test;
        test.World.SetPaused(true);
        test.World.SetPaused(false);

        Assert.Equal(["paused True", "paused False"], test.Ads.Calls.Skip(StartCalls.Length));
    }

    [Fact]
    public void Play_presses_are_counted_for_the_launch_and_stored_for_all_launches_and_show_no_ad()
    {
        // Starting from a stored 2, three presses make 5 for all launches but 3 for this one, so
        // the two counters cannot be mistaken for each other.
        var (test, manager) = Launch(stored: s => s.SetInt("GlobalPlayPressed", 2));
        using var _ = test;
        for (var i = 0; i < 3; i++) manager.ShowVideoAds();

        Assert.Equal(3, AdsManager.playPressed);
        Assert.Equal(5, AdsManager.globalPlayPressed);
        Assert.Equal(5, test.Store.GetInt("GlobalPlayPressed"));
        Assert.Equal(StartCalls, test.Ads.Calls);
    }

    [Fact]
    public void A_later_copy_removes_itself_and_the_first_keeps_its_counters_and_routine()
    {
        var scenes = new ListedScenes(
            ListedScenes.Scene("MainMenu", ListedScenes.Object("AdsManager", typeof(AdsManager))),
            ListedScenes.Scene("LevelSelect"));
        // The manager comes from the scene here and not from Launch, so the counters are reset by
        // hand.
        AdsManager.playPressed = 0;
        AdsManager.globalPlayPressed = 0;
        using var test = new TestWorld(0, scenes);
        test.GameService.AcceptSignIn = true;
        test.Store.SetFloat("LvlTrec2", 8f);
        test.World.SceneManager.LoadNow(0);
        test.Step();
        var first = test.World.Find("AdsManager")!.GetComponent<AdsManager>()!;
        first.ShowVideoAds();
        first.ShowVideoAds();
        test.Store.SetInt("GlobalPlayPressed", 50); // a second start would read this

        test.Step(5 * StepsPerSecond);
        // Leaving the menu and coming back loads its AdsManager object a second time beside the
        // kept one; the step that follows lets the copy remove itself.
        test.World.SceneManager.LoadNow(1);
        test.World.SceneManager.LoadNow(0);
        test.Step();

        Assert.Equal(1, test.World.CountComponents<AdsManager>());
        Assert.Same(first, test.World.Find("AdsManager")!.GetComponent<AdsManager>());
        Assert.Equal((2, 2), (AdsManager.playPressed, AdsManager.globalPlayPressed));
        Assert.Equal(StartCalls, test.Ads.Calls);
        Assert.Equal(1, test.Ads.BannerLoaded.Count);
        Assert.Equal(1, test.GameService.Calls.Count(c => c == "sign-in"));

        // The first routine runs on: interstitial at 15 s, overall score at 30 s after the first start.
        test.Step(25 * StepsPerSecond);
        Assert.Equal(1, test.Ads.Count("load interstitial"));
        // Level 1 has no time and counts as 0, so the average is (0 + 8) / 2 = 4 seconds, or 4000.
        Assert.Equal([(GPGSIds.leaderboard_overall_winner, 4000L)], test.GameService.Scores);
    }

    [Fact]
    public void A_scene_that_holds_two_services_managers_loses_both()
    {
        var scenes = new ListedScenes(ListedScenes.Scene("MainMenu",
            ListedScenes.Object("AdsManager", typeof(AdsManager)),
            ListedScenes.Object("AdsManager (2)", typeof(AdsManager))));
        using var test = new TestWorld(0, scenes);
        test.World.SceneManager.LoadNow(0);
        test.Step(2);

        // Neither copy got as far as starting, or the ad network and the game service would have
        // recorded calls.
        Assert.Equal(0, test.World.CountComponents<AdsManager>());
        Assert.Empty(test.Ads.Calls);
        Assert.Equal(0, test.Ads.BannerLoaded.Count);
        Assert.Empty(test.GameService.Calls);
    }

    /// <summary>
    /// The sum of the times is divided by the highest level stored, not by how many times there
    /// are, and sent in milliseconds. Levels 1 and 3 give (10 + 0 + 30) / 3 = 13.333 seconds, so
    /// 13333; levels 1 and 20 give 52.5 / 20 = 2.625 seconds, so 2625.
    /// </summary>
    public static TheoryData<(int Level, float Seconds)[], long> OverallCases => new()
    {
        { [(1, 10f), (2, 20f), (3, 30f)], 20000L },
        // A level below the highest stored one with no time counts with 0 seconds.
        { [(1, 10f), (3, 30f)], 13333L },
        { [(1, 12.5f), (20, 40f)], 2625L },
    };

    [Theory]
    [MemberData(nameof(OverallCases))]
    public void The_overall_score_is_the_average_up_to_the_highest_stored_level(
        (int Level, float Seconds)[] best, long expected)
    {
        var (test, _) = Launch(stored: s =>
        {
            foreach (var (level, seconds) in best) s.SetFloat("LvlTrec" + level, seconds);
        });
        using var __ = test;
        test.Step(30 * StepsPerSecond);

        Assert.Equal([(GPGSIds.leaderboard_overall_winner, expected)], test.GameService.Scores);
    }

    [Theory]
    [InlineData(false, true)] // signed out: computed, not sent
    [InlineData(true, false)] // no best time stored: no average to send
    public void No_overall_score_is_sent_signed_out_or_with_no_best_time(bool signedIn, bool anyStored)
    {
        var (test, _) = Launch(signedIn, s =>
        {
            if (anyStored) s.SetFloat("LvlTrec4", 30f);
        });
        using var __ = test;
        // Twice the 30 seconds at which a score would be sent, so a late one would show as well.
        test.Step(60 * StepsPerSecond);

        Assert.Empty(test.GameService.Scores);
    }

    [Theory]
    [InlineData("ShowLeaderboard", "show leaderboard")]
    [InlineData("ShowAchievments", "show achievements")]
    public void A_service_screen_signed_out_only_signs_in_and_opens_on_the_next_press(string operation, string screen)
    {
        var (test, manager) = Launch(signedIn: false);
        using var _ = test;
        // Drops the launch's own calls, including its declined sign-in, so the list holds only
        // what the presses cause. Sign-in is accepted from here on, which is why the second press
        // finds the player signed in.
        test.GameService.Calls.Clear();
        test.GameService.AcceptSignIn = true;

        TestWorld.Invoke(manager, operation);
        Assert.Equal(["sign-in"], test.GameService.Calls);

        TestWorld.Invoke(manager, operation);
        Assert.Equal(2, test.GameService.Calls.Count);
        // Only the start is compared because the leaderboard call ends with the board's id, which
        // is checked separately.
        Assert.StartsWith(screen, test.GameService.Calls[1]);
        if (operation == "ShowLeaderboard") Assert.EndsWith(GPGSIds.leaderboard_overall_winner, test.GameService.Calls[1]);
    }

    [Fact]
    public void A_declined_sign_in_is_not_tried_again_by_itself()
    {
        var (test, _) = Launch(signedIn: false);
        using var __ = test;
        test.Step(60 * StepsPerSecond);

        // The one call is the launch's own attempt; neither the 15-second nor the 30-second mark
        // led to another.
        Assert.Equal(1, test.GameService.Calls.Count(c => c == "sign-in"));
    }
}
