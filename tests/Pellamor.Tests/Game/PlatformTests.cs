/*
 * Checks moving, falling and belt platforms, first as plain arithmetic on MovingPlatform.AlongAt
 * and then in a Rig where a player body stands on them, is pushed or is crushed. The small JSON
 * fragments put a platform's top at its position, so a rider's feet and the platform share one
 * height. Several tests run with the platform stepped before the player and after it, through
 * othersFirst, because that order decides whether a rider follows at once or one step late.
 * Distances and waits are chosen for 60 steps a second.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Controls;
using Pellamor.Game.Mechanics;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>Moving, falling and belt platforms, and the player riding, pushed by and crushed by them.</summary>
public class PlatformTests
{
    /// <summary>
    /// The solid is 0.5 high and shifted down by 0.25, so its top lies exactly at y. A body placed
    /// at the same y starts out standing on it.
    /// </summary>
    private static string Lift(float x, float y, float dx, float dy, float speed = 4, float pause = 0.3f, float phase = 0) => $$"""
        { "name": "Lift", "position": [{{x}}, {{y}}], "components": [
            { "type": "Solid2D", "size": [3, 0.5], "offset": [0, -0.25] },
            { "type": "MovingPlatform", "travel": [{{dx}}, {{dy}}], "speed": {{speed}}, "pause": {{pause}}, "phase": {{phase}} } ] }
        """;

    [Theory]
    [InlineData(0.0f, 0f, 0)]      // resting at the start
    [InlineData(0.49f, 0f, 0)]
    [InlineData(1.5f, 0.5f, 1)]    // halfway out: 6 units at 3 a second take 2 s
    [InlineData(2.5f, 1f, 0)]      // arrived, resting
    [InlineData(4.0f, 0.5f, -1)]   // halfway back
    [InlineData(5.0f, 0f, 0)]      // a cycle is 5 s: home again
    [InlineData(6.5f, 0.5f, 1)]
    public void Its_place_follows_the_clock_with_a_rest_at_each_end(float seconds, float along, int heading)
    {
        // The cycle runs 0.5 s rest, 2 s out, 0.5 s rest, 2 s back. At 4 s the way back, begun at
        // 3 s, is half done, which gives 0.5 with heading -1. At 6.5 s the cycle has wrapped round
        // to 1.5 s.
        var platform = new MovingPlatform { travel = new Vector2(6, 0), speed = 3, pause = 0.5f };

        Assert.Equal(along, platform.AlongAt(seconds, out var direction), 3);
        Assert.Equal(heading, direction);
    }

    [Fact]
    public void A_phase_shifts_the_cycle_and_no_travel_stays_put()
    {
        var shifted = new MovingPlatform { travel = new Vector2(0, 4), speed = 2, pause = 0, phase = 1 };
        // The phase is in seconds: travel of 4 at speed 2 takes 2 s, there is no rest, and so a 1
        // s head start is already halfway out.
        Assert.Equal(0.5f, shifted.AlongAt(0, out _), 3);
        // No travel means a trip of no length, which has to give a plain 0 and not the result of
        // dividing by zero.
        Assert.Equal(0f, new MovingPlatform { travel = Vector2.Zero }.AlongAt(1.2f, out _));
    }

    /// <summary>
    /// Covers sideways, up, down and slanting rides. Going down is the hard one for staying
    /// grounded, as the floor drops away from under the rider at each step.
    /// </summary>
    [Theory]
    [InlineData(6, 0, false)]
    [InlineData(6, 0, true)]
    [InlineData(0, 5, false)]
    [InlineData(0, 5, true)]
    [InlineData(0, -2.5f, false)]
    [InlineData(-5, 3, true)]
    public void A_rider_is_carried_all_the_way_and_stays_on_its_feet(float dx, float dy, bool platformFirst)
    {
        using var rig = new Rig(new Vector2(15.5f, 4), Rig.Hall(), Lift(15, 4, dx, dy), othersFirst: platformFirst);
        var lift = rig.Object("Lift").transform;
        var platform = rig.Get<MovingPlatform>("Lift");
        rig.Step();
        // Taken after one step, once the body has settled. The rest of the test compares against
        // this offset, so the rider has to keep its place on the platform and not merely stay on
        // top.
        var start = rig.Position - lift.position;

        // The longest trip, 6 at speed 4, takes 1.5 s after a 0.3 s rest, about 108 steps, so 150
        // leave room to arrive.
        for (var i = 0; i < 150 && platform.along < 1; i++)
        {
            rig.Step();
            Assert.True(rig.Grounded, $"step {i}: off its feet at {rig.Position}, lift at {lift.position}");
            // A rider stepped before its platform follows one step behind, never more.
            Assert.InRange((rig.Position - lift.position - start).Length(), 0f, platformFirst ? 1e-4f : 0.2f);
        }
        // A rider that is stepped first needs the far rest to catch up its one step of lag. The
        // rest lasts 18 steps, so the platform is still at its end for the exact checks.
        rig.Step(2);

        Assert.Equal(new Vector3(15, 4, 0) + new Vector3(dx, dy, 0), lift.position);
        Assert.Equal(start, rig.Position - lift.position);
        Assert.False(rig.Dead);
    }

    [Fact]
    public void Platforms_keep_to_the_pixel_grid_so_a_ride_never_leaves_a_gap()
    {
        // None of these numbers is a multiple of 1/16, so the platform lands on the grid only if
        // its position is rounded to it.
        using var rig = new Rig(new Vector2(30, 12), Rig.Hall(), Lift(10, 3, 7.3f, 2.1f, speed: 2.7f));
        var lift = rig.Object("Lift").transform;
        for (var i = 0; i < 200; i++)
        {
            rig.Step();
            // A pixel is 1/16 of a unit. Multiples of 1/16 are exact in a float, so the remainder
            // can be compared with 0 without a tolerance.
            Assert.Equal(0f, lift.position.X * 16 % 1);
            Assert.Equal(0f, lift.position.Y * 16 % 1);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fast_platform_rising_into_a_falling_player_lifts_it_and_never_passes_through(bool platformFirst)
    {
        // A phase equal to the pause skips the first rest, so the platform rises at once while the
        // player falls from 9. It needs 1 s for its 12 units and then rests for 2 s, so after 70
        // steps it is still at the top.
        using var rig = new Rig(new Vector2(10, 9), Rig.Hall(height: 24), Lift(10, 1.5f, 0, 12, speed: 12, pause: 2, phase: 2), othersFirst: platformFirst);
        var lift = rig.Object("Lift").transform;
        var wasAbove = true;
        for (var i = 0; i < 70; i++)
        {
            // Checked on every step, since a pass through the platform in the middle of the run
            // could be hidden by where things end up.
            rig.Step();
            // The most a platform moves in one step, at its fastest point, rounded up to the next pixel.
            wasAbove &= rig.Position.Y >= lift.position.Y - 0.3125f;
        }

        Assert.True(wasAbove);
        Assert.Equal(13.5f, lift.position.Y);
        Assert.Equal(lift.position.Y, rig.Position.Y);
        Assert.True(rig.Grounded);
    }

    [Fact]
    public void A_fall_at_full_speed_lands_on_a_platform_one_pixel_thick()
    {
        // The sliver is 0.0625 thick, one pixel, with its top at y = 3. A fast body moves further
        // than that in one step, so testing only where it ends up would miss the sliver.
        var sliver = """
            { "name": "Sliver", "position": [10, 3], "components": [ { "type": "Solid2D", "size": [2, 0.0625], "offset": [0, -0.03125] } ] }
            """;
        // Starts high above the 14-row hall, so the fall has 37 units to reach full speed.
        using var rig = new Rig(new Vector2(10, 40), Rig.Hall(height: 14), sliver);

        rig.Step(240);

        Assert.Equal(3f, rig.Position.Y);
        Assert.True(rig.Grounded);
    }

    /// <summary>
    /// The last two rows are the close ones. The platform stopping above has its underside at 5.5 -
    /// 3 = 2.5, exactly the height of the player's head. In the corner case the platform's left
    /// edge is at 10.5 and the player's right side at 10.575, an overlap of only 0.075.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 0, -3.5f, 10, true)]      // a platform coming down onto the player on the floor
    [InlineData(6, 2, -4, 0, 2.5f, true)]         // a platform sweeping the player into the wall
    [InlineData(14, 2, -4, 0, 10, false)]         // the same sweep in open space pushes it along
    [InlineData(10, 6, 0, -3, 10, false)]         // stopping just above its head
    [InlineData(12, 5, 0, -3.5f, 10.2f, false)]   // its corner on the player's shoulder slides the player aside
    public void A_platform_pushes_the_player_out_of_its_way_and_crushes_it_against_a_wall(float x, float y, float dx, float dy, float bodyX, bool crushed)
    {
        using var rig = new Rig(new Vector2(bodyX, 1), Rig.Hall(), Lift(x, y, dx, dy, speed: 3, pause: 0.2f));
        var lift = rig.Get<Solid2D>("Lift");

        // The longest trip, 4 at speed 3, ends after about 1.5 s with the rest, so 120 steps see
        // every push through to its end.
        var died = rig.StepUntil(() => rig.Dead, 120);

        Assert.Equal(crushed, died);
        if (!crushed)
        {
            // Rebuilds the player's box, 0.75 wide and 1.5 high with the position at the middle of
            // its feet. Surviving is not enough: the push must also have left the box clear of the
            // platform.
            var low = new Vector2(rig.Position.X - 0.375f, rig.Position.Y);
            Assert.False(lift.Overlaps(low, low + new Vector2(0.75f, 1.5f)), $"left inside the platform at {rig.Position}");
        }
    }

    [Fact]
    public void A_falling_platform_holds_for_its_delay_then_drops_its_rider_and_comes_back_later()
    {
        var ledge = """
            { "name": "Ledge", "position": [10, 6], "components": [
                { "type": "Solid2D", "size": [2, 0.5], "offset": [0, -0.25] },
                { "type": "FallingPlatform", "delay": 0.5, "depth": 12, "respawnTime": 2 } ] }
            """;
        // With the ledge stepped first, its rider is at the same height within the step, which the
        // exact comparison during the fall relies on.
        using var rig = new Rig(new Vector2(10, 6), Rig.Hall(), ledge, othersFirst: true);
        var falling = rig.Get<FallingPlatform>("Ledge");
        var solid = rig.Get<Solid2D>("Ledge");
        Assert.Equal(0f, falling.shaken);
        rig.Step(2);
        Assert.Equal(FallingPlatform.Phase.Shaking, falling.phase);
        // Its cracks spread as the shake runs: the look says how far through it is.
        var look = default(Look);
        Assert.True(((IDrawable)falling).Describe(ref look));
        Assert.Equal(falling.shaken, look.phase);
        Assert.InRange(look.phase, 0f, 0.1f);

        // The delay of 0.5 s is 30 steps. After 16 the shake is about half done, and after 28 the
        // ledge must still be in its place.
        rig.Step(14);
        Assert.InRange(falling.shaken, 0.4f, 0.6f);
        rig.Step(12);
        Assert.Equal(6f, rig.Object("Ledge").transform.position.Y);
        Assert.True(rig.Grounded);

        Assert.True(rig.StepUntil(() => falling.phase == FallingPlatform.Phase.Falling, 10));
        Assert.Equal(1f, falling.shaken);
        rig.Step(10);
        Assert.True(rig.Object("Ledge").transform.position.Y < 6f);
        Assert.Equal(rig.Object("Ledge").transform.position.Y, rig.Position.Y);

        // A depth of 12 takes the ledge from 6 to well below the floor's top at 1, yet the rider
        // has to end up on the floor and not be dragged along.
        Assert.True(rig.StepUntil(() => falling.phase == FallingPlatform.Phase.Gone, 120));
        Assert.False(solid.collidable);
        Assert.Equal(1f, rig.Position.Y);

        // The respawn time of 2 s is 120 steps, so 130 leave a small margin. The ledge must come
        // back solid, in its exact first place and with no shake left over.
        Assert.True(rig.StepUntil(() => falling.phase == FallingPlatform.Phase.Resting, 130));
        Assert.True(solid.collidable);
        Assert.Equal(new Vector3(10, 6, 0), rig.Object("Ledge").transform.position);
        Assert.Equal(0f, falling.shaken);
    }

    [Fact]
    public void A_falling_platform_waits_to_come_back_while_a_body_stands_in_its_place()
    {
        var ledge = """
            { "name": "Ledge", "position": [10, 2], "components": [
                { "type": "Solid2D", "size": [2, 0.5], "offset": [0, -0.25] },
                { "type": "FallingPlatform", "delay": 0.1, "depth": 5, "respawnTime": 0.5 } ] }
            """;
        using var rig = new Rig(new Vector2(10, 2), Rig.Hall(), ledge);
        var falling = rig.Get<FallingPlatform>("Ledge");
        Assert.True(rig.StepUntil(() => falling.phase == FallingPlatform.Phase.Gone, 120));
        Assert.Equal(1f, rig.Position.Y);    // on the floor, its head through the platform's place

        // Two seconds is four times the respawn time, so only the body in the way can still be
        // holding the ledge back.
        rig.Step(120);
        Assert.Equal(FallingPlatform.Phase.Gone, falling.phase);

        // Walking off frees the place. The ledge must then return without another full wait, and
        // without crushing the player who has just left.
        rig.Devices.SetAxis("Horizontal", 1);
        Assert.True(rig.StepUntil(() => falling.phase == FallingPlatform.Phase.Resting, 60));
        Assert.False(rig.Dead);
    }

    [Theory]
    [InlineData(4, 0, 4)]
    [InlineData(4, 1, Platformer.MaxRun + 4)]
    [InlineData(4, -1, -Platformer.MaxRun + 4)]
    [InlineData(-3, 0, -3)]
    public void A_belt_carries_what_stands_on_it_on_top_of_its_own_running(float belt, float steer, float expected)
    {
        var conveyor = $$"""
            { "name": "Belt", "position": [30, 2], "components": [
                { "type": "Solid2D", "size": [56, 1], "offset": [0, -0.5] },
                { "type": "Conveyor", "speed": {{belt}} } ] }
            """;
        using var rig = new Rig(new Vector2(30, 2), Rig.Hall(width: 64), conveyor);
        rig.Devices.SetAxis("Horizontal", steer);
        // Twenty steps let the body reach its steady speed before the measuring starts.
        rig.Step(20);
        var from = rig.Position.X;

        rig.Step(60);

        // Sixty steps are one second, so the distance covered equals the speed. Running left at 9
        // on a belt going right at 4 gives -5.
        Assert.Equal(expected, rig.Position.X - from, 0.1f);
        Assert.True(rig.Grounded);
    }

    [Fact]
    public void A_jump_off_a_running_belt_keeps_the_belts_speed_and_carries_further_than_one_off_the_ground()
    {
        // Returns how far a running jump carries on a belt of the given speed. A belt at 0 serves
        // as the plain ground, so both leaps share the same room and run-up.
        float Leap(float belt)
        {
            var conveyor = $$"""
                { "name": "Belt", "position": [20, 2], "components": [
                    { "type": "Solid2D", "size": [36, 1], "offset": [0, -0.5] },
                    { "type": "Conveyor", "speed": {{belt}} } ] }
                """;
            using var rig = new Rig(new Vector2(4, 2), Rig.Hall(width: 80), conveyor);
            rig.Devices.SetAxis("Horizontal", 1);
            rig.Step(30);
            var from = rig.Position.X;
            rig.Devices.SetButton("Jump", true);
            // The body has to leave the belt first. Otherwise the wait for landing could end at
            // once, on the grounded state from before the jump.
            rig.Step(3);
            Assert.True(rig.StepUntil(() => rig.Grounded, 90));
            return rig.Position.X - from;
        }

        var still = Leap(0);
        var thrown = Leap(5);

        // Full speed is 9 across a full jump of about half a second; 5 more, fading by 8 a second, is about 2 more.
        Assert.InRange(still, 4f, 5.2f);
        Assert.InRange(thrown - still, 1.5f, 3f);
    }
}
