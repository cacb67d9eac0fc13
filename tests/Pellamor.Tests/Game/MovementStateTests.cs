/*
 * Steps the player through rooms built by Rig and reads back its mode, velocity and position. The
 * first test passes through the four modes in one rig, each stage starting from where the last one
 * left the body and the keys. The second adds NewSurface, an IPlayerSurface known only to this
 * class, to plain boxes and checks that its answers alone make the player cling, drift and fly up.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Controls;
using Pellamor.Game.Mechanics;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>The player's movement as its four states, and the one contract through which a mechanic changes it.</summary>
public class MovementStateTests
{
    /// <summary>A mechanic the movement has never heard of: a box whose sides grip, whose top runs like a belt, and that throws.</summary>
    private sealed class NewSurface : Component, IPlayerSurface
    {
        public float belt;
        public bool sides;
        public float? throwSpeed;
        /// <summary>
        /// Counts calls to Launch, including those answered with null, which tells a pad that
        /// declined from one never touched.
        /// </summary>
        public int throws;

        /// <summary>
        /// Reads the field on each call, so a value set after AddComponent still takes effect.
        /// </summary>
        float IPlayerSurface.carrySpeed => belt;
        bool IPlayerSurface.grip => sides;

        float? IPlayerSurface.Launch()
        {
            throws++;
            return throwSpeed;
        }
    }

    [Fact]
    public void Standing_jumping_clinging_and_dying_are_the_ground_air_wall_and_dead_states()
    {
        var rows = Rig.Hall(height: 30);
        // Puts a grip wall in column 20, from the third row down to the one above the floor; the
        // strings keep their length.
        for (var i = 2; i < rows.Length - 1; i++) rows[i] = rows[i][..20] + '|' + rows[i][21..];
        // Columns 30 to 33 of the floor become the deadly tiles; the body is later dropped at x =
        // 32, in their middle.
        rows[^1] = rows[^1][..30] + "~~~~" + rows[^1][34..];
        using var rig = new Rig(new Vector2(17, 1), rows);
        rig.Step(5);
        Assert.Equal(MoveMode.Ground, rig.Movement.mode);

        rig.Devices.SetButton("Jump", true);
        rig.Step(3);
        Assert.Equal(MoveMode.Air, rig.Movement.mode);

        rig.Devices.SetAxis("Horizontal", 1);
        Assert.True(rig.StepUntil(() => rig.Movement.mode == MoveMode.Wall, 120), "never clung to the grip wall");
        Assert.Equal(1, rig.Movement.wallSide);

        rig.Body.transform.position = new Vector3(32, 1.5f, 0);
        Assert.True(rig.StepUntil(() => rig.Dead, 60));
        Assert.Equal(MoveMode.Dead, rig.Movement.mode);
        Assert.Equal(Vector2.Zero, rig.Movement.velocity);
        Assert.Equal(0, rig.Movement.wallSide);
    }

    [Fact]
    public void A_new_mechanic_grips_carries_and_throws_through_the_surface_contract_alone()
    {
        // Box has its left face at x = 19.5 (20 less half of 1), Floor has its top at y = 1, and
        // Pad is a trigger from x = 29.6 to 30.4.
        const string box = """
            { "name": "Box", "position": [20, 1], "components": [ { "type": "Solid2D", "size": [1, 20], "offset": [0, 10] } ] },
            { "name": "Floor", "position": [8, 1], "components": [ { "type": "Solid2D", "size": [6, 1], "offset": [0, -0.5] } ] },
            { "name": "Pad", "position": [30, 1], "components": [ { "type": "Collider2D", "size": [0.8, 0.4], "offset": [0, 0.2], "isTrigger": true } ] }
            """;

        // Grip: falling against the box's side slides down it.
        using (var rig = new Rig(new Vector2(19, 12), Rig.Hall(height: 30), box))
        {
            rig.Object("Box").AddComponent<NewSurface>().sides = true;
            rig.Devices.SetAxis("Horizontal", 1);
            Assert.True(rig.StepUntil(() => rig.Movement.mode == MoveMode.Wall, 60), "never clung to the gripping box");
            rig.Step(20);
            // Up is positive, so a slide no faster than WallSlide has a velocity at or above its
            // negative.
            Assert.True(rig.Movement.velocity.Y >= -Platformer.WallSlide, $"falls at {rig.Movement.velocity.Y}");
        }

        // Carry: standing on its top moves the player without a key held.
        using (var rig = new Rig(new Vector2(8, 1), Rig.Hall(), box))
        {
            rig.Object("Floor").AddComponent<NewSurface>().belt = 3;
            rig.Step(5);
            var from = rig.Position.X;
            rig.Step(30);
            // 30 steps at 60 a second are half a second, and 3 units a second then make 1.5.
            Assert.Equal(1.5f, rig.Position.X - from, 0.1f);
        }

        // Launch: touching it throws the player; a surface that declines throws nothing.
        foreach (var (speed, rises) in new[] { ((float?)20f, true), (null, false) })
        {
            using var rig = new Rig(new Vector2(28, 1), Rig.Hall(height: 20), box);
            var pad = rig.Object("Pad").AddComponent<NewSurface>();
            pad.throwSpeed = speed;
            rig.Devices.SetAxis("Horizontal", 0.5f);
            var peak = 0f;
            for (var i = 0; i < 90; i++)
            {
                rig.Step();
                peak = MathF.Max(peak, rig.Position.Y);
            }
            // Without this the null case would also pass if the player never reached the pad.
            Assert.True(pad.throws > 0, "the pad was never asked");
            Assert.Equal(rises, peak > 2);
        }
    }
}
