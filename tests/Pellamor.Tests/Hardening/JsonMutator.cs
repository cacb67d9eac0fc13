/*
 * Damages the bytes of a data file as a list of Mutation values tells it to. Apply runs the
 * mutations in order, each on the result of the one before. Byte kinds cut and join the array
 * directly; tree kinds go through MutateTree, which parses the bytes into Node objects, edits one
 * and writes the tree out again. An edit that cannot apply leaves the bytes as they were instead
 * of failing. Nothing here is random, so the same file and mutations give the same bytes, which
 * the fuzz test relies on when it rebuilds a case to describe it.
 */
using System.Text;
using System.Text.Json;

namespace Pellamor.Tests.Hardening;

/// <summary>
/// One change to a data file. The numbers are read relative to the file they are applied to (positions as a
/// fraction of its length, nodes by their index modulo the count), so any mutation applies to any file and
/// CsCheck can shrink it freely.
/// </summary>
public readonly record struct Mutation(MutationKind Kind, double At, int Size, int Pick)
{
    /// <summary>
    /// At is rounded to three decimals here, so this text describes a mutation but may not be
    /// enough to rebuild it exactly.
    /// </summary>
    public override string ToString() => $"{Kind}(at {At:0.###}, size {Size}, pick {Pick})";
}

/// <summary>
/// The order matters: the fuzz test draws kinds by number from two ranges, FlipBit to InsertToken
/// and ReplaceValue to Transplant, so a new kind belongs inside its group. A byte kind also needs
/// its own case in Apply, or it falls through to the tree edits.
/// </summary>
public enum MutationKind
{
    // On the bytes: what a broken disk, a bad copy or a stray keystroke does.
    FlipBit,
    SetByte,
    Truncate,
    DeleteSpan,
    DuplicateSpan,
    InsertToken,
    // On the JSON tree, when the bytes still parse: what a careless edit does.
    ReplaceValue,
    RenameKey,
    RemoveNode,
    DuplicateNode,
    Nest,
    Transplant,
}

public static class JsonMutator
{
    private static readonly byte[] OddBytes = [0x00, 0xff, 0xfe, (byte)'"', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'\\', (byte)'/', (byte)'*', (byte)'\n', (byte)'\r', (byte)'\t', 0xc3, 0xe2, 0xf0, 0x80, 0xbf, 0xef, 0xed, 0xc0];

    /// <summary>JSON values of every kind, and texts that have tripped parsers and path code before.</summary>
    private static readonly string[] Values =
    [
        "\"\"", "\"x\"", "0", "-0", "1", "-1", "1.5", "2147483648", "-2147483649", "4294967296", "9007199254740993",
        "1e400", "-1e400", "1e-400", "3.5e38", "-3.5e38", "123456789012345678901234567890123456789012345678901234567890",
        "0.000000000000000000000000000000000000000000001", "true", "false", "null", "{}", "[]", "[1]", "[0, 0]", "[1, 2, 3]", "[1, 2, 3, 4]",
        "[\"a\", \"b\"]", "[null]", "[[]]", "[{}]",
        "{\"ref\": \"GameManager\"}", "{\"ref\": \"\"}", "{\"ref\": \"/\"}", "{\"ref\": \".\"}", "{\"ref\": \"Canvas/TimerText\"}", "{\"ref\": \"Canvas/../GameManager\"}", "{\"ref\": 1}",
        "{\"template\": \"Spikes\"}", "{\"template\": \"Checkpoint\"}", "{\"template\": \"../scenes/level01\"}", "{\"template\": \"\"}",
        "\"#ffffff\"", "\"#12345678\"", "\"#zzzzzz\"", "\"#\"", "\"ground\"",
        "\"\\u0000\"", "\"\\ud800\"", "\"\\udfff\\ud800\"", "\"\\ud83d\\ude00\"", "\"😀\"", "\"e\u0301\"", "\"\u202e\"", "\"\ufdfa\"", "\"\ufeff\"", "\"\\\\\"", "\"\\/\"",
        "\"../../etc/passwd\"", "\"/etc/passwd\"", "\"C:\\\\Windows\\\\win.ini\"", "\"\\\\\\\\server\\\\share\"", "\"con\"", "\"scenes/\"", "\"scenes/../build.json\"",
        "\"Spikes\"", "\"Checkpoint\"", "\"Text\"", "\"Collider2D\"", "\"GameManager\"", "\"timer\"", "\"RectTransform\"", "\"TileLayer\"", "\"Transform\"", "\"Component\"",
        "\"" + new string('a', 5000) + "\"", "\"" + string.Concat(Enumerable.Repeat("../", 200)) + "\"",
    ];

