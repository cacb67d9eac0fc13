using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Controls;
using Pellamor.Game.Sound;

namespace Pellamor.Game.Mechanics;

/// <summary>
/// Moves its object (a <see cref="Solid2D"/> platform) to and fro between where it starts and that point plus
/// <see cref="travel"/>, easing in and out, resting <see cref="pause"/> seconds at each end. Where it is follows from
/// the time since the level started alone, so a replay finds it where the recording did. It moves on the player's
/// pixel grid: a rider is carried by exactly the platform's step.
/// </summary>
public sealed class MovingPlatform : Component, IDrawable, ISleepsWhenFar
{
    /// <summary>Its box; state its <see cref="heading"/>; progress <see cref="along"/>; from and to the ends of its rail.</summary>
    public const string LiftLook = "lift";
    /// <summary>As a lift's: where it comes down from and to show its travel.</summary>
    public const string CrusherLook = "crusher";

    public Vector2 travel;
    /// <summary>Average speed along the way, units per second.</summary>
    public float speed = 3f;
    public float pause = 0.5f;
    /// <summary>Seconds into its cycle at the level's start, to set platforms apart.</summary>
    public float phase;
    /// <summary>A heavy block that comes down to crush, drawn as one, rather than a platform to ride.</summary>
    public bool crusher;

    private Vector3 home;
    private int steps;
    private Solid2D? solid;
    private readonly Listener ears = new();

    /// <summary>0 at the start, 1 at the far end.</summary>
    public float along { get; private set; }

    /// <summary>+1 on the way out, -1 on the way back, 0 while resting.</summary>
    public int heading { get; private set; }

    /// <summary>Seconds of its cycle run since the level started: with <see cref="AlongAt"/>, where it will be.</summary>
    public float seconds => steps * GameTime.FixedStep;

    /// <summary>Where the platform's object stands when it is this far along.</summary>
    public Vector3 PositionAt(float along)
    {
        var offset = travel * along;
        return home + new Vector3(Snap(offset.X), Snap(offset.Y), 0);
    }

    public override void Awake() => solid = gameObject.GetComponent<Solid2D>();

    public override void Start()
    {
        home = transform.position;
        Place();
    }

    public bool Describe(ref Look look)
    {
        if (solid is not { collidable: true }) return false;
        look.name = crusher ? CrusherLook : LiftLook;
        look.center = solid.center;
        look.size = solid.size;
        look.state = heading;
        look.progress = along;
        var offset = new Vector3(solid.offset.X, solid.offset.Y, 0);
        var from = PositionAt(0) + offset;
        var to = PositionAt(1) + offset;
        look.from = new Vector2(from.X, from.Y);
        look.to = new Vector2(to.X, to.Y);
        return true;
    }

    public override void Update()
    {
        var was = heading;
        steps++;
        Place();
        if (solid is not { collidable: true }) return;
        if (!crusher && heading != 0) Audio.Hold(SoundCues.LiftHum, ears.LoudnessAt(World, solid.center));
        // Coming to rest at the lower end is the blow.
        if (crusher && heading == 0 && was != 0 && was * travel.Y < 0) Audio.Play(SoundCues.CrusherSlam, ears.LoudnessAt(World, solid.center));
    }

    /// <summary>Its box at both ends of its rail, and all between.</summary>
    public (Vector2 Min, Vector2 Max) reach
    {
        get
        {
            var offset = solid?.offset ?? Vector2.Zero;
            var half = (solid?.size ?? Vector2.Zero) / 2;
            var from = PositionAt(0);
            var to = PositionAt(1);
            var low = new Vector2(MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y)) + offset - half;
            var high = new Vector2(MathF.Max(from.X, to.X), MathF.Max(from.Y, to.Y)) + offset + half;
            return (low, high);
        }
    }

    /// <summary>Where it is follows from the steps alone; the sounds it would have made nobody was near to hear.</summary>
    public void CatchUp(int steps)
    {
        this.steps += steps;
        Place();
    }

    /// <summary>Seconds of one way out, rest, way back and rest; 0 for a platform that never moves.</summary>
    public float cycle
    {
        get
        {
            var length = travel.Length();
            return length <= 0 || speed <= 0 ? 0 : 2 * (length / speed + MathF.Max(0, pause));
        }
    }

    /// <summary>Where the cycle puts the platform at a time since the start, as 0 to 1 of the way.</summary>
    public float AlongAt(float seconds, out int direction)
    {
        direction = 0;
        var cycle = this.cycle;
        if (cycle <= 0) return 0;
        var moving = travel.Length() / speed;
        var rest = MathF.Max(0, pause);
        var t = (seconds + phase) % cycle;
        if (t < 0) t += cycle;
        if (t < rest) return 0;
        t -= rest;
        if (t < moving)
        {
            direction = 1;
            return Ease(t / moving);
        }
        t -= moving;
        if (t < rest) return 1;
        direction = -1;
        return 1 - Ease((t - rest) / moving);
    }

    private void Place()
    {
        along = AlongAt(steps * GameTime.FixedStep, out var direction);
        heading = direction;
        transform.position = PositionAt(along);
    }

    private static float Ease(float s) => s * s * (3 - 2 * s);

    private static float Snap(float value) => MathF.Round(value / Platformer.Pixel) * Platformer.Pixel;
}
