using System.Numerics;

namespace Pellamor.Engine;

/// <summary>An axis-aligned box on its object. A trigger reports bodies that start to overlap it.</summary>
public sealed class Collider2D : Component
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    public bool isTrigger;

    internal int id { get; private set; }
    internal bool hasBody { get; private set; }

    /// <summary>In the world's list of colliders, where a disabled one waits for the next pass that drops them.</summary>
    internal bool listed { get; set; }

    public override void Awake()
    {
        hasBody = gameObject.GetComponent<Rigidbody2D>() is not null;
    }

    /// <summary>A new identity for contacts each time: pairs of the old one are left behind even when no step ran in between.</summary>
    public override void OnEnable()
    {
        id = World.NextObjectId();
    }

    public Vector2 center
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X + offset.X, p.Y + offset.Y);
        }
    }

    /// <summary>True when the two boxes share some area; touching edges do not count.</summary>
    public bool Overlaps(Collider2D other)
    {
        var a = center;
        var b = other.center;
        return MathF.Abs(a.X - b.X) * 2 < size.X + other.size.X
            && MathF.Abs(a.Y - b.Y) * 2 < size.Y + other.size.Y;
    }
}
