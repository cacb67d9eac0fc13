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

    [Theory]
    [InlineData(1.5f, 0f, 0.5f)]
    [InlineData(1.8f, 0f, 0.2f)]
    [InlineData(0.5f, 0f, 0f)]       // out already
    [InlineData(0.3f, -0.5f, 0.2f)]  // a negative phase: at 1.8 of its cycle
    [InlineData(1.0f, 0f, 1f)]       // just sunk: a whole sunk spell to go
    public void The_time_to_the_next_rise_counts_down_through_the_sunk_spell(float seconds, float phase, float toRise)
    {
        var spikes = new TimedSpikes { period = 2, upTime = 1, phase = phase };
        Assert.Equal(toRise, spikes.SecondsToRise(seconds), 3);
    }

    // Out for a second of every two, the last 0.4 s of it the sink cue, warned for 0.4 s before the rise.
    [Theory]
    [InlineData(30, TimedSpikes.Up, 0f)]        // out, before the cue
    [InlineData(36, TimedSpikes.Up, 0f)]        // the cue starts
    [InlineData(48, TimedSpikes.Up, 0.5f)]
    [InlineData(57, TimedSpikes.Up, 0.875f)]
    [InlineData(72, TimedSpikes.Sunk, 0f)]
    [InlineData(108, TimedSpikes.Warning, 0f)]
    [InlineData(126, TimedSpikes.Up, 0f)]       // out again: the cue starts over
    [InlineData(168, TimedSpikes.Up, 0.5f)]
    public void The_sink_cue_runs_over_the_last_of_the_out_spell_and_nowhere_else(int step, int state, float sinking)
    {
        using var rig = new Rig(new Vector2(30, 1), Rig.Hall(), Spikes(phase: 0));
        var spikes = rig.Get<TimedSpikes>("Blades");
        rig.Step(step);
        var look = default(Look);
        Assert.True(((IDrawable)spikes).Describe(ref look));
        Assert.Equal(state, look.state);
        Assert.Equal(sinking, spikes.sinking, 2);
        Assert.Equal(state == TimedSpikes.Up ? sinking : spikes.warned, look.phase, 2);
    }

    [Fact]
    public void The_look_carries_how_far_the_warning_has_run_and_it_starts_the_same_lead_before_every_rise()
    {
        using var rig = new Rig(new Vector2(30, 1), Rig.Hall(), Spikes(phase: 0));
        var spikes = rig.Get<TimedSpikes>("Blades");
        for (var rise = 0; rise < 3; rise++)
        {
            Assert.True(rig.StepUntil(() => spikes.warning, 130));
            var look = default(Look);
            Assert.True(((IDrawable)spikes).Describe(ref look));
            Assert.Equal(TimedSpikes.Warning, look.state);
            Assert.InRange(look.phase, 0f, 0.05f);
            var start = rig.Test.World.Time.frameCount;
            var last = look.phase;
            while (!spikes.up)
            {
                rig.Step(1);
                look = default;
                ((IDrawable)spikes).Describe(ref look);
                if (spikes.up) break;
                Assert.True(look.phase > last, $"the warning went back from {last} to {look.phase}");
                last = look.phase;
            }
            Assert.Equal(24, rig.Test.World.Time.frameCount - start);
            Assert.InRange(last, 0.9f, 1f);
            look = default;
            ((IDrawable)spikes).Describe(ref look);
            Assert.Equal(0f, look.phase);
        }
    }

    /// <summary>
    /// Spikes idle between the turns of their cycle; after every step they read as ones updated every step would:
    /// the cycle's time, out, warning, the hazard switched with them and how far out they are drawn. The focus
    /// leaves for a while and comes back, so some sleep far away while idle.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0f, 0.35f)]
    [InlineData(1.3f, 0.4f, 0.7f, 0.5f)]
    [InlineData(7f, 2f, -1.2f, 0.35f)]   // a sunk spell longer than the idle lookahead
    [InlineData(2f, 1f, 0.3f, 0f)]       // no warning
    [InlineData(0f, 1f, 0f, 0.35f)]      // no cycle: always out
    [InlineData(1f, 1.5f, 0f, 0.35f)]    // out longer than the period: always out
    [InlineData(0.01f, 0.004f, 0f, 0.002f)] // a cycle shorter than a step
    [InlineData(0.5f, 0.1f, 123.45f, 0.45f)] // warned for most of the sunk spell, far into its cycle
    public void Spikes_read_after_every_step_as_if_updated_every_step(float period, float upTime, float phase, float warnTime)
    {
        var w = new Pellamor.Tests.Engine.EngineWorld();
        var focus = w.World.Spawn(w.World.CreateObject("focus"));
        w.World.focus = focus.transform;
        var obj = w.World.CreateObject("spikes");
        var hurt = obj.AddComponent<Collider2D>();
        hurt.isTrigger = true;
        var spikes = obj.AddComponent<TimedSpikes>();
        (spikes.period, spikes.upTime, spikes.phase, spikes.warnTime) = (period, upTime, phase, warnTime);
        w.World.Spawn(obj);
        var raised = float.NaN;
        var idleSteps = 0;
        for (var n = 1; n <= 1500; n++)
        {
            // Away from step 400 to 700 and from 1000 to 1003.
            focus.transform.position = new Vector3(n is > 400 and <= 700 or > 1000 and <= 1003 ? 1000 : 0, 0, 0);
            w.World.Step();
            if (float.IsNaN(raised)) raised = spikes.UpAt(0) ? 1 : 0;
            var seconds = n * GameTime.FixedStep;
            var up = spikes.UpAt(seconds);
            raised = up ? MathF.Min(1, raised + GameTime.FixedStep * 12) : MathF.Max(0, raised - GameTime.FixedStep * 6);
            if (w.World.Lifecycle.FarSleep.asleepCount > 0) continue;
            if (spikes.updateIdle) idleSteps++;
            Assert.Equal(seconds, spikes.seconds);
            Assert.Equal(up, spikes.up);
            Assert.Equal(!up && spikes.UpAt(seconds + warnTime), spikes.warning);
            Assert.Equal(up, hurt.enabled);
            Assert.Equal(raised, spikes.raised);
            var cue = MathF.Min(TimedSpikes.SinkCue, upTime / 2);
            var sinking = up && period > 0 && upTime < period ? Math.Clamp(1 - spikes.SecondsToSink(seconds) / cue, 0, 1) : 0;
            Assert.Equal(sinking, spikes.sinking);
        }
        Assert.True(idleSteps > 600, $"idle in only {idleSteps} steps");
    }
}
