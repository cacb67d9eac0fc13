using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.StateMachines;
using Pellamor.Game.Controls;
using Pellamor.Game.Mechanics;

namespace Pellamor.LevelMaker;

/// <summary>What the bot sees each frame: the player as the last step left it, and the level's objects.</summary>
internal sealed class Bot(World world, GameObject player)
{
    public World World { get; } = world;
    public StateMachine Machine { get; } = player.GetComponent<StateMachine>()!;
    public Platformer Movement => (Platformer)Machine.states.First(s => s.name == "Play").update.OfType<Platformer>().First();
    public Vector3 P => player.transform.position;
    public bool Grounded => Movement.grounded;
    public bool Dead => Machine.currentState == "Dead";
    public long Frame => World.Time.frameCount;

    private readonly Dictionary<string, GameObject> found = new();

    public GameObject Object(string name)
    {
        if (!found.TryGetValue(name, out var obj))
        {
            obj = World.Find(name) ?? throw new InvalidOperationException($"no object {name}");
            found[name] = obj;
        }
        return obj;
    }

    public T Get<T>(string name) where T : class => Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");
}

/// <summary>One frame of the bot's hands: the run axis and whether jump is held.</summary>
internal readonly record struct Hands(float Axis, bool Jump);

/// <summary>
/// A step of the route. Each frame it gives the bot's hands, or null once it is over (the next move then gives
/// that frame); when over, <see cref="Check"/> says whether it went as meant. A move the run fails on may offer
/// variants (an earlier take-off, a longer hold) for the solver to try instead.
/// </summary>
internal abstract class Move
{
    public int Limit = 60 * 30;

    public abstract string Describe();

    public virtual void Begin(Bot bot) { }

    public abstract Hands? Next(Bot bot, int frame);

    public virtual string? Check(Bot bot) => null;

    public virtual IEnumerable<Move> Variants() => [];
}

internal sealed class Route
{
    public List<Move> Moves { get; } = new();

    public void Add(Move move) => Moves.Add(move);
}

/// <summary>Runs until the player's x reaches <see cref="To"/>.</summary>
internal sealed class Run(float to, float axis = 1) : Move
{
    public float To => to;

    public override string Describe() => $"run to {to:0.##}";

    public override Hands? Next(Bot bot, int frame) =>
        (axis > 0 ? bot.P.X >= to : bot.P.X <= to) ? null : new Hands(axis, false);
}

internal sealed class Idle(int frames, float axis = 0) : Move
{
    public override string Describe() => $"idle {frames}";

    public override Hands? Next(Bot bot, int frame) => frame >= frames ? null : new Hands(axis, false);
}

/// <summary>Waits (holding <paramref name="axis"/>) until a condition holds.</summary>
internal sealed class WaitFor(string what, Func<Bot, bool> ready, float axis = 0) : Move
{
    public override string Describe() => $"wait for {what}";

    public override Hands? Next(Bot bot, int frame) => ready(bot) ? null : new Hands(axis, false);
}

/// <summary>
/// Runs to <see cref="At"/> on the ground, jumps holding the button <see cref="Hold"/> frames while steering
/// <see cref="Air"/>, and comes down: on a platform named <see cref="Onto"/>, or with x between the landing bounds.
/// </summary>
internal sealed class Jump(float at, int hold = 15, float axis = 1, float? air = null, float landMin = float.MinValue, float landMax = float.MaxValue, string? onto = null, float? landY = null) : Move
{
    public float At => at;
    public int Hold => hold;
    private int pressed = -1;
    private bool leftGround;

    public override string Describe() => $"jump at {at:0.###} hold {hold}" + (onto is null ? "" : $" onto {onto}") + (landMin > float.MinValue ? $" land {landMin:0.#}..{landMax:0.#}" : "");

    public override void Begin(Bot bot)
    {
        pressed = -1;
        leftGround = false;
    }

    public override Hands? Next(Bot bot, int frame)
    {
        var steer = air ?? axis;
        if (pressed < 0)
        {
            var reached = axis > 0 ? bot.P.X >= at : axis < 0 ? bot.P.X <= at : true;
            if (!reached || !bot.Grounded) return new Hands(axis, false);
            pressed = frame;
            return new Hands(steer, true);
        }
        var since = frame - pressed;
        if (!bot.Grounded) leftGround = true;
        if (since < hold) return new Hands(steer, true);
        if (leftGround && bot.Grounded) return null;
        return new Hands(steer, false);
    }

