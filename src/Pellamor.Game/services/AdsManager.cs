using System.Collections;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Platform;

namespace Pellamor.Game.Services;

/// <summary>
/// The services manager, the one component that lives for the whole launch: starts the ad network and the game
/// service, puts up the banner, signs the player in, counts play presses, loads interstitials in the background
/// and reports the overall score once per launch.
/// </summary>
public sealed class AdsManager : Component
{
    public const string PlacementLevels = "videoAd_Levels";

    private string appKeyID = "";
#pragma warning disable CS0414 // written around each routine start as the design has it; nothing reads it
    private bool loadVideoOnce;
#pragma warning restore CS0414
    public static int playPressed;
    public static int globalPlayPressed;
    private bool onlyOnce;
    private float[] lvlTimeRec = [];
    private float sumTimeRec;
    private float averageTimeRec;

    private IAdNetwork Ads => Services.Get<IAdNetwork>();
    private IGameService GameService => Services.Get<IGameService>();
    private IAnalytics Analytics => Services.Get<IAnalytics>();

    public override void Awake()
    {
        // The first one to wake stays for good; a later copy (the menu loaded again) takes no part.
        if (CountComponents<AdsManager>() == 1) DontDestroyOnLoad(gameObject);
        else Destroy(gameObject);
    }

    public override void OnEnable()
    {
        Ads.BannerLoaded.Add(BannerAdLoadedEvent);
        Ads.BannerLoadFailed.Add(BannerAdLoadFailedEvent);
        Ads.InterstitialClosed.Add(InterstitialAdClosedEvent);
    }

    public override void Start()
    {
        Screen.keepAwake = true;
        appKeyID = Services.Get<AdsSettings>().AppKey;
        Ads.ValidateIntegration();
        Ads.Init(appKeyID);
        loadVideoOnce = false;
        LoadBanner();
        StartCoroutine(LoadVideoAd());
        loadVideoOnce = true;
        globalPlayPressed = PlayerPrefs.GetInt(ProgressKeys.GlobalPlayPressed, 0);
        GameService.Activate();
        SignIn();
        lvlTimeRec = new float[Services.Get<LevelRange>().Count];
        onlyOnce = false;
    }

    public override void OnApplicationPause(bool paused) => Ads.OnApplicationPause(paused);

    public void HideBanner() => Ads.HideBanner();

    /// <summary>One press of play: counted for this launch and for all launches. No advertisement is shown.</summary>
    public void ShowVideoAds()
    {
        playPressed++;
        globalPlayPressed++;
        PlayerPrefs.SetInt(ProgressKeys.GlobalPlayPressed, globalPlayPressed);
    }

    public void ShowLeaderboard()
    {
        if (GameService.IsAuthenticated()) GameService.ShowLeaderboardUI(GPGSIds.leaderboard_overall_winner);
        else SignIn();
    }

    public void ShowAchievments()
    {
        if (GameService.IsAuthenticated()) GameService.ShowAchievementsUI();
        else SignIn();
    }

    private void LoadBanner() => Ads.LoadBanner(IAdNetwork.BannerSize, BannerPosition.Top);

    private void SignIn() => GameService.Authenticate(static _ => { });

    private void BannerAdLoadedEvent()
    {
        Ads.DisplayBanner();
        Ads.BannerLoaded.Remove(BannerAdLoadedEvent);
    }

    private void BannerAdLoadFailedEvent(AdError error)
    {
        Ads.LoadBanner(IAdNetwork.BannerSize, BannerPosition.Bottom);
        Ads.BannerLoadFailed.Remove(BannerAdLoadFailedEvent);
    }

    private void InterstitialAdClosedEvent()
    {
        loadVideoOnce = false;
        StartCoroutine(LoadVideoAd());
        loadVideoOnce = true;
        Ads.InterstitialClosed.Remove(InterstitialAdClosedEvent);
        Analytics.SendAdEvent(AdAnalyticsEvent.Complete, false, PlacementLevels);
    }

    private IEnumerator LoadVideoAd()
    {
        yield return new WaitForSeconds(5);
        yield return new WaitForSeconds(10);
        Ads.LoadInterstitial();
        Ads.InterstitialClosed.Add(InterstitialAdClosedEvent);
        yield return new WaitForSeconds(15);
        if (!onlyOnce)
        {
            UpdateTimeRec();
            onlyOnce = true;
        }
    }

    /// <summary>The average of the stored best times, counting every level up to the highest one stored, to the overall leaderboard.</summary>
    private void UpdateTimeRec()
    {
        var count = 0;
        for (var n = LevelRange.First; n <= lvlTimeRec.Length; n++)
        {
            var key = ProgressKeys.LvlTrec(n);
            if (!PlayerPrefs.HasKey(key)) continue;
            lvlTimeRec[n - 1] = PlayerPrefs.GetFloat(key, 0);
            count = n;
        }
        for (var i = 0; i < count; i++) sumTimeRec += lvlTimeRec[i];
        // With no best time stored there is no average to report (0 / 0).
        if (count == 0) return;
        averageTimeRec = sumTimeRec / count;
        var score = TimeText.Score(averageTimeRec);
        if (GameService.IsAuthenticated()) GameService.ReportScore(score, GPGSIds.leaderboard_overall_winner, static _ => { });
    }
}
