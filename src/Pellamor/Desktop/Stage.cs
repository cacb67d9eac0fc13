using Pellamor.Engine;
using Pellamor.Runs;

namespace Pellamor.Desktop;

/// <summary>
/// Which world the window shows: the game, or a kept run being watched in a world of its own while the game stands
/// still where it was. A watched run hears the player's volumes and text size; the game comes back when the run is over.
/// </summary>
internal sealed class Stage(World game)
{
    private WatchedRun? watched;

    public World Current => watched?.World ?? game;

    public bool Watching => watched is not null;

    public void Show(WatchedRun run)
    {
        watched?.Dispose();
        var audio = run.World.Audio;
        audio.masterVolume = game.Audio.masterVolume;
        audio.effectsVolume = game.Audio.effectsVolume;
        audio.musicVolume = game.Audio.musicVolume;
        audio.muted = game.Audio.muted;
        run.World.Screen.textScale = game.Screen.textScale;
        watched = run;
    }

    /// <summary>After each step of the shown world: a watched run that is over gives the window back to the game.</summary>
    public void Stepped()
    {
        if (watched is null || !watched.Over()) return;
        watched.Dispose();
        watched = null;
    }
}
