using Pellamor.Engine;

namespace Pellamor.Game.Level;

/// <summary>
/// Restart (R, a pad button) plays the level again from its start at once: no menu, no fade. It is a new run of the
/// scene, as the pause menu's restart is, so it counts no respawn. The pause menu and a scene already leaving keep it
/// out: nothing of the level updates while paused, and a fade that has begun is the player's last choice.
/// </summary>
public sealed class InstantRestart : Component
{
    public const string Button = "Restart";

    public override void Update()
    {
        if (Input.GetButtonDown(Button) && !SceneManager.isLeaving) SceneManager.RestartNow();
    }
}
