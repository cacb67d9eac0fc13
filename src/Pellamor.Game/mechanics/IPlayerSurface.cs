namespace Pellamor.Game.Mechanics;

/// <summary>
/// What a mechanic offers the player's movement when the player stands on it, touches it or clings to it: the one
/// question the movement asks of whatever it meets, so a new mechanic needs no edit there. Each member has a
/// neutral default; a mechanic says only what it does.
/// </summary>
public interface IPlayerSurface
{
    bool isActiveAndEnabled { get; }

    /// <summary>Sideways speed, units per second, that whatever stands on it is carried at on top of its own running (a belt).</summary>
    float carrySpeed => 0;

    /// <summary>Whether the player can cling to its sides, slide down them and kick off them.</summary>
    bool grip => false;

    /// <summary>The player touched it: the upward speed it throws the player at (a spring pad), or null for none.</summary>
    float? Launch() => null;
}
