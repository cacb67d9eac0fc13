namespace Pellamor.Engine;

/// <summary>
/// Short messages to the player over whatever screen shows ("the settings could not be read; the defaults are
/// used"), each for a few seconds; the host draws them. Raised before the first step, they count from it. The same
/// text again shows once, for its full time; only the newest few show.
/// </summary>
public sealed class Notices
{
    public const float DefaultSeconds = 6f;
    public const int MaxShown = 3;

    private readonly List<Notice> shown = new();

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<Notice> Shown => shown;

    public void Show(string text, float seconds = DefaultSeconds)
    {
        shown.RemoveAll(n => n.text == text);
        shown.Add(new Notice(text, seconds));
        if (shown.Count > MaxShown) shown.RemoveAt(0);
    }

    /// <summary>Takes a notice away before its time: one a newer notice answers ("Sound on" after "Sound off").</summary>
    public void Withdraw(string text) => shown.RemoveAll(n => n.text == text);

    /// <summary>Counts in steps, also while the game is paused: a notice is read in real time.</summary>
    internal void Step(float seconds)
    {
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            shown[i].remaining -= seconds;
            if (shown[i].remaining <= 0) shown.RemoveAt(i);
        }
    }
}

public sealed class Notice(string text, float seconds)
{
    public string text { get; } = text;
    public float remaining { get; internal set; } = seconds;
}
