namespace Pellamor.Engine;

/// <summary>
/// How each button looks, as the event system worked it out this step: pressed under the pointer or for a moment
/// after Submit, lit under the pointer while the pointer is in use, disabled when it takes no presses, and the
/// focus ring where the keys' focus is shown.
/// </summary>
internal sealed class ButtonLooks
{
    private int flashLeft;
    private Button? flashed;

    /// <summary>A press by key shows for a moment, as a press by pointer does.</summary>
    public void Flash(Button button)
    {
        flashed = button;
        flashLeft = EventSystem.PressFlashSteps;
    }

    /// <summary>The shown and hidden parts of each button follow whether it is interactable.</summary>
    public static void ShowParts(List<Button> buttons)
    {
        foreach (var button in buttons) button.ApplyLook();
    }

    public void Apply(MenuPanel? top, List<Button> buttons, PointerRouter pointer, FocusNavigator focus)
    {
        if (flashLeft > 0) flashLeft--;
        foreach (var button in buttons)
        {
            var pressed = (button == pointer.pressedButton && pointer.hovered == button) || (button == flashed && flashLeft > 0);
            // The focus is a ring of its own; the face lights up under the pointer while the pointer is in use.
            button.showsFocus = top is not null && button == focus.selected && focus.focusVisible && button.focusable;
            button.state = !button.interactable ? ButtonState.Disabled
                : pressed ? ButtonState.Pressed
                : button == pointer.hovered && (top is null || !focus.focusVisible) ? ButtonState.Highlighted
                : ButtonState.Normal;
        }
    }

    /// <summary>The end of a step: what the step made interactable or not (a level locked at start) looks it before it is drawn.</summary>
    public static void Settle(List<Button> allButtons)
    {
        foreach (var button in allButtons)
        {
            button.ApplyLook();
            if (!button.interactable)
            {
                button.state = ButtonState.Disabled;
                button.showsFocus &= button.focusWhileDisabled;
            }
            else if (button.state == ButtonState.Disabled) button.state = ButtonState.Normal;
        }
    }
}
