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
    public sealed record Action(string Button, string Label, string? Axis = null, bool Positive = false);

    public static readonly IReadOnlyList<Action> Actions =
    [
        new("Left", "Left", "Horizontal", false),
        new("Right", "Right", "Horizontal", true),
        new("Jump", "Jump"),
        new("Pause", "Pause"),
        new("Up", "Menu up", "Vertical", true),
        new("Down", "Menu down", "Vertical", false),
        new("Submit", "Choose"),
        new("Cancel", "Back"),
        new("PreviousPage", "Previous page"),
        new("NextPage", "Next page"),
    ];

    /// <summary>The actions that can be asked for at the same time: in play, in menus, and in the pause menu, which Pause also closes.</summary>
    private static readonly string[][] Contexts =
    [
        ["Left", "Right", "Jump", "Pause"],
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

    public static string PadText(Bindings bindings, int action)
    {
        var buttons = bindings.Button(Actions[action].Button).gamepad;
        return buttons.Length == 0 ? "none" : string.Join(", ", buttons.Select(PadName));
    }

    /// <summary>A pad button by the common controller's letters, which most pads print or mimic.</summary>
    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.FaceDown => "A",
        GamepadButton.FaceRight => "B",
        GamepadButton.FaceLeft => "X",
        GamepadButton.FaceUp => "Y",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "Left stick",
        GamepadButton.RightStick => "Right stick",
        _ => button.ToString(),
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

    public static string KeysText(Bindings bindings, int action)
    {
        var keys = bindings.Button(Actions[action].Button).keys;
        return keys.Length == 0 ? "none" : string.Join(", ", keys.Select(KeyName));
    }

    public static string KeyName(Key key) => key switch
    {
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
