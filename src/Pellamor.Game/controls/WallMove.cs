namespace Pellamor.Game.Controls;

/// <summary>
/// In the air beside a grip wall: pushing into it slows the fall to a slide, and a jump kicks the player off it
/// (unless it only just left the ground, when it is a jump as from there).
/// </summary>
internal sealed class WallMove : MoveState
{
    public override MoveMode mode => MoveMode.Wall;

    public override MoveState Update(Platformer movement, ref MoveStep step)
    {
        var steer = movement.Run(ref step, grounded: false);
        if (movement.JumpAsked(ref step))
        {
            if (movement.coyote > 0) movement.Jump(ref step);
            else movement.Kick(ref step, step.wall);
        }
        movement.Fall(ref step, grounded: false);
        if (MathF.Sign(steer) == step.wall) movement.Slide();
        return movement.Finish(ref step, this);
    }
}
