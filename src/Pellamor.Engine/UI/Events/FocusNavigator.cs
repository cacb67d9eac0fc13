using System.Numerics;
using Pellamor.Engine.StateMachines;

namespace Pellamor.Engine;

/// <summary>
/// The keys' and the pad's share of the event system: while a <see cref="MenuPanel"/> is shown, one of its buttons
/// has the focus. The menus' actions, as the bindings name them: up, down, left and right (or the axes past half
/// way) move it to the nearest usable button that way, held keys repeat; submit clicks it; back (or the panel's own
/// back buttons) runs its back action, the page buttons its page actions.
/// </summary>
internal sealed class FocusNavigator(World world, UiParts parts, List<Action> actions, Action<Button> clicked, ButtonLooks looks)
{
    private const float AxisPress = 0.5f;

    private MenuActions Menus => world.Input.Actions.Menus;

    private Vector2 lastDirection;
    // This step's direction, once a direction held since the panel opened is left out.
    private Vector2 direction;
    // A direction still held from before a panel opened (running into the exit) moves nothing until let go.
    private bool heldSinceOpen;
    private int repeatIn;
    private MenuPanel? lastTop;

    public string moveCue { get; set; } = "";
    public string backCue { get; set; } = "";
    public string openCue { get; set; } = "";

    public Button? selected { get; private set; }

    public bool focusVisible { get; private set; } = true;

    public void Select(Button? button)
    {
        selected = button;
        if (button is not null) focusVisible = true;
    }

    /// <summary>
    /// The pointer moved onto a button: the focus goes with it, if the keys could have put it there, and its ring
    /// hides while the pointer is in use. A button only the pointer uses (a page arrow) leaves the focus where it was.
    /// </summary>
    public void PointedAt(Button button)
    {
        if (button.focusable) selected = button;
        focusVisible = false;
    }

    /// <summary>The start of a step: a new top panel gives the focus back where it was on that panel, or to its first button.</summary>
    public void Arrange(MenuPanel? top, InputFrame frame, out bool topChanged)
    {
        var asked = Direction(frame);
        topChanged = top != lastTop;
        if (topChanged)
        {
            // Opened over the game or over a panel still shown; coming back down to a panel is no opening.
            if (top is not null && (lastTop is null || lastTop.isActiveAndEnabled)) world.Audio.Play(openCue);
            TopChanged(top);
            heldSinceOpen = asked != Vector2.Zero;
        }
        if (asked == Vector2.Zero) heldSinceOpen = false;
        direction = heldSinceOpen ? Vector2.Zero : asked;
    }

    /// <summary>One step of the keys and the pad on the top panel.</summary>
    public void Step(MenuPanel? top, InputFrame frame)
    {
        if (top is not null)
        {
            if (direction != Vector2.Zero)
            {
                var move = direction != lastDirection;
                if (move) repeatIn = EventSystem.RepeatDelaySteps;
                else if (--repeatIn <= 0)
                {
                    repeatIn = EventSystem.RepeatSteps;
                    move = true;
                }
                if (move) Move(top, direction);
            }
            if (frame.WasPressed(Menus.Submit) && Usable(selected, top) && selected!.interactable)
            {
                focusVisible = true;
                looks.Flash(selected!);
                QueueClick(selected!);
            }
            if (BackPressed(top, frame))
            {
                world.Audio.Play(backCue);
                actions.Add(top.Back);
            }
            if (frame.WasPressed(Menus.PreviousPage)) QueueCalls(top.onPreviousPage);
            if (frame.WasPressed(Menus.NextPage)) QueueCalls(top.onNextPage);
        }
        lastDirection = direction;
    }

    /// <summary>A step in which the keys reach nothing: a held direction still counts as held.</summary>
    public void Skip() => lastDirection = direction;

    /// <summary>The end of a step: with no panel shown, nothing has the focus.</summary>
    public void Settle(MenuPanel? top)
    {
        if (top is null) selected = null;
    }

