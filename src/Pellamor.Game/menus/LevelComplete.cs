using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.Game.Menus;

/// <summary>The panel that opens at the level's exit.</summary>
public sealed class LevelComplete : Component
{
    public GameManager? gmAccess;
    public GameObject? panel;

    public bool isOpen => panel is { activeSelf: true };

    /// <summary>The exit's state machine calls it when the player walks through.</summary>
    public void Open() => panel?.SetActive(true);
}
