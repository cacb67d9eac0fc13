using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// The user interface's share of each step: the pointer the host reports and the step's virtual actions, delivered
/// to buttons, drag handlers and menu panels. It runs right after the input is sampled, also while the game is
/// paused, and before any component updates. Each job has its own part: the pointer's presses, clicks and drags
/// (<see cref="PointerRouter"/>), the keys' and pad's focus (<see cref="FocusNavigator"/>), a key being asked for
/// (<see cref="KeyCapture"/>) and the buttons' looks (<see cref="ButtonLooks"/>).
/// <para>While a panel is shown, the topmost one is the only thing the pointer and keys reach, and the step's input
/// is claimed, so the game underneath sees none of it. Clicks and actions run after the step's looks are worked
/// out, in the order they happened.</para>
/// </summary>
public sealed class EventSystem
{
    public const float DragThreshold = 8;
    public const int RepeatDelaySteps = 24;
    public const int RepeatSteps = 8;
    public const int PressFlashSteps = 6;

    private readonly World world;
    private readonly List<Action> actions = new();
    private readonly UiParts parts;
    private readonly PointerRouter pointer;
    private readonly FocusNavigator focus;
    private readonly KeyCapture capture;
    private readonly ButtonLooks looks = new();

    internal EventSystem(World world)
    {
        this.world = world;
        parts = new UiParts(world);
        pointer = new PointerRouter(parts, actions, Clicked);
        focus = new FocusNavigator(world, parts, actions, Clicked, looks);
        capture = new KeyCapture(world, actions);
    }

    internal UiParts Parts => parts;

    /// <summary>The effect played when the focus moves, and when a button is clicked; empty for none.</summary>
    public string moveCue
    {
        get => focus.moveCue;
        set => focus.moveCue = value;
    }

    public string clickCue { get; set; } = "";

    /// <summary>The effect played when a panel's back key leaves it; empty for none.</summary>
    public string backCue
    {
        get => focus.backCue;
        set => focus.backCue = value;
    }

    /// <summary>The effect played when a panel opens over the game or over another panel; empty for none.</summary>
    public string openCue
    {
        get => focus.openCue;
        set => focus.openCue = value;
    }

    /// <summary>The button with the keyboard and pad focus, or null.</summary>
    public Button? selected => focus.selected;

    /// <summary>The button under the pointer that would take a click, or null.</summary>
    public Button? hovered => pointer.hovered;

    /// <summary>Whether the focus is shown: the keys or the pad were used since the pointer last moved.</summary>
    public bool focusVisible => focus.focusVisible;

    /// <summary>The topmost menu panel shown, or null when the game has the input.</summary>
    public MenuPanel? topPanel { get; private set; }

    /// <summary>Whether a key is being waited for (a rebinding): menus take no other input meanwhile.</summary>
    public bool capturing => capture.active;

    /// <summary>The host's pointer, in canvas pixels (x right, y down), once per polled frame.</summary>
    public void SetPointer(Vector2 position, bool down) => pointer.SetPointer(position, down);

    /// <summary>The pointer left the window: nothing is hovered, and a press in progress ends where it was last seen.</summary>
    public void PointerLeft() => pointer.PointerLeft();

    /// <summary>Gives the focus to a button (null: to none); it is shown as if the keys had moved it.</summary>
    public void Select(Button? button) => focus.Select(button);

    /// <summary>
    /// Waits for the next key press and hands it over, instead of acting on it: how a key is rebound. A gamepad
    /// button hands over null, for "no change". Until then the menus take no other input.
    /// </summary>
    public void CaptureKey(Action<Key?> onKey) => capture.Start(onKey);

    public void CancelCapture() => capture.Cancel();

    internal void Step()
    {
        parts.Collect();
        var top = parts.panels.Count > 0 ? parts.panels[^1] : null;
        topPanel = top;
        var frame = world.Input.Raw;
        focus.Arrange(top, frame, out var topChanged);
        if (topChanged) pointer.EndPress();
        if (top is not null) world.Input.Claim();
        ButtonLooks.ShowParts(parts.buttons);

        if (world.SceneManager.isLeaving)
        {
            // On the way out of the scene nothing more is pressed.
            pointer.Ignore();
            focus.Skip();
        }
        else if (capture.active)
        {
            world.Input.Claim();
            pointer.Ignore();
            capture.Step();
            focus.Skip();
        }
        else
        {
            pointer.Step(top, focus);
            focus.Step(top, frame);
        }
        focus.Settle(top);
        looks.Apply(top, parts.buttons, pointer, focus);

        if (actions.Count == 0) return;
        var run = actions.ToArray();
        actions.Clear();
        foreach (var action in run) action();
    }

    /// <summary>The end of a step: what the step made interactable or not (a level locked at start) looks it before it is drawn.</summary>
    internal void EndStep()
    {
        parts.CollectAllButtons();
        ButtonLooks.Settle(parts.allButtons);
    }

    private void Clicked(Button button)
    {
        world.Audio.Play(clickCue);
        button.Click();
    }
}
