using System.Globalization;
using System.Text;

namespace Pellamor.Engine;

/// <summary>
/// A recorded run: the scene it starts in and the input frame of every logic step. Written as text, one line per
/// run of equal frames:
/// <code>
/// pellamor-replay 1
/// scene 2
/// frames 95
/// 60
/// 30 Horizontal=1
/// 1 +Jump Horizontal=1
/// 4 Jump Horizontal=0.5
/// </code>
/// A line is a count of steps, then what those steps saw: "Jump" held, "+Jump" pressed and held, "-Jump" released,
/// "+-Jump" pressed and let go within one step, "-+Jump" let go and pressed again; "Axis=value" in hundredths,
/// 0 when left out. Lines starting with '#' are comments. The names are the actions the game's bindings declare, so
/// a file stays readable when actions are added or their bits move. A kept run says more of itself between the
/// first line and "scene" (<see cref="RunFacts"/>).
/// </summary>
public sealed class Replay
{
    public const string Magic = "pellamor-replay";
    public const int Version = 1;

    /// <summary>Ten hours of steps: the frames are held in memory, so a header may not ask for billions of them.</summary>
    public const int MaxFrames = 10 * 60 * 60 * 60;

    public Replay(int scene, IReadOnlyList<InputFrame> frames, InputActions actions, RunFacts? facts = null)
    {
        Scene = scene;
        Frames = frames;
        Actions = actions;
        Facts = facts is { Empty: false } ? facts : null;
    }

    /// <summary>What a kept run says of itself; null for a plain recording.</summary>
    public RunFacts? Facts { get; }

    /// <summary>What the frames' bits and axes are.</summary>
    public InputActions Actions { get; }

    /// <summary>Build index of the scene the run starts in.</summary>
    public int Scene { get; }

    public IReadOnlyList<InputFrame> Frames { get; }

