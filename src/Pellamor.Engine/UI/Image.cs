namespace Pellamor.Engine;

/// <summary>
/// A panel on the canvas: its rectangle filled with <see cref="color"/>, with rounded corners, an outline and a soft
/// shadow where asked for. The host draws it; under a pointer it catches presses, so what lies under it is not hit.
/// </summary>
public sealed class Image : Component
{
    public Color color = Color.White;
    /// <summary>Where given, the fill runs from <see cref="color"/> at the top to this colour at the bottom.</summary>
    public Color? bottomColor;
    public float cornerRadius;
    public Color outlineColor = new(0, 0, 0, 0);
    public float outlineWidth;
    /// <summary>Pixels of soft shadow below and around; 0 for none.</summary>
    public float shadow;
    /// <summary>False lets presses through to what lies under it: a decoration.</summary>
    public bool raycastTarget = true;
}
