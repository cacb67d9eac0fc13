namespace Pellamor.Engine;

public enum TextAlignment { Center, Left, Right }

/// <summary>A text control on the user-interface canvas, in its object's <see cref="RectTransform"/>: centred unless aligned to one side.</summary>
public sealed class Text : Component
{
    public string text = "";

    /// <summary>Height of a line in pixels.</summary>
    public int fontSize = 32;

    public Color color = Color.White;

    public TextAlignment alignment = TextAlignment.Center;
}
