using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Engine;

/// <summary>
/// A canvas with a stick at the lower left, a jump button at the lower right and a touchpad in the middle, on a
/// 1280×720 window, controls shown. Pointers are pushed the way the host pushes them, once per rendered frame.
/// </summary>
internal sealed class ControlsPad
{
    public const float Radius = 100;
    public const float DeadZone = 0.2f;
    public const float FullTilt = 16;

    public static readonly Vector2 StickCentre = new(200, 520);
    public static readonly Vector2 JumpCentre = new(1100, 560);
    public static readonly Vector2 PadCentre = new(640, 520);
    public static readonly Vector2 Nowhere = new(640, 100);

    public ControlsPad()
    {
        World = new World(new WorldOptions { Bindings = ShippedContent.NewBindings(), Store = new MemoryStore(), Log = new RecordingLog() });
        World.SceneManager.LoadEmpty(0);
        var canvas = World.CreateObject("Controls");
        Stick = Add<OnScreenJoystick>(canvas, "Stick", StickCentre, new Vector2(280, 280));
        Stick.horizontalAxis = "Horizontal";
        Stick.verticalAxis = "Vertical";
        Stick.radius = Radius;
        Stick.deadZone = DeadZone;
        Jump = Add<OnScreenButton>(canvas, "Jump", JumpCentre, new Vector2(160, 160));
        Jump.button = "Jump";
        Touchpad = Add<OnScreenTouchpad>(canvas, "Touchpad", PadCentre, new Vector2(300, 200));
        Touchpad.horizontalAxis = "Horizontal";
        Touchpad.verticalAxis = "Vertical";
        Touchpad.fullTiltPixels = FullTilt;
        World.Spawn(canvas);
        Controls.visible = true;
    }

    public World World { get; }
    public OnScreenJoystick Stick { get; }
    public OnScreenButton Jump { get; }
    public OnScreenTouchpad Touchpad { get; }
    public OnScreenControls Controls => World.Input.OnScreen;
    public Input Input => World.Input;

    /// <summary>The contacts on the window this frame: (id, point) pairs; none at all lifts every finger.</summary>
    public void Frame(params (int Id, Vector2 At)[] contacts) =>
        Controls.SetPointers(contacts.Select(c => new PointerContact(c.Id, c.At)).ToArray());

    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++) World.Step();
    }

    public (float Horizontal, float Vertical) Axes => (Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));

    /// <summary>How the last step saw Jump: "+" pressed, "D" down, "-" released, in that order.</summary>
    public string JumpSeen => (Input.GetButtonDown("Jump") ? "+" : "") + (Input.GetButton("Jump") ? "D" : "") + (Input.GetButtonUp("Jump") ? "-" : "");

    /// <summary>A control on its own object, centred on a window point (y down) of a 1280×720 window.</summary>
    private T Add<T>(GameObject canvas, string name, Vector2 centre, Vector2 size) where T : Component, new()
    {
        var obj = World.CreateObject(name, canvas);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = size;
        rect.anchoredPosition = new Vector2(centre.X, Screen.DefaultHeight - centre.Y);
        return obj.AddComponent<T>();
    }
}

public class OnScreenControlsTests
{
    // Window offsets from the stick's centre (y down) and what the axes read (y up), radius 100, dead zone 0.2.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(15f, 0f, 0f, 0f)]         // inside the dead zone
    [InlineData(-20f, 0f, 0f, 0f)]        // on its edge: still rest
    [InlineData(60f, 0f, 0.5f, 0f)]       // rescaled past the dead zone: (0.6 - 0.2) / 0.8
    [InlineData(-60f, 0f, -0.5f, 0f)]
    [InlineData(0f, -60f, 0f, 0.5f)]      // up the window is up
    [InlineData(0f, 100f, 0f, -1f)]       // at the rim
    [InlineData(250f, 0f, 1f, 0f)]        // past the rim: clamped
    [InlineData(300f, 300f, 0.71f, -0.71f)] // clamped along the diagonal, not per axis
    [InlineData(12f, 9f, 0f, 0f)]         // 15 px off centre on a slant: the dead zone is round
    public void A_stick_drag_reads_as_axis_values_past_the_dead_zone_and_up_to_the_rim(float dx, float dy, float horizontal, float vertical)
    {
        var pad = new ControlsPad();
        pad.Frame((1, ControlsPad.StickCentre));
        pad.Frame((1, ControlsPad.StickCentre + new Vector2(dx, dy)));
        pad.Step();

        var (h, v) = pad.Axes;
        Assert.Equal(horizontal, h, 2);
        Assert.Equal(vertical, v, 2);
        Assert.True(pad.Stick.handleOffset.Length() <= ControlsPad.Radius + 0.01f, $"handle drawn {pad.Stick.handleOffset.Length()} px out");
    }

