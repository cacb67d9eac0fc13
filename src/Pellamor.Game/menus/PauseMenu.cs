using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.Game.Menus;

/// <summary>
/// The in-level pause menu. Pause (Escape, P, the pad's Start), the on-screen button or the window losing the
/// focus opens it, and while it is open the game is paused: the clock, the player and every wait stand still
/// (<see cref="World.gamePaused"/>). Leaving the level from here keeps its saved checkpoint.
/// </summary>
public sealed class PauseMenu : Component
{
    public GameManager? gmAccess;
    public GameObject? panel;
    public MenuPanel? settings;
    public Text? levelText;
    /// <summary>The on-screen pause button of the mouse; the on-screen controls bring their own for a touch screen.</summary>
    public GameObject? pauseButton;
    /// <summary>The level's on-screen controls, hidden with the mouse's pause button while any panel is open over the level.</summary>
    public GameObject? touchControls;

    public bool isOpen => panel is { activeSelf: true };

    public override void Update()
    {
        var covered = EventSystem.topPanel is not null;
        Show(pauseButton, !Input.OnScreen.visible && !covered);
        Show(touchControls, !covered);
        if (Input.GetButtonDown("Pause") && CanOpen()) Open();
    }

    private static void Show(GameObject? part, bool shown)
    {
        if (part is not null && part.activeSelf != shown) part.SetActive(shown);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused && CanOpen()) Open();
    }

    /// <summary>Not over the watch-ad offer, which answers Escape itself, and not once the level is done.</summary>
    private bool CanOpen() =>
        !isOpen && !SceneManager.isLeaving
        && gmAccess is not { watchAdPanel.activeInHierarchy: true }
        && gmAccess is not { finishedLevel: true };

    public void Open()
    {
        if (isOpen || SceneManager.isLeaving) return;
        if (levelText is not null && gmAccess is not null) levelText.Say(GameTexts.PauseLevel, ("n", gmAccess.levelNo));
        panel?.SetActive(true);
        // Nothing updates while the game is paused, so the level's buttons go now rather than at the next step.
        Show(pauseButton, false);
        Show(touchControls, false);
        World.gamePaused = true;
    }

    public void Resume()
    {
        settings?.Close();
        panel?.SetActive(false);
        World.gamePaused = false;
    }

    public void Restart() => SceneManager.FadeToScene(SceneManager.activeScene.buildIndex);

    public void LevelSelect() => SceneManager.FadeToScene(SceneLoader.LevelSelect);

    public void OpenSettings() => settings?.Open();
}