    /// <summary>
    /// Fragments that are no JSON value by themselves belong here, not in Values, because
    /// ReplaceValue writes its pick into the tree unchecked.
    /// </summary>
    private static readonly string[] Tokens = [.. Values, "//", "/*", "*/", "// note\n", "/* a\n b */", ",", ":", "\"", "{", "}", "[", "]", "\\u", "\ufeff", "\r\n", "NaN", "Infinity", "-", "+1", "01", ".5", "1.", "1e", "0x10", "'a'", "undefined"];

    /// <summary>
    /// These are plain names, unlike the ready-made JSON text in Values: they are quoted and
    /// escaped only when the tree is written.
    /// </summary>
    private static readonly string[] Keys =
    [
        "name", "tag", "active", "position", "rotation", "components", "children", "template", "$schema", "objects", "tiles", "type",
        "origin", "cellSize", "legend", "rows", "solid", "hazard", "style", "ref", "scenes", "text", "fontSize", "color", "size", "offset",
        "isTrigger", "anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "levelNo", "echo", "legend", "symbol", "enabled",
        "gameObject", "transform", "Name", "", " name", "name ", "na\u0000me", "\ud83d\ude00", "\u0130", "NAME", "#", "^", "..", "\\",
    ];

    /// <summary>
    /// With no mutations, or none that applies, the caller gets the original array itself and not a
    /// copy, so the result must not be written to.
    /// </summary>
    public static byte[] Apply(byte[] original, IEnumerable<Mutation> mutations)
    {
        var bytes = original;
        foreach (var mutation in mutations) bytes = Apply(bytes, mutation);
        return bytes;
    }

    public static byte[] Apply(byte[] bytes, Mutation m)
    {
        // With At from 0 up to but not including 1, this is a valid index unless the file is
        // empty: 0.5 of 200 bytes gives 100. Pick must not be negative, as the remainders taken
        // from it below serve as indexes.
        var at = (int)(m.At * bytes.Length);
        var size = 1 + m.Size;
        switch (m.Kind)
        {
            case MutationKind.FlipBit:
                // Pick chooses the bit: 10 % 8 is 2, so the byte is XORed with 4 and 'A' (0x41)
                // becomes 'E' (0x45).
                return Edit(bytes, at, 1, b => bytes.Length == 0 ? [] : [(byte)(b[0] ^ (1 << (m.Pick % 8)))]);
            case MutationKind.SetByte:
                return Edit(bytes, at, 1, _ => [OddBytes[m.Pick % OddBytes.Length]]);
            case MutationKind.Truncate:
                return bytes[..at];
            case MutationKind.DeleteSpan:
                return Edit(bytes, at, size, _ => []);
            case MutationKind.DuplicateSpan:
            {
                var span = bytes[at..Math.Min(bytes.Length, at + size)];
                // The target is independent of the source, and the + 1 lets the copy land after
                // the last byte. For "abcd" with At 0.25, Size 1 and Pick 4, the span is "bc" and
                // goes to 4 % 5 = 4, giving "abcdbc".
                var to = bytes.Length == 0 ? 0 : m.Pick % (bytes.Length + 1);
                return [.. bytes[..to], .. span, .. bytes[to..]];
            }
            case MutationKind.InsertToken:
                // The position counts bytes, not characters, so a token can split a number, a word
                // or a multi-byte character.
                return [.. bytes[..at], .. Encoding.UTF8.GetBytes(Tokens[m.Pick % Tokens.Length]), .. bytes[at..]];
            default:
                return MutateTree(bytes, m) ?? bytes;
        }
    }

