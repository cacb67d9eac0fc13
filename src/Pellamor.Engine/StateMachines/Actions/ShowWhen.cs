namespace Pellamor.Engine.StateMachines;

/// <summary>Shows an object while a float variable's size is at least a threshold, and hides it otherwise.</summary>
public sealed class ShowWhen : StateAction
{
    public GameObject? target;
    public string variable = "";
    public float atLeast;

    public override bool Tick(StateMachine machine)
    {
        target?.SetActive(MathF.Abs(machine.GetFloat(variable)) >= atLeast);
        return true;
    }

    public override void Check(MachineCheck check)
    {
        if (!check.Data.IsSet(this, "target")) throw check.Fail(this, "target", "names no object: {\"ref\": \"Path/To/Object\"}");
        check.Variable(this, "variable", variable, VariableType.Float);
    }
}
