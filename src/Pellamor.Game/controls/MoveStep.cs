using Pellamor.Engine.StateMachines;

namespace Pellamor.Game.Controls;

/// <summary>What one step of the movement works with: the machine, the belt's carry and the grip wall beside.</summary>
internal ref struct MoveStep(StateMachine machine, float carry, int wall)
{
    public readonly StateMachine machine = machine;

    /// <summary>Sideways speed the surface stood on adds to this step's move; a jump takes it over into the player's own speed.</summary>
    public float carry = carry;

    /// <summary>+1 or -1 for a grip wall on that side, 0 for none.</summary>
    public readonly int wall = wall;

    public readonly float dt => machine.time.deltaTime;
}