    public override string? Check(Bot bot)
    {
        if (onto is not null && bot.Movement.standingOn?.gameObject.name != onto) return $"came down at {bot.P} on {bot.Movement.standingOn?.gameObject.name ?? "no platform"}, not {onto}";
        if (bot.P.X < landMin || bot.P.X > landMax) return $"came down at x {bot.P.X}, not in {landMin}..{landMax}";
        if (landY is { } y && MathF.Abs(bot.P.Y - y) > 0.01f) return $"came down at y {bot.P.Y}, not {y}";
        return null;
    }

    public override IEnumerable<Move> Variants()
    {
        int[] holds = [hold, 15, 10, 20, 7];
        foreach (var h in holds.Distinct())
        {
            for (var k = 0; k <= 14; k++)
            {
                foreach (var sign in k == 0 ? new[] { 0 } : new[] { -1, 1 })
                {
                    if (k == 0 && h == hold) continue;
                    yield return new Jump(at + sign * k * 0.125f, h, axis, air, landMin, landMax, onto, landY);
                }
            }
        }
    }
}

/// <summary>Stands still on a platform until it is this far along and resting.</summary>
internal sealed class Ride(string platform, float along) : Move
{
    public override string Describe() => $"ride {platform} to {along}";

    public override Hands? Next(Bot bot, int frame)
    {
        var lift = bot.Get<MovingPlatform>(platform);
        return lift.heading == 0 && MathF.Abs(lift.along - along) < 1e-3f && frame > 2 ? null : new Hands(0, false);
    }

    public override string? Check(Bot bot) =>
        bot.Movement.standingOn?.gameObject.name == platform ? null : $"fell off {platform} at {bot.P}";
}

/// <summary>Waits at the edge for a platform to rest flush at its start, then walks onto its middle.</summary>
internal sealed class Board(string platform, float restFor = 0.45f, float along = 0) : Move
{
    private bool walking;

    public override string Describe() => $"board {platform}";

    public override void Begin(Bot bot) => walking = false;

    public override Hands? Next(Bot bot, int frame)
    {
        var lift = bot.Get<MovingPlatform>(platform);
        if (!walking)
        {
            var resting = lift.heading == 0 && MathF.Abs(lift.along - along) < 1e-3f
                && MathF.Abs(lift.AlongAt(lift.seconds + restFor, out _) - along) < 1e-3f;
            if (!resting) return new Hands(0, false);
            walking = true;
        }
        var middle = bot.Get<Solid2D>(platform).center.X;
        var dir = MathF.Sign(middle - bot.P.X);
        if (MathF.Abs(middle - bot.P.X) < 0.4f && MathF.Abs(bot.Movement.velocity.X) < 0.5f) return null;
        return new Hands(MathF.Abs(middle - bot.P.X) < 0.4f ? 0 : dir, false);
    }

    public override string? Check(Bot bot) =>
        bot.Movement.standingOn?.gameObject.name == platform ? null : $"missed {platform} at {bot.P}";
}

/// <summary>Runs over a spring pad and steers in the air until it comes down, at <paramref name="landY"/>.</summary>
internal sealed class Spring(float padX, float landY, float approach = 1, int wait = 0, float air = 1, float landMin = float.MinValue) : Move
{
    private int launched = -1;

    public override string Describe() => $"spring at {padX} steer {air} after {wait}";

    public override void Begin(Bot bot) => launched = -1;

    public override Hands? Next(Bot bot, int frame)
    {
        if (launched < 0)
        {
            if (!bot.Grounded && bot.Movement.velocity.Y > 15) launched = frame;
            else return new Hands(approach, false);
        }
        var since = frame - launched;
        if (since > 3 && bot.Grounded) return null;
        return new Hands(since < wait ? 0 : air, false);
    }

