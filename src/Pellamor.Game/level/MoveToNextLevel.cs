using Pellamor.Engine;

namespace Pellamor.Game.Level;

/// <summary>The level exit: unlocks the next level by raising "levelAt"; the scene data loads what comes next.</summary>
public sealed class MoveToNextLevel : Component
{
    public int nextSceneLoad;

    public override void Start()
    {
        nextSceneLoad = SceneManager.activeScene.buildIndex + 1;
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.tag != "Player") return;
        Audio.Play(Sound.SoundCues.Finish);
        if (SceneManager.activeScene.buildIndex == Services.Get<LevelRange>().LastBuildIndex)
        {
            Log("You Completed ALL Levels");
            return;
        }
        if (nextSceneLoad > PlayerPrefs.GetInt(ProgressKeys.LevelAt)) PlayerPrefs.SetInt(ProgressKeys.LevelAt, nextSceneLoad);
    }
}
