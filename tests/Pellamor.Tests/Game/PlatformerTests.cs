/*
 * Checks the Platformer action on its own: falling, running into walls, jump height, the late jump
 * after a ledge and the early jump before a landing. Room builds a scene from rows of text, with
 * one body whose state machine runs the action and writes to the variable grounded, which the
 * tests read back. Tests steer through Devices, step the world and compare positions. The timed
 * tests count steps from the first one on which grounded changes, so an extra step anywhere moves
 * their limits.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.StateMachines;
using Pellamor.Game.Controls;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>A body with only the platformer action, in a room of tiles drawn as rows.</summary>
public sealed class Room : IDisposable
{
    /// <summary>
    /// Kept for as long as the room lives, since the world in Test is started from the scenes it
    /// holds.
    /// </summary>
    private readonly SceneFixture scenes = new();

    public Room(Vector2 start, params string[] rows)
    {
        var rowsJson = string.Join(", ", rows.Select(r => $"\"{r}\""));
        // The body's box is 0.75 wide and 1.5 high, raised by half its height so that the position
        // is at the feet. The action takes its ground from the tile layer by the name Tiles, so
        // the two fragments must agree on it.
        scenes.Scene($$"""
            [ { "name": "Body", "position": [{{start.X}}, {{start.Y}}], "components": [
                { "type": "Rigidbody2D" },
                { "type": "Collider2D", "size": [0.75, 1.5], "offset": [0, 0.75] },
                { "type": "StateMachine",
                  "variables": [ { "name": "grounded", "bool": false } ],
                  "states": [ { "name": "Play", "update": [ { "action": "Platformer", "solids": [ { "ref": "Tiles" } ], "groundedVariable": "grounded" } ] } ] } ] } ]
            """, $$"""[ { "name": "Tiles", "legend": { "#": { "solid": true } }, "rows": [ {{rowsJson}} ] } ]""");
        // The scene has to be described before Start, and the body can only be found once the
        // world exists.
        Test = scenes.Start();
        Body = Test.World.Find("Body")!;
        Machine = Body.GetComponent<StateMachine>()!;
    }

    public TestWorld Test { get; }
    public GameObject Body { get; }
    public StateMachine Machine { get; }
    public InputProvider Devices => Test.World.Input.Provider;
    public Vector3 Position => Body.transform.position;

    public void Dispose()
    {
        // The world goes first, as it was started from the scenes.
        Test.Dispose();
        scenes.Dispose();
    }
}

public class PlatformerTests
{
    // 12 rows: the floor's top is y = 1.
    private static readonly string[] Hall =
    [
        "#                              #",
        "#                              #",
        "#                              #",
        "#                              #",
        "#                              #",
        "#                              #",
        "#                              #",
        "#                              #",
        "#                              #",
        "#                              #",
        "#                              #",
        "################################",
    ];

    [Fact]
    public void A_fall_from_high_up_lands_on_a_floor_one_tile_thick_and_a_run_stops_at_a_thin_wall()
    {
        // The start at y = 40 lies far above these four rows, so the body arrives fast enough to
        // skip a single tile if only its end position were tested.
        using var room = new Room(new Vector2(3, 40),
            "                    #   ",
            "                    #   ",
            "                    #   ",
            "########################");
        room.Test.Step(240);
        Assert.Equal(1f, room.Position.Y);
        Assert.True(room.Machine.GetBool("grounded"));

        room.Devices.SetAxis("Horizontal", 1);
        room.Test.Step(180);
        // The wall's left face is x = 20; the box is 0.75 wide around the body.
        Assert.Equal(20 - 0.375f, room.Position.X, 0.07f);
        // The check before allows 0.07 either way. This one allows next to nothing on the wall's
        // side, so stopping short is accepted and sinking in is not.
        Assert.True(room.Position.X < 20 - 0.375f + 1e-4f);
    }

    [Fact]
    public void A_held_jump_rises_higher_than_a_tap_and_both_come_back_down()
    {
        // Gives the highest rise above the floor for a jump held for so many steps. The 90 steps
        // must also cover the way down, as the body is checked to be back at y = 1 before the
        // floor's height is taken off.
        float Peak(int holdSteps)
        {
            using var room = new Room(new Vector2(5, 1), Hall);
            room.Test.Step(5);
            room.Devices.SetButton("Jump", true);
            var peak = 0f;
            for (var i = 0; i < 90; i++)
            {
                if (i == holdSteps) room.Devices.SetButton("Jump", false);
                room.Test.Step();
                peak = MathF.Max(peak, room.Position.Y);
            }
            Assert.Equal(1f, room.Position.Y);
            return peak - 1;
        }

        var full = Peak(60);
        var tap = Peak(2);
        Assert.InRange(full, 2.1f, 2.5f);
        Assert.InRange(tap, 0.3f, 1.0f);
    }

    /// <summary>
    /// The rows bracket the limits: the normal grace ends somewhere between 4 and 9 steps, and the
    /// assisted one between 9 and 14.
    /// </summary>
    [Theory]
    [InlineData(4, false, true)]    // within coyote time after running off the edge
    [InlineData(9, false, false)]
    [InlineData(9, true, true)]     // within the coyote-time assist's longer one
    [InlineData(14, true, false)]
    public void A_jump_just_after_running_off_a_ledge_still_happens(int stepsAfterLeaving, bool coyoteAssist, bool jumps)
    {
        using var room = new Room(new Vector2(2, 6),
            "                              ",
            "                              ",
            "                              ",
            "                              ",
            "######                        ",
            "######                        ",
            "######                        ",
            "######                        ",
            "######                        ",
            "##############################");
        room.Test.Settings.moreCoyoteTime = coyoteAssist;
        room.Test.Step(5);
        room.Devices.SetAxis("Horizontal", 1);
        // Stays -1 while the body is on the ledge, which ends at x = 6, and then holds the first
        // step found off the ground.
        var left = -1;
        for (var i = 0; i < 120 && left < 0; i++)
        {
            room.Test.Step();
            if (!room.Machine.GetBool("grounded")) left = i;
        }
        // The loop has already used the first step in the air, hence one fewer here.
        room.Test.Step(stepsAfterLeaving - 1);
        var before = room.Position.Y;
        room.Devices.Tap("Jump");
        room.Devices.SetButton("Jump", true);
        room.Test.Step(3);

        // The body is falling when its height is noted, so being higher three steps later can only
        // come from a jump.
        Assert.Equal(jumps, room.Position.Y > before);
    }

    [Theory]
    [InlineData(5, true)]    // pressed within the buffer before landing
    [InlineData(10, false)]
    public void A_jump_pressed_just_before_landing_happens_on_landing(int stepsEarly, bool jumps)
    {
        // The first room only measures on which step the fall lands. The second repeats the same
        // fall with the press placed ahead of that step, so both must start alike.
        using var room = new Room(new Vector2(5, 6), Hall);
        var landing = -1;
        for (var i = 0; i < 120 && landing < 0; i++)
        {
            room.Test.Step();
            if (room.Machine.GetBool("grounded")) landing = i;
        }
        // Also fails if the body never landed, as landing is then -1.
        Assert.True(landing > stepsEarly);

        using var again = new Room(new Vector2(5, 6), Hall);
        // Landing counts from 0, so landing + 1 steps would include the landing itself. With
        // landing 30 and 5 steps early, 26 steps run before the press and 5 more bring the body
        // down.
        again.Test.Step(landing - stepsEarly + 1);
        again.Devices.SetButton("Jump", true);
        again.Test.Step(stepsEarly + 6);

        // Half a unit above the floor tells a jump from standing. In the early case the button is
        // still held at landing and no jump may follow, so it is the moment of the press that
        // counts, not the holding.
        Assert.Equal(jumps, again.Position.Y > 1.5f);
    }
}
