using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// Short-lived specks for the host to draw as small squares: dust where the player lands, a burst where it dies.
/// Each <see cref="Emit"/> throws <see cref="count"/> specks from the object's position plus <see cref="offset"/>, in
/// world coordinates, so they stay where they were thrown when the object moves on. A fixed pool, no allocation
/// while playing, and a seeded sequence, so a replayed run throws the very same specks. Its look,
/// <see cref="LookName"/>, draws <see cref="alive"/> wherever they have flown.
/// </summary>
public sealed class Particles : Component, IDrawable
{
    public const int Capacity = 96;
    public const string LookName = "specks";

    public int count = 12;
    /// <summary>Fastest launch speed, units per second; each speck gets between half and all of it.</summary>
    public float speed = 5f;
    /// <summary>The middle of the spray in degrees, 90 straight up.</summary>
    public float direction = 90f;
    /// <summary>The width of the spray in degrees around <see cref="direction"/>; 360 all round.</summary>
    public float spread = 120f;
    public float lifetime = 0.45f;
    /// <summary>Vertical acceleration, units per second squared; negative pulls down.</summary>
    public float gravity = -20f;
    /// <summary>A new speck's side, in units; it shrinks to nothing over its life.</summary>
    public float size = 0.16f;
    public Color color = Color.White;
    public Vector2 offset;

    private readonly Speck[] specks = new Speck[Capacity];
    private int live;
    private uint seed = 0x2545F491;

    public struct Speck
    {
        public Vector2 position;
        public Vector2 velocity;
        public float age;
        public float lifetime;

        /// <summary>0 when new, 1 when gone.</summary>
        public readonly float progress => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
    }

    /// <summary>The specks alive now, for the host.</summary>
    public ReadOnlySpan<Speck> alive => specks.AsSpan(0, live);

    public bool Describe(ref Look look)
    {
        if (live == 0) return false;
        look.name = LookName;
        look.color = color;
        look.size = new Vector2(size, size);
        return true;
    }

    public void Emit()
    {
        var p = transform.position;
        EmitAt(new Vector2(p.X + offset.X, p.Y + offset.Y));
    }

    /// <summary>Throws a burst from a world point; when the pool is full the newest specks are dropped.</summary>
    public void EmitAt(Vector2 at)
    {
        for (var i = 0; i < count && live < Capacity; i++)
        {
            var angle = (direction + (Next() - 0.5f) * spread) * MathF.PI / 180f;
            var launch = speed * (0.5f + 0.5f * Next());
            specks[live++] = new Speck
            {
                position = at,
                velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * launch,
                lifetime = lifetime * (0.6f + 0.4f * Next()),
            };
        }
        if (live > 0) updateIdle = false;
    }

    public override void Update()
    {
        if (live == 0)
        {
            updateIdle = true;
            return;
        }
        var dt = Time.deltaTime;
        for (var i = live - 1; i >= 0; i--)
        {
            ref var speck = ref specks[i];
            speck.age += dt;
            if (speck.age >= speck.lifetime)
            {
                specks[i] = specks[--live];
                continue;
            }
            speck.velocity.Y += gravity * dt;
            speck.position += speck.velocity * dt;
        }
    }

    /// <summary>0 to 1, from a xorshift sequence of the component's own.</summary>
    private float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed >> 8) / (float)(1 << 24);
    }
}
