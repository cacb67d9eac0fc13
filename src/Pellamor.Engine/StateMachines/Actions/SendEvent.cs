namespace Pellamor.Engine.StateMachines;

/// <summary>Sends one of the machine's events to itself; the transition follows at the next step.</summary>
public sealed class SendEvent : StateAction
{
    public string @event = "";

    public override bool Tick(StateMachine machine)
    {
        machine.Send(@event);
        return true;
    }

    public override void Check(MachineCheck check) => check.Event(this, "event", @event);
}
