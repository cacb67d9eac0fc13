/*
 * Checks the pose that PlayerFigure reports through Describe: its state, facing, phase and
 * progress. The long test drives a Rig through one continuous sequence in which each part starts
 * from where the last one left the player, so its order matters. A second test calls Moved
 * directly to find the effect of landing speed alone, and the last one compares a trail copy in a
 * real level with the player it was left by.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Controls;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>The pose the player's figure tells the host, step by step from the movement, and the trail's copies that keep it.</summary>
[Collection(StaticStateCollection.Name)]
public class PlayerFigureTests
{
    private static Look LookOf(IDrawable drawable)
    {
        var look = default(Look);
        Assert.True(drawable.Describe(ref look));
        return look;
    }

    [Fact]
    public void The_figure_stands_runs_rises_falls_lands_clings_and_dies_as_the_player_does()
    {
        var rows = Rig.Hall(height: 30);
        // Swaps column 20 for grip wall, leaving the two top rows and the floor as they are. A
        // column's index is its x, so the wall's left face is at x = 20.
        for (var i = 2; i < rows.Length - 1; i++) rows[i] = rows[i][..20] + '|' + rows[i][21..];
        // Puts the deadly tiles into the floor at columns 30 to 33, where the last part of the
        // test drops the player.
        rows[^1] = rows[^1][..30] + "~~~~" + rows[^1][34..];
        using var rig = new Rig(new Vector2(12, 1), rows);
        var figure = rig.Body.AddComponent<PlayerFigure>();
        // The movement tells its figure about each step, so without this link the pose would never
        // change.
        rig.Movement.figure = figure;
        rig.Step(5);
        Assert.Equal(PlayerFigure.Idle, LookOf(figure).state);

        rig.Devices.SetAxis("Horizontal", -1);
        rig.Step(20);
        var run = LookOf(figure);
        Assert.Equal((PlayerFigure.Run, -1f), (run.state, run.facing));
        Assert.InRange(run.phase, 1, 4);
        rig.Devices.SetAxis("Horizontal", 0);
        Assert.True(rig.StepUntil(() => LookOf(figure).state == PlayerFigure.Idle, 30), "never stood still");
        // Standing still has no direction of its own, so the facing has to be kept from the run to
        // the left.
        Assert.Equal(-1, LookOf(figure).facing);

        rig.Devices.SetButton("Jump", true);
        rig.Step(2);
        var takeOff = LookOf(figure);
        Assert.Equal(PlayerFigure.Rise, takeOff.state);
        Assert.InRange(takeOff.progress, 0.6f, 1);
        Assert.True(takeOff.velocity.Y > 0);
        Assert.True(rig.StepUntil(() => LookOf(figure).state == PlayerFigure.Fall, 60), "never fell");
        Assert.True(LookOf(figure).velocity.Y < 0);
        // Let go during the fall, so that the press at the wall later on is a new one.
        rig.Devices.SetButton("Jump", false);
        Assert.True(rig.StepUntil(() => LookOf(figure).state == PlayerFigure.Land, 60), "never landed");
        Assert.True(LookOf(figure).progress > 0.3f, "a landing from a full jump squashes");
        Assert.True(rig.StepUntil(() => LookOf(figure).state == PlayerFigure.Idle, 20), "the squash never ended");

        // Moves the player to the left of the grip wall, close enough to jump and steer into it.
        rig.Body.transform.position = new Vector3(18, 1, 0);
        rig.Step();
        rig.Devices.SetButton("Jump", true);
        rig.Devices.SetAxis("Horizontal", 1);
        Assert.True(rig.StepUntil(() => LookOf(figure).state == PlayerFigure.WallSlide, 120), "never clung to the grip wall");
        Assert.Equal(1, LookOf(figure).facing);

        rig.Body.transform.position = new Vector3(32, 1.5f, 0);
        Assert.True(rig.StepUntil(() => rig.Dead, 60));
        var dead = LookOf(figure);
        Assert.Equal(PlayerFigure.Dead, dead.state);
        rig.Step(6);
        // The phase of a dead figure is the time since death in seconds. Six steps are 0.1 s, and
        // the range allows for about a step of difference in when the count begins.
        Assert.InRange(LookOf(figure).phase, 5.5f / 60, 7.5f / 60);
    }

    [Fact]
    public void A_soft_step_down_does_not_squash()
    {
        using var test = new TestWorld();
        var figure = test.World.CreateObject("Figure").AddComponent<PlayerFigure>();
        // The world is never stepped here. Each pair of calls is one step in the air and one on
        // the ground, and the landing speed comes with the second. A speed of 2 goes straight to
        // Idle and 12 gives the squash, so the limit lies between them.
        figure.Moved(new Vector2(0, -2), grounded: false, wallSide: 0, landingSpeed: 0);
        figure.Moved(Vector2.Zero, grounded: true, wallSide: 0, landingSpeed: -2);
        Assert.Equal(PlayerFigure.Idle, LookOf(figure).state);

        figure.Moved(new Vector2(0, -12), grounded: false, wallSide: 0, landingSpeed: 0);
        figure.Moved(Vector2.Zero, grounded: true, wallSide: 0, landingSpeed: -12);
        Assert.Equal(PlayerFigure.Land, LookOf(figure).state);
    }

    [Fact]
    public void The_trails_copies_keep_the_pose_and_facing_the_player_had_when_they_were_left()
    {
        using var level = new ShippedLevel(1);
        var devices = level.Test.World.Input.Provider;
        devices.SetAxis("Horizontal", 1);
        var player = level.Player.transform.Find("Body")!.gameObject.GetComponent<PlayerFigure>()!;
        PlayerFigure? copy = null;
        for (var i = 0; i < 120 && copy is null; i++)
        {
            level.Test.Step();
            // Picks the first object that is switched on and carries an Afterimage, and reads the
            // figure on that same object. Copies that are switched off are passed over, as they
            // show no pose.
            copy = level.All.Select(o => o.activeSelf && o.GetComponent<Afterimage>() is not null ? o.GetComponent<PlayerFigure>() : null).FirstOrDefault(f => f is not null);
        }
        Assert.NotNull(copy);
        level.Test.Step();
        var left = LookOf(copy);
        Assert.Equal("afterimage", left.name);
        Assert.Equal((PlayerFigure.Run, 1f), (left.state, left.facing));

        devices.SetAxis("Horizontal", -1);
        level.Test.Step(12);
        var later = LookOf(copy);
        // The phase is compared too: the copy's run must stand frozen, while the player has turned
        // round and runs the other way.
        Assert.Equal((left.state, left.facing, left.phase), (later.state, later.facing, later.phase));
        Assert.True(later.color.a < left.color.a, "the copy fades");
        Assert.Equal(-1, LookOf(player).facing);
    }
}
