/*
 * Drives the local ad network step by step and checks what it reports for banners, interstitials
 * and rewarded videos. Network builds one with a chosen fill and key and attaches listeners that
 * write into heard, so a test compares one ordered list of answers. Requests are answered on a
 * later step and not inside the call, which is why the tests step the world before they look. The
 * last test puts the network behind the level's GameManager and follows a rewarded video from the
 * request to the player's new position.
 */
using Pellamor.Engine;
using Pellamor.Game.Platform;
using Pellamor.LocalServices;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Services;

public sealed class LocalAdNetworkTests : IDisposable
{
    /// <summary>
    /// The length of a rewarded video in steps. The reward itself is heard one step later, so a
    /// test that waits for it needs VideoSteps + 1.
    /// </summary>
    private const int VideoSteps = 5 * GameTime.StepsPerSecond;

    private readonly TestWorld test = new(0);
    private readonly List<string> heard = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The listeners are added before Init, so an answer to anything that follows cannot be missed.
    /// Interstitials have no listener here; their outcome is read from InterstitialReady.
    /// </summary>
    private LocalAdNetwork Network(AdFill fill = AdFill.Always, string key = TestWorld.AppKey)
    {
        var network = new LocalAdNetwork(test.World, test.Log, new FillPattern(fill));
        network.BannerLoaded.Add(() => heard.Add("banner loaded"));
        network.BannerLoadFailed.Add(e => heard.Add("banner failed"));
        network.Rewarded.Add(p => heard.Add("rewarded"));
        network.RewardedShowFailed.Add(e => heard.Add("show failed"));
        network.ValidateIntegration();
        network.Init(key);
        return network;
    }

    [Fact]
    public void A_banner_loads_on_the_next_step_and_shows_where_it_was_asked_for_until_hidden()
    {
        var network = Network();
        network.LoadBanner(IAdNetwork.BannerSize, BannerPosition.Bottom);
        Assert.Empty(heard); // never inside the request
        test.Step();
        Assert.Equal(["banner loaded"], heard);
        // Loading and showing are separate: a loaded banner stays out of sight until
        // DisplayBanner.
        Assert.Null(network.BannerShown);

        network.DisplayBanner();
        Assert.Equal(BannerPosition.Bottom, network.BannerShown);
        // The banner belongs to the network and not to a scene, so loading another scene leaves it
        // up.
        test.World.SceneManager.LoadEmpty(1);
        Assert.Equal(BannerPosition.Bottom, network.BannerShown);
        network.HideBanner();
        Assert.Null(network.BannerShown);
    }

    /// <summary>
    /// The first row has the right length but upper case, the next two have 8 and 10 characters,
    /// and the fourth has 9 with a g among them.
    /// </summary>
    [Theory]
    [InlineData("3C7E2D8A6")]
    [InlineData("3c7e2d8a")]
    [InlineData("3c7e2d8a6f")]
    [InlineData("3c7e2d8g6")]
    [InlineData("")]
    public void A_key_that_is_not_9_lower_case_hex_characters_is_named_in_the_log_and_nothing_loads(string key)
    {
        var network = Network(key: key);
        network.LoadBanner(IAdNetwork.BannerSize, BannerPosition.Top);
        network.LoadInterstitial();
        network.ShowRewardedVideo();
        test.Step(2);

        Assert.Contains(test.Log.Lines, l => l.Contains($"\"{key}\"") && l.Contains("not 9 lower-case hexadecimal"));
        // The list is exact, so a bad key gives one failure for each of these two requests and no
        // success.
        Assert.Equal(["banner failed", "show failed"], heard);
        Assert.False(network.InterstitialReady);
        Assert.Null(network.Playing);
    }

    [Fact]
    public void With_no_fill_every_request_fails_and_no_video_plays()
    {
        var network = Network(AdFill.Never);
        network.LoadBanner(IAdNetwork.BannerSize, BannerPosition.Top);
        network.LoadInterstitial();
        network.ShowRewardedVideo();
        test.Step();

        Assert.Equal(["banner failed", "show failed"], heard);
        Assert.False(network.InterstitialReady);
        Assert.Null(test.World.Find(LocalAdNetwork.RewardedVideoName));
    }

    [Fact]
    public void A_flaky_fill_is_the_same_pattern_for_the_same_seed_and_mixes_both_answers()
    {
        var first = new FillPattern(AdFill.Flaky, 42);
        var again = new FillPattern(AdFill.Flaky, 42);
        var other = new FillPattern(AdFill.Flaky, 43);
        // Next moves the pattern on, so the answers are stored in a list; a lazy query would draw
        // 64 new ones each time it was read.
        var answers = Enumerable.Range(0, 64).Select(_ => first.Next()).ToList();

        Assert.Equal(answers, Enumerable.Range(0, 64).Select(_ => again.Next()));
        Assert.NotEqual(answers, Enumerable.Range(0, 64).Select(_ => other.Next()));
        // Between a quarter and three quarters of the 64 answers are yes, so neither answer is
        // rare.
        Assert.InRange(answers.Count(a => a), 16, 48);
    }

