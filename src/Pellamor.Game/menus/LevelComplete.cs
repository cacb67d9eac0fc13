using System.Globalization;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Platform;
using Pellamor.Game.Racing;

namespace Pellamor.Game.Menus;

/// <summary>
/// The panel that opens at the level's exit: the time of this run, the best time, a mark when this run set a new
/// best, the medal this run earned against the level's par, the respawns, and the way on; beside it, this run's
/// split at each checkpoint against the best run's before it, the sum of the best segments ("possible time"), and
/// the best run to watch (or why it cannot be). Its next-level button is offered only for a level the exit has
/// unlocked and the build has, so it never loads a locked level.
/// </summary>
public sealed class LevelComplete : Component
{
    public GameManager? gmAccess;
    public GameObject? panel;
    public Text? titleText;
    public Text? timeText;
    public Text? bestText;
    public Text? respawnsText;
    public GameObject? newRecordMark;
    /// <summary>Shown for a run resumed from a checkpoint saved without its time: it is not a whole run, so not a best time.</summary>
    public GameObject? resumedMark;
    /// <summary>Shown for a run played with an assist on: marked, and never a best time.</summary>
    public GameObject? assistedMark;
    public Button? nextButton;
    public Button? retryButton;
    /// <summary>A good run's time of this level, in seconds; 0 for a level with none, which shows no medal.</summary>
    public float parTime;
    public GameObject? medalRow;
    public Text? parText;
    public Icon? medalIcon;
    public Text? medalText;
    public RunSplits? splitsAccess;
    /// <summary>One row a checkpoint: its number and this run's time there; beside it the difference against the best run.</summary>
    public Text[] splitRows = [];
    public Text[] splitDifferences = [];
    public Text? possibleText;
    public Button? watchButton;
    /// <summary>Shown in the watch button's place for a kept run that no longer gives its time on this build.</summary>
    public GameObject? staleMark;

    /// <summary>Steps of the kept run traced in one of the game's: about a millisecond, so the panel opens without a stall.</summary>
    public const int TraceStepsPerStep = 120;

    private const string NoTime = "--";

    private bool hadBest;
    private float bestBefore;
    private string bestBeforeText = NoTime;
    private bool keptRunKnown = true;

    public bool isOpen => panel is { activeSelf: true };

    /// <summary>Whether this run set the level's first best time or beat the one before, by the level manager's rule.</summary>
    public bool newRecord { get; private set; }

    /// <summary>The medal of the run the panel shows: none for an unfinished, resumed or assisted run, or a level with no par.</summary>
    public Medal medal { get; private set; }

    private int LevelNo => gmAccess?.levelNo ?? 0;
    private LevelRange Levels => Services.Get<LevelRange>();

    public override void Start()
    {
        // The best time as it stood before this run, to tell whether the run beat it.
        var key = Levels.Contains(LevelNo) ? ProgressKeys.LvlTrec(LevelNo) : null;
        hadBest = key is not null && PlayerPrefs.HasKey(key);
        bestBefore = hadBest ? PlayerPrefs.GetFloat(key!, 0) : 0;
        // What the panel can say before the run ends is said with the level, so its opening makes only this run's times.
        bestBeforeText = bestBefore > 0 ? TimeText.FormatWithHundredths(bestBefore) : NoTime;
        if (LevelNo == Levels.Last) titleText?.Say(GameTexts.LevelCompleteAllDone);
        else titleText?.Say(GameTexts.LevelCompleteLevel, ("n", LevelNo));
        if (parTime > 0) parText?.Say(GameTexts.Par, ("time", TimeText.Format(parTime)));
    }