    private static byte[] Edit(byte[] bytes, int at, int length, Func<byte[], byte[]> replace)
    {
        // Past this check `replace` receives at least one byte, which is what lets FlipBit read
        // b[0].
        if (at >= bytes.Length) return bytes;
        var end = Math.Min(bytes.Length, at + length);
        return [.. bytes[..at], .. replace(bytes[at..end]), .. bytes[end..]];
    }

    /// <summary>
    /// Returns null when the bytes do not parse or the edit does not fit the chosen node; Apply
    /// then keeps the bytes it had.
    /// </summary>
    private static byte[]? MutateTree(byte[] bytes, Mutation m)
    {
        Node root;
        // Parsing can succeed and reading still fail: a key with a lone surrogate or bytes that
        // are not UTF-8 throws only when its name is decoded in Node.From.
        try
        {
            // Comments and trailing commas are accepted but not kept in the rewritten file. The
            // depth limit makes room for earlier Nest edits: 120 rounds add 160 levels, beyond the
            // parser's default of 64.
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
            // Node.From copies names and raw text into strings, so the tree stays usable after the
            // document is disposed.
            root = Node.From(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null; // too broken to edit as a tree: the byte mutations carry on
        }
        var all = new List<(Node Node, Node? Parent, int Index)>();
        // The list holds each node before its children, with the root first. For {"a": [1, 2]} it
        // is the object, the array, 1 and 2, so At 0.5 picks index 2, the number 1.
        root.Walk(null, -1, all);
        var (node, parent, index) = all[(int)(m.At * all.Count) % all.Count];
        switch (m.Kind)
        {
            case MutationKind.ReplaceValue:
                node = Node.Token(Values[m.Pick % Values.Length]);
                break;
            case MutationKind.RenameKey:
                // Only a member of an object has a key; the root and array items leave the file
                // unchanged. The new key may match a sibling's, which gives a duplicate key.
                if (parent is not { Kind: NodeKind.Object }) return null;
                parent.Keys[index] = Keys[m.Pick % Keys.Length];
                return root.Write();
            case MutationKind.RemoveNode:
                if (parent is null) return null;
                parent.Remove(index);
                return root.Write();
            case MutationKind.DuplicateNode:
                if (parent is null) return null;
                // The copy goes in just before the node. In an object it takes the same key, so
                // the key appears twice; in an array there is no key to pass.
                parent.Insert(index, parent.Keys.Count > 0 ? parent.Keys[index] : null, node.Copy());
                return root.Write();
            case MutationKind.Nest:
                // Wraps the node from the inside out, cycling through three shapes. Size 3 on the
                // value 1 gives [1], then {"name": "n", "x": [1]}, then {"children": [ that object
                // ]}. Size 0 adds no wrapper.
                for (var depth = 0; depth < m.Size; depth++)
                {
                    node = depth % 3 == 2 ? Node.Object(("children", Node.Array(node))) : depth % 3 == 1 ? Node.Object(("name", Node.Token("\"n\"")), ("x", node)) : Node.Array(node);
                }
                break;
            case MutationKind.Transplant:
                // The copy is essential: the picked node may be the target itself or one of its
                // ancestors, and linking it directly would make the tree contain itself and
                // writing it never end.
                node = all[m.Pick % all.Count].Node.Copy();
                break;
        }
        // The kinds that left the switch with `break` put their new node in place here; the root
        // has no parent to hold it, so it is replaced outright.
        if (parent is null) root = node;
        else parent.Items[index] = node;
        return root.Write();
    }

    private enum NodeKind { Object, Array, Token }

    /// <summary>A JSON tree that keeps tokens as written (so 1e400 stays 1e400) and allows a key twice.</summary>
    private sealed class Node
    {
        public NodeKind Kind { get; private init; }
        public string Raw { get; private init; } = "";
        /// <summary>
        /// In an object Keys[i] names Items[i], so both lists must keep the same length; in arrays
        /// and tokens Keys stays empty. Insert and Remove change both together.
        /// </summary>
        public List<string> Keys { get; } = [];
        public List<Node> Items { get; } = [];

        public static Node Token(string raw) => new() { Kind = NodeKind.Token, Raw = raw };

        public static Node Array(params Node[] items)
        {
            var node = new Node { Kind = NodeKind.Array };
            node.Items.AddRange(items);
            return node;
        }

        public static Node Object(params (string Key, Node Value)[] members)
        {
            var node = new Node { Kind = NodeKind.Object };
            foreach (var (key, value) in members) node.Insert(node.Items.Count, key, value);
            return node;
        }

        public static Node From(JsonElement element)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    var obj = new Node { Kind = NodeKind.Object };
                    // A list of keys, unlike a dictionary, keeps members that repeat a name, so a
                    // duplicate made by one mutation survives into the next.
                    foreach (var property in element.EnumerateObject()) obj.Insert(obj.Items.Count, property.Name, From(property.Value));
                    return obj;
                case JsonValueKind.Array:
                    return Array([.. element.EnumerateArray().Select(From)]);
                default:
                    return Token(element.GetRawText());
            }
        }

