using System.Globalization;
using Pellamor.Engine;

namespace Pellamor.Game.Menus;

/// <summary>
/// The assist screen, opened from the settings: the game speed from 50 % to 100 % in tenths, and more coyote time.
/// Each change takes effect at once and is saved with the settings. A run played with any assist on is marked on
/// the level-complete panel and is never recorded nor reported.
/// </summary>
public sealed class AssistMenu : Component
{
    private const float SpeedStep = 0.1f;

    public Text? speedText;
    public Text? coyoteText;
    public Text? messageText;

    private GameSettings Settings => Services.Get<GameSettings>();

    public override void OnEnable() => Refresh(null);

    public void SpeedDown() => SetSpeed(-SpeedStep);

    public void SpeedUp() => SetSpeed(SpeedStep);

    public void ToggleCoyoteTime()
    {
        Settings.moreCoyoteTime = !Settings.moreCoyoteTime;
        Changed();
    }

    public void Close()
    {
        if (gameObject.GetComponent<MenuPanel>() is { } panel) panel.Close();
        else gameObject.SetActive(false);
    }

    private void SetSpeed(float change)
    {
        Settings.gameSpeed = GameSettings.Speed(Settings.gameSpeed + change);
        Changed();
    }

    private void Changed()
    {
        Time.pace = Settings.AppliedGameSpeed;
        if (Settings.Save() is { } problem)
        {
            Log(problem);
            Refresh(GameTexts.NotSaved);
            return;
        }
        Refresh(null);
    }

    /// <param name="message">The key of what to say; null says what the assists do to this run.</param>
    private void Refresh(string? message)
    {
        if (speedText is not null) speedText.text = ((int)MathF.Round(Settings.gameSpeed * 100)).ToString(CultureInfo.InvariantCulture) + " %";
        coyoteText?.Say(Settings.moreCoyoteTime ? GameTexts.On : GameTexts.Off);
        if (messageText is null) return;
        var said = message ?? (Settings.assistsIgnored ? GameTexts.AssistsIgnored : Settings.AnyAssist ? GameTexts.AssistsMarked : null);
        if (said is null) messageText.text = "";
        else messageText.Say(said);
    }
}
