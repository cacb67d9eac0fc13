using System.Numerics;
using System.Runtime.InteropServices;
using Pellamor.Engine;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>What raylib knows of the fingers and the mouse this frame; behind an interface so the polling can be tested without a window.</summary>
internal interface IPointerState
{
    int TouchCount { get; }
    int TouchId(int index);
    Vector2 TouchPosition(int index);
    bool MouseDown { get; }
    Vector2 MousePosition { get; }
}

internal sealed class RaylibPointerState : IPointerState
{
    public int TouchCount => Rl.Raylib.GetTouchPointCount();
    public int TouchId(int index) => Rl.Raylib.GetTouchPointId(index);
    public Vector2 TouchPosition(int index) => Rl.Raylib.GetTouchPosition(index);
    public bool MouseDown => Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left);
    public Vector2 MousePosition => Rl.Raylib.GetMousePosition();
}

/// <summary>
/// Pushes the contacts on the window to the on-screen controls once per rendered frame: the fingers where there is a
/// touch screen, else the mouse while its left button is held. Touches win because raylib may also report the
/// first finger as the mouse, and one contact must not work two controls.
/// </summary>
internal sealed class RaylibPointers(IPointerState? state = null)
{
    /// <summary>The mouse's contact id: touch ids count up from 0, so it never meets one.</summary>
    public const int MouseId = -1;

    private readonly IPointerState state = state ?? new RaylibPointerState();
    private readonly List<PointerContact> contacts = new();

    /// <summary>The contacts, in canvas pixels: window pixels over <paramref name="scale"/>, the canvas's scale.</summary>
    public void Poll(OnScreenControls controls, float scale = 1)
    {
        contacts.Clear();
        var touches = state.TouchCount;
        for (var i = 0; i < touches; i++) contacts.Add(new PointerContact(state.TouchId(i), state.TouchPosition(i) / scale));
        if (touches == 0 && state.MouseDown) contacts.Add(new PointerContact(MouseId, state.MousePosition / scale));
        // Pushed even while the controls are hidden, so a finger already down when they appear stays inert.
        controls.SetPointers(CollectionsMarshal.AsSpan(contacts));
    }
}