    public static Replay Load(string path, InputActions actions)
    {
        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAll(path, DataFile.ReplayLimit, "replays");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException(path, 0, $"cannot be read: {e.Message}");
        }
        // Decoded by hand, so a byte that is not UTF-8 is reported at its line, not as a fault of the whole file.
        var text = bytes.AsSpan(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0);
        var chars = new char[text.Length];
        if (System.Text.Unicode.Utf8.ToUtf16(text, chars, out var read, out var written, replaceInvalidSequences: false) != System.Buffers.OperationStatus.Done)
        {
            throw new ReplayException(path, 1 + text[..read].Count((byte)'\n'), "a byte that is not UTF-8 text");
        }
        return Parse(new string(chars, 0, written), path, actions);
    }

    public static Replay Parse(string text, string file, InputActions actions)
    {
        var lines = text.Split('\n');
        var headers = new List<(string Key, string Value, int Line)>();
        var frames = new List<InputFrame>();
        int? declared = null;
        int? scene = null;
        var facts = RunFacts.None;
        var sawMagic = false;
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNumber = i + 1;
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (!sawMagic)
            {
                if (words.Length != 2 || words[0] != Magic) throw new ReplayException(file, lineNumber, $"not a replay file: it should start with \"{Magic} {Version}\"");
                if (words[1] != Version.ToString(CultureInfo.InvariantCulture)) throw new ReplayException(file, lineNumber, $"replay version {words[1]} is not supported; this game reads version {Version}");
                sawMagic = true;
                continue;
            }
            if (scene is null && RunFacts.TryRead(ref facts, words, file, lineNumber)) continue;
            if (scene is null || declared is null)
            {
                if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                {
                    throw new ReplayException(file, lineNumber, scene is null ? "expected \"scene N\" with the build index the run starts in" : "expected \"frames N\" with the number of steps");
                }
                if (scene is null && words[0] == "scene") scene = number;
                else if (scene is not null && words[0] == "frames")
                {
                    if (number > MaxFrames) throw new ReplayException(file, lineNumber, $"frames {number}: a replay holds at most {MaxFrames} frames (ten hours of play)");
                    declared = number;
                }
                else throw new ReplayException(file, lineNumber, scene is null ? "expected \"scene N\" with the build index the run starts in" : "expected \"frames N\" with the number of steps");
                continue;
            }
            if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
            {
                throw new ReplayException(file, lineNumber, $"frame {frames.Count}: a line starts with a count of steps, 1 or more, not \"{words[0]}\"");
            }
            if ((long)frames.Count + count > declared) throw new ReplayException(file, lineNumber, $"frame {frames.Count}: more frames than the {declared} the header declares");
            var frame = ParseFrame(words, file, lineNumber, frames.Count, actions);
            for (var k = 0; k < count; k++) frames.Add(frame);
        }
        if (!sawMagic) throw new ReplayException(file, 1, $"not a replay file: it is empty");
        if (scene is null || declared is null) throw new ReplayException(file, lines.Length, "the header ends early: it needs \"scene N\" and \"frames N\"");
        if (frames.Count != declared) throw new ReplayException(file, lines.Length, $"frame {frames.Count}: the file ends before the {declared} frames its header declares");
        return new Replay(scene.Value, frames, actions, facts);
    }

    private static InputFrame ParseFrame(string[] words, string file, int line, int frame, InputActions actions)
    {
        uint down = 0, pressed = 0, released = 0;
        Span<short> axes = stackalloc short[InputActions.MaxAxes];
        for (var w = 1; w < words.Length; w++)
        {
            var word = words[w];
            var equals = word.IndexOf('=');
            if (equals >= 0)
            {
                var axis = actions.AxisIndex(word[..equals]);
                if (axis < 0) throw new ReplayException(file, line, $"frame {frame}: unknown axis \"{word[..equals]}\" (known: {actions.AxisList})");
                if (!decimal.TryParse(word[(equals + 1)..], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value)
                    || value < -1 || value > 1 || decimal.Round(value, 2) != value)
                {
                    throw new ReplayException(file, line, $"frame {frame}: \"{word}\": an axis value is from -1 to 1 in hundredths");
                }
                axes[axis] = (short)(value * VirtualInput.AxisScale);
                continue;
            }
            var edges = 0;
            while (edges < word.Length && word[edges] is '+' or '-') edges++;
            var prefix = word[..edges];
            var button = actions.ButtonIndex(word[edges..]);
            if (button < 0) throw new ReplayException(file, line, $"frame {frame}: unknown button \"{word[edges..]}\" (known: {actions.ButtonList})");
            var bit = 1u << button;
            switch (prefix)
            {
                case "": down |= bit; break;
                case "+": down |= bit; pressed |= bit; break;
                case "-": released |= bit; break;
                case "+-": pressed |= bit; released |= bit; break;
                case "-+": down |= bit; pressed |= bit; released |= bit; break;
                default: throw new ReplayException(file, line, $"frame {frame}: \"{word}\": a button is written Name, +Name, -Name, +-Name or -+Name");
            }
        }
        return new InputFrame(down, pressed, released, InputFrame.PackAxes(axes));
    }

    public void Write(TextWriter writer)
    {
        writer.Write($"{Magic} {Version}\n");
        Facts?.Write(writer);
        writer.Write($"scene {Scene.ToString(CultureInfo.InvariantCulture)}\nframes {Frames.Count.ToString(CultureInfo.InvariantCulture)}\n");
        for (var i = 0; i < Frames.Count;)
        {
            var frame = Frames[i];
            var run = 1;
            while (i + run < Frames.Count && Frames[i + run] == frame) run++;
            writer.Write(run.ToString(CultureInfo.InvariantCulture));
            writer.Write(FrameText(frame));
            writer.Write('\n');
            i += run;
        }
    }

    public string ToText()
    {
        var writer = new StringWriter(CultureInfo.InvariantCulture);
        Write(writer);
        return writer.ToString();
    }

    private string FrameText(InputFrame frame)
    {
        var text = new StringBuilder();
        for (var b = 0; b < Actions.Buttons.Count; b++)
        {
            var (d, p, r) = (frame.IsDown(b), frame.WasPressed(b), frame.WasReleased(b));
            if (!d && !p && !r) continue;
            var prefix = (d, p, r) switch
            {
                (true, false, _) => "",
                (true, true, false) => "+",
                (false, _, true) when !p => "-",
                (false, true, _) => "+-",
                _ => "-+",
            };
            text.Append(' ').Append(prefix).Append(Actions.Buttons[b]);
        }
        for (var a = 0; a < Actions.Axes.Count; a++)
        {
            var value = frame.AxisHundredths(a);
            if (value == 0) continue;
            text.Append(' ').Append(Actions.Axes[a]).Append('=').Append((value / (decimal)VirtualInput.AxisScale).ToString("0.##", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}

/// <summary>
/// A replay file that cannot be used: the file, the line (0 for the whole file, not shown) and, where it applies,
/// the frame. What the file said is quoted with its control characters escaped.
/// </summary>
public sealed class ReplayException(string file, int line, string problem)
    : Exception(Printable.Escape(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}"));

/// <summary>
/// Feeds a replay's frames to the steps, one per step. The devices are still sampled and their frames thrown
/// away, so nothing pressed during the replay fires once it is over; from then on the devices are read.
/// </summary>
public sealed class ReplaySource(Replay replay, IInputSource devices) : IInputSource
{
    private int next;

    public bool Finished => next >= replay.Frames.Count;

    public int FramesPlayed => next;

    public InputFrame Next()
    {
        var live = devices.Next();
        return next < replay.Frames.Count ? replay.Frames[next++] : live;
    }
}
