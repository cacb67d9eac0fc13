using Pellamor.Engine;

namespace Pellamor.Game.Mechanics;

/// <summary>
/// A belt on a <see cref="Solid2D"/>: whatever stands on it is carried sideways at <see cref="speed"/> units per
/// second (positive to the right) on top of its own running. The player's movement reads it; the host draws the
/// belt's chevrons running at the same speed.
/// </summary>
public sealed class Conveyor : Component, IPlayerSurface
{
    public float speed = 4f;

    float IPlayerSurface.carrySpeed => speed;
}
