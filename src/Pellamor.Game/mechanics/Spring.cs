using Pellamor.Engine;
using Pellamor.Game.Sound;

namespace Pellamor.Game.Mechanics;

/// <summary>
/// A spring pad: a trigger that throws the player straight up at <see cref="launchSpeed"/> when it touches the pad.
/// The player's movement does the throwing (it owns the speed); the pad says how hard and remembers when, so the
/// host can draw it squashed and springing back.
/// </summary>
public sealed class Spring : Component, IPlayerSurface, IDrawable
{
    /// <summary>Its pad's box; phase <see cref="sinceLaunch"/>.</summary>
    public const string LookName = "spring";

    /// <summary>Upward speed given, units per second; 26 clears about five tiles.</summary>
    public float launchSpeed = 26f;

    private long launchedFrame = -1000;

    /// <summary>Seconds since the last launch; large before the first.</summary>
    public float sinceLaunch => (Time.frameCount - launchedFrame) * GameTime.FixedStep;

    private Collider2D? pad;
    private readonly Listener ears = new();

    public override void Awake() => pad = gameObject.GetComponent<Collider2D>();

    public void Launched()
    {
        launchedFrame = Time.frameCount;
        if (pad is not null) Audio.Play(SoundCues.Spring, ears.LoudnessAt(World, pad.center));
    }

    float? IPlayerSurface.Launch()
    {
        Launched();
        return launchSpeed;
    }

    public bool Describe(ref Look look)
    {
        if (pad is not { enabled: true }) return false;
        look.name = LookName;
        look.center = pad.center;
        look.size = pad.size;
        look.phase = sinceLaunch;
        return true;
    }
}
