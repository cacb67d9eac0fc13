namespace Pellamor.Game.Controls;

/// <summary>Which of its states the player's movement is in.</summary>
public enum MoveMode { Ground, Air, Wall, Dead }

/// <summary>
/// One state of the player's movement. <see cref="Update"/> runs one step and returns the state the step ends in
/// (itself to stay); <see cref="Begin"/> and <see cref="End"/> run as the movement enters and leaves it.
/// </summary>
internal abstract class MoveState
{
    public abstract MoveMode mode { get; }

    public virtual void Begin(Platformer movement) { }

    public abstract MoveState Update(Platformer movement, ref MoveStep step);

    public virtual void End(Platformer movement) { }
}
