using Pellamor.Engine.SceneData;

namespace Pellamor.Engine;

public enum TextAlignment { Center, Left, Right }

/// <summary>
/// A text control on the user-interface canvas, in its object's <see cref="RectTransform"/>: centred unless aligned
/// to one side. Words the player reads come from the string table by <see cref="textKey"/> (or <see cref="Say"/>),
/// in the language chosen, and follow a change of language at once; <see cref="text"/> written directly is shown
/// as it is (numbers, times, a player's name) and ends the key's hold on the text.
/// </summary>
public sealed class Text : Component, ISceneDataCheck, IReadyWithScene
{
    public string text = "";

    /// <summary>The key of the string table's text to show; empty shows <see cref="text"/> as written.</summary>
    public string textKey = "";

    /// <summary>Height of a line in pixels.</summary>
    public int fontSize = 32;

    public Color color = Color.White;

    public TextAlignment alignment = TextAlignment.Center;

    private (string Name, object Value)[] values = [];
    // What the key last wrote: a text that differs has been written over since, and keeps what it was given.
    private string? resolved;
    private int resolvedVersion = -1;

    /// <summary>Shows the string table's text of <paramref name="key"/> with its placeholders filled in.</summary>
    public void Say(string key, params (string Name, object Value)[] placeholders)
    {
        textKey = key;
        values = placeholders;
        resolved = null;
        Resolve();
        if (isActiveAndEnabled) World.Strings.Watch(this);
    }

    public override void OnEnable()
    {
        if (textKey.Length == 0) return;
        World.Strings.Watch(this);
        if (resolvedVersion != World.Strings.version || resolved is null) Resolve();
    }

    public override void OnDisable() => World.Strings.Unwatch(this);

    // A hidden panel's words are looked up with its scene, not in the step that shows it.
    public void ReadyWithScene()
    {
        if (resolved is null) Resolve();
    }

    internal void Resolve()
    {
        if (textKey.Length == 0) return;
        if (resolved is not null && text != resolved)
        {
            textKey = "";
            World.Strings.Unwatch(this);
            return;
        }
        text = resolved = World.Strings.Format(textKey, values);
        resolvedVersion = World.Strings.version;
    }

    void ISceneDataCheck.CheckData(DataCheck check)
    {
        if (textKey.Length > 0 && check.TextProblem(textKey) is { } problem) throw check.Fail(this, nameof(textKey), problem);
    }
}
