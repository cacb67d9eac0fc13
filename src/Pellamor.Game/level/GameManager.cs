using System.Collections;
using System.Globalization;
using Pellamor.Engine;
using Pellamor.Game.Platform;

namespace Pellamor.Game.Level;

/// <summary>
/// The level manager: loads the best-time table, records a finish once (store, leaderboard, achievements)
/// and counts respawns.
/// </summary>
public sealed class GameManager : Component
{
    public PlayerControl? pcAccess;
    public int levelNo;
    public GameObject? watchAdPanel;
    public GameObject? switchCheckpointPanel;
    public bool finishedLevel;
    private float[] lvlTimeRec = [];
    private bool onlyOnce;
    public int respawnCount;
#pragma warning disable CS0414 // written around each routine start as the design has it; nothing reads it
    private bool loadVideoOnce;
#pragma warning restore CS0414

    public const string PlacementRespawn = "videoAd_Respawn";
    public const string PlacementCheckpoint = "rewAd_Checkpoint";

    // The network this manager's handlers went to, so that they can be taken away when the scene goes.
    private IAdNetwork? subscribedTo;

    /// <summary>
    /// The run went on from a checkpoint saved without the clock's time (by an older build): its time is not that
    /// of a whole run, so it is neither stored as a best time nor reported. The level-complete panel says so.
    /// </summary>
    public bool resumedWithoutTime;

    /// <summary>
    /// An assist (game speed, coyote time) was on at some step of this run: the finish is not comparable with a
    /// run without, so nothing of it is stored or reported. The level-complete panel says so.
    /// </summary>
    public bool assistedRun;

    /// <summary>The clock's time that the finish was recorded with, for the level-complete panel; 0 before the finish.</summary>
    public float recordedTime { get; private set; }

    /// <summary>Whether the rewarded video is on screen now; the clock shows its seconds apart from the run's.</summary>
    public bool rewardedVideoShowing => Services.TryGet<IAdNetwork>() is { RewardedVideoShowing: true };

    private IGameService GameService => Services.Get<IGameService>();
    private IAnalytics Analytics => Services.Get<IAnalytics>();

    private IAdNetwork Ads => subscribedTo ??= Services.Get<IAdNetwork>();
    private LevelRange Levels => Services.Get<LevelRange>();

    public override void Start()
    {
        lvlTimeRec = new float[Levels.Count + 1];
        respawnCount = 0;
        onlyOnce = false;
        finishedLevel = false;
        resumedWithoutTime = false;
        assistedRun = false;
        LoadTimerRec();
        // The finish decides the best time against the store: read now, its step reads no file.
        if (Levels.Contains(levelNo)) PlayerPrefs.ReadAhead(ProgressKeys.LvlTrec(levelNo));
        switchCheckpointPanel?.SetActive(false);
    }

    public override void Update()
    {
        if (!assistedRun && Services.TryGet<Menus.GameSettings>() is { AnyAssist: true }) assistedRun = true;
        if (finishedLevel && !onlyOnce)
        {
            RecordHighestTime();
            onlyOnce = true;
        }
    }

    public void RecordHighestTime()
    {
        var n = levelNo;
        var now = timer.t;
        recordedTime = now;
        if (assistedRun) return;
        if (Levels.Contains(n))
        {
            if (!resumedWithoutTime) RecordBest(n, now);
            if (n == 10) GameService.ReportProgress(GPGSIds.achievement_finished_game_easy, 100.0, static _ => { });
            if (n == Levels.Last) GameService.ReportProgress(GPGSIds.achievement_finished_game_hard, 100.0, static _ => { });
        }
        if (GameService.IsAuthenticated()) RecordSpawnAchievement();
    }

    /// <summary>
    /// The store decides against what it holds at this moment, not the table loaded at the start, so another
    /// path cannot raise a best time; a signed-in best's report is kept with it until the service has it.
    /// </summary>
    private void RecordBest(int n, float now)
    {
        var score = TimeText.Score(now);
        var board = GameService.IsAuthenticated() ? GPGSIds.LevelLeaderboard(n) : null;
        var outcome = PlayerPrefs.SetFloatIfLower(ProgressKeys.LvlTrec(n), now, board is null ? null : new PendingReport(board, score));
        // A run equal to the stored best is kept too where the kept run is not that one (a kill came between the two).
        KeepRun(n, now, outcome != LowestOutcome.Kept || PlayerPrefs.GetFloat(ProgressKeys.LvlTrec(n), 0) == now);
        if (outcome == LowestOutcome.Kept) return;
        lvlTimeRec[n] = now;
        if (n == 2) Log((outcome == LowestOutcome.Improved ? "Level2a: " : "Level2b: ") + lvlTimeRec[n].ToString(CultureInfo.InvariantCulture));
        if (board is null) return;
        var pending = PlayerPrefs.PendingReports().LastOrDefault(r => r.Target == board && r.Value == score);
        TestStops.Reach(TestStops.BeforeReportSent);
        var store = PlayerPrefs;
        GameService.ReportScore(score, board, ok =>
        {
            if (ok && pending is not null) store.ClearPendingReport(pending.Id);
        });
    }

