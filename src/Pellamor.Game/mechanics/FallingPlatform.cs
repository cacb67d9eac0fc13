using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Controls;
using Pellamor.Game.Sound;

namespace Pellamor.Game.Mechanics;

/// <summary>
/// A platform that gives way: once stood on it shakes for <see cref="delay"/> seconds, then falls, faster and
/// faster, and once it has dropped <see cref="depth"/> units it is gone; <see cref="respawnTime"/> seconds later it is
/// back where it was, unless a body stands in its place. Needs a <see cref="Solid2D"/> beside it.
/// </summary>
public sealed class FallingPlatform : Component, IDrawable, ISleepsWhenFar
{
    /// <summary>Its box, shaken; state its <see cref="Phase"/>; phase <see cref="shaken"/>; progress <see cref="sinceBack"/>.</summary>
    public const string LookName = "crumble";

    public enum Phase { Resting, Shaking, Falling, Gone }

    public float delay = 0.45f;
    public float gravity = 45f;
    public float maxFall = 18f;
    public float depth = 20f;
    public float respawnTime = 2.5f;

    private Solid2D? solid;
    private Vector3 home;
    private float timer;
    private float fallSpeed;
    private float fallen;
    private float rest;
    private readonly Listener ears = new();

    public Phase phase { get; private set; }

    /// <summary>Sideways jolt for the host to draw while it shakes; the box itself stays put.</summary>
    public float shakeOffset { get; private set; }

    /// <summary>How far through its shaking it is, 0 when first stood on to 1 as it falls: for cracks that spread.</summary>
    public float shaken => phase switch
    {
        Phase.Resting => 0,
        Phase.Shaking => delay > 0 ? Math.Clamp(1 - timer / delay, 0, 1) : 1,
        _ => 1,
    };

    /// <summary>0 when it is back in its place, rising to 1 as it has come back: for a fade-in.</summary>
    public float sinceBack { get; private set; } = 1;

    public override void Start()
    {
        solid = gameObject.GetComponent<Solid2D>();
        home = transform.position;
    }

    public bool Describe(ref Look look)
    {
        if (solid is not { collidable: true }) return false;
        look.name = LookName;
        look.center = solid.center + new Vector2(shakeOffset, 0);
        look.size = solid.size;
        look.state = (int)phase;
        look.phase = shaken;
        look.progress = sinceBack;
        return true;
    }

    /// <summary>Its box where it rests, and the drop below it.</summary>
    public (Vector2 Min, Vector2 Max) reach
    {
        get
        {
            var center = new Vector2(home.X, home.Y) + (solid?.offset ?? Vector2.Zero);
            var half = (solid?.size ?? Vector2.Zero) / 2;
            return (center - half - new Vector2(0, depth), center + half);
        }
    }

    /// <summary>
    /// Nobody stands on it out here, so it only runs its fall and return to their end: the missed steps are run
    /// until it rests back in its place, after which they would change nothing.
    /// </summary>
    public void CatchUp(int steps)
    {
        for (var i = 0; i < steps && !(phase == Phase.Resting && sinceBack >= 1); i++) Update();
    }

    public override void Update()
    {
        if (solid is null) return;
        var dt = Time.deltaTime;
        sinceBack = MathF.Min(1, sinceBack + dt * 4);
        switch (phase)
        {
            case Phase.Resting:
                if (solid.ridden)
                {
                    phase = Phase.Shaking;
                    timer = delay;
                    Audio.Play(SoundCues.PlankCrack, ears.LoudnessAt(World, solid.center));
                }
                break;
            case Phase.Shaking:
                timer -= dt;
                shakeOffset = (Time.frameCount / 2 % 2 == 0 ? 1 : -1) * Platformer.Pixel;
                if (timer <= 0)
                {
                    shakeOffset = 0;
                    phase = Phase.Falling;
                    fallSpeed = 0;
                    fallen = 0;
                    rest = 0;
                }
                break;
            case Phase.Falling:
                fallSpeed = MathF.Min(fallSpeed + gravity * dt, maxFall);
                rest += fallSpeed * dt;
                var pixels = MathF.Floor(rest / Platformer.Pixel);
                rest -= pixels * Platformer.Pixel;
                fallen += pixels * Platformer.Pixel;
                transform.position = home - new Vector3(0, fallen, 0);
                if (fallen >= depth)
                {
                    phase = Phase.Gone;
                    solid.collidable = false;
                    timer = respawnTime;
                }
                break;
            case Phase.Gone:
                timer -= dt;
                if (timer <= 0 && !HomeTaken())
                {
                    transform.position = home;
                    solid.collidable = true;
                    phase = Phase.Resting;
                    sinceBack = 0;
                }
                break;
        }
    }

    /// <summary>A body in the platform's place would be trapped inside it: wait until it has moved.</summary>
    private bool HomeTaken()
    {
        var center = new Vector2(home.X + solid!.offset.X, home.Y + solid.offset.Y);
        return World.AnyBodyIn(center - solid.size / 2, center + solid.size / 2);
    }
}
