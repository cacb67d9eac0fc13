using System.Numerics;
using System.Reflection;

namespace Pellamor.Engine.SceneData;

/// <summary>A checked scene file: every type, field, value and reference in it is known to be good.</summary>
public sealed class SceneDescription(string name, string file, IReadOnlyList<ObjectDescription> objects)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    public IReadOnlyList<ObjectDescription> Objects { get; } = objects;
}

/// <summary>One object to build, with its components and children.</summary>
public sealed class ObjectDescription
{
    public required string Name { get; set; }
    public string Tag { get; set; } = "";
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public float Rotation { get; set; }
    public List<ComponentDescription> Components { get; init; } = new();
    public List<ObjectDescription> Children { get; init; } = new();
}

public sealed class ComponentDescription(Type type)
{
    public Type Type { get; } = type;
    public List<FieldAssignment> Fields { get; init; } = new();
}

/// <summary>
/// A value for one public field. References are resolved by path within <paramref name="Scope"/>: the root of the
/// template instance they were written in, or the scene's roots when null.
/// </summary>
public sealed record FieldAssignment(FieldInfo Field, FieldValue Value, ObjectDescription? Scope);

public abstract record FieldValue;

public sealed record LiteralValue(object? Value) : FieldValue;

/// <summary>A reference to an object by path, or to the component of <paramref name="ComponentType"/> on it.</summary>
public sealed record ReferenceValue(string Path, Type? ComponentType) : FieldValue;

/// <summary>A reference from the scene's roots written in a template, checked where a scene places the template.</summary>
public sealed record SceneReference(ReferenceValue Reference, string File, int Line, string Where);

public sealed record ArrayValue(Type ElementType, bool IsList, IReadOnlyList<FieldValue> Items) : FieldValue;

/// <summary>
/// A plain data object (an action of a state machine, a tracker's parameter) written as a JSON object: built
/// afresh for every object built from the description, so no two components share one.
/// </summary>
public sealed record RecordValue(Type Type, IReadOnlyList<RecordField> Fields, string File, int Line, string Where) : FieldValue;

public sealed record RecordField(FieldInfo Field, FieldValue Value, int Line);
