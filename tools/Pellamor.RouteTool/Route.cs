using System.Globalization;
using Pellamor.Engine;

namespace Pellamor.RouteTool;

/// <summary>
/// A level's solution written by hand: each line a number of steps and what is held during them.
/// <code>
/// level 1
/// 40 right          # run
/// 16 right Jump     # a full jump, running
/// 10                # stand still
/// </code>
/// <c>right</c> and <c>left</c> are the horizontal axis at 1 and -1, <c>Axis=value</c> any axis in hundredths, any other
/// word a button held. A button is pressed on the first step it is held and released on the first it is not, so a
/// line holding Jump after one that held it is one long press; a step with it let go comes between two presses.
/// </summary>
public sealed class Route
{
    private Route(Replay replay, IReadOnlyList<(int Line, int Frame)> lines)
    {
        Replay = replay;
        Lines = lines;
    }

    /// <summary>The run as the game records one.</summary>
    public Replay Replay { get; }

    /// <summary>Each line of steps in the file and the first frame it holds, so a run can be told where it went line by line.</summary>
    public IReadOnlyList<(int Line, int Frame)> Lines { get; }

    public static Route Load(string path, InputActions actions)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RouteException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, path, actions);
    }

    public static Route Parse(string text, string file, InputActions actions)
    {
        var marks = new List<(int Line, int Frame)>();
        int? level = null;
        var frames = new List<InputFrame>();
        var lines = text.Split('\n');
        uint held = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var where = $"{file}:{i + 1}";
            if (level is null)
            {
                if (words.Length != 2 || words[0] != "level" || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                {
                    throw new RouteException($"{where}: a route starts with \"level N\", the level it plays from its start");
                }
                level = n;
                continue;
            }
            if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
            {
                throw new RouteException($"{where}: a line starts with a count of steps, 1 or more, not \"{Printable.Escape(words[0])}\"");
            }
            if ((long)frames.Count + count > Replay.MaxFrames) throw new RouteException($"{where}: the route is longer than a replay may be ({Replay.MaxFrames} steps)");
            var (down, axes) = Held(words, where, actions);
            marks.Add((i + 1, frames.Count));
            var first = new InputFrame(down, down & ~held, held & ~down, axes);
            frames.Add(first);
            for (var k = 1; k < count; k++) frames.Add(first with { Pressed = 0, Released = 0 });
            held = down;
        }
        if (level is null) throw new RouteException($"{file}: empty: a route starts with \"level N\"");
        // Whatever is still held is let go on one last step, so the run ends with nothing pressed.
        if (held != 0) frames.Add(new InputFrame(0, 0, held, 0));
        return new Route(new Replay(level.Value + 1, frames, actions), marks);
    }

    private static (uint Down, ulong Axes) Held(string[] words, string where, InputActions actions)
    {
        uint down = 0;
        Span<short> axes = stackalloc short[InputActions.MaxAxes];
        for (var w = 1; w < words.Length; w++)
        {
            var word = words[w];
            var equals = word.IndexOf('=');
            var (name, value) = word switch
            {
                "right" => ("Horizontal", "1"),
                "left" => ("Horizontal", "-1"),
                _ when equals >= 0 => (word[..equals], word[(equals + 1)..]),
                _ => (word, null),
            };
            if (value is null)
            {
                var button = actions.ButtonIndex(name);
                if (button < 0) throw new RouteException($"{where}: unknown button \"{Printable.Escape(name)}\" (known: {actions.ButtonList})");
                down |= 1u << button;
                continue;
            }
            var axis = actions.AxisIndex(name);
            if (axis < 0) throw new RouteException($"{where}: unknown axis \"{Printable.Escape(name)}\" (known: {actions.AxisList})");
            if (!decimal.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount)
                || amount < -1 || amount > 1 || decimal.Round(amount, 2) != amount)
            {
                throw new RouteException($"{where}: \"{Printable.Escape(word)}\": an axis value is from -1 to 1 in hundredths");
            }
            axes[axis] = (short)(amount * VirtualInput.AxisScale);
        }
        return (down, InputFrame.PackAxes(axes));
    }
}

/// <summary>A route file that cannot be used, with its file and line.</summary>
public sealed class RouteException(string message) : Exception(message);
