using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.Bench.Frame;

/// <summary>The per-object work of the frame figure, shared by the engine component and the plain loop.</summary>
public static class Motion
{
    /// <summary>One step along <paramref name="velocity"/>, turning back at the edges of the box [low, high].</summary>
    public static Vector3 Step(Vector3 position, ref Vector3 velocity, Vector3 low, Vector3 high, float dt)
    {
        var next = position + velocity * dt;
        if (next.X < low.X || next.X > high.X || next.Y < low.Y || next.Y > high.Y)
        {
            velocity = -velocity;
            next = position + velocity * dt;
        }
        return next;
    }
}

/// <summary>Moves its object back and forth inside a box: a moving platform, or the body crossing the triggers.</summary>
public sealed class Shuttle : Component
{
    public Vector3 velocity;
    public Vector3 low;
    public Vector3 high;

    public override void Update() =>
        transform.position = Motion.Step(transform.position, ref velocity, low, high, Time.deltaTime);
}

/// <summary>Counts trigger contacts, so a benchmark can check the contact pass really fires.</summary>
public sealed class ContactCounter : Component
{
    public int entered;

    public override void OnTriggerEnter2D(Collider2D other) => entered++;
}
