namespace Pellamor.Engine;

/// <summary>
/// Short messages to the player over whatever screen shows ("the settings could not be read; the defaults are
/// used"), each for a few seconds; the host draws them. Raised before the first step, they count from it. The same
/// text again shows once, for its full time; only the newest few show. A notice said by its key follows a change
/// of language.
/// </summary>
public sealed class Notices(Strings? strings = null)
{
    public const float DefaultSeconds = 6f;
    public const int MaxShown = 3;

    private readonly Strings strings = strings ?? new Strings();
    private readonly List<Notice> shown = new();

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<Notice> Shown => shown;

    /// <summary>Shows a text as it is: one already in the player's language, or a name.</summary>
    public void Show(string text, float seconds = DefaultSeconds) => Add(new Notice(text, seconds));

    /// <summary>Shows the string table's text of <paramref name="key"/>, its placeholders filled in.</summary>
    public void Say(string key, params (string Name, object Value)[] values) => SayFor(DefaultSeconds, key, values);

    public void SayFor(float seconds, string key, params (string Name, object Value)[] values) =>
        Add(new Notice(strings, key, values, seconds));

    public void Say(Said said, float seconds = DefaultSeconds) => SayFor(seconds, said.Key, said.Values);

    /// <summary>Takes a notice away before its time: one a newer notice answers ("Sound on" after "Sound off").</summary>
    public void Withdraw(string text) => shown.RemoveAll(n => n.text == text);

    /// <summary>Takes away every notice said by this key.</summary>
    public void WithdrawKey(string key) => shown.RemoveAll(n => n.key == key);

    private void Add(Notice notice)
    {
        shown.RemoveAll(n => n.text == notice.text);
        shown.Add(notice);
        if (shown.Count > MaxShown) shown.RemoveAt(0);
    }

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

public sealed class Notice
{
    private readonly Strings? strings;
    private readonly (string Name, object Value)[] values = [];
    private string shownText;
    private int version;

    public Notice(string text, float seconds)
    {
        shownText = text;
        remaining = seconds;
    }

    internal Notice(Strings strings, string key, (string Name, object Value)[] values, float seconds)
    {
        this.strings = strings;
        this.key = key;
        this.values = values;
        remaining = seconds;
        version = strings.version;
        shownText = strings.Format(key, values);
    }

    /// <summary>The string table's key it was said by, or null for a text shown as it is.</summary>
    public string? key { get; }

    /// <summary>What the window shows, in the language chosen now.</summary>
    public string text
    {
        get
        {
            if (strings is not null && key is not null && version != strings.version)
            {
                version = strings.version;
                shownText = strings.Format(key, values);
            }
            return shownText;
        }
    }

    public float remaining { get; internal set; }
}
