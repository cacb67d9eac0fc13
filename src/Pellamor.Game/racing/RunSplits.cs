using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.Game.Racing;

/// <summary>
/// This run's splits: the clock's time when the run first reached each checkpoint. At each one the best run also
/// reached, the HUD shows the difference for two seconds: ahead in green with "−", behind in red with "+".
/// </summary>
public sealed class RunSplits : Component
{
    public const float ShownSeconds = 2f;
    public const string ManagerObject = "GameManager";
    public static readonly Color Ahead = new(0x5c, 0xd6, 0x7a, 0xff);
    public static readonly Color Behind = new(0xff, 0x6b, 0x5e, 0xff);

    public GameManager? gmAccess;
    /// <summary>The HUD's split: hidden until a checkpoint compares.</summary>
    public Text? splitText;

    // Room for every checkpoint a level has, made with the level, so a split adds to the list in place.
    private readonly List<Split> reached = new(16);
    private IReadOnlyList<Split> best = [];
    private float shownFor;

    public IReadOnlyList<Split> splits => reached;

    /// <summary>The best run's splits as they stood when this run began.</summary>
    public IReadOnlyList<Split> bestSplits => best;

    public override void Start()
    {
        reached.Clear();
        best = gmAccess is { } manager && Services.TryGet<BestRuns>() is { } runs ? runs.Best(manager.levelNo)?.Facts?.Splits ?? [] : [];
        Show(false);
    }

    /// <summary>A checkpoint's trigger saw the player: its first touch in this run is a split.</summary>
    public void Reached(int checkpoint)
    {
        if (gmAccess is { finishedLevel: true }) return;
        foreach (var split in reached) if (split.Checkpoint == checkpoint) return;
        var at = timer.t;
        reached.Add(new Split(checkpoint, at));
        if (Against(checkpoint) is not { } then || splitText is null) return;
        var difference = at - then;
        splitText.text = TimeText.Difference(difference);
        // By the sign shown: a tie to the hundredth reads "+0.00", not ahead.
        splitText.color = splitText.text[0] == '+' ? Behind : Ahead;
        shownFor = ShownSeconds;
        updateIdle = false;
        Show(true);
    }

    /// <summary>The best run's time at this checkpoint, if it reached it.</summary>
    public float? Against(int checkpoint)
    {
        foreach (var split in best) if (split.Checkpoint == checkpoint) return split.Time;
        return null;
    }

    public override void Update()
    {
        if (shownFor <= 0)
        {
            updateIdle = true;
            return;
        }
        shownFor -= Time.deltaTime;
        if (shownFor <= 0) Show(false);
    }

    private void Show(bool shown)
    {
        if (splitText is not null && splitText.gameObject.activeSelf != shown) splitText.gameObject.SetActive(shown);
    }
}
