using Pellamor.Engine;

namespace Pellamor.Game.Menus;

/// <summary>What menu buttons do to scenes: fade to another one, start this one again, or quit the game.</summary>
public sealed class SceneLoader : Component
{
    public const int MainMenu = 0;
    public const int LevelSelect = 1;

    public void Load(int buildIndex) => SceneManager.FadeToScene(buildIndex);

    public void Reload() => SceneManager.FadeToScene(SceneManager.activeScene.buildIndex);

    public void Quit() => Application.Quit();
}
