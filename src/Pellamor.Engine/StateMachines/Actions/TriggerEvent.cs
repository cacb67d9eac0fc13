namespace Pellamor.Engine.StateMachines;

/// <summary>Sends an event when the machine's object and a collider with this tag start to touch.</summary>
public sealed class TriggerEvent : StateAction
{
    public string tag = "";
    public string send = "";

    public override void OnTrigger(StateMachine machine, Collider2D other)
    {
        if (other.tag == tag) machine.Send(send);
    }

    public override void Check(MachineCheck check)
    {
        if (tag.Length == 0) throw check.Fail(this, "tag", "names no tag");
        check.Event(this, "send", send);
    }
}
