using Pellamor.Engine;
using Pellamor.Engine.StateMachines;

namespace Pellamor.Game.Level;

/// <summary>Notes the x of each checkpoint the player touches, for <see cref="Respawn"/>; the height comes from "adjHeight".</summary>
public sealed class RememberCheckpoint : StateAction
{
    public string tag = PlayerControl.CheckpointTag;
    public string x = "respawnX";
    public string touched = "checkpointTouched";

    public override void OnTrigger(StateMachine machine, Collider2D other)
    {
        if (other.tag != tag) return;
        machine.SetFloat(x, other.transform.position.X);
        machine.SetBool(touched, true);
    }

    public override void Check(MachineCheck check)
    {
        check.Variable(this, "x", x, VariableType.Float);
        check.Variable(this, "touched", touched, VariableType.Bool);
    }
}
