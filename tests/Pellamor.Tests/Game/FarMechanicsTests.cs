/*
 * Compares mechanics that slept while the world's focus was far away with twins that stayed awake.
 * Twins builds the same mechanic in two worlds, runs both for the same number of steps, brings the
 * focus near in one, and returns the pair for the test to compare field by field. The last test
 * covers the opposite case, a lift that must not fall asleep.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Mechanics;
using Pellamor.Tests.Engine;

namespace Pellamor.Tests.Game;

/// <summary>A mechanic that slept far from the player is, once near, where it would be had it never slept.</summary>
public class FarMechanicsTests
{
    /// <summary>Two worlds with the same mechanic: one with a focus far away that comes near after <paramref name="steps"/> steps, one with none.</summary>
    private static (T Slept, T Awake) Twins<T>(int steps, Action<GameObject> build) where T : Component
    {
        var slept = new EngineWorld();
        var awake = new EngineWorld();
        var focus = slept.World.Spawn(slept.World.CreateObject("focus"));
        // The mechanic stands at x = 10, so the focus is 990 away; it is set before the mechanic
        // is spawned, so the distance counts from the first step.
        focus.transform.position = new Vector3(1000, 0, 0);
        slept.World.focus = focus.transform;
        T Make(EngineWorld w)
        {
            var obj = w.World.CreateObject("mechanic");
            obj.transform.position = new Vector3(10, 2, 0);
            build(obj);
            w.World.Spawn(obj);
            return obj.GetComponent<T>()!;
        }
        var (a, b) = (Make(slept), Make(awake));
        slept.Steps(steps);
        awake.Steps(steps);
        // Without this check the test could compare two mechanics that had both stayed awake, and
        // would prove nothing about catching up.
        Assert.Equal(1, slept.World.Lifecycle.FarSleep.asleepCount);
        focus.transform.position = new Vector3(12, 2, 0);
        // Both worlds take this last step, so their step counts stay equal; in the first it is
        // also the step that wakes the mechanic.
        slept.World.Step();
        awake.World.Step();
        Assert.Equal(0, slept.World.Lifecycle.FarSleep.asleepCount);
        return (a, b);
    }

    [Theory]
    [InlineData(3, 0f)]
    [InlineData(47, 0.3f)]
    [InlineData(60, 1.1f)]
    [InlineData(1234, 0.7f)]
    public void Timed_spikes_woken_near_are_up_warning_and_raised_as_ones_that_never_slept(int steps, float phase)
    {
        var (slept, awake) = Twins<TimedSpikes>(steps, obj =>
        {
            obj.AddComponent<Collider2D>().isTrigger = true;
            var spikes = obj.AddComponent<TimedSpikes>();
            spikes.period = 2;
            spikes.upTime = 1;
            spikes.phase = phase;
        });
        // The comparison has no tolerance: the time made up on waking must equal the time added
        // step by step.
        Assert.Equal(awake.seconds, slept.seconds);
        Assert.Equal(awake.up, slept.up);
        Assert.Equal(awake.warning, slept.warning);
        Assert.Equal(awake.raised, slept.raised);
        Assert.Equal(awake.gameObject.GetComponent<Collider2D>()!.enabled, slept.gameObject.GetComponent<Collider2D>()!.enabled);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(200)]
    [InlineData(777)]
    public void A_lift_woken_near_is_where_and_heading_as_one_that_never_slept(int steps)
    {
        var (slept, awake) = Twins<MovingPlatform>(steps, obj =>
        {
            obj.AddComponent<Solid2D>().size = new Vector2(3, 0.5f);
            var lift = obj.AddComponent<MovingPlatform>();
            lift.travel = new Vector2(6, 3);
            lift.phase = 0.4f;
        });
        Assert.Equal(awake.transform.position, slept.transform.position);
        // Position alone is not enough, since a lift passes the same point on its way out and
        // back; the heading tells the two apart.
        Assert.Equal(awake.heading, slept.heading);
        Assert.Equal(awake.along, slept.along);
    }

    [Fact]
    public void A_lift_whose_rail_comes_near_is_awake_wherever_it_stands_on_it()
    {
        var w = new EngineWorld();
        var focus = w.World.Spawn(w.World.CreateObject("focus"));
        w.World.focus = focus.transform;
        var obj = w.World.CreateObject("lift");
        // The lift starts 20 beyond the waking distance from the focus, which is left where it was
        // created. Its travel of -30 takes it 10 inside that distance, so the reach of the rail,
        // not the lift's present place, must decide.
        obj.transform.position = new Vector3(FarSleep.AwakeDistance + 20, 0, 0);
        obj.AddComponent<Solid2D>();
        obj.AddComponent<MovingPlatform>().travel = new Vector2(-30, 0);
        w.World.Spawn(obj);
        w.Steps(2);
        Assert.Equal(0, w.World.Lifecycle.FarSleep.asleepCount);
    }
}
