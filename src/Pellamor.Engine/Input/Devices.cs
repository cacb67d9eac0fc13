namespace Pellamor.Engine;

/// <summary>The keyboard keys bindings may name. The host translates its own key codes into these.</summary>
public enum Key
{
    Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}

/// <summary>Gamepad buttons by position, as the common controller layout names them.</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button (A on most pads).</summary>
    FaceDown,
    FaceRight,
    FaceLeft,
    FaceUp,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, Guide,
    LeftStick, RightStick,
}

/// <summary>Gamepad axes as the device reports them: sticks from -1 to 1 with y down, triggers from -1 (released) to 1.</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}
