namespace Pellamor.Game.Controls;

/// <summary>
/// Off the ground: gravity, a share of the steering, a jump still allowed for <see cref="Platformer.CoyoteTime"/>
/// after running off a ledge, and a kick for <see cref="Platformer.WallKickGrace"/> after letting go of a grip wall.
/// </summary>
internal sealed class AirMove : MoveState
{
    public override MoveMode mode => MoveMode.Air;

    public override MoveState Update(Platformer movement, ref MoveStep step)
    {
        movement.Run(ref step, grounded: false);
        if (movement.JumpAsked(ref step))
        {
            if (movement.coyote > 0) movement.Jump(ref step);
            else if (movement.wallGrace > 0) movement.Kick(ref step, movement.lastWall);
        }
        movement.Fall(ref step, grounded: false);
        return movement.Finish(ref step, this);
    }
}
