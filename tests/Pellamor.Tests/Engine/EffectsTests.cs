/*
 * Steps a test world and reads the state a host would draw from: the live specks of an emitter and
 * the offset of a shake. Emitter builds the particle objects, and each test then emits, steps and
 * measures. The checks are on ranges, counts and equality, so they hold whatever exact spray the
 * emitter picks.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Engine;

/// <summary>Particles and the screen shake: what the host is given to draw.</summary>
public class EffectsTests
{
    /// <summary>
    /// setup runs after the defaults, so a test can override count and lifetime. The object is
    /// moved to (4, 2) only after the spawn, and a step passes before it is handed back.
    /// </summary>
    private static Particles Emitter(TestWorld test, Action<Particles>? setup = null)
    {
        var particles = test.Spawn<Particles>("Sparks", p =>
        {
            p.count = 10;
            p.lifetime = 0.5f;
            setup?.Invoke(p);
        });
        particles.transform.position = new Vector3(4, 2, 0);
        test.Step();
        return particles;
    }

    [Fact]
    public void A_burst_throws_its_count_from_the_object_and_is_gone_after_its_lifetime()
    {
        using var test = new TestWorld();
        var sparks = Emitter(test, p => p.offset = new Vector2(0, 1));

        sparks.Emit();
        Assert.Equal(10, sparks.alive.Length);
        // The object's (4, 2) plus the offset (0, 1) gives (4, 3).
        Assert.All(sparks.alive.ToArray(), s => Assert.Equal(new Vector2(4, 3), s.position));

        test.Step(3);
        Assert.All(sparks.alive.ToArray(), s => Assert.NotEqual(new Vector2(4, 3), s.position));
        // With the 3 steps before, 31 in all, enough to outlast the lifetime of 0.5.
        test.Step(28);
        Assert.Equal(0, sparks.alive.Length);
    }

    [Theory]
    [InlineData(90f, 0f)]      // straight up, no spread
    [InlineData(0f, 0f)]       // to the right
    [InlineData(270f, 60f)]    // downwards, a cone
    public void Specks_fly_within_the_spray(float direction, float spread)
    {
        using var test = new TestWorld();
        var sparks = Emitter(test, p =>
        {
            p.direction = direction;
            p.spread = spread;
            p.gravity = 0;
        });

        sparks.EmitAt(Vector2.Zero);

        foreach (var speck in sparks.alive)
        {
            var angle = MathF.Atan2(speck.velocity.Y, speck.velocity.X) * 180 / MathF.PI;
            // Wraps the difference into -180 to 180 before taking its size, since Atan2 never
            // gives 270. A speck at -90 with direction 270 differs by -360: the remainder is 0,
            // adding 540 and wrapping gives 180, less 180 is 0.
            var off = MathF.Abs(((angle - direction) % 360 + 540) % 360 - 180);
            Assert.InRange(off, 0f, spread / 2 + 0.01f);
            Assert.InRange(speck.velocity.Length(), sparks.speed / 2 - 1e-3f, sparks.speed + 1e-3f);
        }
    }

    [Fact]
    public void The_pool_never_grows_and_two_emitters_throw_the_same_specks()
    {
        using var test = new TestWorld();
        var a = Emitter(test, p => p.count = 40);
        var b = Emitter(test, p => p.count = 40);

        // Five bursts ask for 200 specks, yet only Capacity may live. The first 40 must still
        // equal b's single burst, so the overflow may not disturb them.
        for (var i = 0; i < 5; i++) a.Emit();
        b.Emit();

        Assert.Equal(Particles.Capacity, a.alive.Length);
        Assert.Equal(b.alive.ToArray(), a.alive[..40].ToArray());
    }

    [Fact]
    public void A_shake_jolts_the_view_less_and_less_and_then_keeps_still()
    {
        using var test = new TestWorld();
        var shake = test.Spawn<ScreenShake>("Camera", s =>
        {
            s.duration = 0.3f;
            s.magnitude = 0.5f;
        });
        test.Step();
        Assert.Equal(Vector2.Zero, shake.offset);

        shake.Shake();
        var early = 0f;
        var late = 0f;
        for (var i = 0; i < 18; i++)
        {
            test.Step();
            var size = MathF.Max(MathF.Abs(shake.offset.X), MathF.Abs(shake.offset.Y));
            Assert.InRange(size, 0f, 0.5f);
            // Compares the peak of the first six steps with that of the last six; the middle six
            // count for neither.
            if (i < 6) early = MathF.Max(early, size);
            else if (i >= 12) late = MathF.Max(late, size);
        }
        Assert.True(early > late, $"{early} then {late}");
        test.Step(2);
        Assert.False(shake.shaking);
        Assert.Equal(Vector2.Zero, shake.offset);
    }
}
