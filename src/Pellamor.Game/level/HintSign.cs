using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Menus;

namespace Pellamor.Game.Level;

/// <summary>
/// A sign in the level's scenery that teaches one action: the key and pad button the player has bound to it now
/// (read from the bindings, so a rebound key shows at once), and a short line said by its key in the string
/// table ("hint.jump"), in the language chosen. It stands on its point and fills <see cref="size"/> above it, and it is not shown
/// while the settings turn hints off.
/// </summary>
public sealed class HintSign : Component, IDrawable, ISignWords, ISceneDataCheck
{
    /// <summary>The whole sign, post and board, standing on its point; no state or phase.</summary>
    public const string LookName = "hint sign";

    /// <summary>The button or axis whose input the sign shows; "" for a sign of words alone.</summary>
    public string action = "";

    /// <summary>The string table's key of its line, one of the "hint." keys; "" for a sign of the input alone.</summary>
    public string textKey = "";

    /// <summary>Width and height in tiles, post included.</summary>
    public Vector2 size = new(4, 2.5f);

    public const string KeyPrefix = "hint.";

    private Bindings? shownFor;
    private int shownLanguage = -1;
    private string keys = "";
    private string pads = "";

    public string keyText
    {
        get
        {
            Refresh();
            return keys;
        }
    }

    public string padText
    {
        get
        {
            Refresh();
            return pads;
        }
    }

    public string words => textKey.Length == 0 ? "" : World.Strings.Get(textKey);

    public bool Describe(ref Look look)
    {
        if (Services.TryGet<GameSettings>() is { showHints: false }) return false;
        var foot = transform.position;
        look.name = LookName;
        look.center = new Vector2(foot.X, foot.Y + size.Y / 2);
        look.size = size;
        return true;
    }

    /// <summary>Makes the input texts for the bindings in use; again only when they are replaced, as a rebinding does, or the language changes.</summary>
    private void Refresh()
    {
        var bindings = Input.Provider.Bindings;
        if (ReferenceEquals(bindings, shownFor) && shownLanguage == World.Strings.version) return;
        shownFor = bindings;
        shownLanguage = World.Strings.version;
        (keys, pads) = Inputs(bindings, action, World.Strings);
    }

    /// <summary>The first key and pad button of a button; of an axis, those of each way, the way to -1 first.</summary>
    public static (string Keys, string Pads) Inputs(Bindings bindings, string action, Strings strings)
    {
        string CapName(Key key) => HintSign.CapName(key, strings);
        string PadName(GamepadButton button) => KeyRebinding.PadName(button, strings);
        if (action.Length == 0) return ("", "");
        if (bindings.Actions.ButtonIndex(action) >= 0)
        {
            var button = bindings.Button(action);
            return (First(button.keys, CapName), First(button.gamepad, PadName));
        }
        if (bindings.Actions.AxisIndex(action) < 0) return ("", "");
        var axis = bindings.Axis(action);
        var keys = Both(First(axis.negative, CapName), First(axis.positive, CapName));
        var pads = axis.stick is not null ? "Stick" : Both(First(axis.negativeGamepad, PadName), First(axis.positiveGamepad, PadName));
        return (keys, pads);
    }

    /// <summary>A key as its cap shows it: arrows as arrows, the rest by name.</summary>
    public static string CapName(Key key, Strings strings) => key switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        _ => KeyRebinding.KeyName(key, strings),
    };

    private static string First<T>(T[] sources, Func<T, string> name) => sources.Length == 0 ? "" : name(sources[0]);

    private static string Both(string negative, string positive) => negative.Length == 0 || positive.Length == 0 ? negative + positive : negative + " " + positive;

    void ISceneDataCheck.CheckData(DataCheck check)
    {
        if (action.Length > 0 && check.Inputs.ButtonIndex(action) < 0 && check.Inputs.AxisIndex(action) < 0)
        {
            throw check.Fail(this, nameof(action), $"no button or axis \"{action}\" (buttons: {check.Inputs.ButtonList}; axes: {check.Inputs.AxisList}; \"\" for none)");
        }
        if (textKey.Length > 0 && !textKey.StartsWith(KeyPrefix, StringComparison.Ordinal)) throw check.Fail(this, nameof(textKey), $"no hint \"{textKey}\": a hint's key starts with \"{KeyPrefix}\" (\"\" for none)");
        if (textKey.Length > 0 && check.TextProblem(textKey) is { } problem) throw check.Fail(this, nameof(textKey), $"no hint \"{textKey}\": {problem}");
        if (!(size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y))) throw check.Fail(this, nameof(size), "a sign's width and height are more than 0");
    }
}
