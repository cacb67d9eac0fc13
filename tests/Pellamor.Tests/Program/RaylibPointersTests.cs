/*
 * Checks how RaylibPointers passes touches and the mouse to the on-screen controls, with
 * FakePointers in place of raylib. A test sets the pointers, calls Poll to hand them to the
 * controls, then steps the ControlsPad and reads what the game would see.
 */
using System.Numerics;
using Pellamor.Desktop;
using Pellamor.Tests.Engine;

namespace Pellamor.Tests.Program;

public class RaylibPointersTests
{
    private sealed class FakePointers : IPointerState
    {
        public List<(int Id, Vector2 At)> Touches { get; } = new();
        public bool MouseDown { get; set; }
        public Vector2 MousePosition { get; set; }

        public int TouchCount => Touches.Count;
        public int TouchId(int index) => Touches[index].Id;
        public Vector2 TouchPosition(int index) => Touches[index].At;
    }

    [Fact]
    public void The_mouse_works_a_control_only_while_its_button_is_held()
    {
        var pad = new ControlsPad();
        var mouse = new FakePointers { MousePosition = ControlsPad.JumpCentre };
        var pointers = new RaylibPointers(mouse);
        var seen = new List<string>();
        // The four polls are hover, press, hold and release, and each adds one entry to seen, so
        // the press mark may appear only on the second.
        foreach (var held in new[] { false, true, true, false })
        {
            mouse.MouseDown = held;
            pointers.Poll(pad.Controls);
            pad.Step();
            seen.Add(pad.JumpSeen);
        }

        // Hovering is nothing; the click is one press, held for as long as the button is.
        Assert.Equal(["", "+D", "D", "-"], seen);
    }

    [Fact]
    public void On_a_touch_screen_every_finger_counts_and_the_mouse_is_ignored()
    {
        var pad = new ControlsPad();
        var screen = new FakePointers();
        screen.Touches.Add((0, ControlsPad.StickCentre));
        screen.Touches.Add((1, ControlsPad.JumpCentre));
        // raylib may report a finger as the mouse too, held, and somewhere else by the time it is read.
        screen.MouseDown = true;
        screen.MousePosition = ControlsPad.PadCentre;
        var pointers = new RaylibPointers(screen);
        pointers.Poll(pad.Controls);
        // Finger 0 keeps its id, so this is a drag from the stick's centre and not a new touch.
        // Screen y grows downwards, so one radius of negative y is full deflection up, read as (0,
        // 1).
        screen.Touches[0] = (0, ControlsPad.StickCentre + new Vector2(0, -ControlsPad.Radius));
        pointers.Poll(pad.Controls);
        pad.Step();

        Assert.Equal((0f, 1f), pad.Axes);
        Assert.Equal("+D", pad.JumpSeen);
        Assert.True(pad.Stick.held);
        // The mouse was held down at PadCentre, so a free Touchpad is what shows that it was
        // ignored.
        Assert.False(pad.Touchpad.held);
    }
}
