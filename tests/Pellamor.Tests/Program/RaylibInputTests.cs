/*
 * Drives RaylibInput with scripted devices in place of real ones, so keyboard and gamepad handling
 * is tested without a window. Each test takes its own world, input and devices from Setup, changes
 * the devices, calls Poll to hand their state to the world's input provider, then calls Step and
 * checks the actions and axes. Poll has to come before Step, or the step would run on the frame
 * before's input. The full-screen request needs no step: it is read from RaylibInput straight
 * after Poll.
 */
using Pellamor.Desktop;
using Pellamor.Engine;
using Pellamor.Tests.Support;
using Rl = Raylib_cs;

namespace Pellamor.Tests.Program;

public class RaylibInputTests
{
    private sealed class FakeDevices : IDeviceState
    {
        /// <summary>
        /// Keys down at the moment of a poll. A key stays down frame after frame until a test
        /// removes it, and adding one here puts nothing in Presses.
        /// </summary>
        public HashSet<Rl.KeyboardKey> Keys { get; } = new();
        /// <summary>
        /// Indexed by pad number, so only 0 to 3 are valid; all start unplugged.
        /// </summary>
        public bool[] Pads { get; } = new bool[4];
        public HashSet<(int, Rl.GamepadButton)> Buttons { get; } = new();
        public Dictionary<(int, Rl.GamepadAxis), float> Axes { get; } = new();

        public bool KeyDown(Rl.KeyboardKey key) => Keys.Contains(key);
        /// <summary>
        /// Presses waiting to be read, apart from Keys: a tap shorter than a frame is queued here
        /// and never shows as held.
        /// </summary>
        public Queue<Rl.KeyboardKey> Presses { get; } = new();
        /// <summary>
        /// Takes each press out as it is read, and gives Null once the queue is empty, so a reader
        /// that loops until Null stops.
        /// </summary>
        public Rl.KeyboardKey NextKeyPressed() => Presses.TryDequeue(out var key) ? key : Rl.KeyboardKey.Null;
        public bool GamepadAvailable(int pad) => Pads[pad];
        public string GamepadName(int pad) => "Test Pad";
        public bool GamepadButtonDown(int pad, Rl.GamepadButton button) => Buttons.Contains((pad, button));
        /// <summary>
        /// An axis no test has set reads 0, a stick at rest.
        /// </summary>
        public float GamepadAxis(int pad, Rl.GamepadAxis axis) => Axes.GetValueOrDefault((pad, axis));
    }

    private static (World World, RaylibInput Input, FakeDevices Devices, ListLog Log) Setup()
    {
        var log = new ListLog();
        var world = new World(new WorldOptions { Bindings = ShippedContent.NewBindings(), Store = SqliteProgressStore.InMemory(), Log = log });
        // The action names the tests ask for, such as Jump and Submit, resolve through the shipped
        // settings file, so changing a binding there can change these results.
        world.Input.Provider.Bindings = Bindings.Load(Path.Combine(ShippedContent.Root, "settings", Bindings.FileName), "bindings.json");
        var devices = new FakeDevices();
        return (world, new RaylibInput(log, devices), devices, log);
    }

    [Fact]
    public void Each_press_of_Alt_Enter_or_F11_asks_for_full_screen_once_however_short_or_long()
    {
        var (world, input, devices, _) = Setup();
        var asked = new List<bool>();
        // One poll is one frame here. The answer is noted every time, so the list at the end shows
        // the frames that must not ask as well as those that must.
        void Frame()
        {
            input.Poll(world.Input.Provider);
            asked.Add(input.FullScreenAsked);
        }

        devices.Keys.Add(Rl.KeyboardKey.LeftAlt);
        devices.Presses.Enqueue(Rl.KeyboardKey.Enter);     // pressed and let go within one frame
        Frame();
        // Here the key is both held and queued, yet the two signs of one press must give one
        // request: true on the first frame, false on the next two.
        devices.Keys.Add(Rl.KeyboardKey.Enter);            // pressed and held three frames
        devices.Presses.Enqueue(Rl.KeyboardKey.Enter);
        Frame();
        Frame();
        Frame();
        devices.Keys.Remove(Rl.KeyboardKey.Enter);
        devices.Keys.Remove(Rl.KeyboardKey.LeftAlt);
        Frame();
        devices.Presses.Enqueue(Rl.KeyboardKey.F11);       // a tap, then a hold
        Frame();
        devices.Keys.Add(Rl.KeyboardKey.F11);
        devices.Presses.Enqueue(Rl.KeyboardKey.F11);
        Frame();
        Frame();
        devices.Keys.Remove(Rl.KeyboardKey.F11);
        devices.Presses.Enqueue(Rl.KeyboardKey.Enter);     // Enter alone is the game's
        Frame();

        // Nine frames in order: the Enter tap, the Enter hold's three, the release, the F11 tap,
        // the F11 hold's two, and Enter without Alt.
        Assert.Equal([true, true, false, false, false, true, true, false, false], asked);
    }

