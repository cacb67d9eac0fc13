/*
 * Checks the on-screen controls that a shipped level puts into its world's input. The first test
 * looks only at the layout: which controls exist, that they fit the default window and that no two
 * overlap. The second hands touches to SetPointers and follows the player's position; a set of
 * contacts stays down over the steps that follow, until the next call replaces it.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>The on-screen controls as the shipped levels place them (the TouchControls template).</summary>
[Collection(StaticStateCollection.Name)]
public class OnScreenControlsLevelTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_level_has_a_stick_and_jump_and_pause_buttons_on_screen_apart_and_hidden_until_asked(int levelNo)
    {
        using var level = new ShippedLevel(levelNo);
        var controls = level.Test.World.Input.OnScreen;

        Assert.False(controls.visible);
        // Single fails on two matches as well as on none.
        Assert.Single(controls.Controls, c => c is OnScreenJoystick { horizontalAxis: "Horizontal" });
        Assert.Single(controls.Controls, c => c is OnScreenButton { button: "Jump" });
        Assert.Single(controls.Controls, c => c is OnScreenButton { button: "Pause" });
        var rects = controls.Controls.Select(c => c.screenRect).ToList();
        foreach (var r in rects)
        {
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= Screen.DefaultWidth && r.y + r.height <= Screen.DefaultHeight, $"{r} leaves the window");
        }
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // Two rectangles are apart when one ends before the other begins on either axis; a
                // shared edge passes, as with one ending at x = 100 and the next starting there.
                var apart = a.x + a.width <= b.x || b.x + b.width <= a.x || a.y + a.height <= b.y || b.y + b.height <= a.y;
                Assert.True(apart, $"{a} and {b} overlap");
            }
        }
    }

    [Fact]
    public void On_level_1_the_stick_runs_the_player_and_the_button_jumps_once_shown()
    {
        using var level = new ShippedLevel(1);
        var controls = level.Test.World.Input.OnScreen;
        var stick = controls.Controls.OfType<OnScreenJoystick>().Single();
        var jump = controls.Controls.OfType<OnScreenButton>().Single(b => b.button == "Jump");
        // One full radius right of the centre, which pushes the stick to its edge. The two
        // contacts have different ids, so they can be down together as two fingers.
        var stickRight = new PointerContact(1, new Vector2(stick.screenRect.centerX + stick.radius, stick.screenRect.centerY));
        var onJump = new PointerContact(2, new Vector2(jump.screenRect.centerX, jump.screenRect.centerY));
        var start = level.Player.transform.position;

        // Hidden, as on the desktop by default: the same touches do nothing.
        controls.SetPointers([stickRight, onJump]);
        level.Test.Step(20);
        Assert.Equal(start, level.Player.transform.position);
        // Lifts both fingers before the controls are shown, so that the run below starts from the
        // stick alone.
        controls.SetPointers([]);

        controls.visible = true;
        controls.SetPointers([stickRight]);
        level.Test.Step(20);
        var ran = level.Player.transform.position;
        Assert.True(ran.X > start.X + 1, $"the player ran from {start.X} to {ran.X}");
        // The height is unchanged after the run, so the rise checked below comes from the button.
        Assert.Equal(start.Y, ran.Y, 3);

        controls.SetPointers([stickRight, onJump]);
        level.Test.Step(8);
        Assert.True(level.Player.transform.position.Y > ran.Y + 0.5f, $"the player stayed at height {level.Player.transform.position.Y}");
    }
}