    [Fact]
    public void The_stick_keeps_its_contact_outside_its_rectangle_and_rests_when_it_lifts()
    {
        var pad = new ControlsPad();
        pad.Frame((1, ControlsPad.StickCentre));
        // Far past the stick's own rectangle, onto the touchpad: still the stick's.
        pad.Frame((1, ControlsPad.PadCentre));
        pad.Step();
        Assert.Equal((1f, 0f), pad.Axes);
        Assert.False(pad.Touchpad.held);

        pad.Frame();
        pad.Step();
        Assert.Equal((0f, 0f), pad.Axes);
        Assert.Equal(Vector2.Zero, pad.Stick.handleOffset);
    }

    // Frames and steps in order: 'd' a finger down on the button, 'u' lifted, 's' a logic step; then what each
    // step saw of Jump ("+" pressed, "D" down, "-" released).
    [Theory]
    [InlineData("d u s s", "+-,")]              // a tap between two steps: one step sees it, once
    [InlineData("d s s s u s s", "+D,D,D,-,")]  // held: pressed once, down every step, released once
    [InlineData("d s u d s s", "+D,+D-,D")]     // let go and pressed again between two steps: a new press
    [InlineData("d u d u s s", "+-,")]          // two taps within one step reach it as one
    [InlineData("s d s u s", ",+D,-")]
    public void Each_press_of_a_button_reaches_exactly_one_step_as_a_press(string script, string expected)
    {
        var pad = new ControlsPad();
        var seen = new List<string>();
        foreach (var move in script.Split(' '))
        {
            switch (move)
            {
                case "d": pad.Frame((7, ControlsPad.JumpCentre)); break;
                case "u": pad.Frame(); break;
                case "s": pad.Step(); seen.Add(pad.JumpSeen); break;
            }
        }

        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void A_press_that_begins_off_the_button_does_nothing_even_when_it_slides_onto_it()
    {
        var pad = new ControlsPad();
        pad.Frame((3, ControlsPad.Nowhere));
        pad.Frame((3, ControlsPad.JumpCentre));
        pad.Step();

        Assert.Equal("", pad.JumpSeen);
        Assert.False(pad.Jump.held);
    }

    [Fact]
    public void Two_fingers_work_the_stick_and_the_button_at_once()
    {
        var pad = new ControlsPad();
        pad.Frame((1, ControlsPad.StickCentre), (2, ControlsPad.JumpCentre));
        pad.Frame((1, ControlsPad.StickCentre - new Vector2(100, 0)), (2, ControlsPad.JumpCentre));
        pad.Step();
        Assert.Equal(-1f, pad.Axes.Horizontal);
        Assert.Equal("+D", pad.JumpSeen);

        // The stick's finger lifts; the button's stays down.
        pad.Frame((2, ControlsPad.JumpCentre));
        pad.Step();
        Assert.Equal(0f, pad.Axes.Horizontal);
        Assert.Equal("D", pad.JumpSeen);
    }

    // Pixels moved within one step (window x right, y down) and what the axes read: relative, over 16 px.
    [Theory]
    [InlineData(8f, 0f, 0.5f, 0f)]
    [InlineData(-4f, 0f, -0.25f, 0f)]
    [InlineData(40f, 0f, 1f, 0f)]      // clamped
    [InlineData(0f, -16f, 0f, 1f)]     // up the window is up
    [InlineData(0f, 0f, 0f, 0f)]       // a resting finger reads as rest
    public void A_touchpad_reads_the_drag_since_the_last_step(float dx, float dy, float horizontal, float vertical)
    {
        var pad = new ControlsPad();
        pad.Frame((4, ControlsPad.PadCentre));
        pad.Step();
        // Two rendered frames in one step: their moves add up.
        pad.Frame((4, ControlsPad.PadCentre + new Vector2(dx, dy) / 2));
        pad.Frame((4, ControlsPad.PadCentre + new Vector2(dx, dy)));
        pad.Step();
        Assert.Equal((horizontal, vertical), pad.Axes);

        // The finger rests where it is: the next step reads rest.
        pad.Step();
        Assert.Equal((0f, 0f), pad.Axes);
    }

    [Fact]
    public void Hidden_controls_take_no_contact_and_feed_nothing()
    {
        var pad = new ControlsPad();
        pad.Controls.visible = false;
        pad.Frame((1, ControlsPad.StickCentre), (2, ControlsPad.JumpCentre), (3, ControlsPad.PadCentre));
        pad.Frame((1, ControlsPad.StickCentre + new Vector2(100, 0)), (2, ControlsPad.JumpCentre), (3, ControlsPad.PadCentre + new Vector2(30, 0)));
        pad.Step();

        Assert.Equal((0f, 0f), pad.Axes);
        Assert.Equal("", pad.JumpSeen);
        Assert.DoesNotContain(pad.Controls.Controls, c => c.held);

        // Shown again, fingers that came down while hidden still do nothing until they lift and come back.
        pad.Controls.visible = true;
        pad.Frame((1, ControlsPad.StickCentre + new Vector2(100, 0)), (2, ControlsPad.JumpCentre));
        pad.Step();
        Assert.Equal((0f, 0f), pad.Axes);
        Assert.Equal("", pad.JumpSeen);
    }

    [Fact]
    public void Hiding_the_controls_lets_go_of_what_they_held_and_drops_a_tap_not_yet_seen()
    {
        var pad = new ControlsPad();
        pad.Frame((1, ControlsPad.StickCentre), (2, ControlsPad.JumpCentre));
        pad.Frame((1, ControlsPad.StickCentre + new Vector2(100, 0)), (2, ControlsPad.JumpCentre));
        pad.Step();
        Assert.Equal("+D", pad.JumpSeen);

        pad.Controls.visible = false;
        pad.Step();
        Assert.Equal("-", pad.JumpSeen);
        Assert.Equal((0f, 0f), pad.Axes);

        // A tap and a touchpad drag, hidden before any step saw them.
        pad.Controls.visible = true;
        pad.Frame();
        pad.Frame((5, ControlsPad.JumpCentre), (6, ControlsPad.PadCentre));
        pad.Frame((6, ControlsPad.PadCentre + new Vector2(12, 0)));
        pad.Controls.visible = false;
        pad.Step();
        Assert.Equal("", pad.JumpSeen);
        Assert.Equal((0f, 0f), pad.Axes);
    }

    [Fact]
    public void A_control_switched_off_while_held_lets_go_at_the_next_step()
    {
        var pad = new ControlsPad();
        pad.Frame((2, ControlsPad.JumpCentre), (1, ControlsPad.StickCentre + new Vector2(-5, 0)));
        pad.Frame((2, ControlsPad.JumpCentre), (1, ControlsPad.StickCentre + new Vector2(-100, 0)));
        pad.Step();

        pad.Jump.gameObject.SetActive(false);
        pad.Stick.enabled = false;
        pad.Step();

        Assert.Equal("-", pad.JumpSeen);
        Assert.Equal(0f, pad.Axes.Horizontal);
        Assert.DoesNotContain(pad.Jump, pad.Controls.Controls);
    }

    [Fact]
    public void Untouched_controls_leave_the_keyboard_in_charge()
    {
        var pad = new ControlsPad();
        pad.World.Input.Provider.Bindings = Bindings.Load(Path.Combine(ShippedContent.Root, "settings", Bindings.FileName), "bindings.json");
        pad.World.Input.Provider.SetKey(Key.Right, true);
        pad.World.Input.Provider.SetKey(Key.Space, true);
        pad.Step(3);

        Assert.Equal(1f, pad.Axes.Horizontal);
        Assert.Equal("D", pad.JumpSeen);

        // A tap of the on-screen button while the key holds Jump is no release of it.
        pad.Frame((1, ControlsPad.JumpCentre));
        pad.Step();
        pad.Frame();
        pad.Step();
        Assert.Equal("D", pad.JumpSeen);
    }
}

public class OnScreenControlDataTests
{
    [Theory]
    [InlineData("""{"type": "OnScreenButton", "button": "Jmup"}""", "field 'button'", "no button \"Jmup\"")]
    [InlineData("""{"type": "OnScreenButton", "label": "Jump"}""", "field 'button'", "names no button")]
    [InlineData("""{"type": "OnScreenJoystick", "horizontalAxis": "Sideways"}""", "field 'horizontalAxis'", "no axis \"Sideways\"")]
    [InlineData("""{"type": "OnScreenJoystick", "radius": 0}""", "field 'radius'", "above 0")]
    [InlineData("""{"type": "OnScreenJoystick", "deadZone": 1}""", "field 'deadZone'", "less than 1")]
    [InlineData("""{"type": "OnScreenTouchpad", "verticalAxis": "Up"}""", "field 'verticalAxis'", "no axis \"Up\"")]
    [InlineData("""{"type": "OnScreenTouchpad", "fullTiltPixels": -3}""", "field 'fullTiltPixels'", "above 0")]
    public void A_control_that_names_no_real_action_or_cannot_work_is_refused_at_its_line(string component, string field, string problem)
    {
        using var fixture = new SceneFixture().Scene($$"""
            [
              {
                "name": "Pad",
                "components": [
                  {{component}}
                ]
              }
            ]
            """);

        var e = Assert.Throws<SceneDataException>(() => fixture.Read(0));
        foreach (var part in new[] { "scene0.json:5:", "object 'Pad'", field, problem }) Assert.True(e.Message.Contains(part), e.Message);
    }

    [Fact]
    public void An_empty_axis_name_feeds_no_axis_and_loads()
    {
        using var fixture = new SceneFixture().Scene("""
            [ { "name": "Pad", "components": [ { "type": "OnScreenTouchpad", "horizontalAxis": "", "verticalAxis": "Vertical" } ] } ]
            """);

        Assert.NotNull(fixture.Read(0));
    }
}
