using Pellamor.Engine;

namespace Pellamor.Desktop;

/// <summary>Tells the world when the window is minimised or loses focus, and when it is back: only on a change.</summary>
internal sealed class PauseWatch(World world)
{
    private bool paused;

    public bool Paused => paused;

    public void Observe(bool minimised, bool focused)
    {
        var now = minimised || !focused;
        if (now == paused) return;
        paused = now;
        world.Log.Write(now ? $"window: paused ({(minimised ? "minimised" : "focus lost")})" : "window: resumed");
        world.SetPaused(now);
    }
}
