using Pellamor.Engine;

namespace Pellamor.Game.Menus;

/// <summary>
/// A level-select page in the hues of its levels' theme: the page template carries its backdrop, its name and its
/// arrows, and this says what colours the cards and their Times buttons take on it.
/// </summary>
public sealed class PageTheme : Component
{
    public Color normalColor = new(58, 66, 100);
    public Color highlightedColor = new(82, 94, 140);
    public Color pressedColor = new(40, 46, 72);
    public Color disabledColor = new(44, 48, 62, 200);

    public void Paint(Button button)
    {
        button.normalColor = normalColor;
        button.highlightedColor = highlightedColor;
        button.pressedColor = pressedColor;
        button.disabledColor = disabledColor;
    }
}
