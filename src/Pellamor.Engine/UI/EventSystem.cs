using System.Numerics;
using Pellamor.Engine.StateMachines;

namespace Pellamor.Engine;

/// <summary>
/// The user interface's share of each step: the pointer the host reports and the step's virtual actions, delivered
/// to buttons, drag handlers and menu panels. It runs right after the input is sampled, also while the game is
/// paused, and before any component updates.
/// <list type="bullet">
/// <item>Pointer: the topmost canvas part under it (the last drawn: a button, an image, a shape, a drag handler) is
/// what it touches; a button is that part or its nearest ancestor. A press and release on the same button clicks it.
/// A press that moves <see cref="DragThreshold"/> pixels on a part inside a drag handler becomes a drag of that
/// handler instead (so a page of buttons can still be swiped): every move is an OnDrag and the release an OnEndDrag,
/// with the press position and the current one.</item>
/// <item>Keys and pad: while a <see cref="MenuPanel"/> is shown, one of its buttons has the focus. Up, Down, Left
/// and Right (or the axes past half way) move it to the nearest interactable button that way, held keys repeat;
/// Submit clicks it; the panel's back buttons run its back action, the page buttons its page actions.</item>
/// <item>While a panel is shown, the topmost one is the only thing the pointer and keys reach, and the step's input is
/// claimed, so the game underneath sees none of it.</item>
/// </list>
/// Clicks and actions run after the step's looks are worked out, in the order they happened.
/// </summary>
public sealed class EventSystem
{
    public const float DragThreshold = 8;
    public const int RepeatDelaySteps = 24;
    public const int RepeatSteps = 8;
    public const int PressFlashSteps = 6;
    private const float AxisPress = 0.5f;

    private readonly World world;
    private readonly List<Component> parts = new();
    private readonly List<Button> allButtons = new();
    // The tree's shape when the lists were last made: walking every object each step cost more than the step.
    private int collectedVersion = -1;
    private int allButtonsVersion = -1;
    private readonly List<(GameObject Obj, RectTransform Rect)> targets = new();
    private readonly List<Button> buttons = new();
    private readonly List<MenuPanel> panels = new();
    private readonly List<Action> actions = new();

    // The pointer as the host last reported it, with the edges since the last step.
    private Vector2 pointer;
    private bool pointerKnown;
    private bool pointerDown;
    private bool wasDown;
    private bool downEdge;
    private bool upEdge;
    private Vector2 downAt;
    private Vector2 upAt;
    private bool pointerMoved;

    // A press in progress.
    private Button? pressedButton;
    private Component? dragTarget;
    private Vector2 pressPosition;
    private Vector2 lastDragPosition;
    private bool dragging;

    private Vector2 lastDirection;
    // A direction still held from before a panel opened (running into the exit) moves nothing until let go.
    private bool heldSinceOpen;
    private int repeatIn;
    private int flashLeft;
    private Button? flashed;
    private MenuPanel? lastTop;
    private Action<Key?>? capture;

    internal EventSystem(World world) => this.world = world;

    /// <summary>The effect played when the focus moves, and when a button is clicked; empty for none.</summary>
    public string moveCue { get; set; } = "";
    public string clickCue { get; set; } = "";

    /// <summary>The button with the keyboard and pad focus, or null.</summary>
    public Button? selected { get; private set; }

    /// <summary>The button under the pointer that would take a click, or null.</summary>
    public Button? hovered { get; private set; }

    /// <summary>Whether the focus is shown: the keys or the pad were used since the pointer last moved.</summary>
    public bool focusVisible { get; private set; } = true;

    /// <summary>The topmost menu panel shown, or null when the game has the input.</summary>
    public MenuPanel? topPanel { get; private set; }

    /// <summary>Whether a key is being waited for (a rebinding): menus take no other input meanwhile.</summary>
    public bool capturing => capture is not null;