    public override string? Check(Bot bot)
    {
        if (MathF.Abs(bot.P.Y - landY) > 0.01f) return $"came down at {bot.P}, not at y {landY}";
        return bot.P.X < landMin ? $"came down at {bot.P}, short of {landMin}" : null;
    }

    public override IEnumerable<Move> Variants()
    {
        foreach (var w in new[] { 0, 4, 8, 12, 16, 20, 26, 32 })
        {
            foreach (var a in new[] { air, 0.5f, 1f })
            {
                if (w == wait && a == air) continue;
                yield return new Spring(padX, landY, approach, w, a, landMin);
            }
        }
    }
}

/// <summary>
/// Waits until running flat out from here would cross every spike of a row of timed spikes while it is sunk,
/// with a margin, then runs through to <paramref name="to"/>.
/// </summary>
internal sealed class Dash(string[] spikes, float to, float margin = 0.12f) : Move
{
    private bool going;

    public override string Describe() => $"dash to {to} margin {margin}";

    public override void Begin(Bot bot) => going = false;

    public override Hands? Next(Bot bot, int frame)
    {
        if (!going)
        {
            if (!Clear(bot)) return new Hands(0, false);
            going = true;
        }
        return bot.P.X >= to ? null : new Hands(1, false);
    }

    private bool Clear(Bot bot)
    {
        var x = bot.P.X;
        var v = MathF.Max(0, bot.Movement.velocity.X);
        var dt = GameTime.FixedStep;
        for (var t = 0f; x < to && t < 5; t += dt)
        {
            v = MathF.Min(Platformer.MaxRun, v + Platformer.RunAccel * dt);
            x += v * dt;
            foreach (var name in spikes)
            {
                var blades = bot.Get<TimedSpikes>(name);
                var c = bot.Object(name).transform.position.X;
                if (x + 0.375f + 0.2f <= c - 0.5f || x - 0.375f - 0.2f >= c + 0.5f) continue;
                for (var m = -margin; m <= margin; m += 0.03f)
                {
                    if (blades.UpAt(blades.seconds + t + m)) return false;
                }
            }
        }
        return true;
    }

    public override IEnumerable<Move> Variants()
    {
        foreach (var m in new[] { 0.2f, 0.3f, 0.06f }) yield return new Dash(spikes, to, m);
    }
}

/// <summary>Climbs a shaft of grip walls by jumping from wall to wall, then steers out onto the ledge at the top.</summary>
internal sealed class Climb(float topY, float exit, float kickAt = 0, int first = 1) : Move
{
    private float facing;
    private bool holding;
    private bool started;
    private bool over;
    private int lastKick;

    public override string Describe() => $"climb to {topY} kick at {kickAt}";

    public override void Begin(Bot bot)
    {
        facing = first;
        holding = false;
        started = false;
        over = false;
        lastKick = -100;
    }

    public override Hands? Next(Bot bot, int frame)
    {
        var m = bot.Movement;
        // Once above the top and heading for the ledge's side, out onto the ledge and down on it.
        over |= bot.P.Y >= topY && (MathF.Sign(m.velocity.X) == MathF.Sign(exit) || m.wallSide == MathF.Sign(exit));
        if (over)
        {
            if (bot.Grounded && frame - lastKick > 5) return null;
            return new Hands(exit, holding && m.velocity.Y > 0);
        }
        if (!started)
        {
            started = true;
            holding = true;
            lastKick = frame;
            return new Hands(facing, true);
        }
        if (holding && m.velocity.Y <= kickAt && m.wallSide != 0)
        {
            holding = false;
            return new Hands(facing, false);
        }
        if (!holding && m.wallSide != 0 && frame - lastKick > 3)
        {
            holding = true;
            lastKick = frame;
            facing = -m.wallSide;
            return new Hands(facing, true);
        }
        if (bot.Grounded && frame - lastKick > 10)
        {
            holding = true;
            lastKick = frame;
            return new Hands(facing, true);
        }
        return new Hands(facing, holding);
    }

    public override string? Check(Bot bot) => bot.P.Y >= topY - 0.5f ? null : $"stuck at {bot.P}";

    public override IEnumerable<Move> Variants()
    {
        foreach (var k in new[] { 2f, -2f, 4f, -4f, 6f }) yield return new Climb(topY, exit, k, first);
    }
}
