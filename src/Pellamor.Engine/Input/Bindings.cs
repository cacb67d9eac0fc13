/*
 * Turns JSON bindings into per-action lists of keys, gamepad inputs and stick settings, and back
 * into JSON. The shipped file goes through Load and Parse, which first collect the action names
 * and resolve the menus' actions, then read the entries in a second pass. ParseOver lays a
 * player's file over a clone of the shipped result, so the shipped object stays as it was. Both
 * paths share ReadEntries and the small checked readers below it, and a fault in the data throws a
 * SceneDataException with a line, so a half-read set is never returned. Buttons and Axes run
 * parallel to the name lists in Actions, and an index means the same action in both.
 */
using System.Text.Json;
using Pellamor.Engine.SceneData;

namespace Pellamor.Engine;

/// <summary>The keys and gamepad buttons behind one virtual button.</summary>
public sealed class ButtonBinding
{
    /// <summary>
    /// Starts empty, not null, so an action without an entry can be looped over without a check.
    /// Reading a file replaces the array whole.
    /// </summary>
    public Key[] keys = [];
    public GamepadButton[] gamepad = [];
}

/// <summary>
/// The sources of one virtual axis: keys and gamepad buttons pushing it to -1 or 1, and a stick whose value counts
/// past its dead zone. Where several sources disagree, the strongest wins.
/// </summary>
public sealed class AxisBinding
{
    public Key[] negative = [];
    public Key[] positive = [];
    public GamepadButton[] negativeGamepad = [];
    public GamepadButton[] positiveGamepad = [];
    /// <summary>
    /// Null when the axis has no stick; ToJson then leaves the key out.
    /// </summary>
    public GamepadAxis? stick;
    public bool invert;
    /// <summary>
    /// Kept by an entry that gives no "deadZone". A value from a file must lie from 0 up to, but
    /// not including, 1.
    /// </summary>
    public float deadZone = 0.25f;
}

/// <summary>
/// Which device inputs drive which virtual actions. The shipped file (content/settings/bindings.json) also declares
/// the actions: the names under "buttons" and "axes", in that order, are the game's, and "menus" says which of them
/// the menus answer to. The player's own copy in the data folder rebinds declared actions only. Rebinding is saving
/// that file.
/// </summary>
public sealed class Bindings
{
    public const string FileName = "bindings.json";

    /// <summary>Keys or buttons in one list: far above any real binding, so a runaway file cannot make every step slow.</summary>
    public const int MaxSourcesPerList = 16;

    /// <summary>
    /// Gives each declared action an empty binding, so the arrays hold no nulls and line up with
    /// the names in the actions; ReadEntries then overwrites the slots a file mentions.
    /// </summary>
    public Bindings(InputActions actions)
    {
        Actions = actions;
        Buttons = new ButtonBinding[actions.Buttons.Count];
        for (var i = 0; i < Buttons.Length; i++) Buttons[i] = new ButtonBinding();
        Axes = new AxisBinding[actions.Axes.Count];
        for (var i = 0; i < Axes.Length; i++) Axes[i] = new AxisBinding();
    }

    /// <summary>No actions at all: a world that reads no input by name.</summary>
    public static Bindings None() => new(InputActions.None);

    /// <summary>What the bindings are for; copies share it.</summary>
    public InputActions Actions { get; }

    /// <summary>By button index; a button the file leaves out has no sources.</summary>
    public ButtonBinding[] Buttons { get; }

    /// <summary>
    /// By axis index, in the order of the declared names. The array is fixed in length, but its
    /// slots are replaced while a file is read.
    /// </summary>
    public AxisBinding[] Axes { get; }

    /// <summary>
    /// Looks the name up on each call and returns the live binding, not a copy, so changing it
    /// changes these bindings. An undeclared name throws ArgumentException.
    /// </summary>
    public ButtonBinding Button(string name) => Buttons[Index(Actions.ButtonIndex(name), name, "button")];

    public AxisBinding Axis(string name) => Axes[Index(Actions.AxisIndex(name), name, "axis")];

    /// <summary>
    /// Turns a negative lookup result into an exception that lists the declared names, so a
    /// misspelt action fails with its name instead of as an array index out of range.
    /// </summary>
    private int Index(int index, string name, string kind) =>
        index >= 0 ? index : throw new ArgumentException($"no {kind} \"{name}\" (known: {(kind == "axis" ? Actions.AxisList : Actions.ButtonList)})", nameof(name));

