using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// A component whose state follows from the time alone while no body touches it: a timed hazard, a lift on its
/// rail, or a hazard that never changes. Far from the world's <see cref="World.focus"/> it is not updated, and its object's colliders and solids
/// are out of the world's lists, so a level's size costs its step nothing; when it comes near it is brought up to date
/// before its next update. Far is further than any view reaches and any sound carries (<see cref="FarSleep.AwakeDistance"/>).
/// </summary>
public interface ISleepsWhenFar
{
    /// <summary>The box, in world units, that it can ever occupy or act in; read once when it starts.</summary>
    (Vector2 Min, Vector2 Max) reach { get; }

    /// <summary>
    /// Brings it to where <paramref name="steps"/> more updates would have, as nobody saw or heard them: nothing
    /// was near to touch, see or hear it.
    /// </summary>
    void CatchUp(int steps);
}