    [Fact]
    public void A_rewarded_video_watched_for_5_seconds_of_game_time_earns_the_reward_on_the_next_step()
    {
        var network = Network();
        network.ShowRewardedVideo();
        var video = Assert.IsType<RewardedVideo>(network.Playing);
        var countdown = test.World.Find("Countdown")!.GetComponent<Text>()!;
        Assert.Equal("Reward in 5 s", countdown.text);

        test.Step(VideoSteps - 1);
        // With a single step left the text still reads 1 s, so the remaining time is rounded up
        // and never shows 0 while the video plays.
        Assert.Equal("Reward in 1 s", countdown.text);
        Assert.Same(video, network.Playing);
        test.Step();
        Assert.Null(network.Playing);
        // The video ends on this step, but the reward is reported on the next one.
        Assert.Empty(heard);
        test.Step();
        Assert.Equal(["rewarded"], heard);
        Assert.Null(test.World.Find(LocalAdNetwork.RewardedVideoName));
    }

    [Fact]
    public void Closing_the_video_early_earns_nothing_and_reports_nothing()
    {
        var network = Network();
        network.ShowRewardedVideo();
        test.Step(VideoSteps / 2);
        network.Playing!.Close();
        // Twice the full length, so a reward that was only delayed would be heard too.
        test.Step(VideoSteps * 2);

        Assert.Empty(heard);
        Assert.Null(test.World.Find(LocalAdNetwork.RewardedVideoName));
    }

    [Fact]
    public void A_second_show_while_one_plays_is_ignored_so_the_first_keeps_its_reward()
    {
        var network = Network();
        network.ShowRewardedVideo();
        test.Step(10);
        network.ShowRewardedVideo();
        // The first video has now had VideoSteps + 10 steps, enough for its reward. Had the second
        // call restarted it, the reward would still be one step away and the list empty.
        test.Step(VideoSteps);

        Assert.Equal(["rewarded"], heard);
        Assert.Contains(test.Log.Lines, l => l.Contains("already playing"));
    }

    [Fact]
    public void The_countdown_stands_still_while_the_game_is_paused_and_outlives_a_scene_load()
    {
        var network = Network();
        network.ShowRewardedVideo();
        test.Step(60);
        network.OnApplicationPause(true);
        // The world goes on stepping for twice the video's length, so only the pause can be
        // holding the countdown.
        test.Step(VideoSteps * 2);
        Assert.NotNull(network.Playing);

        network.OnApplicationPause(false);
        test.World.SceneManager.LoadEmpty(2);
        // 60 steps were watched before the pause, so these bring the total to VideoSteps + 1. The
        // steps spent paused must not count, nor may the scene load start the video again.
        test.Step(VideoSteps - 60 + 1);
        Assert.Equal(["rewarded"], heard);
    }

    [Theory]
    [InlineData(AdFill.Always, 7f, "ad_complete")]
    [InlineData(AdFill.Never, 40f, "ad_skip")]
    public void The_level_managers_rewarded_return_runs_through_the_network_and_back(AdFill fill, float x, string outcome)
    {
        var network = Network(fill);
        test.World.Services.Add<IAdNetwork>(network);
        // The keys end in the level number, so they match levelNo 4 below. The saved x of 7
        // differs from the player's 40, which shows whether the player was taken back.
        test.Store.SetFloat("PlayerPos.x4", 7f);
        test.Store.SetFloat("PlayerPos.y4", 3f);
        var manager = test.Spawn<Pellamor.Game.Level.GameManager>("GameManager", m => m.levelNo = 4);
        var player = test.Spawn<Pellamor.Game.Level.PlayerControl>("Player", p => p.gmAccess = manager);
        // The two refer to each other, so the manager gets its player only after both exist.
        manager.pcAccess = player;
        player.transform.position = new System.Numerics.Vector3(40, 8, 0);
        test.Step();

        manager.ShowRewAd();
        // Enough for the whole video and its reward; with no fill the failure arrives well within
        // it.
        test.Step(VideoSteps + 1);

        Assert.Equal(x, player.transform.position.X);
        Assert.Equal(["ad_start rewarded=True placement_id=rewAd_Checkpoint", $"{outcome} rewarded=True placement_id=rewAd_Checkpoint"], test.Analytics.Events);
        // The manager has taken its handlers away; only this test's own listeners are left.
        Assert.Equal((1, 1), (network.Rewarded.Count, network.RewardedShowFailed.Count));
    }
}
