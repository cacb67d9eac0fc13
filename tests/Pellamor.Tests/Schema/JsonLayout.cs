/*
 * Lays out a JSON tree as text that depends only on the tree, which lets ComponentSchemaTests
 * compare it with the committed file character by character. The public Write starts the recursive
 * one, which tries each node on one line through OneLine and opens it up only when that is too
 * long, handing its children a deeper indent.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pellamor.Tests.Schema;

/// <summary>JSON laid out as the content files are: an object or array on one line while it fits, else one member a line.</summary>
public static class JsonLayout
{
    private const int Width = 110;
    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(JsonNode node)
    {
        var text = new StringBuilder();
        Write(node, 0, 0, text);
        return text.ToString();
    }

    private static void Write(JsonNode? node, int indent, int prefix, StringBuilder text)
    {
        var line = OneLine(node);
        // The prefix is the key already written on this line. With indent 4 and prefix 8, a text
        // of 98 characters makes 110 and stays whole, while 99 is broken up. Scalars and empty
        // containers have nothing to break, so they ignore the limit.
        if (node is not (JsonObject or JsonArray) || indent + prefix + line.Length <= Width || IsEmpty(node))
        {
            text.Append(line);
            return;
        }
        var pad = new string(' ', indent + 2);
        var (open, close) = node is JsonObject ? ('{', '}') : ('[', ']');
        text.Append(open).Append('\n');
        var first = true;
        if (node is JsonObject obj)
        {
            foreach (var (key, value) in obj)
            {
                if (!first) text.Append(",\n");
                first = false;
                var name = JsonSerializer.Serialize(key, Compact) + ": ";
                text.Append(pad).Append(name);
                Write(value, indent + 2, name.Length, text);
            }
        }
        else
        {
            foreach (var item in (JsonArray)node)
            {
                if (!first) text.Append(",\n");
                first = false;
                text.Append(pad);
                Write(item, indent + 2, 0, text);
            }
        }
        text.Append('\n').Append(' ', indent).Append(close);
    }

    private static bool IsEmpty(JsonNode node) => node is JsonObject { Count: 0 } or JsonArray { Count: 0 };

    private static string OneLine(JsonNode? node) => node switch
    {
        JsonObject obj => "{" + string.Join(", ", obj.Select(p => JsonSerializer.Serialize(p.Key, Compact) + ": " + OneLine(p.Value))) + "}",
        JsonArray array => "[" + string.Join(", ", array.Select(OneLine)) + "]",
        null => "null",
        _ => node.ToJsonString(Compact),
    };
}
