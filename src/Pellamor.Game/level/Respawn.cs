using System.Numerics;
using Pellamor.Engine.StateMachines;

namespace Pellamor.Game.Level;

/// <summary>
/// Puts the player back at the last checkpoint touched: its x, and the respawn height the player component handed
/// over ("adjHeight"); at the level start when no checkpoint was touched.
/// </summary>
public sealed class Respawn : StateAction
{
    public string x = "respawnX";
    public string height = PlayerControl.RespawnHeightVariable;
    public string touched = "checkpointTouched";

    public override bool Tick(StateMachine machine)
    {
        machine.transform.position = machine.GetBool(touched)
            ? new Vector3(machine.GetFloat(x), machine.GetFloat(height), 0)
            : machine.startPosition;
        return true;
    }

    public override void Check(MachineCheck check)
    {
        check.Variable(this, "x", x, VariableType.Float);
        check.Variable(this, "height", height, VariableType.Float);
        check.Variable(this, "touched", touched, VariableType.Bool);
    }
}