    /// <summary>A whole run's input and splits: kept as the level's best run when it set the best time, its segments either way.</summary>
    private void KeepRun(int n, float now, bool best)
    {
        if (Services.TryGet<Racing.BestRuns>() is not { } runs) return;
        var splits = gameObject.GetComponent<Racing.RunSplits>()?.splits ?? [];
        if (runs.Finished(n, now, splits, best) is { } problem) Log(problem);
    }

    public void RecordSpawnAchievement()
    {
        var c = respawnCount;
        if (c > 49) return;
        GameService.ReportProgress(GPGSIds.achievement_the_journey_begins, 100.0, static _ => { });
        if (c > 24) return;
        GameService.ReportProgress(GPGSIds.achievement_nice_try, 100.0, static _ => { });
        if (c > 9) return;
        GameService.ReportProgress(GPGSIds.achievement_playing_very_well, 100.0, static _ => { });
        if (c > 4) return;
        GameService.ReportProgress(GPGSIds.achievement_pro_player, 100.0, static _ => { });
    }

    private void CountRespawns()
    {
        respawnCount++;
        if (respawnCount % 10 == 0)
        {
            ShowVideoAds();
            Log("ShowAd: " + (respawnCount % 10).ToString(CultureInfo.InvariantCulture));
        }
        Log(respawnCount);
    }

    private void LoadTimerRec()
    {
        for (var n = LevelRange.First; n <= Levels.Last; n++)
        {
            var key = ProgressKeys.LvlTrec(n);
            if (PlayerPrefs.HasKey(key)) lvlTimeRec[n] = PlayerPrefs.GetFloat(key, 0);
        }
    }

    /// <summary>Offers the return to the saved checkpoint: the watch-ad panel shows while this level has one.</summary>
    private void SpawnOnCheckpoint()
    {
        var n = levelNo;
        if (!Levels.Contains(n)) return;
        var saved = PlayerControl.HasSavedPosition(PlayerPrefs, n);
        watchAdPanel?.SetActive(saved);
    }

    public void AttractButtonWorks() { }

    public void SwitchOffCheckpointPanel() { }

    /// <summary>Kept for the respawn counter, which calls it every tenth respawn; it shows nothing.</summary>
    public void ShowVideoAds() { }

    /// <summary>The watch-ad panel's control: the rewarded video that returns the player to the saved checkpoint.</summary>
    public void ShowRewAd()
    {
        Analytics.SendAdEvent(AdAnalyticsEvent.Start, true, PlacementCheckpoint);
        Ads.Rewarded.Add(RewardedVideoAdRewardedEvent);
        Ads.RewardedShowFailed.Add(RewardedVideoAdShowFailedEvent);
        Ads.ShowRewardedVideo();
    }

    private void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        pcAccess?.SwitchToSavedCheckPoint(levelNo);
        Analytics.SendAdEvent(AdAnalyticsEvent.Complete, true, PlacementCheckpoint);
        Ads.Rewarded.Remove(RewardedVideoAdRewardedEvent);
        Ads.RewardedShowFailed.Remove(RewardedVideoAdShowFailedEvent);
    }

    private void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Analytics.SendAdEvent(AdAnalyticsEvent.Skip, true, PlacementCheckpoint);
        Ads.Rewarded.Remove(RewardedVideoAdRewardedEvent);
        Ads.RewardedShowFailed.Remove(RewardedVideoAdShowFailedEvent);
    }

    private IEnumerator LoadVideoAd()
    {
        yield return new WaitForSeconds(15);
        Ads.LoadInterstitial();
        Ads.InterstitialClosed.Add(InterstitialAdClosedEvent);
    }

    private void InterstitialAdClosedEvent()
    {
        loadVideoOnce = false;
        StartCoroutine(LoadVideoAd());
        loadVideoOnce = true;
        Ads.InterstitialClosed.Remove(InterstitialAdClosedEvent);
        Analytics.SendAdEvent(AdAnalyticsEvent.Complete, false, PlacementRespawn);
    }

    /// <summary>
    /// A level left while a video is outstanding must not leave its handlers behind: they would move a player
    /// that is gone and start routines on a removed manager.
    /// </summary>
    public override void OnDestroy()
    {
        if (subscribedTo is null) return;
        subscribedTo.Rewarded.Remove(RewardedVideoAdRewardedEvent);
        subscribedTo.RewardedShowFailed.Remove(RewardedVideoAdShowFailedEvent);
        subscribedTo.InterstitialClosed.Remove(InterstitialAdClosedEvent);
    }
}
