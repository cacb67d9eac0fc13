/*
 * Checks how key, button and stick changes become the buttons and axes a world reads step by step,
 * and how bindings files are checked on loading. World() pairs a world with its own InputProvider:
 * a test pushes device state into the provider, calls Step, then reads world.Input. Changes pushed
 * between steps take effect at the next Step, so reading comes after it. The last tests need no
 * world: they look at loaded bindings, or expect a SceneDataException for bad JSON.
 */
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Engine;

public class InputTests
{
    /// <summary>
    /// Reads the shipped file from disk, so the tests below rest on what it holds: Space, W, Up and
    /// the pad's FaceDown for Jump, and a stick dead zone of 0.25.
    /// </summary>
    private static Bindings Shipped() =>
        Bindings.Load(Path.Combine(ShippedContent.Root, "settings", Bindings.FileName), "bindings.json");

    private static (World World, InputProvider Devices) World()
    {
        var world = new World(new WorldOptions { Bindings = ShippedContent.NewBindings(), Store = SqliteProgressStore.InMemory(), Log = new ListLog() });
        world.Input.Provider.Bindings = Shipped();
        return (world, world.Input.Provider);
    }

    /// <summary>
    /// Both halves of the tap come before the step, so the key is already up when it runs.
    /// Comparing states from step to step would miss the tap; the press and the release have to be
    /// remembered, then cleared by the following step. A pad of -1 stands for the keyboard.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(3)]
    public void A_tap_between_two_steps_is_seen_by_exactly_one_step(int pad)
    {
        var (world, devices) = World();
        void Jump(bool down)
        {
            if (pad < 0) devices.SetKey(Key.Space, down);
            else devices.SetGamepadButton(pad, GamepadButton.FaceDown, down);
        }
        Jump(true);
        Jump(false);

        world.Step();
        Assert.True(world.Input.GetButtonDown("Jump"));
        Assert.True(world.Input.GetButtonUp("Jump"));
        Assert.False(world.Input.GetButton("Jump"));

        world.Step();
        Assert.False(world.Input.GetButtonDown("Jump"));
        Assert.False(world.Input.GetButtonUp("Jump"));
    }

    [Fact]
    public void A_held_key_is_pressed_once_down_every_step_and_released_once()
    {
        var (world, devices) = World();
        devices.SetKey(Key.W, true);
        var seen = new List<(bool Down, bool Pressed, bool Released)>();
        for (var i = 0; i < 4; i++)
        {
            // On the last round the release is pushed twice, here and below, and still counts
            // once.
            if (i == 3) devices.SetKey(Key.W, false);
            // The host polls every rendered frame: pushing the same state again changes nothing.
            devices.SetKey(Key.W, i < 3);
            world.Step();
            seen.Add((world.Input.GetButton("Jump"), world.Input.GetButtonDown("Jump"), world.Input.GetButtonUp("Jump")));
        }

        Assert.Equal([(true, true, false), (true, false, false), (true, false, false), (false, false, true)], seen);
    }

    /// <summary>
    /// Space and Up both feed Jump, so it is released when the last source holding it is let go,
    /// not the first.
    /// </summary>
    [Fact]
    public void Letting_go_of_one_key_while_another_holds_the_action_is_no_release()
    {
        var (world, devices) = World();
        devices.SetKey(Key.Space, true);
        devices.SetKey(Key.Up, true);
        world.Step();
        devices.SetKey(Key.Space, false);
        world.Step();

        Assert.True(world.Input.GetButton("Jump"));
        Assert.False(world.Input.GetButtonUp("Jump"));
    }

