using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.Game.Menus;

/// <summary>The in-level pause menu: Pause (Escape, P, the pad's Start) or the on-screen button opens it.</summary>
public sealed class PauseMenu : Component
{
    public GameManager? gmAccess;
    public GameObject? panel;

    public bool isOpen => panel is { activeSelf: true };

    public override void Update()
    {
        if (Input.GetButtonDown("Pause") && !isOpen) Open();
    }

    public void Open() => panel?.SetActive(true);

    public void Resume() => panel?.SetActive(false);
}
