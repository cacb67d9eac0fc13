/*
 * Compares components that idle when they have nothing to do with the same ones polling every
 * step, and requires the same work on the same steps. An IdleProbe idles by setting updateIdle or
 * by naming a step to IdleUntil, and Give clears the flag when work arrives. Run plays one
 * scripted scenario in either mode and returns the journal and the call count for comparison. The
 * remaining tests cover idling combined with far sleep, and a StateMachine that idles while its
 * state waits for a touch.
 */
using Pellamor.Engine;
using Pellamor.Engine.StateMachines;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Engine;

/// <summary>Works off what it is given, a unit a step, and says each; allowed to, it idles while it has nothing.</summary>
public class IdleProbe : Component
{
    public bool mayIdle;
    /// <summary>Every this many steps it has a tick to say; with <see cref="mayIdle"/> it sleeps until the next by the step count.</summary>
    public int tickEvery;
    public int work;
    public int calls;

    public override void Update()
    {
        calls++;
        var frame = Time.frameCount;
        if (work > 0)
        {
            work--;
            Services.Get<Journal>().Add($"{name} worked at {frame}");
        }
        if (tickEvery > 0 && frame % tickEvery == 0) Services.Get<Journal>().Add($"{name} ticked at {frame}");
        if (!mayIdle || work > 0) return;
        // The next multiple of tickEvery after this step: with 7, step 1 gives 7, and step 7 gives
        // 14 rather than itself.
        if (tickEvery > 0) IdleUntil((frame / tickEvery + 1) * tickEvery);
        else updateIdle = true;
    }

    /// <summary>
    /// Work may come while the probe is idle; if the flag stayed set, Update would not be called
    /// and the units would stay undone.
    /// </summary>
    public void Give(int units)
    {
        work += units;
        updateIdle = false;
    }
}

/// <summary>An idle probe that also sleeps far from the focus.</summary>
public sealed class FarIdleProbe : IdleProbe, ISleepsWhenFar
{
    public int caughtUp;

    /// <summary>
    /// The origin whatever the transform says, so a focus at 0 is near and one at 1000 is far.
    /// </summary>
    public (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) reach => (default, default);

    public void CatchUp(int steps) => caughtUp += steps;
}

/// <summary>Gives its target work in its own update at one step.</summary>
public sealed class ProbeWaker : Component
{
    public IdleProbe? target;
    public long at;

    public override void Update()
    {
        if (Time.frameCount == at) target!.Give(2);
    }
}

public class IdleUpdateTests
{
    /// <summary>The journal of a scripted run, and how often the probe was called: once polling every step, once idling.</summary>
    private static (string[] Journal, int Calls) Run(string script, bool mayIdle)
    {
        var w = new EngineWorld();
        var probeObject = w.World.CreateObject("probe");
        var probe = probeObject.AddComponent<IdleProbe>();
        probe.mayIdle = mayIdle;
        if (script == "woken by its step count") probe.tickEvery = 7;
        var wakerObject = w.World.CreateObject("waker");
        var waker = wakerObject.AddComponent<ProbeWaker>();
        waker.target = probe;
        // The two scripts ending in "update" use the waker. For the others -1 matches no step, and
        // work comes from the loop below or from the probe's own ticks.
        waker.at = script.EndsWith("update", StringComparison.Ordinal) ? 5 : -1;
        // Spawned in this order, they update in it.
        var wakerFirst = script == "woken by an earlier update";
        // With the waker ahead, the probe gets its two units before its turn at step 5 and works
        // on 5 and 6. With the waker behind, that turn is over, so it works on 6 and 7.
        w.World.Spawn(wakerFirst ? wakerObject : probeObject);
        w.World.Spawn(wakerFirst ? probeObject : wakerObject);
        for (var step = 1; step <= 30; step++)
        {
            w.World.Step();
            switch (script)
            {
                // Three units given after step 4 last for steps 5 to 7, so the probe is idle again
                // before the next three come after step 11.
                case "woken between steps" when step is 4 or 11:
                    probe.Give(3);
                    break;
                case "switched off and on while idle" when step == 6:
                    // Off for steps 7 to 9, then on again with one unit, which is due on step 10.
                    probe.enabled = false;
                    break;
                case "switched off and on while idle" when step == 9:
                    probe.enabled = true;
                    probe.Give(1);
                    break;
            }
        }
        return (w.Journal.Take(), probe.calls);
    }

