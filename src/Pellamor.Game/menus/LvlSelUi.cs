using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Platform;

namespace Pellamor.Game.Menus;

/// <summary>The records screen: every level's best time, and each level's leaderboard on request.</summary>
public sealed class LvlSelUi : Component
{
    public Text[] timerRecT = [];
    private float[] lvlTimeRec = [];

    public override void Start()
    {
        lvlTimeRec = new float[ProgressKeys.LastLevel];
        LoadTimerRec();
        UpdateTimerRec();
    }

    private void LoadTimerRec()
    {
        for (var n = ProgressKeys.FirstLevel; n <= ProgressKeys.LastLevel; n++)
        {
            lvlTimeRec[n - 1] = PlayerPrefs.GetFloat(ProgressKeys.LvlTrec(n), 0);
        }
    }

    /// <summary>Writes the twenty texts; a scene with fewer text slots gets the ones it has.</summary>
    private void UpdateTimerRec()
    {
        var count = Math.Min(ProgressKeys.LastLevel, timerRecT.Length);
        for (var i = 0; i < count; i++)
        {
            if (timerRecT[i] is { } text) text.text = TimeText.Format(lvlTimeRec[i]);
        }
    }

    public void ShowLeaderbaord(int lvlNo)
    {
        if (!ProgressKeys.IsLevel(lvlNo)) return;
        Services.Get<IGameService>().ShowLeaderboardUI(GPGSIds.LevelLeaderboard(lvlNo));
    }
}
