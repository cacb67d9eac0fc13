using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.Game.Racing;

/// <summary>The main menu's "Full run": a whole-game run from level 1, its clock and end panel kept across the levels.</summary>
public sealed class FullRunStarter : Component
{
    public Template? run;

    public void Begin()
    {
        if (run is null || SceneManager.isLeaving) return;
        var started = Instantiate(run, System.Numerics.Vector3.Zero);
        DontDestroyOnLoad(started);
        SceneManager.FadeToScene(LevelRange.BuildIndex(LevelRange.First));
    }
}
