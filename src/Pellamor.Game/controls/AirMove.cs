namespace Pellamor.Game.Controls;

/// <summary>
/// Off the ground: gravity, a share of the steering, and a jump still allowed for <see cref="Platformer.CoyoteTime"/>
/// after running off a ledge.
/// </summary>
internal sealed class AirMove : MoveState
{
    public override MoveMode mode => MoveMode.Air;

    public override MoveState Update(Platformer movement, ref MoveStep step)
    {
        movement.Run(ref step, grounded: false);
        if (movement.coyote > 0 && movement.JumpAsked(ref step)) movement.Jump(ref step);
        movement.Fall(ref step, grounded: false);
        return movement.Finish(ref step, this);
    }
}
