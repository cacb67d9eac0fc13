/*
 * Tests spikes that come out and sink on a fixed period, first as a plain function of time through
 * UpAt, then in a running level. The rig tests build one blade from JSON and step it, watching the
 * up and warning flags, the collider and the drawn height.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Mechanics;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

public class TimedSpikesTests
{
    /// <summary>
    /// With period 2 and up time 1, the spikes are out while seconds plus phase, wrapped into 0 to
    /// 2, is below 1. So 1.6 + 0.5 = 2.1 wraps to 0.1, out, and 0 - 0.5 wraps to 1.5, sunk.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.99f, 0f, true)]
    [InlineData(1.0f, 0f, false)]
    [InlineData(1.99f, 0f, false)]
    [InlineData(2.0f, 0f, true)]
    [InlineData(0.5f, 0.5f, false)]    // shifted half a second: sunk already
    [InlineData(1.6f, 0.5f, true)]
    [InlineData(0f, -0.5f, false)]     // a negative phase counts back into the cycle
    public void Spikes_are_out_for_their_up_time_of_every_period(float seconds, float phase, bool up)
    {
        var spikes = new TimedSpikes { period = 2, upTime = 1, phase = phase };
        Assert.Equal(up, spikes.UpAt(seconds));
    }

    private static string Spikes(float phase) => $$"""
        { "name": "Blades", "position": [10, 1], "tag": "Hazard", "components": [
            { "type": "Collider2D", "size": [1, 0.5], "offset": [0, 0.25], "isTrigger": true },
            { "type": "TimedSpikes", "period": 2, "upTime": 1, "phase": {{phase}}, "warnTime": 0.4 } ] }
        """;

    [Fact]
    public void Standing_on_sunk_spikes_is_safe_until_they_come_out_and_a_warning_comes_first()
    {
        // Phase 1 starts the cycle at its sunk half. The 30 steps take half a second, short of the
        // warning due 0.4 s before the spikes rise at 1 s.
        using var rig = new Rig(new Vector2(10, 1), Rig.Hall(), Spikes(phase: 1));
        var spikes = rig.Get<TimedSpikes>("Blades");
        var hurt = rig.Get<Collider2D>("Blades");
        rig.Step(30);
        Assert.False(spikes.up);
        Assert.False(hurt.enabled);
        Assert.False(spikes.warning);
        Assert.False(rig.Dead);

        Assert.True(rig.StepUntil(() => spikes.warning, 30));
        Assert.False(rig.Dead);
        var warnedAt = rig.Test.World.Time.frameCount;

        Assert.True(rig.StepUntil(() => rig.Dead, 40));
        var seconds = (rig.Test.World.Time.frameCount - warnedAt) / 60f;
        // Brackets the warnTime of 0.4 s, with room for whole steps.
        Assert.InRange(seconds, 0.35f, 0.5f);
        Assert.True(spikes.up);
        Assert.True(hurt.enabled);
    }

    [Fact]
    public void Sunk_spikes_are_drawn_sinking_and_come_out_quickly()
    {
        // The player starts 20 units from the blades, out of their reach while the drawing is
        // watched.
        using var rig = new Rig(new Vector2(30, 1), Rig.Hall(), Spikes(phase: 0));
        var spikes = rig.Get<TimedSpikes>("Blades");
        rig.Step(5);
        Assert.Equal(1f, spikes.raised);

        Assert.True(rig.StepUntil(() => !spikes.up, 70));
        rig.Step(5);
        Assert.InRange(spikes.raised, 0.1f, 0.9f);
        rig.Step(30);
        Assert.Equal(0f, spikes.raised);

        Assert.True(rig.StepUntil(() => spikes.up, 70));
        rig.Step(6);
        Assert.Equal(1f, spikes.raised);
    }
}