    [Theory]
    [InlineData("woken by an earlier update")]
    [InlineData("woken by a later update")]
    [InlineData("woken between steps")]
    [InlineData("switched off and on while idle")]
    [InlineData("woken by its step count")]
    public void An_idle_component_is_not_called_and_works_on_the_very_steps_it_would_polling(string script)
    {
        var polling = Run(script, mayIdle: false);
        var idling = Run(script, mayIdle: true);
        // Two empty journals would be equal too, so the polling run must show some work.
        Assert.NotEmpty(polling.Journal);
        Assert.Equal(polling.Journal, idling.Journal);
        // Polling makes 30 calls, or 27 where the probe is off for three steps, so idling must
        // stay under 15 or 13.
        Assert.True(idling.Calls < polling.Calls / 2, $"called {idling.Calls} times idling, {polling.Calls} polling");
    }

    /// <summary>
    /// The first update finds no work and idles: that is the one call. Coming near again does not
    /// end the idling. Give does, but the call it brings waits until the focus is back.
    /// </summary>
    [Fact]
    public void Idle_survives_sleeping_far_away_and_work_given_meanwhile_is_done_on_the_step_it_is_near_again()
    {
        var w = new EngineWorld();
        var focus = w.World.Spawn(w.World.CreateObject("focus"));
        w.World.focus = focus.transform;
        var probe = w.World.Spawn(w.World.CreateObject("far")).AddComponent<FarIdleProbe>();
        probe.mayIdle = true;
        void Steps(float focusAt, int count)
        {
            focus.transform.position = new System.Numerics.Vector3(focusAt, 0, 0);
            w.Steps(count);
        }
        Steps(0, 3);
        Steps(1000, 3);
        Steps(0, 3);
        Assert.Equal(1, probe.calls);
        Steps(1000, 2);
        probe.Give(1);
        Steps(1000, 2);
        Assert.Equal(1, probe.calls);
        Steps(0, 1);
        Assert.Equal(2, probe.calls);
        Assert.Equal([$"far worked at {w.World.Time.frameCount}"], w.Journal.Take());
        // Three steps away the first time, then two before the Give and two after it: 3 + 4 = 7.
        Assert.Equal(7, probe.caughtUp);
        Steps(0, 3);
        Assert.Equal(2, probe.calls);
    }

    /// <summary>
    /// Pad is a trigger at the origin whose Open state does nothing on update but look for a touch
    /// tagged Player; Walker starts 5 away, clear of it. Leaving has no update actions and no
    /// transitions, so the machine can idle there again.
    /// </summary>
    private const string WaitingExit = """
        [{ "name": "Pad", "position": [0, 0], "components": [
            { "type": "Collider2D", "size": [1, 1], "isTrigger": true },
            { "type": "StateMachine",
              "variables": [ { "name": "left", "bool": false } ],
              "events": [ "Reached" ],
              "states": [
                { "name": "Open",
                  "update": [ { "action": "TriggerEvent", "tag": "Player", "send": "Reached" } ],
                  "transitions": [ { "event": "Reached", "to": "Leaving" } ] },
                { "name": "Leaving", "enter": [ { "action": "SetVariable", "variable": "left", "bool": true } ] }
              ] }] },
         { "name": "Walker", "tag": "Player", "position": [5, 0], "components": [
            { "type": "Collider2D", "size": [1, 1] }, { "type": "Rigidbody2D" } ] }]
        """;

    [Fact]
    public void A_machine_whose_state_only_waits_for_a_touch_idles_and_still_moves_on_the_step_after_it()
    {
        using var scenes = new SceneFixture().Scene(WaitingExit);
        using var test = scenes.Start();
        var machine = test.World.Find("Pad")!.GetComponent<StateMachine>()!;
        test.Step(3);
        Assert.Equal("Open", machine.currentState);
        Assert.True(machine.updateIdle);

        // Puts Walker on the pad. The touch ends the idling within that step, but the state
        // changes in the next one, when the machine is updated again.
        test.World.Find("Walker")!.transform.position = default;
        test.Step();
        Assert.False(machine.updateIdle);
        Assert.Equal("Open", machine.currentState);
        test.Step();
        Assert.Equal("Leaving", machine.currentState);
        Assert.True(machine.GetBool("left"));
        Assert.True(machine.updateIdle);
    }
}
