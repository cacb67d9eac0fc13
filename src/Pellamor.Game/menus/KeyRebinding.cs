using Pellamor.Engine;

namespace Pellamor.Game.Menus;

/// <summary>
/// The actions the player may give another key, and the rule for it: a key may serve two actions only when they
/// are never asked for at the same time (Escape pauses in play and goes back in menus), so a key is refused when
/// another action of the same context already has it. Running left and right follow the Left and Right keys, and
/// menu up and down the Up and Down keys, so one key moves both the focus and the player.
/// </summary>
public static class KeyRebinding
{
    /// <param name="Label">The string table's key of the action's name, as the settings show it.</param>
    public sealed record Action(string Button, string Label, string? Axis = null, bool Positive = false);

    // The string table names a key or pad button by these and its own name ("key.Space", "pad.DpadUp").
    private const string KeyNamePrefix = "key.";
    private const string PadNamePrefix = "pad.";

    public static readonly IReadOnlyList<Action> Actions =
    [
        new("Left", GameTexts.ActionLeft, "Horizontal", false),
        new("Right", GameTexts.ActionRight, "Horizontal", true),
        new("Jump", GameTexts.ActionJump),
        new("Pause", GameTexts.ActionPause),
        new("Up", GameTexts.ActionUp, "Vertical", true),
        new("Down", GameTexts.ActionDown, "Vertical", false),
        new("Submit", GameTexts.ActionSubmit),
        new("Cancel", GameTexts.ActionCancel),
        new("PreviousPage", GameTexts.ActionPreviousPage),
        new("NextPage", GameTexts.ActionNextPage),
        new("Restart", GameTexts.ActionRestart),
    ];

    /// <summary>The actions that can be asked for at the same time: in play, in menus, and in the pause menu, which Pause also closes.</summary>
    private static readonly string[][] Contexts =
    [
        ["Left", "Right", "Jump", "Pause", "Restart"],
        ["Left", "Right", "Up", "Down", "Submit", "Cancel", "PreviousPage", "NextPage"],
        ["Left", "Right", "Up", "Down", "Submit", "Pause"],
    ];

    /// <summary>The action that already has this key in a context it shares with <paramref name="action"/>, or null.</summary>
    public static Action? Conflict(Bindings bindings, int action, Key key)
    {
        var mine = Actions[action].Button;
        foreach (var other in Actions)
        {
            if (other.Button == mine) continue;
            if (!Contexts.Any(c => c.Contains(mine) && c.Contains(other.Button))) continue;
            if (bindings.Button(other.Button).keys.Contains(key)) return other;
        }
        return null;
    }

    /// <summary>The action that already has this pad button in a context it shares with <paramref name="action"/>, or null.</summary>
    public static Action? Conflict(Bindings bindings, int action, GamepadButton button)
    {
        var mine = Actions[action].Button;
        foreach (var other in Actions)
        {
            if (other.Button == mine) continue;
            if (!Contexts.Any(c => c.Contains(mine) && c.Contains(other.Button))) continue;
            if (bindings.Button(other.Button).gamepad.Contains(button)) return other;
        }
        return null;
    }

    /// <summary>The action's pad buttons become this one button; its side of the axis follows, as with keys.</summary>
    public static void Assign(Bindings bindings, int action, GamepadButton button)
    {
        var a = Actions[action];
        bindings.Button(a.Button).gamepad = [button];
        if (a.Axis is null) return;
        var axis = bindings.Axis(a.Axis);
        if (a.Positive) axis.positiveGamepad = [button];
        else axis.negativeGamepad = [button];
    }

    public static string PadText(Bindings bindings, int action, Strings strings)
    {
        var buttons = bindings.Button(Actions[action].Button).gamepad;
        return buttons.Length == 0 ? strings.Get(GameTexts.NoKey) : string.Join(", ", buttons.Select(b => PadName(b, strings)));
    }

    /// <summary>A pad button by the common controller's letters, which most pads print or mimic; the others in the player's language.</summary>
    public static string PadName(GamepadButton button, Strings strings) => button switch
    {
        GamepadButton.FaceDown => "A",
        GamepadButton.FaceRight => "B",
        GamepadButton.FaceLeft => "X",
        GamepadButton.FaceUp => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        _ => Named(strings, PadNamePrefix + button, button.ToString()),
    };

    /// <summary>The action's keys become this one key; its side of the axis follows.</summary>
    public static void Assign(Bindings bindings, int action, Key key)
    {
        var a = Actions[action];
        bindings.Button(a.Button).keys = [key];
        if (a.Axis is null) return;
        var axis = bindings.Axis(a.Axis);
        if (a.Positive) axis.positive = [key];
        else axis.negative = [key];
    }

    public static string KeysText(Bindings bindings, int action, Strings strings)
    {
        var keys = bindings.Button(Actions[action].Button).keys;
        return keys.Length == 0 ? strings.Get(GameTexts.NoKey) : string.Join(", ", keys.Select(k => KeyName(k, strings)));
    }

    /// <summary>A key as its cap shows it: letters and digits as they are, the others named in the player's language.</summary>
    public static string KeyName(Key key, Strings strings) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Named(strings, KeyNamePrefix + key, key.ToString()),
    };

    // Letters, F-keys and the rarer keys have no text of their own: their name is what the cap says.
    private static string Named(Strings strings, string key, string fallback) => strings.Has(key) ? strings.Get(key) : fallback;
}