    /// <summary>The host's pointer, in canvas pixels (x right, y down), once per polled frame.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        // The first report only says where the pointer rests; a move is a change from there.
        if (pointerKnown && position != pointer) pointerMoved = true;
        pointer = position;
        pointerKnown = true;
        if (down == pointerDown) return;
        pointerDown = down;
        if (down)
        {
            downEdge = true;
            downAt = position;
        }
        else
        {
            upEdge = true;
            upAt = position;
        }
    }

    /// <summary>The pointer left the window: nothing is hovered, and a press in progress ends where it was last seen.</summary>
    public void PointerLeft()
    {
        if (pointerDown) SetPointer(pointer, false);
        pointerKnown = false;
    }

    /// <summary>Gives the focus to a button (null: to none); it is shown as if the keys had moved it.</summary>
    public void Select(Button? button)
    {
        selected = button;
        if (button is not null) focusVisible = true;
    }

    /// <summary>
    /// Waits for the next key press and hands it over, instead of acting on it: how a key is rebound. A gamepad
    /// button hands over null, for "no change". Until then the menus take no other input.
    /// </summary>
    public void CaptureKey(Action<Key?> onKey)
    {
        capture = onKey;
        world.Input.Provider.ClearPresses();
    }

    public void CancelCapture() => capture = null;

    internal void Step()
    {
        Collect();
        var top = panels.Count > 0 ? panels[^1] : null;
        topPanel = top;
        var frame = world.Input.Raw;
        var direction = Direction(frame);
        if (top != lastTop)
        {
            TopChanged(top);
            heldSinceOpen = direction != Vector2.Zero;
        }
        if (direction == Vector2.Zero) heldSinceOpen = false;
        if (top is not null) world.Input.Claim();
        foreach (var button in buttons) button.ApplyLook();

        if (world.SceneManager.isLeaving)
        {
            // On the way out of the scene nothing more is pressed.
            EndPress();
            hovered = null;
            ConsumePointerEdges();
        }
        else if (capture is not null)
        {
            world.Input.Claim();
            EndPress();
            hovered = null;
            ConsumePointerEdges();
            Capture();
        }
        else
        {
            Pointer(top);
            Keys(top, frame, heldSinceOpen ? Vector2.Zero : direction);
        }
        lastDirection = heldSinceOpen ? Vector2.Zero : direction;
        Looks(top);

        if (actions.Count == 0) return;
        var run = actions.ToArray();
        actions.Clear();
        foreach (var action in run) action();
    }

    /// <summary>The end of a step: what the step made interactable or not (a level locked at start) looks it before it is drawn.</summary>
    internal void EndStep()
    {
        if (allButtonsVersion != world.Lifecycle.version)
        {
            world.CollectActive(allButtons);
            allButtonsVersion = world.Lifecycle.version;
        }
        foreach (var button in allButtons)
        {
            button.ApplyLook();
            if (!button.interactable)
            {
                button.state = ButtonState.Disabled;
                button.showsFocus = false;
            }
            else if (button.state == ButtonState.Disabled) button.state = ButtonState.Normal;
        }
    }

    private void Collect()
    {
        if (collectedVersion == world.Lifecycle.version) return;
        collectedVersion = world.Lifecycle.version;
        world.CollectActive(parts);
        targets.Clear();
        buttons.Clear();
        panels.Clear();
        GameObject? last = null;
        foreach (var part in parts)
        {
            switch (part)
            {
                case Button button when part.gameObject.GetComponent<RectTransform>() is not null:
                    buttons.Add(button);
                    break;
                case MenuPanel panel:
                    panels.Add(panel);
                    break;
            }
            // One target per object, at its place in drawing order.
            if (part.gameObject == last) continue;
            if (part is Button or IDragHandler or Shape || part is Image { raycastTarget: true })
            {
                if (part.gameObject.GetComponent<RectTransform>() is { } rect)
                {
                    targets.Add((part.gameObject, rect));
                    last = part.gameObject;
                }
            }
        }
    }

    private void TopChanged(MenuPanel? top)
    {
        if (lastTop is { isActiveAndEnabled: true }) lastTop.lastSelected = selected;
        lastTop = top;
        EndPress();
        if (top is null)
        {
            selected = null;
            return;
        }
        selected = Usable(top.lastSelected, top) ? top.lastSelected
            : Usable(top.firstSelected, top) ? top.firstSelected
            : FirstUsable(top);
    }

    // Pointer.

    private void Pointer(MenuPanel? top)
    {
        var over = pointerKnown ? HitAt(pointer, top) : null;
        var overButton = ButtonOf(over);
        hovered = dragging ? null : overButton;
        if (pointerMoved && hovered is not null)
        {
            selected = hovered;
            focusVisible = false;
        }
        if (wasDown && upEdge) Release(top);
        if (downEdge) Press(top);
        if (!wasDown && upEdge) Release(top);
        if (pointerDown && dragTarget is not null)
        {
            if (!dragging && Vector2.Distance(pointer, pressPosition) >= DragThreshold)
            {
                dragging = true;
                pressedButton = null;
                hovered = null;
                lastDragPosition = pressPosition;
            }
            if (dragging && pointer != lastDragPosition) Drag(pointer);
        }
        wasDown = pointerDown;
        ConsumePointerEdges();
    }

    private void Press(MenuPanel? top)
    {
        EndPress();
        var target = HitAt(downAt, top);
        pressedButton = ButtonOf(target);
        dragTarget = DragHandlerOf(target);
        pressPosition = downAt;
        dragging = false;
    }

    private void Release(MenuPanel? top)
    {
        // A flick between two steps is a drag all the same.
        if (!dragging && dragTarget is not null && Vector2.Distance(upAt, pressPosition) >= DragThreshold)
        {
            dragging = true;
            pressedButton = null;
            lastDragPosition = pressPosition;
        }
        if (dragging && dragTarget is not null)
        {
            if (upAt != lastDragPosition) Drag(upAt);
            var handler = dragTarget;
            var data = new PointerEventData(pressPosition, upAt);
            if (handler is IEndDragHandler end) actions.Add(() => end.OnEndDrag(data));
        }
        else if (pressedButton is { } button && ButtonOf(HitAt(upAt, top)) == button)
        {
            actions.Add(() => Clicked(button));
        }
        EndPress();
    }

    private void Drag(Vector2 at)
    {
        lastDragPosition = at;
        var data = new PointerEventData(pressPosition, at);
        // Drags follow at once: the handler is moved before anything is drawn.
        if (dragTarget is IDragHandler handler) handler.OnDrag(data);
    }

    private void EndPress()
    {
        pressedButton = null;
        dragTarget = null;
        dragging = false;
    }

    private void ConsumePointerEdges()
    {
        downEdge = false;
        upEdge = false;
        pointerMoved = false;
        wasDown = pointerDown;
    }

    /// <summary>The topmost target under a point, if the top panel lets the pointer reach it.</summary>
    private GameObject? HitAt(Vector2 point, MenuPanel? top)
    {
        var (width, height) = (world.Screen.width, world.Screen.height);
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var (obj, rect) = targets[i];
            var r = rect.GetScreenRect(width, height);
            if (point.X < r.x || point.Y < r.y || point.X >= r.x + r.width || point.Y >= r.y + r.height) continue;
            // Covered by a part outside the top panel (an overlay of its own, a banner): nothing is reached.
            return InScope(obj, top) ? obj : null;
        }
        return null;
    }

    private static Button? ButtonOf(GameObject? obj)
    {
        for (var o = obj; o is not null; o = o.transform.parent?.gameObject)
        {
            if (o.GetComponent<Button>() is { } button) return button.isActiveAndEnabled && button.interactable ? button : null;
        }
        return null;
    }

    private static Component? DragHandlerOf(GameObject? obj)
    {
        for (var o = obj; o is not null; o = o.transform.parent?.gameObject)
        {
            foreach (var component in o.Components)
            {
                if (component is IDragHandler && component.isActiveAndEnabled) return component;
            }
        }
        return null;
    }

    private static bool InScope(GameObject obj, MenuPanel? top)
    {
        if (top is null) return true;
        for (var t = obj.transform; t is not null; t = t.parent)
        {
            if (t.gameObject == top.gameObject) return true;
        }
        return false;
    }

    // Keys and pad.

    private void Keys(MenuPanel? top, InputFrame frame, Vector2 direction)
    {
        if (top is null) return;
        if (direction != Vector2.Zero)
        {
            var move = direction != lastDirection;
            if (move) repeatIn = RepeatDelaySteps;
            else if (--repeatIn <= 0)
            {
                repeatIn = RepeatSteps;
                move = true;
            }
            if (move) Move(top, direction);
        }
        if (Pressed(frame, "Submit") && Usable(selected, top))
        {
            focusVisible = true;
            flashed = selected;
            flashLeft = PressFlashSteps;
            QueueClick(selected!);
        }
        foreach (var name in top.backButtons)
        {
            if (!Pressed(frame, name)) continue;
            actions.Add(top.Back);
            break;
        }
        if (Pressed(frame, "PreviousPage")) QueueCalls(top.onPreviousPage);
        if (Pressed(frame, "NextPage")) QueueCalls(top.onNextPage);
    }

    // Lambdas made here, not in Keys: one that captured Keys' own parameter would cost an allocation every step.
    private void QueueClick(Button button) => actions.Add(() => Clicked(button));

    private void QueueCalls(CallMethod[] calls) => actions.Add(() => CallMethod.InvokeAll(calls));

    private void Clicked(Button button)
    {
        world.Audio.Play(clickCue);
        button.Click();
    }

    private static bool Pressed(InputFrame frame, string button)
    {
        var index = VirtualInput.ButtonIndex(button);
        return index >= 0 && frame.WasPressed(index);
    }

    /// <summary>The direction asked for this step, y down as on the screen: the buttons held, or an axis past half way.</summary>
    private static Vector2 Direction(InputFrame frame)
    {
        var x = (Held(frame, "Right") || frame.Axis(0) >= AxisPress ? 1 : 0) - (Held(frame, "Left") || frame.Axis(0) <= -AxisPress ? 1 : 0);
        var y = (Held(frame, "Down") || frame.Axis(1) <= -AxisPress ? 1 : 0) - (Held(frame, "Up") || frame.Axis(1) >= AxisPress ? 1 : 0);
        // One way at a time: a diagonal counts as the way it was not already going.
        if (x != 0 && y != 0) y = 0;
        return new Vector2(x, y);
    }

    private static bool Held(InputFrame frame, string button) => frame.IsDown(VirtualInput.ButtonIndex(button));

    private void Move(MenuPanel top, Vector2 direction)
    {
        var wasVisible = focusVisible;
        focusVisible = true;
        if (!Usable(selected, top) || !OnScreen(selected!))
        {
            selected = NearestOnScreen(top, selected);
            return;
        }
        // The first key press after using the pointer only shows where the focus is.
        if (!wasVisible) return;
        var from = Center(selected!);
        // Within about 60 degrees of the way asked first; only where nothing lies there, anything that way at all.
        var best = Nearest(top, from, direction, cone: true) ?? Nearest(top, from, direction, cone: false);
        if (best is null) return;
        selected = best;
        world.Audio.Play(moveCue);
    }

    private Button? Nearest(MenuPanel top, Vector2 from, Vector2 direction, bool cone)
    {
        Button? best = null;
        var bestCost = float.MaxValue;
        foreach (var button in buttons)
        {
            if (button == selected || !Usable(button, top)) continue;
            var to = Center(button) - from;
            var along = Vector2.Dot(to, direction);
            if (along <= 0.5f) continue;
            var across = MathF.Abs(to.X * direction.Y - to.Y * direction.X);
            if (cone && across > 2 * along) continue;
            // Near and in line wins, and being off the line costs three times as much as being far along it: Right
            // goes to the button beside, not to a nearer one below and to the side.
            var cost = along + 3 * across;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = button;
            }
        }
        return best;
    }

    private bool Usable(Button? button, MenuPanel top) =>
        button is { isActiveAndEnabled: true, interactable: true, navigable: true }
        && button.gameObject.GetComponent<RectTransform>() is not null
        && InScope(button.gameObject, top);

    private Button? FirstUsable(MenuPanel top)
    {
        foreach (var button in buttons)
        {
            if (Usable(button, top)) return button;
        }
        return null;
    }

    /// <summary>
    /// Where the focus went off the screen (a page swiped away by the pointer), the button on screen nearest to
    /// the same place within the screen: the same slot of the page now shown.
    /// </summary>
    private Button? NearestOnScreen(MenuPanel top, Button? from)
    {
        var (width, height) = (world.Screen.width, (float)world.Screen.height);
        var aim = from is null ? new Vector2(0, 0) : Center(from);
        aim = new Vector2(Wrap(aim.X, width), Wrap(aim.Y, height));
        Button? best = null;
        var bestDistance = float.MaxValue;
        foreach (var button in buttons)
        {
            if (!Usable(button, top) || !OnScreen(button)) continue;
            var distance = Vector2.DistanceSquared(Center(button), aim);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = button;
            }
        }
        return best ?? (Usable(top.firstSelected, top) ? top.firstSelected : FirstUsable(top));
    }

    private static float Wrap(float value, float size) => size <= 0 ? value : ((value % size) + size) % size;

    private Vector2 Center(Button button)
    {
        var r = button.gameObject.GetComponent<RectTransform>()!.GetScreenRect(world.Screen.width, world.Screen.height);
        return new Vector2(r.centerX, r.centerY);
    }

    private bool OnScreen(Button button)
    {
        var r = button.gameObject.GetComponent<RectTransform>()!.GetScreenRect(world.Screen.width, world.Screen.height);
        return r.x + r.width > 0 && r.y + r.height > 0 && r.x < world.Screen.width && r.y < world.Screen.height;
    }

    private void Capture()
    {
        var provider = world.Input.Provider;
        Key? taken = provider.TryTakeKeyPress(out var key) ? key : null;
        if (taken is null && !provider.TakeGamepadPress()) return;
        var answer = capture!;
        capture = null;
        actions.Add(() => answer(taken));
    }

    private void Looks(MenuPanel? top)
    {
        if (flashLeft > 0) flashLeft--;
        if (top is null) selected = null;
        foreach (var button in buttons)
        {
            var pressed = (button == pressedButton && hovered == button) || (button == flashed && flashLeft > 0);
            // The focus is a ring of its own; the face lights up under the pointer while the pointer is in use.
            button.showsFocus = top is not null && button == selected && focusVisible && button.interactable;
            button.state = !button.interactable ? ButtonState.Disabled
                : pressed ? ButtonState.Pressed
                : button == hovered && (top is null || !focusVisible) ? ButtonState.Highlighted
                : ButtonState.Normal;
        }
    }
}
