using Pellamor.Engine;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>What raylib knows of the devices this frame; behind an interface so the polling can be tested without a window.</summary>
internal interface IDeviceState
{
    bool KeyDown(Rl.KeyboardKey key);
    /// <summary>The next key pressed since the last frame, in order, whether or not it is still down; Null once there are no more.</summary>
    Rl.KeyboardKey NextKeyPressed();
    bool GamepadAvailable(int pad);
    string GamepadName(int pad);
    bool GamepadButtonDown(int pad, Rl.GamepadButton button);
    float GamepadAxis(int pad, Rl.GamepadAxis axis);
}

internal sealed class RaylibDevices : IDeviceState
{
    public bool KeyDown(Rl.KeyboardKey key) => Rl.Raylib.IsKeyDown(key);
    public Rl.KeyboardKey NextKeyPressed() => (Rl.KeyboardKey)Rl.Raylib.GetKeyPressed();
    public bool GamepadAvailable(int pad) => Rl.Raylib.IsGamepadAvailable(pad);
    public string GamepadName(int pad) => Rl.Raylib.GetGamepadName_(pad) ?? "";
    public bool GamepadButtonDown(int pad, Rl.GamepadButton button) => Rl.Raylib.IsGamepadButtonDown(pad, button);
    public float GamepadAxis(int pad, Rl.GamepadAxis axis) => Rl.Raylib.GetGamepadAxisMovement(pad, axis);
}

/// <summary>
/// Pushes the keyboard and the gamepads into the engine's input provider once per rendered frame. Gamepads go
/// through raylib's controller mappings, so any mapped pad has the same layout; a pad plugged in mid-game is
/// picked up on the next frame, and one pulled out lets go of everything it held. Enter pressed with Alt held is the
/// window's (full screen), not the game's: until it is let go the game sees no Enter. Each press of Alt+Enter or
/// F11 asks for full screen once, read from the same queue of presses as every key.
/// </summary>
internal sealed class RaylibInput(ILog log, IDeviceState? devices = null)
{
    private static readonly (Rl.KeyboardKey Raylib, Key Key)[] Keys = BuildKeys();

    private static readonly (Rl.GamepadButton Raylib, GamepadButton Button)[] Buttons =
    [
        (Rl.GamepadButton.RightFaceDown, GamepadButton.FaceDown),
        (Rl.GamepadButton.RightFaceRight, GamepadButton.FaceRight),
        (Rl.GamepadButton.RightFaceLeft, GamepadButton.FaceLeft),
        (Rl.GamepadButton.RightFaceUp, GamepadButton.FaceUp),
        (Rl.GamepadButton.LeftFaceUp, GamepadButton.DpadUp),
        (Rl.GamepadButton.LeftFaceDown, GamepadButton.DpadDown),
        (Rl.GamepadButton.LeftFaceLeft, GamepadButton.DpadLeft),
        (Rl.GamepadButton.LeftFaceRight, GamepadButton.DpadRight),
        (Rl.GamepadButton.LeftTrigger1, GamepadButton.LeftShoulder),
        (Rl.GamepadButton.RightTrigger1, GamepadButton.RightShoulder),
        (Rl.GamepadButton.LeftTrigger2, GamepadButton.LeftTrigger),
        (Rl.GamepadButton.RightTrigger2, GamepadButton.RightTrigger),
        (Rl.GamepadButton.MiddleLeft, GamepadButton.Back),
        (Rl.GamepadButton.MiddleRight, GamepadButton.Start),
        (Rl.GamepadButton.Middle, GamepadButton.Guide),
        (Rl.GamepadButton.LeftThumb, GamepadButton.LeftStick),
        (Rl.GamepadButton.RightThumb, GamepadButton.RightStick),
    ];

    private static readonly (Rl.GamepadAxis Raylib, GamepadAxis Axis)[] Axes =
    [
        (Rl.GamepadAxis.LeftX, GamepadAxis.LeftX),
        (Rl.GamepadAxis.LeftY, GamepadAxis.LeftY),
        (Rl.GamepadAxis.RightX, GamepadAxis.RightX),
        (Rl.GamepadAxis.RightY, GamepadAxis.RightY),
        (Rl.GamepadAxis.LeftTrigger, GamepadAxis.LeftTrigger),
        (Rl.GamepadAxis.RightTrigger, GamepadAxis.RightTrigger),
    ];

    private readonly IDeviceState devices = devices ?? new RaylibDevices();
    private readonly bool[] connected = new bool[InputProvider.MaxGamepads];
    private readonly HashSet<Rl.KeyboardKey> pressedSince = new();
    private bool enterWasDown;
    private bool windowHasEnter;
    private bool f11WasDown;