    [Fact]
    public void A_gamepad_plugged_in_mid_game_drives_the_actions_and_unplugging_it_lets_go()
    {
        var (world, input, devices, log) = Setup();
        // A poll with no pad present comes first, so pad 1 appears as a change during play and not
        // as part of the start.
        input.Poll(world.Input.Provider);
        world.Step();

        devices.Pads[1] = true;
        devices.Buttons.Add((1, Rl.GamepadButton.RightFaceDown));
        devices.Axes[(1, Rl.GamepadAxis.LeftX)] = -1f;
        input.Poll(world.Input.Provider);
        world.Step();
        Assert.True(world.Input.GetButtonDown("Jump"));
        Assert.Equal(-1f, world.Input.GetAxis("Horizontal"));

        // The button and the axis stay set in the fake, so the release and the return to 0 can
        // come only from the pad being gone.
        devices.Pads[1] = false;
        input.Poll(world.Input.Provider);
        world.Step();
        Assert.False(world.Input.GetButton("Jump"));
        Assert.True(world.Input.GetButtonUp("Jump"));
        Assert.Equal(0f, world.Input.GetAxis("Horizontal"));
        // Three polls leave exactly two lines: a connection is logged when it changes, not each
        // time it is seen.
        Assert.Equal(["gamepad 1 connected: Test Pad", "gamepad 1 disconnected"], log.Lines);
    }

    [Fact]
    public void Either_enter_key_holds_Submit_and_letting_one_go_while_the_other_holds_is_no_release()
    {
        var (world, input, devices, _) = Setup();
        devices.Keys.Add(Rl.KeyboardKey.Enter);
        devices.Keys.Add(Rl.KeyboardKey.KpEnter);
        input.Poll(world.Input.Provider);
        world.Step();
        // The keypad's Enter is still down, so the action bound to both keys has to stay held
        // through this step.
        devices.Keys.Remove(Rl.KeyboardKey.Enter);
        input.Poll(world.Input.Provider);
        world.Step();

        Assert.True(world.Input.GetButton("Submit"));
        Assert.False(world.Input.GetButtonUp("Submit"));
    }

    [Theory]
    [InlineData(Rl.KeyboardKey.LeftAlt, Rl.KeyboardKey.Enter)]
    [InlineData(Rl.KeyboardKey.RightAlt, Rl.KeyboardKey.KpEnter)]
    public void Enter_pressed_with_Alt_held_is_the_windows_and_never_reaches_the_game_or_a_key_asked_for(Rl.KeyboardKey alt, Rl.KeyboardKey enter)
    {
        var (world, input, devices, _) = Setup();
        devices.Keys.Add(alt);
        // Alt is polled a frame ahead of Enter, which settles the order in which the two went
        // down.
        input.Poll(world.Input.Provider);
        world.Step();
        devices.Keys.Add(enter);
        // Repeated so that an Enter kept down cannot slip through to Submit on a later frame.
        for (var i = 0; i < 3; i++)
        {
            input.Poll(world.Input.Provider);
            world.Step();
            Assert.False(world.Input.GetButton("Submit"));
        }
        // Alt let go first: the Enter still held stays the window's.
        devices.Keys.Remove(alt);
        input.Poll(world.Input.Provider);
        world.Step();
        Assert.False(world.Input.GetButton("Submit"));
        Assert.False(world.Input.Provider.TryTakeKeyPress(out _));

        // A frame with Enter up ends the window's claim on it; the next press, without Alt, is a
        // new one and reaches Submit.
        devices.Keys.Remove(enter);
        input.Poll(world.Input.Provider);
        world.Step();
        devices.Keys.Add(enter);
        input.Poll(world.Input.Provider);
        world.Step();
        Assert.True(world.Input.GetButtonDown("Submit"));

        // Alt pressed while Enter is already held takes nothing from the game.
        devices.Keys.Add(alt);
        input.Poll(world.Input.Provider);
        world.Step();
        Assert.True(world.Input.GetButton("Submit"));
    }

    [Fact]
    public void A_key_pressed_and_let_go_within_one_frame_is_still_one_press_but_not_with_Alt_for_Enter()
    {
        var (world, input, devices, _) = Setup();
        // Only queued, never in Keys: the step sees Jump go down although it does not count as
        // held.
        devices.Presses.Enqueue(Rl.KeyboardKey.Space);
        input.Poll(world.Input.Provider);
        world.Step();
        Assert.True(world.Input.GetButtonDown("Jump"));
        Assert.False(world.Input.GetButton("Jump"));
        // The queue is now empty, so the same tap must not count a second time.
        input.Poll(world.Input.Provider);
        world.Step();
        Assert.False(world.Input.GetButtonDown("Jump"));

        devices.Keys.Add(Rl.KeyboardKey.LeftAlt);
        devices.Presses.Enqueue(Rl.KeyboardKey.Enter);
        input.Poll(world.Input.Provider);
        world.Step();
        Assert.False(world.Input.GetButtonDown("Submit"));
    }

    [Fact]
    public void Arrows_and_letters_reach_the_axes()
    {
        var (world, input, devices, _) = Setup();
        devices.Keys.Add(Rl.KeyboardKey.D);
        devices.Keys.Add(Rl.KeyboardKey.Down);
        input.Poll(world.Input.Provider);
        world.Step();

        // D gives +1 across and Down gives -1 up and down, both at full value after a single step.
        Assert.Equal(1f, world.Input.GetAxis("Horizontal"));
        Assert.Equal(-1f, world.Input.GetAxis("Vertical"));
    }
}
