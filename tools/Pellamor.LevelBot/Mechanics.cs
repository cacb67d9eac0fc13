using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Mechanics;

namespace Pellamor.LevelBot;

/// <summary>
/// The level's moving parts at one step, as numbers a try compares with the solution's: where each lift and crusher
/// is, how far up each strip of timed spikes is, whether each crumbling plank rests. A player waits at a checkpoint
/// for the lift to come round; a try waits for the same before it takes the solution up again.
/// </summary>
public sealed class Mechanics
{
    /// <summary>Only parts this near the player matter to what it does next.</summary>
    public const float Near = 16f;

    private const float Travel = 0.35f;
    private const float Rise = 0.15f;

    private readonly MovingPlatform[] lifts;
    private readonly TimedSpikes[] spikes;
    private readonly FallingPlatform[] planks;

    public Mechanics(World world)
    {
        lifts = Collect<MovingPlatform>(world);
        spikes = Collect<TimedSpikes>(world);
        planks = Collect<FallingPlatform>(world);
    }

    /// <summary>How many numbers a state holds.</summary>
    public int Size => lifts.Length * 2 + spikes.Length + planks.Length;

    /// <summary>The state now, in <paramref name="into"/>.</summary>
    public void Read(Span<float> into)
    {
        var i = 0;
        foreach (var lift in lifts)
        {
            into[i++] = lift.transform.position.X;
            into[i++] = lift.transform.position.Y;
        }
        foreach (var strip in spikes) into[i++] = strip.raised;
        foreach (var plank in planks) into[i++] = plank.phase == FallingPlatform.Phase.Resting ? 1 : 0;
    }

    /// <summary>Whether the parts near <paramref name="player"/> are now as they were in <paramref name="wanted"/>.</summary>
    public bool Match(ReadOnlySpan<float> wanted, Vector2 player)
    {
        var i = 0;
        foreach (var lift in lifts)
        {
            var at = new Vector2(lift.transform.position.X, lift.transform.position.Y);
            var then = new Vector2(wanted[i], wanted[i + 1]);
            i += 2;
            if (Vector2.Distance(then, player) < Near && Vector2.Distance(at, then) > Travel) return false;
        }
        foreach (var strip in spikes)
        {
            var then = wanted[i++];
            if (Close(strip, player) && MathF.Abs(strip.raised - then) > Rise) return false;
        }
        foreach (var plank in planks)
        {
            var then = wanted[i++];
            if (Close(plank, player) && (plank.phase == FallingPlatform.Phase.Resting ? 1 : 0) != then) return false;
        }
        return true;
    }

    private static bool Close(Component part, Vector2 player) => Vector2.Distance(new Vector2(part.transform.position.X, part.transform.position.Y), player) < Near;

    private static T[] Collect<T>(World world) where T : Component
    {
        var found = new List<T>();
        world.CollectActive(found);
        return found.ToArray();
    }
}
