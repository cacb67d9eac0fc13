namespace Pellamor.Engine;

/// <summary>
/// The virtual buttons and axes a game declares (its shipped bindings file names them, in the order of their bits
/// in an <see cref="InputFrame"/>), and which of them the menus use. Scene data, game code, the player's bindings
/// and replays may name only these.
/// </summary>
public sealed class InputActions
{
    /// <summary>One bit each in a frame's masks.</summary>
    public const int MaxButtons = 32;

    /// <summary>Sixteen bits each in a frame's packed axes.</summary>
    public const int MaxAxes = 4;

    public static readonly InputActions None = new([], [], MenuActions.None);

    public InputActions(IReadOnlyList<string> buttons, IReadOnlyList<string> axes, MenuActions menus)
    {
        if (buttons.Count > MaxButtons) throw new ArgumentException($"at most {MaxButtons} buttons", nameof(buttons));
        if (axes.Count > MaxAxes) throw new ArgumentException($"at most {MaxAxes} axes", nameof(axes));
        Buttons = buttons;
        Axes = axes;
        Menus = menus;
    }

    public IReadOnlyList<string> Buttons { get; }
    public IReadOnlyList<string> Axes { get; }
    public MenuActions Menus { get; }

    /// <summary>The same names in the same order, for the same menu roles: bindings read from the same declaration.</summary>
    public bool SameAs(InputActions other) =>
        ReferenceEquals(this, other) || (Buttons.SequenceEqual(other.Buttons) && Axes.SequenceEqual(other.Axes) && Menus == other.Menus);

    public int ButtonIndex(string name) => IndexOf(Buttons, name);

    public int AxisIndex(string name) => IndexOf(Axes, name);

    public string ButtonList => List(Buttons);
    public string AxisList => List(Axes);

    /// <summary>
    /// Whether a name can stand in a replay line and a bindings file as it is: a letter, then letters, digits or
    /// underscores. A space, '=', '+' or '-' would read as something else there.
    /// </summary>
    public static bool IsValidName(string name)
    {
        if (name.Length is 0 or > 64 || !char.IsAsciiLetter(name[0])) return false;
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return true;
    }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == name) return i;
        }
        return -1;
    }

    private static string List(IReadOnlyList<string> names) => names.Count == 0 ? "none declared" : string.Join(", ", names);
}

/// <summary>
/// The declared actions the menus answer to, by index (-1 where the game gives the menus none): choosing the
/// focused button, going back, moving the focus by buttons or by axes past half way, and turning pages.
/// </summary>
public sealed record MenuActions(int Submit, int Back, int Up, int Down, int Left, int Right, int PreviousPage, int NextPage, int Horizontal, int Vertical)
{
    public static readonly MenuActions None = new(-1, -1, -1, -1, -1, -1, -1, -1, -1, -1);

    /// <summary>The keys of the bindings file's "menus" object: button roles, then axis roles.</summary>
    public static readonly IReadOnlyList<string> ButtonRoles = ["submit", "back", "up", "down", "left", "right", "previousPage", "nextPage"];
    public static readonly IReadOnlyList<string> AxisRoles = ["horizontal", "vertical"];

    public static MenuActions From(IReadOnlyList<int> buttons, IReadOnlyList<int> axes) =>
        new(buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5], buttons[6], buttons[7], axes[0], axes[1]);

    /// <summary>By the order of <see cref="ButtonRoles"/>.</summary>
    public int ButtonRole(int role) => role switch
    {
        0 => Submit, 1 => Back, 2 => Up, 3 => Down, 4 => Left, 5 => Right, 6 => PreviousPage, 7 => NextPage,
        _ => throw new ArgumentOutOfRangeException(nameof(role)),
    };

    /// <summary>By the order of <see cref="AxisRoles"/>.</summary>
    public int AxisRole(int role) => role switch
    {
        0 => Horizontal, 1 => Vertical,
        _ => throw new ArgumentOutOfRangeException(nameof(role)),
    };
}
