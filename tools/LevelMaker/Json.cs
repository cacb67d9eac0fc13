/*
 * Builds JSON as a tree of small records and prints it as text. Callers make nodes with the static
 * factories and the implicit conversions, then call Print on the root. Print hands one
 * StringBuilder down through Write, and at each list or object the node first renders itself with
 * Inline and opens onto several lines only when that is too wide. Scalars are written inline at
 * any depth.
 */
using System.Globalization;
using System.Text;

namespace Pellamor.LevelMaker;

/// <summary>
/// A small JSON tree and a printer in the style of the hand-written scenes: an object or list that fits on one
/// line stays on it, a longer one opens up with two spaces a level.
/// </summary>
internal abstract record Json
{
    public const int LineWidth = 118;

    /// <summary>
    /// The conversions let callers pass plain values where a Json is expected, as in ("solid",
    /// true). An int becomes a float, so whole numbers beyond 16,777,216 may lose their last
    /// digits.
    /// </summary>
    public static implicit operator Json(string text) => new JText(text);
    public static implicit operator Json(float number) => new JNumber(number);
    public static implicit operator Json(int number) => new JNumber(number);
    public static implicit operator Json(bool flag) => new JBool(flag);

    /// <summary>
    /// A member whose value is null is left out rather than printed as null, so callers can pass
    /// optional members without a test of their own.
    /// </summary>
    public static JObject Obj(params (string Key, Json? Value)[] members) => new(members.Where(m => m.Value is not null).Select(m => (m.Key, m.Value!)).ToList());
    public static JList List(params Json[] items) => new(items.ToList());
    public static JList List(IEnumerable<Json> items) => new(items.ToList());
    public static JList Vec(float x, float y) => List(x, y);
    /// <summary>
    /// The null test has to come before the conversion: a null string would become a JText that is
    /// not null itself, pass the filter in Obj and fail when printed.
    /// </summary>
    public static JObject Ref(string path, string? component = null) => Obj(("ref", path), ("component", component is null ? null : (Json)component));

    public string Print()
    {
        var text = new StringBuilder();
        Write(text, 0);
        text.Append('\n');
        return text.ToString();
    }

    public abstract string Inline();

    /// <summary>
    /// The caller has already written the indent and any key, so an override starts where the text
    /// stands and adds no line break at its end. The indent counts levels, not spaces.
    /// </summary>
    public virtual void Write(StringBuilder text, int indent) => text.Append(Inline());

    /// <summary>
    /// Rounds to four decimals and drops trailing zeros, so 2.50 prints as 2.5 and 3 as 3. The
    /// invariant culture keeps the decimal sign a point on any machine.
    /// </summary>
    protected static string Number(float value) => value.ToString("0.####", CultureInfo.InvariantCulture);
}

internal sealed record JText(string Value) : Json
{
    public override string Inline()
    {
        var text = new StringBuilder("\"");
        foreach (var c in Value)
        {
            text.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                _ => c < ' ' ? $"\\u{(int)c:x4}" : c.ToString(),
            });
        }
        return text.Append('"').ToString();
    }
}

internal sealed record JNumber(float Value) : Json
{
    public override string Inline() => Number(Value);
}

internal sealed record JBool(bool Value) : Json
{
    public override string Inline() => Value ? "true" : "false";
}

internal sealed record JList(List<Json> Items) : Json
{
    public override string Inline() => "[" + string.Join(", ", Items.Select(i => i.Inline())) + "]";

    public override void Write(StringBuilder text, int indent)
    {
        var inline = Inline();
        // At indent 2, four columns are taken, so up to 114 characters stay on the line. An empty
        // list stays [] at any depth.
        if (indent * 2 + inline.Length <= LineWidth || Items.Count == 0)
        {
            text.Append(inline);
            return;
        }
        text.Append("[\n");
        for (var i = 0; i < Items.Count; i++)
        {
            text.Append(' ', (indent + 1) * 2);
            Items[i].Write(text, indent + 1);
            text.Append(i + 1 < Items.Count ? ",\n" : "\n");
        }
        text.Append(' ', indent * 2).Append(']');
    }
}

/// <summary>
/// Members are a list, not a dictionary, so they print in the order given and a repeated key would
/// print twice.
/// </summary>
internal sealed record JObject(List<(string Key, Json Value)> Members) : Json
{
    public override string Inline() => "{" + string.Join(", ", Members.Select(m => new JText(m.Key).Inline() + ": " + m.Value.Inline())) + "}";

    public override void Write(StringBuilder text, int indent)
    {
        var inline = Inline();
        if (indent * 2 + inline.Length <= LineWidth || Members.Count == 0)
        {
            text.Append(inline);
            return;
        }
        text.Append("{\n");
        for (var i = 0; i < Members.Count; i++)
        {
            text.Append(' ', (indent + 1) * 2).Append(new JText(Members[i].Key).Inline()).Append(": ");
            Members[i].Value.Write(text, indent + 1);
            text.Append(i + 1 < Members.Count ? ",\n" : "\n");
        }
        text.Append(' ', indent * 2).Append('}');
    }
}
