namespace Pellamor.Engine;

/// <summary>
/// Scene data's way to choose the music: while this object is active, the loop named <see cref="loop"/> plays.
/// A scene load removes the old scene before the new one wakes, so two scenes naming the same loop play it on
/// without a break.
/// </summary>
public sealed class MusicLoop : Component
{
    public string loop = "";

    public override void OnEnable()
    {
        Audio.music = loop.Length > 0 ? loop : null;
    }

    public override void OnDisable()
    {
        if (Audio.music == loop) Audio.music = null;
    }
}
