namespace Pellamor.Game.Controls;

/// <summary>Out of the player's hands (the machine left the state that moves it): nothing moves until it is entered again.</summary>
internal sealed class DeadMove : MoveState
{
    public override MoveMode mode => MoveMode.Dead;

    public override void Begin(Platformer movement) => movement.Stop();

    public override MoveState Update(Platformer movement, ref MoveStep step) => this;
}
