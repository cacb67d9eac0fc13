/*
 * Applies the flag in one Tick that returns true, so an enter list never waits on it.
 */
namespace Pellamor.Engine.StateMachines;

/// <summary>Shows or hides an object of the scene.</summary>
public sealed class SetActive : StateAction
{
    public GameObject? target;
    public bool active = true;

    public override bool Tick(StateMachine machine)
    {
        target?.SetActive(active);
        return true;
    }

    public override void Check(MachineCheck check)
    {
        // Refused at load, because Tick skips a null target silently.
        if (!check.Data.IsSet(this, "target")) throw check.Fail(this, "target", "names no object: {\"ref\": \"Path/To/Object\"}");
    }
}
