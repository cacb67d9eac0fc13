using System.Numerics;
using Pellamor.Engine.SceneData;

namespace Pellamor.Engine;

/// <summary>
/// A button on the canvas that holds a virtual button while a contact that began on it stays down. Each press
/// reaches exactly one logic step as a press, however short it was.
/// </summary>
public sealed class OnScreenButton : OnScreenControl
{
    /// <summary>The action it holds, one the game declares; the engine has no default.</summary>
    public string button = "";

    /// <summary>Drawn on the button, as written: a sign rather than a word.</summary>
    public string label = "";

    /// <summary>The string table's key of the word drawn on the button, in the player's language; it wins over <see cref="label"/>.</summary>
    public string labelKey = "";

    /// <summary>What the host draws on the button now.</summary>
    public string shownLabel => labelKey.Length > 0 ? World.Strings.Get(labelKey) : label;

    internal override void Press(Vector2 point) => Input.OnScreen.ButtonDown(Input.Actions.ButtonIndex(button));

    internal override void Move(Vector2 point) { }

    internal override void Release() => Input.OnScreen.ButtonUp(Input.Actions.ButtonIndex(button));

    public override void CheckData(DataCheck check)
    {
        if (string.IsNullOrEmpty(button)) throw check.Fail(this, "button", $"names no button (declared: {check.Inputs.ButtonList})");
        check.Button(this, "button", button);
        if (labelKey.Length > 0 && check.TextProblem(labelKey) is { } problem) throw check.Fail(this, nameof(labelKey), problem);
    }
}
