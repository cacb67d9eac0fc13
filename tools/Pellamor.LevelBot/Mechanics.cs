using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Mechanics;

namespace Pellamor.LevelBot;

/// <summary>
/// The level's moving parts, as a try that takes the solution up again must meet them. Lifts, crushers and timed
/// spikes run on the level's clock alone, so what each does at a time since the start follows from its cycle: a try
/// whose clock is ahead of the solution's meets a part as the solution did when the part is in the same place (a lift
/// or a crusher) or in the same state (spikes out or sunk) at every moment the solution was near it. Crumbling planks
/// answer to the player, so for them the state is read: whether each rests.
/// </summary>
public sealed class Mechanics
{
    /// <summary>Crumbling planks this near the player matter to what it does next.</summary>
    public const float Near = 16f;

    /// <summary>A part this near the player's box touches it: two pixels.</summary>
    public const float Touch = 2f / 16;

    /// <summary>How far a lift or crusher may be from where the solution met it and still carry or miss the player as it did.</summary>
    public const float Travel = 0.25f;

    private readonly ISleepsWhenFar[] cycles;
    private readonly FallingPlatform[] planks;

    public Mechanics(World world)
    {
        cycles = [
            .. Collect<MovingPlatform>(world).Where(l => l.cycle > 0),
            .. Collect<TimedSpikes>(world).Where(s => s.period > 0),
        ];
        planks = Collect<FallingPlatform>(world);
    }

    /// <summary>How many parts come round, numbered from 0 in <see cref="Touching"/>.</summary>
    public int Parts => cycles.Length;

    /// <summary>The parts that come round and can ever touch a player's <paramref name="box"/>, in <paramref name="into"/>.</summary>
    public void Touching((Vector2 Min, Vector2 Max) box, List<int> into)
    {
        into.Clear();
        for (var i = 0; i < cycles.Length; i++)
        {
            if (Overlap(cycles[i].reach, box, Touch)) into.Add(i);
        }
    }

    /// <summary>
    /// Whether a crusher or a strip of spikes can ever reach <paramref name="box"/> (a pixel or two around it): a
    /// player standing there waits only as long as the solution did.
    /// </summary>
    public bool Threatened((Vector2 Min, Vector2 Max) box)
    {
        foreach (var part in cycles)
        {
            if (part is TimedSpikes or MovingPlatform { crusher: true } && Overlap(part.reach, box, Touch)) return true;
        }
        return false;
    }

    /// <summary>Steps of part <paramref name="part"/>'s cycle, not always a whole number.</summary>
    public double CycleSteps(int part) => (cycles[part] is MovingPlatform lift ? lift.cycle : ((TimedSpikes)cycles[part]).period) / GameTime.FixedStep;

    /// <summary>Seconds of its cycle part <paramref name="part"/> has run; read it while the part is awake (near the player).</summary>
    public float Seconds(int part) => cycles[part] is MovingPlatform lift ? lift.seconds : ((TimedSpikes)cycles[part]).seconds;

    /// <summary>
    /// Whether part <paramref name="part"/> meets a player's <paramref name="box"/> at <paramref name="now"/>
    /// seconds of its cycle as it did at <paramref name="then"/>, when the player had that box: spikes it overlaps
    /// sunk (they were, or it would have died); a lift or crusher touching it if and only if it did then, and a lift
    /// that carries it where it was.
    /// </summary>
    public bool Same(int part, float then, float now, (Vector2 Min, Vector2 Max) box)
    {
        if (cycles[part] is TimedSpikes strip) return !Overlap(strip.reach, box, 0) || !strip.UpAt(now);
        var lift = (MovingPlatform)cycles[part];
        var was = lift.PositionAt(lift.AlongAt(then, out _));
        var @is = lift.PositionAt(lift.AlongAt(now, out _));
        var touched = Overlap(LiftBox(lift, was), box, Touch);
        if (touched != Overlap(LiftBox(lift, @is), box, Touch)) return false;
        return !touched || lift.crusher || Vector3.Distance(was, @is) <= Travel;
    }

    private static (Vector2 Min, Vector2 Max) LiftBox(MovingPlatform lift, Vector3 at)
    {
        var solid = lift.gameObject.GetComponent<Solid2D>();
        var center = new Vector2(at.X, at.Y) + (solid?.offset ?? Vector2.Zero);
        var half = (solid?.size ?? Vector2.Zero) / 2;
        return (center - half, center + half);
    }

    /// <summary>How many numbers a state holds.</summary>
    public int Size => planks.Length;

    /// <summary>The state now, in <paramref name="into"/>: 1 for each plank that rests, else 0.</summary>
    public void Read(Span<float> into)
    {
        for (var i = 0; i < planks.Length; i++) into[i] = planks[i].phase == FallingPlatform.Phase.Resting ? 1 : 0;
    }

    /// <summary>The crumbling planks near <paramref name="player"/>, by their place in a state.</summary>
    public int[] PlanksNear(Vector2 player) => Enumerable.Range(0, planks.Length).Where(i => Within(planks[i].reach, player, Near)).ToArray();

    /// <summary>Whether each of <paramref name="near"/> that rested in <paramref name="wanted"/> rests now.</summary>
    public bool PlanksBack(int[] near, ReadOnlySpan<float> wanted)
    {
        foreach (var i in near)
        {
            if (wanted[i] == 1 && planks[i].phase != FallingPlatform.Phase.Resting) return false;
        }
        return true;
    }

    private static bool Within((Vector2 Min, Vector2 Max) reach, Vector2 player, float distance) =>
        Vector2.Distance(Vector2.Clamp(player, reach.Min, reach.Max), player) < distance;

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b, float margin) =>
        a.Min.X <= b.Max.X + margin && a.Max.X >= b.Min.X - margin && a.Min.Y <= b.Max.Y + margin && a.Max.Y >= b.Min.Y - margin;

    private static T[] Collect<T>(World world) where T : Component
    {
        var found = new List<T>();
        world.CollectActive(found);
        return found.ToArray();
    }
}
