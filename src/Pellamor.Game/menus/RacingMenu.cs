using Pellamor.Engine;

namespace Pellamor.Game.Menus;

/// <summary>
/// The racing screen, opened from the settings: the clock to hundredths of a second, and the ghost: off, the
/// player's own best run, or (where the game plays on an online service) the board's first place. Each change
/// takes effect at once and is saved with the settings; whose run the ghost follows, from the level's next start.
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

    /// <summary>Off, my best run, first place (only with an online service), and round again.</summary>
    public void ToggleGhost()
    {
        Settings.ghostChoice = Shown switch
        {
            GhostChoice.Off => GhostChoice.BestRun,
            GhostChoice.BestRun when Online => GhostChoice.FirstPlace,
            _ => GhostChoice.Off,
        };
        // Asked now, the boards' runs are there by the time a level starts.
        if (Settings.ghostChoice == GhostChoice.FirstPlace && Services.TryGet<Platform.IBoardGhosts>() is { } boards && Services.TryGet<Level.LevelRange>() is { } levels)
        {
            for (var level = Level.LevelRange.First; level <= levels.Last; level++) boards.Prefetch(level);
        }
        Changed();
    }

    private bool Online => Services.TryGet<Platform.IBoardGhosts>() is not null;

    // With no online service the first place's choice is kept in the file but runs, and shows, as the own best run.
    private GhostChoice Shown => Settings.ghostChoice == GhostChoice.FirstPlace && !Online ? GhostChoice.BestRun : Settings.ghostChoice;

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
        ghostText?.Say(Shown switch
        {
            GhostChoice.BestRun => GameTexts.GhostBestRun,
            GhostChoice.FirstPlace => GameTexts.GhostFirstPlace,
            _ => GameTexts.Off,
        });
        if (messageText is null) return;
        if (messageKey is null) messageText.text = "";
        else messageText.Say(messageKey);
    }
}
