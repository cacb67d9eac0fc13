namespace Pellamor.Engine;

/// <summary>A text control on the user-interface canvas.</summary>
public sealed class Text : Component
{
    public string text = "";
}
