using System.Globalization;
using System.Text;
using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.Game.Racing;

/// <summary>
/// The whole-game run: levels 1 to the last in order on one running clock, which runs while a level of the run is
/// played and not yet finished (restarts and deaths cost their time; a level-complete panel and the fades do not).
/// Each level's end is a split. The levels' own clocks and records work as always. Leaving for a menu, or for any
/// level but the next, ends the run. At the last level's end the run's end panel shows its time against the best,
/// the sum of the best segments and every split; the best run's splits and the best segments are kept as a
/// LiveSplit splits file (runs/full-run.lss), which the panel also exports beside the data folder's other files.
/// An assisted or resumed level makes the run one that is never kept as the best.
/// </summary>
public sealed class FullRun : Component
{
    public const string FileName = "full-run.lss";

    public Text? clockText;
    public GameObject? endPanel;
    public Text? timeText;
    public Text? bestText;
    public Text? possibleText;
    public Text? messageText;
    public Text[] splitRows = [];
    public Button? exportButton;

    private readonly List<float> reached = new();
    // Counted in steps, so twenty levels of them add up exactly.
    private long steps;
    private int playing;
    private bool notBest;
    private bool over;
    // The level's manager, found once a level rather than by a search of the tree every step.
    private GameManager? manager;
    private LiveSplitFile.Record? before;
    // The clock's text is made again only when its hundredth or its level changes: a clock standing still (a
    // level-complete panel, a fade) makes no string a step.
    private long shownHundredth = -1;
    private int shownLevel;

    /// <summary>The running clock, in seconds.</summary>
    public float time => Clock;

    private float Clock => (float)(steps / (double)GameTime.StepsPerSecond);

    /// <summary>The running clock at each level's end, so far.</summary>
    public IReadOnlyList<float> splits => reached;

    public bool finished => over;

    private LevelRange Levels => Services.Get<LevelRange>();

    public override void Start() => endPanel?.SetActive(false);

    public override void Update()
    {
        if (over) return;
        var level = SceneManager.activeScene.buildIndex - 1;
        if (playing == 0)
        {
            // Until level 1 comes in, the menu it was started from fades out.
            if (level != LevelRange.First) return;
            playing = level;
        }
        if (level != playing)
        {
            if (level == playing + 1 && reached.Count == playing) playing = level;
            else
            {
                Destroy(gameObject);
                return;
            }
        }
        if (reached.Count < playing && Manager() is { } current)
        {
            if (current is { finishedLevel: true, recordedTime: > 0 })
            {
                notBest |= current.assistedRun || current.resumedWithoutTime;
                reached.Add(Clock);
                if (playing == Levels.Last) Complete();
            }
            else steps++;
        }
        ShowClock();
    }

    private GameManager? Manager()
    {
        if (manager is null || manager.gameObject.scene != SceneManager.activeScene || !manager.isActiveAndEnabled)
        {
            manager = Find(RunSplits.ManagerObject)?.GetComponent<GameManager>();
        }
        return manager;
    }

    private void ShowClock()
    {
        if (clockText is null) return;
        var hundredth = TimeText.WholeHundredths(Clock);
        if (hundredth == shownHundredth && playing == shownLevel) return;
        shownHundredth = hundredth;
        shownLevel = playing;
        clockText.Say(GameTexts.FullRunClock, ("time", TimeText.FormatWithHundredths(Clock)), ("n", playing), ("last", Levels.Last));
    }

    private void Complete()
    {
        over = true;
        var runs = Services.TryGet<BestRuns>();
        string? problem = null;
        before = runs?.FullRun(out problem);
        var segments = LevelSegments(reached);
        var newBest = !notBest && (before?.BestTime is not { } old || reached[^1] < old);
        var pb = newBest ? reached.ToArray() : before?.BestSplits.ToArray() ?? [];
        var best = notBest ? before?.BestSegments.ToArray() ?? [] : before is { BestSegments.Count: > 0 } ? Segments.Best(before.BestSegments, segments) : segments;
        var record = new LiveSplitFile.Record(pb, best, (before?.Attempts ?? 0) + 1);
        problem ??= runs?.KeepFullRun(record, SegmentNames());
        Show(record, newBest, problem);
    }

    private static float[] LevelSegments(IReadOnlyList<float> splits)
    {
        var segments = new float[splits.Count];
        for (var i = 0; i < splits.Count; i++) segments[i] = splits[i] - (i > 0 ? splits[i - 1] : 0);
        return segments;
    }

    private string[] SegmentNames() => Enumerable.Range(LevelRange.First, Levels.Last).Select(n => $"Level {n}").ToArray();

    private void Show(LiveSplitFile.Record record, bool newBest, string? problem)
    {
        if (timeText is not null) timeText.text = TimeText.FormatWithHundredths(reached[^1]);
        if (newBest && record.BestTime is { } best) bestText?.Say(GameTexts.FullRunNewRecord, ("time", TimeText.FormatWithHundredths(best)));
        else if (bestText is not null) bestText.text = record.BestTime is { } kept ? TimeText.FormatWithHundredths(kept) : "--";
        if (record.BestSegments.Count > 0) possibleText?.Say(GameTexts.PossibleTime, ("time", TimeText.FormatWithHundredths(Segments.Possible(record.BestSegments))));
        for (var i = 0; i < splitRows.Length; i++)
        {
            if (i >= reached.Count)
            {
                splitRows[i].text = "";
                continue;
            }
            var row = new StringBuilder($"{i + 1,2}  {TimeText.FormatWithHundredths(reached[i])}");
            if (before is { } old && i < old.BestSplits.Count) row.Append("  ").Append(TimeText.Difference(reached[i] - old.BestSplits[i]));
            splitRows[i].text = row.ToString();
        }
        if (problem is not null)
        {
            Log(problem);
            messageText?.Say(GameTexts.FullRunNotKept);
        }
        else if (notBest) messageText?.Say(GameTexts.FullRunNotBest);
        endPanel?.SetActive(true);
        if (exportButton is not null) EventSystem.Select(exportButton);
    }

    /// <summary>The end panel's export: the LiveSplit splits file in the data folder, named in the panel.</summary>
    public void Export()
    {
        if (Services.TryGet<BestRuns>()?.ExportFullRun(FileName) is not { } result) return;
        messageText?.Say(result.Key, result.Values);
    }

    /// <summary>The end panel's way out.</summary>
    public void MainMenu()
    {
        SceneManager.FadeToScene(0);
        Destroy(gameObject);
    }
}
