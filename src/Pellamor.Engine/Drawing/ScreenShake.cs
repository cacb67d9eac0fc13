using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// A short shake of the view: after <see cref="Shake"/> the host moves its camera by <see cref="offset"/>, a jolt that
/// dies away over <see cref="duration"/> seconds. Seeded, so a replayed run shakes the same way.
/// </summary>
public sealed class ScreenShake : Component
{
    public float duration = 0.3f;
    /// <summary>The largest jolt, in world units, at the start of the shake.</summary>
    public float magnitude = 0.35f;

    private float left;
    private uint seed = 0x68E31DA4;

    public Vector2 offset { get; private set; }

    public bool shaking => left > 0;

    public void Shake()
    {
        left = duration;
        updateIdle = false;
    }

    public override void Update()
    {
        if (left <= 0)
        {
            offset = Vector2.Zero;
            updateIdle = true;
            return;
        }
        left -= Time.deltaTime;
        var strength = magnitude * MathF.Max(0, left) / duration;
        offset = new Vector2(Next() * 2 - 1, Next() * 2 - 1) * strength;
    }

    private float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed >> 8) / (float)(1 << 24);
    }
}
