using Pellamor.Engine;

namespace Pellamor.Game.Level;

/// <summary>The level exit: unlocks the next level by raising "levelAt"; the scene data loads what comes next.</summary>
public sealed class MoveToNextLevel : Component, IDrawable
{
    /// <summary>Its box.</summary>
    public const string LookName = "exit";

    public int nextSceneLoad;

    private Collider2D? door;

    public override void Awake() => door = gameObject.GetComponent<Collider2D>();

    public bool Describe(ref Look look)
    {
        if (door is not { enabled: true }) return false;
        look.name = LookName;
        look.center = door.center;
        look.size = door.size;
        return true;
    }

    public override void Start()
    {
        nextSceneLoad = SceneManager.activeScene.buildIndex + 1;
        // The touch compares with the level reached so far: read now, its step reads no file.
        PlayerPrefs.ReadAhead(ProgressKeys.LevelAt);
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.tag != "Player") return;
        Audio.Play(Sound.SoundCues.Finish);
        // With five levels the last build index is 6; finishing there leaves "levelAt" unchanged,
        // as no level follows.
        if (SceneManager.activeScene.buildIndex == Services.Get<LevelRange>().LastBuildIndex)
        {
            Log("You Completed ALL Levels");
            return;
        }
        // The stored value is a build index, not a level number: finishing level 1 (index 2)
        // stores 3. Replaying an earlier level doesn't lower it.
        if (nextSceneLoad > PlayerPrefs.GetInt(ProgressKeys.LevelAt)) PlayerPrefs.SetInt(ProgressKeys.LevelAt, nextSceneLoad);
    }
}
