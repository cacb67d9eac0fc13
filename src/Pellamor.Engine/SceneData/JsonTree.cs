/*
 * Turns UTF-8 JSON into a tree of nodes that each carry a line number. Parse indexes the line
 * starts of the bytes, then ReadValue walks one forward-only reader through them, calling itself
 * for nested values. An array of plain numbers stays packed in a NumberList until Items is read,
 * while a mixed array gets its nodes at once. Syntax errors, repeated keys and undecodable text
 * leave Parse as SceneDataException.
 */
using System.Text;
using System.Text.Json;

namespace Pellamor.Engine.SceneData;

public enum JsonKind { Object, Array, String, Number, True, False, Null }

/// <summary>A parsed JSON value that remembers the line it started on, so errors can point at it.</summary>
public sealed class JsonTree
{
    private JsonTree(JsonKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public JsonKind Kind { get; }
    public int Line { get; }
    /// <summary>
    /// Decoded text for a string, the digits as written for a number (1.50 stays "1.50"), and empty
    /// for the other kinds.
    /// </summary>
    public string Text { get; private init; } = "";
    public double Number { get; private init; }
    public IReadOnlyList<KeyValuePair<string, JsonTree>> Members { get; private init; } = [];
    public IReadOnlyList<JsonTree> Items
    {
        // A packed array builds its nodes on the first read and keeps them, so later reads return
        // the same list. A mixed array had its list set at creation, and a node that is not an
        // array yields an empty list.
        get => items ??= Numbers?.Trees() ?? [];
        private init => items = value;
    }

    /// <summary>An array of numbers only, kept packed (a map's grid is thousands of them); its items are made when asked for.</summary>
    public NumberList? Numbers { get; private init; }

    private IReadOnlyList<JsonTree>? items;

    /// <summary>
    /// Scans the members with an exact, case-sensitive match. A missing key, or a node that is not
    /// an object, gives null, whereas a key written with a JSON null gives a node of kind Null.
    /// </summary>
    public JsonTree? this[string key]
    {
        get
        {
            foreach (var (name, value) in Members)
            {
                if (name == key) return value;
            }
            return null;
        }
    }

    public string Describe() => Kind switch
    {
        JsonKind.Object => "an object",
        JsonKind.Array => "an array",
        JsonKind.String => $"the text \"{Text}\"",
        JsonKind.Number => $"the number {Text}",
        JsonKind.True => "true",
        JsonKind.False => "false",
        _ => "null",
    };

    /// <summary>Parses a whole document; a syntax error throws <see cref="SceneDataException"/> with its line.</summary>
    /// <param name="firstLine">The line the text starts on, where it is a value inside another file.</param>
    public static JsonTree Parse(byte[] utf8, string file, int firstLine = 1)
    {
        var lines = new LineIndex(utf8, firstLine);
        // Nesting deeper than MaxDepth makes the reader throw, which also bounds the recursion of
        // ReadValue.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 });
        try
        {
            if (!reader.Read()) throw new SceneDataException(file, firstLine, "the file is empty");
            var root = ReadValue(ref reader, lines, file);
            if (reader.Read()) throw new SceneDataException(file, lines.LineOf(reader.TokenStartIndex), "unexpected content after the end of the document");
            return root;
        }
        catch (JsonException e)
        {
            var line = (int)(e.LineNumber ?? 0) + firstLine;
            throw new SceneDataException(file, line, $"broken JSON: {FirstSentence(e.Message)}");
        }
        catch (InvalidOperationException e)
        {
            // The reader accepts bytes that are not UTF-8 and escapes of half a surrogate pair; only taking the
            // text out refuses them, and the reader still stands on that token.
            throw new SceneDataException(file, lines.LineOf(reader.TokenStartIndex), $"unreadable text: {FirstSentence(e.Message)}");
        }
    }

    // A map's grid is thousands of small tile numbers: their texts are made once, not once a tile.
    private static readonly string[] SmallWholeTexts = Enumerable.Range(0, 1024).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static (string Text, double Value) ReadNumber(ref Utf8JsonReader reader)
    {
        var span = reader.ValueSpan;
        // The shared text equals the written digits because SmallWhole refuses leading zeros.
        // Forms such as -5, 2.5 or 1e3 take the slower path and keep their own text.
        return SmallWhole(span) is { } small ? (SmallWholeTexts[small], small) : (Encoding.UTF8.GetString(span), reader.GetDouble());
    }

    /// <summary>The numbers of an array, with the text and line of each.</summary>
    public sealed class NumberList
    {
        private readonly List<(string Text, double Value, int Line)> numbers = new();

        public int Count => numbers.Count;
        public double this[int index] => numbers[index].Value;
        public int LineOf(int index) => numbers[index].Line;
        public string TextOf(int index) => numbers[index].Text;

        internal void Add((string Text, double Value) number, int line) => numbers.Add((number.Text, number.Value, line));

        internal List<JsonTree> Trees()
        {
            var trees = new List<JsonTree>(numbers.Count);
            foreach (var (text, value, line) in numbers) trees.Add(new JsonTree(JsonKind.Number, line) { Text = text, Number = value });
            return trees;
        }
    }

    private static int? SmallWhole(ReadOnlySpan<byte> digits)
    {
        // More than four digits cannot be below 1024, the size of the text table. "317" builds up
        // as 3, 31, 317 and is accepted; "1024" passes here but is refused at the end.
        if (digits.Length is 0 or > 4 || (digits[0] == (byte)'0' && digits.Length > 1)) return null;
        var value = 0;
        foreach (var digit in digits)
        {
            if (digit is < (byte)'0' or > (byte)'9') return null;
            value = value * 10 + (digit - '0');
        }
        return value < SmallWholeTexts.Length ? value : null;
    }

    private static string FirstSentence(string message)
    {
        // The reader's message ends with its own zero-based position, which would contradict the
        // line reported beside it.
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last one, so the loops
    /// below can simply read on.
    /// </summary>
    private static JsonTree ReadValue(ref Utf8JsonReader reader, LineIndex lines, string file)
    {
        var line = lines.LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<KeyValuePair<string, JsonTree>>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = reader.GetString()!;
                    var keyLine = lines.LineOf(reader.TokenStartIndex);
                    // Keys are compared after unescaping, so two spellings of one key still clash.
                    foreach (var existing in members)
                    {
                        if (existing.Key == key) throw new SceneDataException(file, keyLine, $"the key \"{key}\" appears twice in one object");
                    }
                    reader.Read();
                    members.Add(new(key, ReadValue(ref reader, lines, file)));
                }
                return new JsonTree(JsonKind.Object, line) { Members = members };
            }
            case JsonTokenType.StartArray:
            {
                // Numbers are collected until another token appears. In [1, 2, "x"] the loop stops
                // on "x", and 1 and 2 become ordinary nodes ahead of it. An empty array ends at
                // once, with Numbers present and Count 0.
                var numbers = new NumberList();
                while (reader.Read() && reader.TokenType == JsonTokenType.Number) numbers.Add(ReadNumber(ref reader), lines.LineOf(reader.TokenStartIndex));
                if (reader.TokenType == JsonTokenType.EndArray) return new JsonTree(JsonKind.Array, line) { Numbers = numbers };
                var items = new List<JsonTree>(numbers.Trees());
                // The reader already stands on the first item that is not a number, so it is read
                // before advancing.
                do items.Add(ReadValue(ref reader, lines, file));
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray);
                return new JsonTree(JsonKind.Array, line) { Items = items };
            }
            case JsonTokenType.String:
                return new JsonTree(JsonKind.String, line) { Text = reader.GetString()! };
            case JsonTokenType.Number:
            {
                var (text, number) = ReadNumber(ref reader);
                return new JsonTree(JsonKind.Number, line) { Text = text, Number = number };
            }
            case JsonTokenType.True:
                return new JsonTree(JsonKind.True, line);
            case JsonTokenType.False:
                return new JsonTree(JsonKind.False, line);
            default:
                return new JsonTree(JsonKind.Null, line);
        }
    }

    private sealed class LineIndex
    {
        /// <summary>
        /// Offsets of line starts in ascending order, as the binary search needs; the leading 0
        /// gives every offset a line.
        /// </summary>
        private readonly List<long> starts = [0];
        private readonly int firstLine;

        public LineIndex(byte[] utf8, int firstLine)
        {
            this.firstLine = firstLine;
            for (var i = 0; i < utf8.Length; i++)
            {
                if (utf8[i] == (byte)'\n') starts.Add(i + 1);
            }
        }

        public int LineOf(long offset)
        {
            var index = starts.BinarySearch(offset);
            return (index >= 0 ? index : ~index - 1) + firstLine;
        }
    }
}
