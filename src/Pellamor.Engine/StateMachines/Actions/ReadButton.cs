namespace Pellamor.Engine.StateMachines;

/// <summary>
/// Reads a virtual button: whether it is held into a bool variable, and its press and release as events. Each
/// of the three is optional, but one must be given.
/// </summary>
public sealed class ReadButton : StateAction
{
    public string button = "";
    public string? store;
    public string? pressed;
    public string? released;

    public override bool Tick(StateMachine machine)
    {
        var input = machine.input;
        if (!string.IsNullOrEmpty(store)) machine.SetBool(store, input.GetButton(button));
        if (!string.IsNullOrEmpty(pressed) && input.GetButtonDown(button)) machine.Send(pressed);
        if (!string.IsNullOrEmpty(released) && input.GetButtonUp(button)) machine.Send(released);
        return true;
    }

    public override void Check(MachineCheck check)
    {
        check.Button(this, "button", button);
        if (string.IsNullOrEmpty(store) && string.IsNullOrEmpty(pressed) && string.IsNullOrEmpty(released))
        {
            throw check.Fail(this, "button", "give \"store\", \"pressed\" or \"released\", or the button is read for nothing");
        }
        check.Variable(this, "store", store, VariableType.Bool, optional: true);
        check.Event(this, "pressed", pressed, optional: true);
        check.Event(this, "released", released, optional: true);
    }
}
