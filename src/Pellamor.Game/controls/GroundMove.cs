using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Sound;

namespace Pellamor.Game.Controls;

/// <summary>On something solid: running with the ground's grip, and a jump whenever one is asked for.</summary>
internal sealed class GroundMove : MoveState
{
    public override MoveMode mode => MoveMode.Ground;

    /// <summary>A fall at least <see cref="Platformer.HardLanding"/> fast ends with a thud and dust at the feet.</summary>
    public override void Begin(Platformer movement)
    {
        if (movement.landingSpeed > -Platformer.HardLanding) return;
        movement.world.Audio.Play(SoundCues.Land);
        var position = movement.transform.position;
        movement.dust?.EmitAt(new Vector2(position.X, position.Y));
    }

    public override MoveState Update(Platformer movement, ref MoveStep step)
    {
        movement.Run(ref step, grounded: true);
        if (movement.JumpAsked(ref step)) movement.Jump(ref step);
        movement.Fall(ref step, grounded: true);
        return movement.Finish(ref step, this);
    }
}
