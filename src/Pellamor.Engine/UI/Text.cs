namespace Pellamor.Engine;

/// <summary>A text control on the user-interface canvas, centred in its object's <see cref="RectTransform"/>.</summary>
public sealed class Text : Component
{
    public string text = "";

    /// <summary>Height of a line in pixels.</summary>
    public int fontSize = 32;

    public Color color = Color.White;
}