    /// <summary>The exit's state machine calls it when the player walks through.</summary>
    public void Open()
    {
        if (isOpen) return;
        var n = LevelNo;
        var finished = gmAccess is { finishedLevel: true };
        var time = gmAccess?.recordedTime ?? 0;
        var resumed = gmAccess is { resumedWithoutTime: true };
        var assisted = gmAccess is { assistedRun: true };
        newRecord = finished && !resumed && !assisted && Levels.Contains(n) && (!hadBest || bestBefore > time);
        var best = Levels.Contains(n) ? PlayerPrefs.GetFloat(ProgressKeys.LvlTrec(n), 0) : 0;

        var timeShown = finished ? TimeText.FormatWithHundredths(time) : NoTime;
        if (timeText is not null) timeText.text = timeShown;
        if (bestText is not null) bestText.text = best <= 0 ? NoTime : best == bestBefore ? bestBeforeText : finished && best == time ? timeShown : TimeText.FormatWithHundredths(best);
        if (respawnsText is not null) respawnsText.text = (gmAccess?.respawnCount ?? 0).ToString(CultureInfo.InvariantCulture);
        // Only a whole run at the game's own pace earns a medal.
        var whole = finished && !resumed && !assisted;
        medal = whole ? MedalRule.For(time, parTime) : Medal.None;
        ShowMedal(whole && parTime > 0);
        newRecordMark?.SetActive(newRecord);
        // One mark in that place: the assist says the more.
        assistedMark?.SetActive(finished && assisted);
        resumedMark?.SetActive(finished && resumed && !assisted);
        ShowSplits(n);
        nextButton?.gameObject.SetActive(NextLevelOpen());
        panel?.SetActive(true);
        if (nextButton is { gameObject.activeSelf: true }) EventSystem.Select(nextButton);
        else if (retryButton is not null) EventSystem.Select(retryButton);
    }

    private void ShowMedal(bool shown)
    {
        medalRow?.SetActive(shown);
        if (!shown) return;
        if (medalText is not null)
        {
            medalText.Say(MedalRule.NameKey(medal));
            medalText.color = MedalRule.Color(medal);
        }
        if (medalIcon is null) return;
        medalIcon.gameObject.SetActive(medal != Medal.None);
        medalIcon.color = MedalRule.Color(medal);
    }

    private void ShowSplits(int n)
    {
        var splits = splitsAccess?.splits ?? [];
        for (var i = 0; i < splitRows.Length; i++)
        {
            var row = i < splits.Count ? splits[i] : (Split?)null;
            if (row is { } split) splitRows[i].Say(GameTexts.Split, ("n", split.Checkpoint), ("time", TimeText.FormatWithHundredths(split.Time)));
            else splitRows[i].text = "";
            if (i >= splitDifferences.Length) continue;
            var against = row is { } reached ? splitsAccess!.Against(reached.Checkpoint) : null;
            splitDifferences[i].text = against is { } then ? TimeText.Difference(row!.Value.Time - then) : "";
            splitDifferences[i].color = splitDifferences[i].text.StartsWith('+') ? RunSplits.Behind : RunSplits.Ahead;
        }
        var segments = Levels.Contains(n) ? Services.TryGet<BestRuns>()?.Best(n)?.Facts?.Segments : null;
        if (segments is { Count: > 0 }) possibleText?.Say(GameTexts.PossibleTime, ("time", TimeText.FormatWithHundredths(Segments.Possible(segments))));
        else if (possibleText is not null) possibleText.text = "";
        keptRunKnown = false;
        ShowKeptRun();
    }

    /// <summary>The watch button or the stale mark, once the theatre knows whether the kept run plays: it finds out a slice at a step.</summary>
    private void ShowKeptRun()
    {
        var n = LevelNo;
        var state = Levels.Contains(n) && Services.TryGet<IRunTheatre>() is { } theatre ? theatre.StateWithin(n, TraceStepsPerStep) : KeptRunState.None;
        keptRunKnown = state is not null;
        watchButton?.gameObject.SetActive(state == KeptRunState.Plays);
        staleMark?.SetActive(state == KeptRunState.Stale);
    }

    public override void Update()
    {
        if (isOpen && !keptRunKnown) ShowKeptRun();
    }

    /// <summary>Plays the level's best run in the window; the panel waits under it.</summary>
    public void WatchBestRun()
    {
        if (Levels.Contains(LevelNo)) Services.TryGet<IRunTheatre>()?.Watch(LevelNo);
    }

    /// <summary>The next level is there to play: this is not the last, the build has it, and "levelAt" has reached it.</summary>
    public bool NextLevelOpen()
    {
        var next = SceneManager.activeScene.buildIndex + 1;
        return Levels.Contains(LevelNo) && LevelNo < Levels.Last
            && next < SceneManager.sceneCountInBuildSettings
            && next <= PlayerPrefs.GetInt(ProgressKeys.LevelAt, LevelSelection.FirstLevelBuildIndex);
    }

    public void NextLevel()
    {
        if (NextLevelOpen()) SceneManager.FadeToScene(SceneManager.activeScene.buildIndex + 1);
    }

    public void Retry() => SceneManager.FadeToScene(SceneManager.activeScene.buildIndex);

    public void LevelSelect() => SceneManager.FadeToScene(SceneLoader.LevelSelect);
}
