/*
 * Writes one constant into a machine variable in a single Tick, its type matched to the variable's
 * declaration by Check at load.
 */
namespace Pellamor.Engine.StateMachines;

/// <summary>Sets a variable: exactly one of "float", "int", "bool" or "text", matching its type.</summary>
public sealed class SetVariable : StateAction
{
    public string variable = "";
    public float? @float;
    public int? @int;
    public bool? @bool;
    public string? text;

    public override bool Tick(StateMachine machine)
    {
        // Tests for null, not for a value, so 0, false and an empty text are still written.
        if (@float is { } f) machine.SetFloat(variable, f);
        else if (@int is { } i) machine.SetInt(variable, i);
        else if (@bool is { } b) machine.SetBool(variable, b);
        else if (text is not null) machine.SetText(variable, text);
        return true;
    }

    public override void Check(MachineCheck check)
    {
        // An "int" of 0 with a "bool" of false counts 2 and is refused.
        var given = (@float is null ? 0 : 1) + (@int is null ? 0 : 1) + (@bool is null ? 0 : 1) + (text is null ? 0 : 1);
        if (given != 1) throw check.Fail(this, "variable", "give exactly one of \"float\", \"int\", \"bool\" or \"text\"");
        // Float needs no test of its own, since exactly one field is set by now.
        var type = @int is not null ? VariableType.Int : @bool is not null ? VariableType.Bool : text is not null ? VariableType.Text : VariableType.Float;
        check.Variable(this, "variable", variable, type);
    }
}
