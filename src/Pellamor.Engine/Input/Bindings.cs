/*
 * Keeps a table of which keys, gamepad buttons and sticks stand behind each virtual button and
 * axis, and converts it from and to JSON. Load reads the bytes and passes the parsed tree to
 * Parse, which has ReadButton and ReadAxis build one binding per named entry; these check node
 * kinds with Expect and turn text into enum values with Names and Name. The Buttons and Axes
 * arrays follow the order of the name lists in VirtualInput, so an index from there fits here. The
 * first fault found throws, so a caller never receives a half-read table.
 */
using System.Text.Json;
using Pellamor.Engine.SceneData;

namespace Pellamor.Engine;

/// <summary>The keys and gamepad buttons behind one virtual button.</summary>
public sealed class ButtonBinding
{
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
    /// Null means the axis has no stick; ToJson then leaves the property out.
    /// </summary>
    public GamepadAxis? stick;
    public bool invert;
    /// <summary>
    /// ReadAxis accepts 0 up to but not including 1, but a value set from code is not checked here.
    /// An axis whose entry omits the property keeps this 0.25.
    /// </summary>
    public float deadZone = 0.25f;
}

/// <summary>
/// Which device inputs drive which virtual actions (content/settings/bindings.json, or the player's own copy in
/// the data folder). Rebinding is saving that file.
/// </summary>
public sealed class Bindings
{
    public const string FileName = "bindings.json";

    /// <summary>Keys or buttons in one list: far above any real binding, so a runaway file cannot make every step slow.</summary>
    public const int MaxSourcesPerList = 16;

    /// <summary>
    /// Sizes both arrays from the name lists and fills every slot, so no entry is null even when a
    /// file names only a few actions.
    /// </summary>
    public Bindings()
    {
        Buttons = new ButtonBinding[VirtualInput.ButtonNames.Count];
        for (var i = 0; i < Buttons.Length; i++) Buttons[i] = new ButtonBinding();
        Axes = new AxisBinding[VirtualInput.AxisNames.Count];
        for (var i = 0; i < Axes.Length; i++) Axes[i] = new AxisBinding();
    }

    /// <summary>By button index; a button the file leaves out has no sources.</summary>
    public ButtonBinding[] Buttons { get; }

    /// <summary>
    /// By axis index; an axis the file leaves out has no sources and the default dead zone.
    /// </summary>
    public AxisBinding[] Axes { get; }

