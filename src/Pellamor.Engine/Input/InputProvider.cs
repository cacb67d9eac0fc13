namespace Pellamor.Engine;

/// <summary>
/// Where the host pushes device state, as often as it polls (once per rendered frame), and where on-screen
/// controls and tests press virtual actions directly. Edges are latched until a logic step samples them, so a
/// press that comes and goes between two steps is still seen by exactly one step.
/// </summary>
public sealed class InputProvider : IInputSource
{
    public const int MaxGamepads = 4;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly Source[] keys = new Source[KeyCount];
    private readonly Source[,] padButtons = new Source[MaxGamepads, PadButtonCount];
    private readonly float[,] padAxes = new float[MaxGamepads, PadAxisCount];
    private readonly Source[] virtualButtons;
    // The keys and pad buttons pressed or let go since the last sample: only those have latches to clear.
    private readonly List<int> latchedKeys = new(16);
    private readonly List<int> latchedPadButtons = new(16);
    private readonly float[] virtualAxes;
    private readonly short[] axisValues;
    private Bindings bindings;

    // Raw presses in the order they came, for a menu that asks for "any key" (rebinding); a few are enough.
    private const int PressCapacity = 8;
    private readonly Queue<Key> keyPresses = new();
    private readonly Queue<GamepadButton> padPresses = new();
    private bool padPressed;

    public InputProvider(Bindings bindings)
    {
        this.bindings = bindings;
        virtualButtons = new Source[bindings.Actions.Buttons.Count];
        virtualAxes = new float[bindings.Actions.Axes.Count];
        axisValues = new short[bindings.Actions.Axes.Count];
    }

    public InputActions Actions => bindings.Actions;

    /// <summary>The keys and buttons of each action; rebinding puts a changed copy here, for the same actions.</summary>
    public Bindings Bindings
    {
        get => bindings;
        set
        {
            if (!value.Actions.SameAs(bindings.Actions)) throw new ArgumentException("bindings for other actions than this game's", nameof(value));
            bindings = value;
        }
    }

    public void SetKey(Key key, bool down)
    {
        if (down && !keys[(int)key].down)
        {
            if (keyPresses.Count == PressCapacity) keyPresses.Dequeue();
            keyPresses.Enqueue(key);
        }
        if (keys[(int)key].Set(down)) latchedKeys.Add((int)key);
    }

    public void SetGamepadButton(int pad, GamepadButton button, bool down)
    {
        if (pad is < 0 or >= MaxGamepads) return;
        if (down && !padButtons[pad, (int)button].down)
        {
            padPressed = true;
            if (padPresses.Count == PressCapacity) padPresses.Dequeue();
            padPresses.Enqueue(button);
        }
        SetPadButton(pad, (int)button, down);
    }

    private void SetPadButton(int pad, int button, bool down)
    {
        if (padButtons[pad, button].Set(down)) latchedPadButtons.Add(pad * PadButtonCount + button);
    }

    /// <summary>The oldest key pressed since the presses were last cleared, whatever it is bound to.</summary>
    public bool TryTakeKeyPress(out Key key) => keyPresses.TryDequeue(out key);

    /// <summary>The oldest gamepad button pressed, on any pad, since the presses were last cleared: a pad button being rebound.</summary>
    public bool TryTakeGamepadPress(out GamepadButton button) => padPresses.TryDequeue(out button);

    /// <summary>Whether any gamepad button went down since the presses were last cleared; asking clears it.</summary>
    public bool TakeGamepadPress()
    {
        var pressed = padPressed;
        padPressed = false;
        return pressed;
    }

    /// <summary>Forgets the raw presses so far: a menu starts listening from now.</summary>
    public void ClearPresses()
    {
        keyPresses.Clear();
        padPresses.Clear();
        padPressed = false;
    }

    public void SetGamepadAxis(int pad, GamepadAxis axis, float value)
    {
        if (pad is >= 0 and < MaxGamepads) padAxes[pad, (int)axis] = float.IsFinite(value) ? value : 0;
    }

    /// <summary>A pad went away: whatever it held is released, and its sticks rest.</summary>
    public void GamepadDisconnected(int pad)
    {
        if (pad is < 0 or >= MaxGamepads) return;
        for (var b = 0; b < PadButtonCount; b++) SetPadButton(pad, b, false);
        for (var a = 0; a < PadAxisCount; a++) padAxes[pad, a] = 0;
    }

    /// <summary>Holds or lets go of a virtual button by name, as an on-screen control does.</summary>
    public void SetButton(string name, bool down) => SetButton(Button(name), down);

    internal void SetButton(int index, bool down) => virtualButtons[index].Set(down);

