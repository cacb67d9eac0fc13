using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// What a drawable component looks like this frame, as data: a look name and its parameters. World units, y up.
/// Filled in place every frame, so it holds no list and no text made per frame: <see cref="name"/> is a constant of
/// the component's. What <see cref="state"/>, <see cref="phase"/> and <see cref="progress"/> mean is agreed between
/// a look's component and its drawer, and said where the component names the look.
/// </summary>
public struct Look
{
    /// <summary>Which drawer draws it.</summary>
    public string name;
    /// <summary>The middle of the box the look fills.</summary>
    public Vector2 center;
    public Vector2 size;
    /// <summary>+1 facing right, -1 left, 0 neither.</summary>
    public float facing;
    /// <summary>Which of its states the thing is in.</summary>
    public int state;
    /// <summary>
    /// Seconds on the thing's own clock (since it was touched, since it threw), a distance it has run, or 0 to 1 of a
    /// spell of its own (how far through its shaking, its warning).
    /// </summary>
    public float phase;
    /// <summary>0 to 1 of some change under way (how far out, how far faded in).</summary>
    public float progress;
    /// <summary>A line the thing runs along, such as a lift's rail; both ends equal for none.</summary>
    public Vector2 from;
    public Vector2 to;
    /// <summary>How fast the thing moves, in world units a second, for a look that leans or stretches with it.</summary>
    public Vector2 velocity;
    public Color color;

    /// <summary>The lower-left corner of the box.</summary>
    public readonly Vector2 min => center - size / 2;
}