        public void Insert(int index, string? key, Node value)
        {
            if (Kind == NodeKind.Object) Keys.Insert(index, key ?? "copy");
            Items.Insert(index, value);
        }

        public void Remove(int index)
        {
            if (Kind == NodeKind.Object) Keys.RemoveAt(index);
            Items.RemoveAt(index);
        }

        public Node Copy()
        {
            // Copies the whole subtree, so the result shares no node with the tree it came from.
            var copy = new Node { Kind = Kind, Raw = Raw };
            copy.Keys.AddRange(Keys);
            copy.Items.AddRange(Items.Select(i => i.Copy()));
            return copy;
        }

        public void Walk(Node? parent, int index, List<(Node, Node?, int)> into)
        {
            // Recording the parent and index lets an edit replace or remove the node without
            // searching for it.
            into.Add((this, parent, index));
            for (var i = 0; i < Items.Count; i++) Items[i].Walk(this, i, into);
        }

        /// <summary>One member or item a line, as the shipped files are written, so line numbers mean something.</summary>
        public byte[] Write()
        {
            var text = new StringBuilder();
            WriteTo(text, 0);
            text.Append('\n');
            return Encoding.UTF8.GetBytes(text.ToString());
        }

        private void WriteTo(StringBuilder text, int indent)
        {
            if (Kind == NodeKind.Token)
            {
                // Tokens go out exactly as stored, with no escaping or check.
                text.Append(Raw);
                return;
            }
            var (open, close) = Kind == NodeKind.Object ? ('{', '}') : ('[', ']');
            text.Append(open);
            for (var i = 0; i < Items.Count; i++)
            {
                text.Append(i == 0 ? "\n" : ",\n").Append(' ', 2 * (indent + 1));
                // Serializing the key keeps it one valid JSON string even when it holds a NUL or a
                // backslash.
                if (Kind == NodeKind.Object) text.Append(JsonSerializer.Serialize(Keys[i], KeyOptions)).Append(": ");
                Items[i].WriteTo(text, indent + 1);
            }
            // An empty object or array stays on one line as {} or [].
            if (Items.Count > 0) text.Append('\n').Append(' ', 2 * indent);
            text.Append(close);
        }

        private static readonly JsonSerializerOptions KeyOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    }
}