    /// <summary>Reads a bindings file; a fault throws <see cref="SceneDataException"/> naming the file and line.</summary>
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
        return Parse(JsonTree.Parse(bytes, displayName), displayName);
    }

    /// <summary>
    /// Starts from empty bindings, not from a default set, so an action missing from the file ends
    /// up with no sources. Unknown keys and names are refused rather than skipped, which makes a
    /// misspelt one show up as an error with its line.
    /// </summary>
    public static Bindings Parse(JsonTree root, string file)
    {
        var bindings = new Bindings();
        Expect(root, JsonKind.Object, "an object with \"buttons\" and \"axes\"", file);
        foreach (var (key, value) in root.Members)
        {
            switch (key)
            {
                // Accepted with any value and ignored, so a file may point an editor at a JSON
                // schema.
                case "$schema":
                    break;
                case "buttons":
                    Expect(value, JsonKind.Object, "an object of button names", file);
                    foreach (var (name, binding) in value.Members)
                    {
                        // A negative index marks an unknown name and must be caught before it is
                        // used on the array.
                        var index = VirtualInput.ButtonIndex(name);
                        if (index < 0) throw new SceneDataException(file, binding.Line, $"buttons: unknown button \"{name}\" (known: {VirtualInput.ButtonList})");
                        bindings.Buttons[index] = ReadButton(binding, $"button '{name}'", file);
                    }
                    break;
                case "axes":
                    Expect(value, JsonKind.Object, "an object of axis names", file);
                    foreach (var (name, binding) in value.Members)
                    {
                        var index = VirtualInput.AxisIndex(name);
                        if (index < 0) throw new SceneDataException(file, binding.Line, $"axes: unknown axis \"{name}\" (known: {VirtualInput.AxisList})");
                        bindings.Axes[index] = ReadAxis(binding, $"axis '{name}'", file);
                    }
                    break;
                default:
                    throw new SceneDataException(file, value.Line, $"unknown key \"{key}\" (expected buttons, axes)");
            }
        }
        return bindings;
    }

    /// <summary>A deep copy, for changing without touching the original.</summary>
    public Bindings Clone()
    {
        // Each slot gets a new object and each list a new array, since sharing either would let a
        // change to the copy reach the original. A field added to a binding class has to be copied
        // here by hand, and also handled in ToJson and in its reader.
        var copy = new Bindings();
        for (var i = 0; i < Buttons.Length; i++)
        {
            copy.Buttons[i] = new ButtonBinding { keys = [.. Buttons[i].keys], gamepad = [.. Buttons[i].gamepad] };
        }
        for (var i = 0; i < Axes.Length; i++)
        {
            var a = Axes[i];
            copy.Axes[i] = new AxisBinding
            {
                negative = [.. a.negative], positive = [.. a.positive],
                negativeGamepad = [.. a.negativeGamepad], positiveGamepad = [.. a.positiveGamepad],
                stick = a.stick, invert = a.invert, deadZone = a.deadZone,
            };
        }
        return copy;
    }

    /// <summary>The bindings as a file <see cref="Parse"/> reads back to the same bindings.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // This inner block must close before the buffer is read: disposing the writer flushes the
        // text it still holds.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("buttons");
            for (var i = 0; i < Buttons.Length; i++)
            {
                json.WriteStartObject(VirtualInput.ButtonNames[i]);
                Names(json, "keys", Buttons[i].keys);
                Names(json, "gamepad", Buttons[i].gamepad);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteStartObject("axes");
            for (var i = 0; i < Axes.Length; i++)
            {
                var a = Axes[i];
                json.WriteStartObject(VirtualInput.AxisNames[i]);
                Names(json, "negative", a.negative);
                Names(json, "positive", a.positive);
                Names(json, "negativeGamepad", a.negativeGamepad);
                Names(json, "positiveGamepad", a.positiveGamepad);
                // Written only when set, because ReadAxis accepts nothing but a string here; a
                // missing property reads back as null.
                if (a.stick is { } stick) json.WriteString("stick", stick.ToString());
                json.WriteBoolean("invert", a.invert);
                // Kept to four decimals: 0.3333333 is written as 0.3333, and 0.25 stays 0.25.
                json.WriteNumber("deadZone", Math.Round((decimal)a.deadZone, 4));
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes enum members by name, the form the reading overload looks up; an empty array is still
    /// written as an empty list.
    /// </summary>
    private static void Names<T>(Utf8JsonWriter json, string name, T[] values) where T : struct, Enum
    {
        json.WriteStartArray(name);
        foreach (var value in values) json.WriteStringValue(value.ToString());
        json.WriteEndArray();
    }

    /// <summary>
    /// A list the entry omits stays empty. The where text grows at each level, so an error can read
    /// "button 'X' keys: expected a list of names".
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
                    // Name checks for a string too, but checking here first gives the more exact
                    // wording "an axis name".
                    Expect(value, JsonKind.String, "an axis name", file, $"{where} stick");
                    binding.stick = Name<GamepadAxis>(value, $"{where} stick", file);
                    break;
                case "invert":
                    // True and false are separate node kinds, so Expect, which compares with a
                    // single kind, cannot do this check.
                    if (value.Kind is not (JsonKind.True or JsonKind.False)) throw new SceneDataException(file, value.Line, $"{where} invert: expected true or false, found {value.Describe()}");
                    binding.invert = value.Kind == JsonKind.True;
                    break;
                case "deadZone":
                    Expect(value, JsonKind.Number, "a number from 0 to less than 1", file, $"{where} deadZone");
                    // Both ends are tested: 0 passes, while 1 and -0.1 throw.
                    if (value.Number is < 0 or >= 1) throw new SceneDataException(file, value.Line, $"{where} deadZone: expected a number from 0 to less than 1, found {value.Text}");
                    binding.deadZone = (float)value.Number;
                    break;
                default:
                    throw new SceneDataException(file, value.Line, $"{where}: unknown key \"{key}\" (expected negative, positive, negativeGamepad, positiveGamepad, stick, invert, deadZone)");
            }
        }
        return binding;
    }

    private static T[] Names<T>(JsonTree node, string where, string file) where T : struct, Enum
    {
        Expect(node, JsonKind.Array, "a list of names", file, where);
        // Checked before any name is converted: 16 entries pass, 17 throw. The limit holds for
        // each list separately, so an axis may have up to 64 keys and buttons across its four
        // lists.
        if (node.Items.Count > MaxSourcesPerList) throw new SceneDataException(file, node.Line, $"{where}: at most {MaxSourcesPerList} names, found {node.Items.Count}");
        // Keeps the file's order and any repeated names; the first bad name throws.
        return node.Items.Select(item => Name<T>(item, where, file)).ToArray();
    }

    private static T Name<T>(JsonTree node, string where, string file) where T : struct, Enum
    {
        Expect(node, JsonKind.String, "a name", file, where);
        // Only a name exactly as written in the list: the runtime's own parsing also takes numbers and lists of flags.
        foreach (var name in Enum.GetNames<T>())
        {
            // The comparison is case-sensitive. Parse only ever receives a name taken from the
            // enum itself, so it cannot fail.
            if (name == node.Text) return Enum.Parse<T>(name);
        }
        throw new SceneDataException(file, node.Line, $"{where}: \"{node.Text}\" is not one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    /// <summary>
    /// Throws with the node's own line unless its kind matches. With where left empty, as in the
    /// top-level checks, the message starts directly at "expected".
    /// </summary>
    private static void Expect(JsonTree node, JsonKind kind, string what, string file, string where = "")
    {
        if (node.Kind != kind) throw new SceneDataException(file, node.Line, $"{(where.Length > 0 ? where + ": " : "")}expected {what}, found {node.Describe()}");
    }
}