    /// <summary>
    /// What lies past the dead zone is stretched over the full range: (0.625 - 0.25) / (1 - 0.25) =
    /// 0.5. The sign is kept, so -1 stays -1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]       // inside the dead zone
    [InlineData(0.625f, 0.5f)]   // rescaled past the dead zone of 0.25
    [InlineData(-1f, -1f)]
    public void The_stick_counts_past_its_dead_zone(float stick, float expected)
    {
        var (world, devices) = World();
        devices.SetGamepadAxis(1, GamepadAxis.LeftX, stick);
        world.Step();

        Assert.Equal(expected, world.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Keys_stick_and_pad_combine_on_an_axis_the_strongest_winning_and_y_up()
    {
        var (world, devices) = World();
        devices.SetGamepadAxis(0, GamepadAxis.LeftY, -0.7f); // the stick pushed up: devices report y down
        devices.SetKey(Key.Left, true);
        devices.SetGamepadAxis(0, GamepadAxis.LeftX, 0.5f);
        world.Step();

        // (0.7 - 0.25) / 0.75 = 0.6, with the sign turned so that up is positive.
        Assert.Equal(0.6f, world.Input.GetAxis("Vertical"));
        // The key counts as a full -1 and outweighs the stick's 0.33 the other way; the two are
        // not added.
        Assert.Equal(-1f, world.Input.GetAxis("Horizontal"));

        devices.SetKey(Key.Left, true);
        // Left and Right together cancel out, which leaves the stick. Its (0.5 - 0.25) / 0.75 is
        // 0.333..., so the exact match with 0.33 means the axis is rounded to two decimals.
        devices.SetKey(Key.Right, true);
        world.Step();
        Assert.Equal(0.33f, world.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_pad_that_goes_away_lets_go_of_what_it_held()
    {
        var (world, devices) = World();
        devices.SetGamepadButton(2, GamepadButton.FaceDown, true);
        world.Step();
        Assert.True(world.Input.GetButton("Jump"));

        // No button-up is pushed, so the disconnect itself has to let go, or Jump would stay down.
        // It shows as an ordinary release, on one step.
        devices.GamepadDisconnected(2);
        world.Step();
        Assert.False(world.Input.GetButton("Jump"));
        Assert.True(world.Input.GetButtonUp("Jump"));
        world.Step();
        Assert.False(world.Input.GetButtonUp("Jump"));
    }

    [Fact]
    public void A_buffered_press_lasts_its_window_and_consuming_ends_it()
    {
        var (world, devices) = World();
        devices.Tap("Jump");
        var buffered = new List<bool>();
        for (var i = 0; i < 8; i++)
        {
            world.Step();
            buffered.Add(world.Input.Buffered("Jump", 0.1f));
        }
        // The tap counts on the step that first sees it and on the five after; by the seventh its
        // window has passed.
        Assert.Equal([true, true, true, true, true, true, false, false], buffered);

        // A fresh tap, since the first has run out. Consuming it ends the buffer at once and on
        // the next step too, though the window would still be open.
        devices.Tap("Jump");
        world.Step();
        world.Input.ConsumeBuffer("Jump");
        Assert.False(world.Input.Buffered("Jump", 0.1f));
        world.Step();
        Assert.False(world.Input.Buffered("Jump", 0.1f));
    }

    /// <summary>
    /// A button left without a key or without a pad button fails here. For axes the stick is
    /// checked, but not the keys.
    /// </summary>
    [Fact]
    public void The_shipped_bindings_bind_every_action()
    {
        var bindings = Shipped();

        Assert.All(bindings.Buttons, b => Assert.NotEmpty(b.keys));
        Assert.All(bindings.Buttons, b => Assert.NotEmpty(b.gamepad));
        Assert.All(bindings.Axes, a => Assert.NotNull(a.stick));
    }

    /// <summary>
    /// Each case gives the text, the line of the fault counted from 1, and part of the message. Two
    /// line breaks come before "Jmp", hence 3; deadZone sits one line lower, hence 4. A dead zone
    /// of 1 is refused, as the rescaling divides by 1 minus it. Names must match exactly, in case
    /// and spacing.
    /// </summary>
    [Theory]
    [InlineData("{\n \"buttons\": {\n  \"Jmp\": {}\n }\n}", 3, "unknown button \"Jmp\"")]
    [InlineData("{\n \"buttons\": {\n  \"Jump\": { \"keys\": [\"Spacebar\"] }\n }\n}", 3, "\"Spacebar\" is not one of")]
    [InlineData("{\n \"axes\": {\n  \"Horizontal\": { \"stick\": \"LeftZ\" }\n }\n}", 3, "\"LeftZ\" is not one of")]
    [InlineData("{\n \"axes\": {\n  \"Horizontal\": {\n   \"deadZone\": 1 }\n }\n}", 4, "deadZone")]
    [InlineData("{\n \"buttons\": {\n  \"Jump\": { \"key\": [] }\n }\n}", 3, "unknown key \"key\"")]
    [InlineData("{ \"button\": {} }", 1, "unknown key \"button\"")]
    // What the runtime's enum reading would take but is no key's name: a number, a sign, a list of flags.
    [InlineData("{\n \"buttons\": {\n  \"Jump\": { \"keys\": [\"+32\"] }\n }\n}", 3, "\"+32\" is not one of")]
    [InlineData("{\n \"buttons\": {\n  \"Jump\": { \"keys\": [\"Space, Enter\"] }\n }\n}", 3, "\"Space, Enter\" is not one of")]
    [InlineData("{\n \"buttons\": {\n  \"Jump\": { \"gamepad\": [\" Start\"] }\n }\n}", 3, "\" Start\" is not one of")]
    [InlineData("{\n \"axes\": {\n  \"Horizontal\": { \"negative\": [\"left\"] }\n }\n}", 3, "\"left\" is not one of")]
    [InlineData("{\n \"axes\": {\n  \"Horizontal\": { \"stick\": \"0\" }\n }\n}", 3, "\"0\" is not one of")]
    public void Bad_bindings_are_refused_with_their_line(string json, int line, string message)
    {
        var error = Assert.Throws<SceneDataException>(() => ShippedContent.PlayersBindings(json));

        Assert.Equal(line, error.LineNumber);
        Assert.Contains(message, error.Message);
        Assert.StartsWith("bindings.json:", error.Message);
    }

    [Fact]
    public void An_action_bound_to_more_sources_than_the_limit_is_refused_naming_the_file()
    {
        // One more than the limit, and all the same key: repeats count towards it and are not
        // merged first.
        var keys = string.Join(", ", Enumerable.Repeat("\"Space\"", Bindings.MaxSourcesPerList + 1));
        // Doubled braces give single ones in an interpolated string. The key list lands on the
        // third line, which the error has to name.
        var json = $"{{\n \"buttons\": {{\n  \"Jump\": {{ \"keys\": [{keys}] }}\n }}\n}}";

        var error = Assert.Throws<SceneDataException>(() => ShippedContent.PlayersBindings(json));

        Assert.Equal(3, error.LineNumber);
        Assert.Contains($"at most {Bindings.MaxSourcesPerList}", error.Message);
        Assert.StartsWith("bindings.json:", error.Message);
    }
}