    /// <summary>The last poll saw a press of Alt+Enter or F11: the window switches full screen, once per press.</summary>
    public bool FullScreenAsked { get; private set; }

    public void Poll(InputProvider provider)
    {
        // A key pressed and let go within one frame is up when the frame polls; raylib's queue of presses still has it.
        for (var next = devices.NextKeyPressed(); next != Rl.KeyboardKey.Null && pressedSince.Count < 64; next = devices.NextKeyPressed()) pressedSince.Add(next);
        var enterDown = devices.KeyDown(Rl.KeyboardKey.Enter) || devices.KeyDown(Rl.KeyboardKey.KpEnter);
        var altDown = devices.KeyDown(Rl.KeyboardKey.LeftAlt) || devices.KeyDown(Rl.KeyboardKey.RightAlt);
        var enterTapped = pressedSince.Contains(Rl.KeyboardKey.Enter) || pressedSince.Contains(Rl.KeyboardKey.KpEnter);
        var altEnter = altDown && ((enterDown && !enterWasDown) || enterTapped);
        if (altEnter) windowHasEnter = true;
        else if (!enterDown) windowHasEnter = false;
        enterWasDown = enterDown;
        var f11Down = devices.KeyDown(Rl.KeyboardKey.F11);
        FullScreenAsked = altEnter || pressedSince.Contains(Rl.KeyboardKey.F11) || (f11Down && !f11WasDown);
        f11WasDown = f11Down;
        // Several raylib keys may stand for one key (both Enters): the key is down when any of them is.
        var lastKey = (Key)(-1);
        var down = false;
        var tapped = false;
        foreach (var (raylib, key) in Keys)
        {
            if (key != lastKey && lastKey >= 0) Report(provider, lastKey, down, tapped);
            if (key != lastKey) down = tapped = false;
            lastKey = key;
            down |= devices.KeyDown(raylib);
            tapped |= pressedSince.Contains(raylib);
        }
        if (lastKey >= 0) Report(provider, lastKey, down, tapped);
        pressedSince.Clear();
        for (var pad = 0; pad < InputProvider.MaxGamepads; pad++)
        {
            var available = devices.GamepadAvailable(pad);
            if (available != connected[pad])
            {
                connected[pad] = available;
                if (available) log.Write($"gamepad {pad} connected: {devices.GamepadName(pad)}");
                else
                {
                    log.Write($"gamepad {pad} disconnected");
                    provider.GamepadDisconnected(pad);
                }
            }
            if (!available) continue;
            foreach (var (raylib, button) in Buttons) provider.SetGamepadButton(pad, button, devices.GamepadButtonDown(pad, raylib));
            foreach (var (raylib, axis) in Axes) provider.SetGamepadAxis(pad, axis, devices.GamepadAxis(pad, raylib));
        }
    }

    private void Report(InputProvider provider, Key key, bool down, bool tapped)
    {
        if (key == Key.Enter && windowHasEnter) down = tapped = false;
        // The provider latches the press, so the next step sees it though the key is already up again.
        if (tapped && !down) provider.SetKey(key, true);
        provider.SetKey(key, down);
    }

    private static (Rl.KeyboardKey, Key)[] BuildKeys()
    {
        var keys = new List<(Rl.KeyboardKey, Key)>
        {
            (Rl.KeyboardKey.Space, Key.Space), (Rl.KeyboardKey.Enter, Key.Enter), (Rl.KeyboardKey.KpEnter, Key.Enter),
            (Rl.KeyboardKey.Escape, Key.Escape), (Rl.KeyboardKey.Backspace, Key.Backspace), (Rl.KeyboardKey.Tab, Key.Tab),
            (Rl.KeyboardKey.Left, Key.Left), (Rl.KeyboardKey.Right, Key.Right), (Rl.KeyboardKey.Up, Key.Up), (Rl.KeyboardKey.Down, Key.Down),
            (Rl.KeyboardKey.LeftShift, Key.LeftShift), (Rl.KeyboardKey.RightShift, Key.RightShift),
            (Rl.KeyboardKey.LeftControl, Key.LeftControl), (Rl.KeyboardKey.RightControl, Key.RightControl),
        };
        for (var c = 0; c < 26; c++) keys.Add((Rl.KeyboardKey.A + c, Key.A + c));
        for (var d = 0; d < 10; d++) keys.Add((Rl.KeyboardKey.Zero + d, Key.Digit0 + d));
        return keys.OrderBy(k => k.Item2).ToArray();
    }
}