    /// <summary>Reads the shipped bindings file, which declares the actions; a fault throws <see cref="SceneDataException"/> naming the file and line.</summary>
    public static Bindings Load(string path, string displayName)
    {
        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAll(path, DataFile.SettingsLimit, "bindings files");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(displayName, 0, $"cannot be read: {e.Message}");
        }
        // Outside the try, so faults in the content keep the line they were found on.
        return Parse(JsonTree.Parse(bytes, displayName), displayName);
    }

    /// <summary>A file that declares the actions it binds: the shipped one.</summary>
    public static Bindings Parse(JsonTree root, string file)
    {
        // The first pass only gathers names. The bindings cannot be built before the number of
        // actions is known, and the entries are read once they exist.
        Expect(root, JsonKind.Object, "an object with \"buttons\", \"axes\" and \"menus\"", file);
        var buttons = new List<string>();
        var axes = new List<string>();
        JsonTree? menus = null;
        foreach (var (key, value) in root.Members)
        {
            switch (key)
            {
                case "$schema":
                    break;
                case "buttons":
                    Expect(value, JsonKind.Object, "an object of button names", file);
                    // The list to fill comes first and the other section's list second; the axes
                    // case passes them the other way round. Whichever section stands later in the
                    // file therefore catches a name used in both.
                    foreach (var (name, binding) in value.Members) Declare(buttons, axes, name, binding, "buttons", InputActions.MaxButtons, file);
                    break;
                case "axes":
                    Expect(value, JsonKind.Object, "an object of axis names", file);
                    foreach (var (name, binding) in value.Members) Declare(axes, buttons, name, binding, "axes", InputActions.MaxAxes, file);
                    break;
                case "menus":
                    // Held back until the loop ends, because "menus" may stand before the sections
                    // whose names it refers to.
                    menus = value;
                    break;
                default:
                    throw new SceneDataException(file, value.Line, $"unknown key \"{key}\" (expected buttons, axes, menus)");
            }
        }
        if (menus is null) throw new SceneDataException(file, root.Line, $"no \"menus\": say which actions the menus answer to ({string.Join(", ", MenuActions.ButtonRoles.Concat(MenuActions.AxisRoles))}; \"\" for none)");
        // The order of the names in the file becomes their index here, so moving an entry in the
        // shipped file renumbers the actions.
        var actions = new InputActions(buttons, axes, ReadMenus(menus, buttons, axes, file));
        var bindings = new Bindings(actions);
        // Second pass over the same tree: the names are known now, so each entry finds its slot.
        bindings.ReadEntries(root, file, declared: true);
        return bindings;
    }

    /// <summary>
    /// The player's file over the shipped bindings: it may rebind any declared action, and one it leaves out keeps
    /// its shipped keys and buttons. An action the game does not declare is refused, as is a "menus" other than the shipped.
    /// </summary>
    public static Bindings ParseOver(Bindings shipped, JsonTree root, string file)
    {
        Expect(root, JsonKind.Object, "an object with \"buttons\" and \"axes\"", file);
        // Work on a copy: a fault further down throws without having touched the shipped bindings,
        // and actions the file leaves out keep the copied sources.
        var bindings = shipped.Clone();
        foreach (var (key, value) in root.Members)
        {
            // Other keys are skipped here only; ReadEntries goes over them next and refuses
            // unknown ones.
            if (key != "menus") continue;
            // Resolved against the shipped name lists, so the indices compared on the next line
            // count in the same numbering.
            var menus = ReadMenus(value, shipped.Actions.Buttons, shipped.Actions.Axes, file);
            if (menus != shipped.Actions.Menus) throw new SceneDataException(file, value.Line, "menus: the actions the menus answer to are the game's own; leave \"menus\" out of the player's bindings");
        }
        bindings.ReadEntries(root, file, declared: false);
        return bindings;
    }

    /// <summary>
    /// Fills slots from the "buttons" and "axes" sections. An entry replaces its binding whole and
    /// is not merged: if the shipped button has a key and a gamepad button and the player's entry
    /// gives only "keys", the gamepad list ends up empty. The declared flag changes nothing but the
    /// list of expected keys in the error text.
    /// </summary>
    private void ReadEntries(JsonTree root, string file, bool declared)
    {
        foreach (var (key, value) in root.Members)
        {
            switch (key)
            {
                case "$schema":
                case "menus":
                    // Accepted without reading, since both callers deal with the menus before
                    // calling this.
                    break;
                case "buttons":
                    Expect(value, JsonKind.Object, "an object of button names", file);
                    foreach (var (name, binding) in value.Members)
                    {
                        var index = Actions.ButtonIndex(name);
                        if (index < 0) throw Undeclared(file, binding.Line, "buttons", "button", name, Actions.ButtonList);
                        Buttons[index] = ReadButton(binding, $"button '{name}'", file);
                    }
                    break;
                case "axes":
                    Expect(value, JsonKind.Object, "an object of axis names", file);
                    foreach (var (name, binding) in value.Members)
                    {
                        var index = Actions.AxisIndex(name);
                        if (index < 0) throw Undeclared(file, binding.Line, "axes", "axis", name, Actions.AxisList);
                        Axes[index] = ReadAxis(binding, $"axis '{name}'", file);
                    }
                    break;
                default:
                    throw new SceneDataException(file, value.Line, $"unknown key \"{key}\" (expected buttons, axes{(declared ? ", menus" : "")})");
            }
        }
    }

    /// <summary>
    /// Builds the exception for the caller to throw, with the declared names in the text so that a
    /// player can correct the file.
    /// </summary>
    private static SceneDataException Undeclared(string file, int line, string section, string kind, string name, string known) =>
        new(file, line, $"{section}: unknown {kind} \"{name}\": the game declares {known} (content/settings/{FileName})");

    /// <summary>
    /// Checks a name, then appends it; its position in the list becomes the action's index.
    /// </summary>
    private static void Declare(List<string> names, List<string> others, string name, JsonTree entry, string section, int most, string file)
    {
        if (!InputActions.IsValidName(name)) throw new SceneDataException(file, entry.Line, $"{section}: \"{name}\" cannot name an action: a letter, then letters, digits or _, at most 64");
        if (others.Contains(name)) throw new SceneDataException(file, entry.Line, $"{section}: \"{name}\" is declared twice, as a button and as an axis");
        // Tested before adding, so a section may hold exactly the maximum and the next name is
        // refused.
        if (names.Count == most) throw new SceneDataException(file, entry.Line, $"{section}: \"{name}\" is one too many: a replay's frame holds at most {most} {section}");
        names.Add(name);
    }

    /// <summary>
    /// Maps each menu role to the index of a declared action. While reading, -2 means the role has
    /// not been seen and -1 that the file gave "" for none; with buttons "a" and "b" declared, a
    /// role set to "b" becomes 1. No -2 is left once the two loops at the end have passed.
    /// </summary>
    private static MenuActions ReadMenus(JsonTree node, IReadOnlyList<string> buttons, IReadOnlyList<string> axes, string file)
    {
        Expect(node, JsonKind.Object, "an object of the menus' actions", file, "menus");
        var buttonRoles = Enumerable.Repeat(-2, MenuActions.ButtonRoles.Count).ToArray();
        var axisRoles = Enumerable.Repeat(-2, MenuActions.AxisRoles.Count).ToArray();
        foreach (var (role, value) in node.Members)
        {
            // A role is looked up in both lists: the one that knows it decides whether its value
            // must name a button or an axis. Button roles are tried first.
            var b = IndexOf(MenuActions.ButtonRoles, role);
            var a = IndexOf(MenuActions.AxisRoles, role);
            if (b < 0 && a < 0) throw new SceneDataException(file, value.Line, $"menus: unknown key \"{role}\" (expected {string.Join(", ", MenuActions.ButtonRoles.Concat(MenuActions.AxisRoles))})");
            Expect(value, JsonKind.String, b >= 0 ? "the name of a button, or \"\" for none" : "the name of an axis, or \"\" for none", file, $"menus {role}");
            var name = value.Text;
            // The empty name is settled before any lookup, so the -1 for "none" is not mistaken
            // for the -1 of a failed search; the next check tells them apart by the name's length.
            var index = name.Length == 0 ? -1 : b >= 0 ? IndexOf(buttons, name) : IndexOf(axes, name);
            if (name.Length > 0 && index < 0)
            {
                throw new SceneDataException(file, value.Line, $"menus {role}: \"{name}\" is not a declared {(b >= 0 ? "button" : "axis")} (declared: {string.Join(", ", b >= 0 ? buttons : axes)})");
            }
            if (b >= 0) buttonRoles[b] = index;
            else axisRoles[a] = index;
        }
        // Leaving a role out is an error, unlike giving it "". The fault is reported at the line
        // of the "menus" object, as there is no entry to point to.
        for (var i = 0; i < buttonRoles.Length; i++)
        {
            if (buttonRoles[i] == -2) throw new SceneDataException(file, node.Line, $"menus: no \"{MenuActions.ButtonRoles[i]}\" (a button's name, or \"\" for none)");
        }
        for (var i = 0; i < axisRoles.Length; i++)
        {
            if (axisRoles[i] == -2) throw new SceneDataException(file, node.Line, $"menus: no \"{MenuActions.AxisRoles[i]}\" (an axis's name, or \"\" for none)");
        }
        // Both arrays are in the order of the role lists, not in the order the file gave them.
        return MenuActions.From(buttonRoles, axisRoles);
    }

    /// <summary>
    /// Position of an exact, case-sensitive match, or -1. IReadOnlyList has no such method of its
    /// own.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>A deep copy, for changing without touching the original.</summary>
    public Bindings Clone()
    {
        var copy = new Bindings(Actions);
        for (var i = 0; i < Buttons.Length; i++)
        {
            // The arrays are copied too, so changing an element in the clone does not reach the
            // original.
            copy.Buttons[i] = new ButtonBinding { keys = [.. Buttons[i].keys], gamepad = [.. Buttons[i].gamepad] };
        }
        for (var i = 0; i < Axes.Length; i++)
        {
            var a = Axes[i];
            // Fields are copied one by one: a new field on AxisBinding must be added here, in
            // ReadAxis and in ToJson, or it is lost on the way.
            copy.Axes[i] = new AxisBinding
            {
                negative = [.. a.negative], positive = [.. a.positive],
                negativeGamepad = [.. a.negativeGamepad], positiveGamepad = [.. a.positiveGamepad],
                stick = a.stick, invert = a.invert, deadZone = a.deadZone,
            };
        }
        return copy;
    }

    /// <summary>The keys and buttons as a player's file, which <see cref="ParseOver"/> reads back to the same bindings.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer has its own inner block because disposing it flushes the last bytes into the
        // buffer, which is read right after.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("buttons");
            // Writes each action, even one with empty lists, so a button the player has cleared
            // stays cleared instead of falling back to its shipped keys. The menus are not
            // written, being the game's own.
            for (var i = 0; i < Buttons.Length; i++)
            {
                json.WriteStartObject(Actions.Buttons[i]);
                Names(json, "keys", Buttons[i].keys);
                Names(json, "gamepad", Buttons[i].gamepad);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteStartObject("axes");
            for (var i = 0; i < Axes.Length; i++)
            {
                var a = Axes[i];
                json.WriteStartObject(Actions.Axes[i]);
                Names(json, "negative", a.negative);
                Names(json, "positive", a.positive);
                Names(json, "negativeGamepad", a.negativeGamepad);
                Names(json, "positiveGamepad", a.positiveGamepad);
                if (a.stick is { } stick) json.WriteString("stick", stick.ToString());
                json.WriteBoolean("invert", a.invert);
                // Kept to four decimals: 0.33333 is written as 0.3333.
                json.WriteNumber("deadZone", Math.Round((decimal)a.deadZone, 4));
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes the enum names as Name reads them back. Renaming a member of Key, GamepadButton or
    /// GamepadAxis therefore makes saved files that use the old name unreadable.
    /// </summary>
    private static void Names<T>(Utf8JsonWriter json, string name, T[] values) where T : struct, Enum
    {
        json.WriteStartArray(name);
        foreach (var value in values) json.WriteStringValue(value.ToString());
        json.WriteEndArray();
    }

    /// <summary>
    /// Starts from an empty binding, so a list the entry leaves out means no sources of that kind.
    /// The where text names the action in error messages.
    /// </summary>
    private static ButtonBinding ReadButton(JsonTree node, string where, string file)
    {
        Expect(node, JsonKind.Object, "an object with \"keys\" and \"gamepad\"", file, where);
        var binding = new ButtonBinding();
        foreach (var (key, value) in node.Members)
        {
            switch (key)
            {
                case "keys": binding.keys = Names<Key>(value, $"{where} keys", file); break;
                case "gamepad": binding.gamepad = Names<GamepadButton>(value, $"{where} gamepad", file); break;
                default: throw new SceneDataException(file, value.Line, $"{where}: unknown key \"{key}\" (expected keys, gamepad)");
            }
        }
        return binding;
    }

    /// <summary>
    /// Like ReadButton, starts from the defaults: no sources, no stick, not inverted, and the
    /// default dead zone for whatever the entry leaves out.
    /// </summary>
    private static AxisBinding ReadAxis(JsonTree node, string where, string file)
    {
        Expect(node, JsonKind.Object, "an object", file, where);
        var binding = new AxisBinding();
        foreach (var (key, value) in node.Members)
        {
            switch (key)
            {
                case "negative": binding.negative = Names<Key>(value, $"{where} negative", file); break;
                case "positive": binding.positive = Names<Key>(value, $"{where} positive", file); break;
                case "negativeGamepad": binding.negativeGamepad = Names<GamepadButton>(value, $"{where} negativeGamepad", file); break;
                case "positiveGamepad": binding.positiveGamepad = Names<GamepadButton>(value, $"{where} positiveGamepad", file); break;
                case "stick":
                    Expect(value, JsonKind.String, "an axis name", file, $"{where} stick");
                    binding.stick = Name<GamepadAxis>(value, $"{where} stick", file);
                    break;
                case "invert":
                    // True and false are two separate kinds in the tree, so the single-kind check
                    // of Expect does not fit here.
                    if (value.Kind is not (JsonKind.True or JsonKind.False)) throw new SceneDataException(file, value.Line, $"{where} invert: expected true or false, found {value.Describe()}");
                    binding.invert = value.Kind == JsonKind.True;
                    break;
                case "deadZone":
                    Expect(value, JsonKind.Number, "a number from 0 to less than 1", file, $"{where} deadZone");
                    // Checked on the parsed number before it is narrowed to float, and reported
                    // with the text as written in the file.
                    if (value.Number is < 0 or >= 1) throw new SceneDataException(file, value.Line, $"{where} deadZone: expected a number from 0 to less than 1, found {value.Text}");
                    binding.deadZone = (float)value.Number;
                    break;
                default:
                    throw new SceneDataException(file, value.Line, $"{where}: unknown key \"{key}\" (expected negative, positive, negativeGamepad, positiveGamepad, stick, invert, deadZone)");
            }
        }
        return binding;
    }

    /// <summary>
    /// Reads a list in the file's order and keeps repeats. An empty list is valid and unbinds; one
    /// bad name refuses the file.
    /// </summary>
    private static T[] Names<T>(JsonTree node, string where, string file) where T : struct, Enum
    {
        Expect(node, JsonKind.Array, "a list of names", file, where);
        // Counted before any name is looked up, so an overlong list is refused without working
        // through it.
        if (node.Items.Count > MaxSourcesPerList) throw new SceneDataException(file, node.Line, $"{where}: at most {MaxSourcesPerList} names, found {node.Items.Count}");
        return node.Items.Select(item => Name<T>(item, where, file)).ToArray();
    }

    /// <summary>
    /// Finds the enum member whose name matches the text exactly, case included. The parse then
    /// gets a name taken from the enum itself, so it cannot fail.
    /// </summary>
    private static T Name<T>(JsonTree node, string where, string file) where T : struct, Enum
    {
        Expect(node, JsonKind.String, "a name", file, where);
        // Only a name exactly as written in the list: the runtime's own parsing also takes numbers and lists of flags.
        foreach (var name in Enum.GetNames<T>())
        {
            if (name == node.Text) return Enum.Parse<T>(name);
        }
        throw new SceneDataException(file, node.Line, $"{where}: \"{node.Text}\" is not one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    /// <summary>
    /// The shared check of a node's kind, made before its members, items, text or number are used.
    /// With where set to "axis 'x' stick" the message starts "axis 'x' stick: expected"; without
    /// it, as for a whole file or section, it starts at "expected".
    /// </summary>
    private static void Expect(JsonTree node, JsonKind kind, string what, string file, string where = "")
    {
        if (node.Kind != kind) throw new SceneDataException(file, node.Line, $"{(where.Length > 0 ? where + ": " : "")}expected {what}, found {node.Describe()}");
    }
}
