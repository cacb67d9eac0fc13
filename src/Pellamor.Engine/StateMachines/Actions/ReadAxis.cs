namespace Pellamor.Engine.StateMachines;

/// <summary>Copies a virtual axis (-1 to 1) into a float variable every time it runs.</summary>
public sealed class ReadAxis : StateAction
{
    public string axis = "";
    public string store = "";

    public override bool Tick(StateMachine machine)
    {
        machine.SetFloat(store, machine.input.GetAxis(axis));
        return true;
    }

    public override void Check(MachineCheck check)
    {
        check.Axis(this, "axis", axis);
        check.Variable(this, "store", store, VariableType.Float);
    }
}