    private void TopChanged(MenuPanel? top)
    {
        if (lastTop is { isActiveAndEnabled: true }) lastTop.lastSelected = selected;
        lastTop = top;
        if (top is null)
        {
            selected = null;
            return;
        }
        selected = Usable(top.lastSelected, top) ? top.lastSelected
            : Usable(top.firstSelected, top) ? top.firstSelected
            : FirstUsable(top);
    }

    // Lambdas made here, not in Step: one that captured Step's own parameter would cost an allocation every step.
    private void QueueClick(Button button) => actions.Add(() => clicked(button));

    private void QueueCalls(CallMethod[] calls) => actions.Add(() => CallMethod.InvokeAll(calls));

    private bool BackPressed(MenuPanel top, InputFrame frame)
    {
        if (top.backButtons.Length == 0) return frame.WasPressed(Menus.Back);
        foreach (var name in top.backButtons)
        {
            if (frame.WasPressed(world.Input.Actions.ButtonIndex(name))) return true;
        }
        return false;
    }

    /// <summary>The direction asked for this step, y down as on the screen: the buttons held, or an axis past half way.</summary>
    private Vector2 Direction(InputFrame frame)
    {
        var m = Menus;
        var (across, upward) = (frame.Axis(m.Horizontal), frame.Axis(m.Vertical));
        var x = (frame.IsDown(m.Right) || across >= AxisPress ? 1 : 0) - (frame.IsDown(m.Left) || across <= -AxisPress ? 1 : 0);
        var y = (frame.IsDown(m.Down) || upward <= -AxisPress ? 1 : 0) - (frame.IsDown(m.Up) || upward >= AxisPress ? 1 : 0);
        // One way at a time: a diagonal counts as the way it was not already going.
        if (x != 0 && y != 0) y = 0;
        return new Vector2(x, y);
    }

    private void Move(MenuPanel top, Vector2 way)
    {
        // After the pointer, the first key press both shows the focus and moves it.
        focusVisible = true;
        if (!Usable(selected, top) || !parts.OnScreen(selected!))
        {
            selected = NearestOnScreen(top, selected);
            return;
        }
        var from = parts.Center(selected!);
        // Within about 60 degrees of the way asked first; only where nothing lies there, anything that way at all.
        var best = Nearest(top, from, way, cone: true) ?? Nearest(top, from, way, cone: false);
        if (best is null) return;
        selected = best;
        world.Audio.Play(moveCue);
    }

    private Button? Nearest(MenuPanel top, Vector2 from, Vector2 way, bool cone)
    {
        Button? best = null;
        var bestCost = float.MaxValue;
        foreach (var button in parts.buttons)
        {
            if (button == selected || !Usable(button, top)) continue;
            var to = parts.Center(button) - from;
            var along = Vector2.Dot(to, way);
            if (along <= 0.5f) continue;
            var across = MathF.Abs(to.X * way.Y - to.Y * way.X);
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

    private static bool Usable(Button? button, MenuPanel top) =>
        button is { isActiveAndEnabled: true, focusable: true }
        && button.gameObject.GetComponent<RectTransform>() is not null
        && UiParts.InScope(button.gameObject, top);

    private Button? FirstUsable(MenuPanel top)
    {
        foreach (var button in parts.buttons)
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
        var aim = from is null ? new Vector2(0, 0) : parts.Center(from);
        aim = new Vector2(Wrap(aim.X, width), Wrap(aim.Y, height));
        Button? best = null;
        var bestDistance = float.MaxValue;
        foreach (var button in parts.buttons)
        {
            if (!Usable(button, top) || !parts.OnScreen(button)) continue;
            var distance = Vector2.DistanceSquared(parts.Center(button), aim);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = button;
            }
        }
        return best ?? (Usable(top.firstSelected, top) ? top.firstSelected : FirstUsable(top));
    }

    private static float Wrap(float value, float size) => size <= 0 ? value : ((value % size) + size) % size;
}