    /// <summary>A press and release that both happen before the next step: a tap.</summary>
    public void Tap(string name)
    {
        SetButton(name, true);
        SetButton(name, false);
    }

    /// <summary>Sets a virtual axis directly, as an on-screen joystick does; 0 hands it back to the devices.</summary>
    public void SetAxis(string name, float value)
    {
        var index = Actions.AxisIndex(name);
        if (index < 0) throw new ArgumentException($"no axis \"{name}\" (known: {Actions.AxisList})", nameof(name));
        SetAxis(index, value);
    }

    internal void SetAxis(int index, float value) => virtualAxes[index] = float.IsFinite(value) ? value : 0;

    /// <summary>The frame for the next step, through the bindings; then the latches are cleared.</summary>
    public InputFrame Next()
    {
        uint down = 0, pressed = 0, released = 0;
        for (var i = 0; i < virtualButtons.Length; i++)
        {
            var state = virtualButtons[i];
            var binding = Bindings.Buttons[i];
            foreach (var key in binding.keys) state.Merge(keys[(int)key]);
            foreach (var button in binding.gamepad)
            {
                for (var pad = 0; pad < MaxGamepads; pad++) state.Merge(padButtons[pad, (int)button]);
            }
            var bit = 1u << i;
            if (state.down) down |= bit;
            if (state.pressed) pressed |= bit;
            // A source let go while another still holds the action is no release of the action.
            if (state.released && (!state.down || state.pressed)) released |= bit;
        }
        for (var a = 0; a < axisValues.Length; a++) axisValues[a] = VirtualInput.Quantise(AxisValue(a));
        ClearLatches();
        return new InputFrame(down, pressed, released, InputFrame.PackAxes(axisValues));
    }

    private float AxisValue(int index)
    {
        var binding = Bindings.Axes[index];
        var value = virtualAxes[index];
        Strongest(ref value, KeysValue(binding.negative, binding.positive));
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            Strongest(ref value, PadButtonsValue(pad, binding.negativeGamepad, binding.positiveGamepad));
            if (binding.stick is { } stick)
            {
                var raw = padAxes[pad, (int)stick];
                if (binding.invert) raw = -raw;
                if (MathF.Abs(raw) > binding.deadZone)
                {
                    // Rescaled past the dead zone, so a stick can still ask for a slow walk.
                    Strongest(ref value, MathF.Sign(raw) * (MathF.Abs(raw) - binding.deadZone) / (1 - binding.deadZone));
                }
            }
        }
        return value;
    }

    // Plain loops, not Any with a lambda: these run every step, and each capturing lambda is a new delegate.
    private float KeysValue(Key[] negative, Key[] positive) => (AnyKeyDown(positive) ? 1 : 0) - (AnyKeyDown(negative) ? 1 : 0);

    private bool AnyKeyDown(Key[] list)
    {
        foreach (var key in list)
        {
            if (keys[(int)key].down) return true;
        }
        return false;
    }

    private float PadButtonsValue(int pad, GamepadButton[] negative, GamepadButton[] positive) =>
        (AnyPadButtonDown(pad, positive) ? 1 : 0) - (AnyPadButtonDown(pad, negative) ? 1 : 0);

    private bool AnyPadButtonDown(int pad, GamepadButton[] list)
    {
        foreach (var button in list)
        {
            if (padButtons[pad, (int)button].down) return true;
        }
        return false;
    }

    private static void Strongest(ref float value, float candidate)
    {
        if (MathF.Abs(candidate) > MathF.Abs(value)) value = candidate;
    }

    private void ClearLatches()
    {
        foreach (var key in latchedKeys) keys[key].ClearLatches();
        latchedKeys.Clear();
        foreach (var at in latchedPadButtons) padButtons[at / PadButtonCount, at % PadButtonCount].ClearLatches();
        latchedPadButtons.Clear();
        for (var i = 0; i < virtualButtons.Length; i++) virtualButtons[i].ClearLatches();
    }

    private int Button(string name)
    {
        var index = Actions.ButtonIndex(name);
        return index >= 0 ? index : throw new ArgumentException($"no button \"{name}\" (known: {Actions.ButtonList})", nameof(name));
    }

    /// <summary>One key or button: held now, and whether it went down or up since the last sample.</summary>
    private struct Source
    {
        public bool down;
        public bool pressed;
        public bool released;

        /// <summary>True when it was latched by this, not before.</summary>
        public bool Set(bool value)
        {
            if (value == down) return false;
            var wasLatched = pressed || released;
            down = value;
            if (value) pressed = true;
            else released = true;
            return !wasLatched;
        }

        public void Merge(Source other)
        {
            down |= other.down;
            pressed |= other.pressed;
            released |= other.released;
        }

        public void ClearLatches()
        {
            pressed = false;
            released = false;
        }
    }
}
