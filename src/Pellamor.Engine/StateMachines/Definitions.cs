namespace Pellamor.Engine.StateMachines;

public enum VariableType { Float, Int, Bool, Text }

/// <summary>A named variable and its starting value: exactly one of "float", "int", "bool" or "text" is written.</summary>
public sealed class Variable
{
    public string name = "";
    public float? @float;
    public int? @int;
    public bool? @bool;
    public string? text;

    internal int ValuesGiven => (@float is null ? 0 : 1) + (@int is null ? 0 : 1) + (@bool is null ? 0 : 1) + (text is null ? 0 : 1);

    internal VariableType Type => @int is not null ? VariableType.Int : @bool is not null ? VariableType.Bool : text is not null ? VariableType.Text : VariableType.Float;
}

/// <summary>
/// One state: the enter actions run in order once it is entered, waiting on any action that is not done yet; the
/// update actions run every step while it is current; the exit actions run once as it is left.
/// </summary>
public sealed class State
{
    public string name = "";
    public StateAction[] enter = [];
    public StateAction[] update = [];
    public StateAction[] exit = [];
    public Transition[] transitions = [];
}

/// <summary>Leave for state <see cref="to"/> when the machine receives the event <see cref="@event"/>.</summary>
public sealed class Transition
{
    public string @event = "";
    public string to = "";
}
