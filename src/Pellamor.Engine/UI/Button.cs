using Pellamor.Engine.SceneData;
using Pellamor.Engine.StateMachines;

namespace Pellamor.Engine;

/// <summary>How a button looks this step, as the event system worked it out; the host draws the matching colour.</summary>
public enum ButtonState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A pressable control on the canvas, drawn as a rounded face filling its rectangle. A click (pointer pressed and
/// let go on it, or Submit while it has the focus) runs <see cref="onClick"/>: the game's operations bound by name,
/// as state machines bind them, and checked when the scene is read. A button that is not interactable looks
/// disabled, ignores presses and is skipped by the focus, unless <see cref="focusWhileDisabled"/>.
/// </summary>
public sealed class Button : Component, ISceneDataCheck
{
    public bool interactable = true;
    /// <summary>Whether the keys and the pad may give it the focus; the pointer reaches it either way.</summary>
    public bool navigable = true;
    /// <summary>Whether the focus may rest on it while it is not interactable, so it can show why (a locked level).</summary>
    public bool focusWhileDisabled;
    public CallMethod[] onClick = [];

    public Color normalColor = new(58, 66, 100);
    public Color highlightedColor = new(82, 94, 140);
    public Color pressedColor = new(40, 46, 72);
    public Color disabledColor = new(44, 48, 62, 200);
    /// <summary>The ring around the button that has the keyboard and pad focus.</summary>
    public Color focusColor = new(255, 196, 64);
    /// <summary>How much of their opacity the texts on a disabled button keep.</summary>
    public float disabledTextOpacity = 0.45f;
    public float cornerRadius = 12;

    /// <summary>Shown only while the button is not interactable (a lock, a "Locked" label).</summary>
    public GameObject[] showWhenDisabled = [];
    /// <summary>Shown only while the button is interactable.</summary>
    public GameObject[] hideWhenDisabled = [];

    /// <summary>Whether the keys' and the pad's focus may be on it now.</summary>
    public bool focusable => navigable && (interactable || focusWhileDisabled);

    private bool? lookedInteractable;

    public ButtonState state { get; internal set; }

    /// <summary>Whether the focus ring is drawn around it: it has the focus and the keys or the pad are in use.</summary>
    public bool showsFocus { get; internal set; }

    /// <summary>The colour of the face for the current state.</summary>
    public Color faceColor => state switch
    {
        ButtonState.Highlighted => highlightedColor,
        ButtonState.Pressed => pressedColor,
        ButtonState.Disabled => disabledColor,
        _ => normalColor,
    };

    /// <summary>Gives this button the focus, as a back action may do ("Escape goes to Quit").</summary>
    public void Select() => EventSystem.Select(this);

    /// <summary>Runs the bound operations, if the button takes presses.</summary>
    public void Click()
    {
        if (!interactable) return;
        CallMethod.InvokeAll(onClick);
    }

    /// <summary>Brings the shown and hidden parts in line with <see cref="interactable"/>; only a change touches them.</summary>
    internal void ApplyLook()
    {
        if (lookedInteractable == interactable) return;
        lookedInteractable = interactable;
        foreach (var part in showWhenDisabled) part?.SetActive(!interactable);
        foreach (var part in hideWhenDisabled) part?.SetActive(interactable);
    }

    void ISceneDataCheck.CheckData(DataCheck check)
    {
        foreach (var binding in onClick) binding.Check(check);
        if (!(disabledTextOpacity is >= 0 and <= 1)) throw check.Fail(this, "disabledTextOpacity", "an opacity is from 0 to 1");
    }
}
