using System.Collections;

namespace Pellamor.Engine.SceneData;

/// <summary>
/// A component whose fields must agree with each other beyond their types (a state machine's states, events and
/// variables). The loader builds a throwaway copy from the data, references left null, and asks it to check
/// itself; a fault refuses the file at the line of the field concerned.
/// </summary>
public interface ISceneDataCheck
{
    void CheckData(DataCheck check);
}

/// <summary>What a check may ask of the data it came from, and how it reports a fault.</summary>
public sealed class DataCheck
{
    private readonly Dictionary<object, Owner> owners = new(ReferenceEqualityComparer.Instance);
    private readonly ComponentRegistry components;
    private readonly Func<string, string?> textProblem;

    internal DataCheck(ComponentRegistry components, InputActions inputs, Func<string, string?>? textProblem = null)
    {
        this.components = components;
        Inputs = inputs;
        this.textProblem = textProblem ?? (static _ => "no string table to look the key up in");
    }

    /// <summary>The buttons and axes the content declares: the only ones scene data may name.</summary>
    public InputActions Inputs { get; }

    /// <summary>The field must name a declared button.</summary>
    public void Button(object owner, string field, string name)
    {
        if (Inputs.ButtonIndex(name) < 0) throw Fail(owner, field, $"no button \"{name}\" (declared: {Inputs.ButtonList})");
    }

    /// <summary>The field must name a declared axis; an empty name passes when <paramref name="optional"/>.</summary>
    public void Axis(object owner, string field, string name, bool optional = false)
    {
        if (optional && string.IsNullOrEmpty(name)) return;
        if (Inputs.AxisIndex(name) < 0) throw Fail(owner, field, $"no axis \"{name}\" (declared: {Inputs.AxisList}{(optional ? "; \"\" for none" : "")})");
    }

    /// <summary>Why a text key cannot be shown (no such key in the English table), or null when it can.</summary>
    public string? TextProblem(string key) => textProblem(key);

    /// <summary>The fault at a field of the component or of one of its data objects, with the line it was written on.</summary>
    public SceneDataException Fail(object owner, string field, string problem)
    {
        // A data object the file did not write (a field's default) is at fault where its component was written.
        if (!owners.TryGetValue(owner, out var known))
        {
            return component is { } c ? new SceneDataException(c.File, c.Line, $"{c.Where}, field '{field}' of a value it leaves at its default: {problem}")
                : new SceneDataException("scene data", 0, $"{field}: {problem}");
        }
        var line = known.Fields.TryGetValue(field, out var f) ? f.Line : known.Line;
        var where = known.IsComponent ? $"{known.Where} field '{field}'" : $"{known.Where}.{field}";
        return new SceneDataException(known.File, line, $"{where}: {problem}");
    }

    /// <summary>Whether scene data set this field, rather than leaving it at the class's default.</summary>
    public bool IsSet(object owner, string field) => owners.TryGetValue(owner, out var known) && known.Fields.ContainsKey(field);

    /// <summary>
    /// The class a reference field points at: the component named in <c>{"ref": ..., "component": ...}</c> or the
    /// field's own type, <see cref="GameObject"/> for an object; null where the field holds no reference.
    /// </summary>
    public Type? ReferenceType(object owner, string field)
    {
        if (!owners.TryGetValue(owner, out var known) || !known.Fields.TryGetValue(field, out var f)) return null;
        return f.Value is ReferenceValue reference ? reference.ComponentType ?? typeof(GameObject) : null;
    }

    public bool TryGetComponentType(string name, out Type type) => components.TryGet(name, out type);

    internal void AddComponent(object instance, string file, string where, int line, Dictionary<string, (FieldValue Value, int Line)> fields) =>
        owners[instance] = component = new Owner(file, where, line, true, fields);

    // The component being checked: every fault is somewhere in it.
    private Owner? component;

    /// <summary>The value a field gets in the throwaway copy.</summary>
    internal object? Build(FieldValue value)
    {
        switch (value)
        {
            case LiteralValue literal:
                return literal.Value;
            case ReferenceValue:
                return null;
            case ArrayValue array:
            {
                if (array.IsList)
                {
                    var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(array.ElementType))!;
                    foreach (var item in array.Items) list.Add(Build(item));
                    return list;
                }
                var result = Array.CreateInstance(array.ElementType, array.Items.Count);
                for (var i = 0; i < array.Items.Count; i++) result.SetValue(Build(array.Items[i]), i);
                return result;
            }
            case RecordValue record:
            {
                var instance = Activator.CreateInstance(record.Type)!;
                owners[instance] = new Owner(record.File, record.Where, record.Line, false,
                    record.Fields.ToDictionary(f => f.Field.Name, f => (f.Value, f.Line), StringComparer.Ordinal));
                foreach (var field in record.Fields) field.Field.SetValue(instance, Build(field.Value));
                return instance;
            }
            default:
                throw new InvalidOperationException($"unknown field value {value.GetType().Name}");
        }
    }

    private sealed record Owner(string File, string Where, int Line, bool IsComponent, Dictionary<string, (FieldValue Value, int Line)> Fields);
}
