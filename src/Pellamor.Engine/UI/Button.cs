namespace Pellamor.Engine;

/// <summary>A pressable control on the canvas; a button that is not interactable looks disabled and ignores presses.</summary>
public sealed class Button : Component
{
    public bool interactable = true;
}
