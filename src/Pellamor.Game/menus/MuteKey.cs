using Pellamor.Engine;

namespace Pellamor.Game.Menus;

/// <summary>
/// M silences the game and brings the sound back, anywhere, with a short notice in the window; the choice is kept
/// in settings.json. M stays an ordinary key while an action is bound to it or a key is being rebound.
/// </summary>
public static class MuteKey
{
    public const Key Key = Engine.Key.M;
    private const float NoticeSeconds = 2f;

    /// <summary>M was pressed; false when it was not the mute key this time.</summary>
    public static bool Pressed(World world)
    {
        if (world.EventSystem.capturing || IsBound(world.Input.Provider.Bindings, Key)) return false;
        var settings = world.Services.Get<GameSettings>();
        settings.muted = !settings.muted;
        world.Audio.muted = settings.muted;
        if (settings.Save() is { } problem) world.Log.Write(problem);
        world.Notices.WithdrawKey(settings.muted ? GameTexts.SoundOn : GameTexts.SoundOff);
        world.Notices.SayFor(NoticeSeconds, settings.muted ? GameTexts.SoundOff : GameTexts.SoundOn);
        return true;
    }

    private static bool IsBound(Bindings bindings, Key key) =>
        bindings.Buttons.Any(b => b.keys.Contains(key)) || bindings.Axes.Any(a => a.negative.Contains(key) || a.positive.Contains(key));
}
