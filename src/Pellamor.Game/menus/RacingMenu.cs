using Pellamor.Engine;

namespace Pellamor.Game.Menus;

/// <summary>
/// The racing screen, opened from the settings: the clock to hundredths of a second, and the ghost of the level's
/// best run. Each change takes effect at once and is saved with the settings.
/// </summary>
public sealed class RacingMenu : Component
{
    public Text? hundredthsText;
    public Text? ghostText;
    public Text? messageText;

    private GameSettings Settings => Services.Get<GameSettings>();

    public override void OnEnable() => Refresh(null);

    public void ToggleHundredths()
    {
        Settings.clockHundredths = !Settings.clockHundredths;
        Changed();
    }

    public void ToggleGhost()
    {
        Settings.ghost = !Settings.ghost;
        Changed();
    }

    public void Close()
    {
        if (gameObject.GetComponent<MenuPanel>() is { } panel) panel.Close();
        else gameObject.SetActive(false);
    }

    private void Changed()
    {
        if (Settings.Save() is { } problem)
        {
            Log(problem);
            Refresh(GameTexts.NotSaved);
            return;
        }
        Refresh(null);
    }

    private void Refresh(string? messageKey)
    {
        hundredthsText?.Say(Settings.clockHundredths ? GameTexts.On : GameTexts.Off);
        ghostText?.Say(Settings.ghost ? GameTexts.On : GameTexts.Off);
        if (messageText is null) return;
        if (messageKey is null) messageText.text = "";
        else messageText.Say(messageKey);
    }
}
