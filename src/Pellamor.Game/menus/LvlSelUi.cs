using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Platform;

namespace Pellamor.Game.Menus;

/// <summary>The records screen: every level's best time, and each level's leaderboard on request.</summary>
public sealed class LvlSelUi : Component
{
    public const string NoTime = "--:--";

    public Text[] timerRecT = [];
    private float[] lvlTimeRec = [];

    private LevelRange Levels => Services.Get<LevelRange>();

    public override void Start()
    {
        lvlTimeRec = new float[Levels.Count];
        LoadTimerRec();
        UpdateTimerRec();
    }

    private void LoadTimerRec()
    {
        for (var n = LevelRange.First; n <= Levels.Last; n++)
        {
            lvlTimeRec[n - 1] = PlayerPrefs.GetFloat(ProgressKeys.LvlTrec(n), 0);
        }
    }

    /// <summary>
    /// Writes a text per level; a scene with fewer text slots gets the ones it has. A level with no stored time
    /// shows <see cref="NoTime"/>, not a time of zero.
    /// </summary>
    private void UpdateTimerRec()
    {
        var count = Math.Min(lvlTimeRec.Length, timerRecT.Length);
        for (var i = 0; i < count; i++)
        {
            if (timerRecT[i] is { } text) text.text = lvlTimeRec[i] > 0 ? TimeText.Format(lvlTimeRec[i]) : NoTime;
        }
    }

    /// <summary>Plays the level's kept best run in the window; one an older build kept that no longer gives its time is said so.</summary>
    public void WatchBestRun(int lvlNo)
    {
        if (!Levels.Contains(lvlNo) || Services.TryGet<IRunTheatre>() is not { } theatre || theatre.Watch(lvlNo)) return;
        if (theatre.State(lvlNo) == KeptRunState.Stale) World.Notices.Say(GameTexts.StaleRun, ("n", lvlNo));
    }

    public void ShowLeaderbaord(int lvlNo)
    {
        if (!Levels.Contains(lvlNo)) return;
        Services.Get<IGameService>().ShowLeaderboardUI(GPGSIds.LevelLeaderboard(lvlNo));
    }
}
