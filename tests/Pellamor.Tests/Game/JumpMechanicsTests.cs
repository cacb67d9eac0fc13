/*
 * Drives a player through springs, grip walls, landings and a death in small rooms built from text
 * rows. A Rig supplies the axis and button values and steps the world; a test sets input, steps a
 * fixed number of times or until a condition holds, then reads position, velocity or the cues
 * heard. Rooms start as Rig.Hall and have single columns replaced, with '|' for a grip wall and
 * '~' for a hazard. Step counts stand for time, so the expected numbers rest on the step length
 * and the movement constants.
 */
using System.Numerics;
using Pellamor.Game.Controls;
using Pellamor.Game.Mechanics;
using Pellamor.Game.Sound;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>Springs, grip walls and the cues of the player's own movement.</summary>
public class JumpMechanicsTests
{
    /// <summary>
    /// The trigger is 0.4 tall and raised by 0.2, so it spans heights 1 to 1.4, directly on the
    /// floor the player walks along from x = 8.
    /// </summary>
    private const string Pad = """
        { "name": "Pad", "position": [12, 1], "tag": "Spring", "components": [
            { "type": "Collider2D", "size": [0.8, 0.4], "offset": [0, 0.2], "isTrigger": true },
            { "type": "Spring", "launchSpeed": 26 } ] }
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spring_throws_the_player_a_full_five_tiles_whatever_the_jump_button_does(bool holdJump)
    {
        using var rig = new Rig(new Vector2(8, 1), Rig.Hall(height: 20), Pad);
        rig.Devices.SetAxis("Horizontal", 0.5f);
        rig.Devices.SetButton("Jump", holdJump);
        var peak = 0f;
        // The highest point is gathered on each step, because the player may be down again when
        // the 150 steps end.
        for (var i = 0; i < 150; i++)
        {
            rig.Step();
            peak = MathF.Max(peak, rig.Position.Y);
        }

        // 26 units a second against a gravity of 70 rise 26² / 140 = 4.8 tiles.
        Assert.InRange(peak - 1, 4.4f, 5.0f);
        Assert.InRange(rig.Get<Spring>("Pad").sinceLaunch, 0.5f, 2.5f);
        Assert.False(rig.Dead);
    }

    [Fact]
    public void Walking_past_a_spring_that_is_switched_off_throws_nothing()
    {
        using var rig = new Rig(new Vector2(8, 1), Rig.Hall(height: 20), Pad);
        rig.Get<Spring>("Pad").enabled = false;
        rig.Devices.SetAxis("Horizontal", 0.5f);
        var peak = 0f;
        for (var i = 0; i < 150; i++)
        {
            rig.Step();
            peak = MathF.Max(peak, rig.Position.Y);
        }
        // Exact equality is meant: the player starts at height 1, so any lift at all, however
        // small, fails here.
        Assert.Equal(1f, peak);
    }

    /// <summary>A room with a wall of <paramref name="wall"/> standing from the floor at column 20.</summary>
    private static string[] WallRoom(char wall)
    {
        var rows = Rig.Hall(height: 30);
        // Rows run from the top down. With 30 rows, rows 2 to 28 get the wall, which puts its top
        // at height 28 and leaves a gap above it; the last row stays as floor. One character is
        // swapped for one, so the row length holds.
        for (var i = 2; i < rows.Length - 1; i++) rows[i] = rows[i][..20] + wall + rows[i][21..];
        return rows;
    }

    [Theory]
    [InlineData('|', true)]
    [InlineData('#', false)]
    public void Falling_against_a_grip_wall_slides_and_a_jump_there_kicks_away_and_up(char wall, bool grips)
    {
        using var rig = new Rig(new Vector2(19, 24), WallRoom(wall));
        rig.Devices.SetAxis("Horizontal", 1);
        rig.Step(30);
        // Pressed against the wall's left face at x = 20.
        Assert.Equal(20 - 0.375f, rig.Position.X, 0.07f);
        var slidSlowly = true;
        for (var i = 0; i < 20; i++)
        {
            rig.Step();
            // One step faster than the slide speed clears the flag for good, which is what the
            // plain '#' wall is expected to do.
            slidSlowly &= rig.Movement.velocity.Y >= -Platformer.WallSlide;
        }
        Assert.Equal(grips, slidSlowly);

        var before = rig.Position;
        // The stick still points at the wall, so the move to the left checked below can only come
        // from the kick. At the plain wall both comparisons must be false.
        rig.Devices.SetButton("Jump", true);
        rig.Step(12);

        Assert.Equal(grips, rig.Position.Y > before.Y + 1);
        Assert.Equal(grips, rig.Position.X < before.X - 0.5f);
    }

    /// <summary>
    /// The rows bracket the grace period: a jump on step 4 still kicks and one on step 7 does not.
    /// Steps 5 and 6 are not pinned down.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(7, false)]
    [InlineData(12, false)]
    public void A_jump_just_after_the_stick_lets_go_of_a_grip_wall_still_kicks_off_it(int stepsAfter, bool kicks)
    {
        using var rig = new Rig(new Vector2(19, 24), WallRoom('|'));
        rig.Devices.SetAxis("Horizontal", 1);
        Assert.True(rig.StepUntil(() => rig.Movement.mode == MoveMode.Wall, 60), "never clung to the grip wall");
        rig.Step(10);

        rig.Devices.SetAxis("Horizontal", -1);
        Assert.True(rig.StepUntil(() => rig.Movement.mode != MoveMode.Wall, 30), "never drifted off the wall");
        // The step that leaves the wall counts as the first after it.
        rig.Step(stepsAfter - 1);
        Assert.True(rig.Movement.velocity.Y < 0, "not falling before the jump");
        // Heard hands over the cues since its last call, so emptying it here ties a Jump cue found
        // below to this press.
        rig.Heard();
        rig.Devices.SetButton("Jump", true);
        rig.Step();

        Assert.Equal(kicks, rig.Movement.velocity.Y > Platformer.JumpSpeed / 2);
        Assert.Equal(kicks, rig.Heard().Contains(SoundCues.Jump));
    }

    [Fact]
    public void Jumps_between_two_grip_walls_climb_a_shaft_no_jump_could()
    {
        var rows = Rig.Hall(height: 24);
        // Grip walls stand at columns 16 and 20 with three free columns between them, and the
        // player starts in the middle at 18.5.
        for (var i = 4; i < rows.Length - 1; i++) rows[i] = rows[i][..16] + "|   |" + rows[i][21..];
        using var rig = new Rig(new Vector2(18.5f, 1), rows);
        var facing = 1;
        rig.Devices.SetAxis("Horizontal", facing);
        rig.Devices.SetButton("Jump", true);
        for (var kick = 0; kick < 8; kick++)
        {
            // Up to the next wall, then jump off it towards the other.
            Assert.True(rig.StepUntil(() => rig.Movement.velocity.Y <= 0, 90), $"kick {kick} never came down");
            // The button is let go for one step so that the next press counts as a new one instead
            // of a continued hold.
            rig.Devices.SetButton("Jump", false);
            rig.Step();
            rig.Devices.SetButton("Jump", true);
            facing = -facing;
            rig.Devices.SetAxis("Horizontal", facing);
            // These steps carry the player off the wall before the loop waits again for the rise
            // to end.
            rig.Step(6);
        }
        Assert.True(rig.Position.Y > 12, $"only reached {rig.Position.Y}");
    }

    [Fact]
    public void The_movement_asks_for_the_jump_and_a_hard_landing_and_throws_dust_at_the_feet()
    {
        using var rig = new Rig(new Vector2(10, 6), Rig.Hall());
        var dust = rig.Get<Pellamor.Engine.Particles>("Dust");
        Assert.True(rig.StepUntil(() => rig.Grounded, 120));
        Assert.Equal([SoundCues.Land], rig.Heard());
        Assert.True(dust.alive.Length > 0);
        // The floor's top is at height 1, so this range means dust at the feet, not at the body's
        // middle.
        Assert.All(dust.alive.ToArray(), s => Assert.InRange(s.position.Y, 0.9f, 1.4f));

        rig.Step(60);
        Assert.Empty(rig.Heard());
        Assert.Equal(0, dust.alive.Length);

        rig.Devices.SetButton("Jump", true);
        rig.Step();
        Assert.Equal([SoundCues.Jump], rig.Heard());
    }

    [Fact]
    public void Death_on_a_hazard_asks_for_the_death_cue_once()
    {
        var rows = Rig.Hall();
        rows[^1] = "##########~~~~##########################";
        using var rig = new Rig(new Vector2(11.5f, 3), rows);
        Assert.True(rig.StepUntil(() => rig.Dead, 60));
        // The extra steps give a repeated cue the chance to show up before the count over the
        // whole run is taken.
        rig.Step(5);
        Assert.Equal(1, rig.Heard().Count(c => c == SoundCues.Death));
    }
}
