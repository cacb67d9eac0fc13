using Pellamor.Engine;
using Pellamor.Game.Mechanics;
using static Pellamor.LevelMaker.Json;

namespace Pellamor.LevelMaker;

/// <summary>
/// The pieces levels are made of. Each lays its ground and objects from the cursor on and adds the bot's way
/// through it to the route; each leaves the cursor on ground the player stands on.
/// </summary>
/// <summary>What is under a pit: lava, a trench two deep to climb out of, or nothing at all.</summary>
internal enum Below { Lava, Trench, Void }

internal sealed partial class Course
{
    // Plain ground.

    /// <summary>A step up (or down, for a negative rise) followed by flat ground.</summary>
    public Course Step(int rise, int run = 4)
    {
        var edge = X;
        G += rise;
        // A drop needs room to land on: the run covered while falling, and a little more.
        if (rise < 0) run = Math.Max(run, (int)MathF.Ceiling(9 * MathF.Sqrt(-2f * rise / 70)) + 3);
        Flat(run);
        if (rise > 0) Route.Add(new Jump(edge - (rise > 1 ? 1.1f : 1.4f), 15, landMin: edge + 0.2f, landY: G));
        return this;
    }

    /// <summary>A pit of <paramref name="width"/> columns with nothing under it; the far side <paramref name="rise"/> higher.</summary>
    public Course Gap(int width, int rise = 0, int run = 4)
    {
        var edge = X;
        Skip(width);
        G += rise;
        Flat(run);
        Route.Add(new Jump(edge - 0.5f, 15, landMin: edge + width + 0.1f, landMax: edge + width + run, landY: G));
        return this;
    }

    /// <summary>A pool of lava let into the ground.</summary>
    public Course Lava(int width, int run = 4)
    {
        var edge = X;
        for (var i = 0; i < width; i++)
        {
            Ground(X + i, G - 1);
            Cell(X + i, G - 1, '~');
        }
        X += width;
        Flat(run);
        Route.Add(new Jump(edge - 0.5f, 15, landMin: edge + width + 0.1f, landMax: edge + width + run, landY: G));
        return this;
    }

    /// <summary>A row of spikes on flat ground, jumped over.</summary>
    public Course Spikes(int count, int before = 3, int run = 4)
    {
        Flat(before);
        var start = X;
        for (var i = 0; i < count; i++)
        {
            Ground(X, G);
            Cell(X, G, '^');
            X++;
        }
        Flat(run);
        Route.Add(new Jump(start + (count - 4.63f) / 2, 15, landMin: start + count + 0.4f, landY: G));
        return this;
    }

    /// <summary>A block standing on the ground, <paramref name="height"/> high and <paramref name="width"/> wide, hopped over.</summary>
    public Course Block(int height, int width = 1, int run = 4)
    {
        var start = X;
        for (var i = 0; i < width; i++) Column(X + i, G, G + height, '=');
        Flat(width);
        Flat(run);
        // Over a low block in one jump; onto a tall one, and off it.
        if (height == 1) Route.Add(new Jump(start - 1.5f, 15, landMin: start + width + 0.2f, landY: G));
        else Route.Add(new Jump(start - 1.1f, 15, landMin: start + 0.1f, landMax: start + width, landY: G + height));
        return this;
    }

    /// <summary>Stepping stones of solid blocks over a pit: <paramref name="stones"/> blocks of <paramref name="width"/>, <paramref name="gap"/> apart.</summary>
    public Course Stones(int stones, int width = 2, int gap = 2, int rise = 0, Below below = Below.Void, int run = 4)
    {
        var edge = X;
        var floor = G;
        for (var s = 0; s < stones; s++)
        {
            PitFloor(gap, floor, below);
            var top = G + rise * (s + 1);
            var left = X;
            for (var i = 0; i < width; i++) Under(X + i, floor, below);
            for (var i = 0; i < width; i++) Column(X + i, top - 1, top, '=');
            X += width;
            Route.Add(new Jump(edge - 0.5f, 15, landMin: left + 0.2f, landMax: left + width - 0.1f, landY: top));
            edge = X;
        }
        G += rise * stones;
        PitFloor(gap, floor, below);
        G = Math.Max(G, floor);
        var landing = X;
        Flat(run);
        Route.Add(new Jump(edge - 0.5f, 15, landMin: landing + 0.2f, landY: G));
        return this;
    }

    private void PitFloor(int width, int floor, Below below)
    {
        for (var i = 0; i < width; i++) Under(X + i, floor, below);
        X += width;
    }

    /// <summary>What lies under a pit column whose edges stand at <paramref name="floor"/>: lava or a trench two down, or nothing.</summary>
    private void Under(int column, int floor, Below below)
    {
        switch (below)
        {
            case Below.Lava:
                Ground(column, floor - 2);
                Cell(column, floor - 2, '~');
                break;
            case Below.Trench:
                Ground(column, floor - 2);
                break;
        }
    }

    // Moving platforms.

    private Json Lift(string name, float x, float y, float dx, float dy, float speed, float pause, float phase, float width = 3) => Obj(
        ("name", name),
        ("template", "MovingPlatform"),
        ("position", Vec(x, y)),
        ("components", List(
            Obj(("type", "Solid2D"), ("size", Vec(width, 0.5f)), ("offset", Vec(0, -0.25f))),
            Obj(("type", "MovingPlatform"), ("travel", Vec(dx, dy)), ("speed", speed), ("pause", pause), ("phase", phase)))));

    /// <summary>
    /// A lift that shuttles across a pit of <paramref name="width"/> columns, resting flush with each edge: the
    /// player walks on, rides, walks off. Over lava, or over a shallow trench one can climb out of.
    /// </summary>
    public Course Ferry(int width, float speed = 3, float pause = 0.8f, Below below = Below.Lava, float phase = 0)
    {
        var edge = X;
        for (var i = 0; i < width; i++) Under(X + i, G, below);
        var name = Name("Lift");
        Add(Lift(name, edge + 1.5f, G, width - 3, 0, speed, pause, phase));
        X += width;
        Route.Add(new Run(edge - 1.2f));
        Route.Add(new Board(name));
        Route.Add(new Ride(name, 1));
        Flat(4);
        Route.Add(new Run(edge + width + 1.5f));
        return this;
    }

    /// <summary>Two lifts in a row over a wide pit: the first rests at its far end just as the second rests at its near end.</summary>
    public Course Ferries(int width, float speed = 3, float pause = 0.8f, Below below = Below.Lava)
    {
        var edge = X;
        var half = width / 2;
        for (var i = 0; i < width; i++) Under(X + i, G, below);
        var first = Name("Lift");
        var second = Name("Lift");
        // Both 3 wide: the first from the near edge to the middle, the second from the middle to the far edge.
        var travel = half - 3;
        var moving = travel / speed;
        Add(Lift(first, edge + 1.5f, G, travel, 0, speed, pause, 0));
        Add(Lift(second, edge + half + 1.5f, G, width - half - 3, 0, (width - half - 3) / moving, pause, moving + pause));
        X += width;
        Route.Add(new Run(edge - 1.2f));
        Route.Add(new Board(first));
        Route.Add(new Ride(first, 1));
        Route.Add(new Board(second));
        Route.Add(new Ride(second, 1));
        Flat(4);
        Route.Add(new Run(edge + width + 1.5f));
        return this;
    }

    /// <summary>A lift in a well that rises from the ground to a ledge <paramref name="rise"/> higher, flush at both ends.</summary>
    public Course Elevator(int rise, float speed = 3, float pause = 0.8f, int run = 4)
    {
        var left = X;
        // The well: a trench one deep under the lift's bottom place, so stepping in is no fall to speak of.
        for (var i = 0; i < 3; i++) Ground(X + i, G - 1);
        var name = Name("Lift");
        Add(Lift(name, left + 1.5f, G, 0, rise, speed, pause, 0));
        X += 3;
        G += rise;
        Flat(run);
        Route.Add(new Run(left - 1.2f));
        Route.Add(new Board(name));
        Route.Add(new Ride(name, 1));
        Route.Add(new Run(left + 4.5f));
        return this;
    }

    /// <summary>A lift that rests high above a pit, reached by a jump while it waits and left by another.</summary>
    public Course HighFerry(int width, int height = 2, float speed = 3, float pause = 1.2f, Below below = Below.Lava)
    {
        var edge = X;
        for (var i = 0; i < width; i++) Under(X + i, G, below);
        var name = Name("Lift");
        var y = G + height;
        Add(Lift(name, edge + 2.5f, y, width - 5, 0, speed, pause, 0));
        X += width;
        Route.Add(new Run(edge - 0.6f));
        Route.Add(new WaitFor($"{name} resting at its start", b => RestingFor(b, name, 0, 0.7f)));
        Route.Add(new Jump(edge - 0.6f, 15, axis: 0, air: 1, onto: name));
        Route.Add(new Idle(3));
        Route.Add(new Ride(name, 1));
        var far = X;
        Flat(4);
        Route.Add(new Jump(far - 3.2f, 15, axis: 0, air: 1, landMin: far + 0.2f, landY: G));
        return this;
    }

    private static bool RestingFor(Bot bot, string name, float along, float seconds)
    {
        var lift = bot.Get<MovingPlatform>(name);
        return lift.heading == 0 && MathF.Abs(lift.along - along) < 1e-3f && MathF.Abs(lift.AlongAt(lift.seconds + seconds, out _) - along) < 1e-3f;
    }

    /// <summary>
    /// A crusher: a heavy block that drops to the floor and rises again over a stretch of ground; the player
    /// passes under while it is up.
    /// </summary>
    public Course Crusher(float period = 2.4f, float phase = 0, int before = 3, int run = 4)
    {
        Flat(before);
        var at = X;
        var name = Name("Crusher");
        var top = G + 5f;
        // 2 wide, 2 tall, its bottom from 5 above the ground down to the ground.
        Add(Obj(
            ("name", name),
            ("template", "MovingPlatform"),
            ("position", Vec(at + 1, top)),
            ("components", List(
                Obj(("type", "Solid2D"), ("size", Vec(2, 2)), ("offset", Vec(0, 1))),
                Obj(("type", "MovingPlatform"), ("travel", Vec(0, -5)), ("speed", 5 / (period * 0.2f)), ("pause", period * 0.3f), ("phase", phase), ("crusher", true))))));
        Flat(2);
        Flat(run);
        var floor = G;
        Route.Add(new Run(at - 1.6f));
        Route.Add(new SafeRun($"under {name}", at + 2 + 1.2f, (bot, t, x) =>
        {
            if (x + 0.575f <= at || x - 0.575f >= at + 2) return true;
            var crusher = bot.Get<MovingPlatform>(name);
            var bottom = crusher.PositionAt(crusher.AlongAt(crusher.seconds + t, out _)).Y;
            return bottom > floor + 2.2f;
        }));
        return this;
    }

    // Falling platforms.

    private Json Crumble(string name, float x, float y, float width = 2) => Obj(
        ("name", name),
        ("template", "FallingPlatform"),
        ("position", Vec(x, y)),
        ("components", List(Obj(("type", "Solid2D"), ("size", Vec(width, 0.5f)), ("offset", Vec(0, -0.25f))))));

    /// <summary>
    /// Falling platforms over a pit (or lava), each <paramref name="gap"/> columns on from the last, rising or
    /// dropping <paramref name="rise"/> each: keep moving.
    /// </summary>
    public Course Crumbles(int count, int gap = 2, int rise = 0, Below below = Below.Lava, int run = 4)
    {
        var edge = X;
        var floor = G;
        var height = G;
        for (var k = 0; k < count; k++)
        {
            for (var i = 0; i < gap; i++) Under(X + i, floor, below);
            X += gap;
            height += rise;
            var name = Name("Crumble");
            Add(Crumble(name, X + 1, height));
            for (var i = 0; i < 2; i++) Under(X + i, floor, below);
            Route.Add(new Jump(edge - 0.5f, 15, onto: name, landY: height));
            X += 2;
            edge = X;
        }
        for (var i = 0; i < gap; i++) Under(X + i, floor, below);
        X += gap;
        G = Math.Max(height, floor);
        var landing = X;
        Flat(run);
        Route.Add(new Jump(edge - 0.5f, 15, landMin: landing + 0.2f, landY: G));
        return this;
    }

    // Springs.

    private Json Pad(string name, float x, float y, float launch) => Obj(
        ("name", name),
        ("template", "Spring"),
        ("position", Vec(x, y)),
        ("components", List(Obj(("type", "Spring"), ("launchSpeed", launch)))));

    /// <summary>A spring before a cliff <paramref name="rise"/> high: the way up.</summary>
    public Course SpringCliff(int rise = 4, int run = 5)
    {
        // Enough to clear the top by a tile: v² = 2 g h.
        var launch = MathF.Sqrt(2 * Pellamor.Game.Controls.Platformer.Gravity * (rise + 1));
        Flat(2);
        var name = Name("Spring");
        var padX = X + 0.5f;
        Add(Pad(name, padX, G, launch));
        Flat(2);
        var cliff = X;
        G += rise;
        Flat(run);
        Route.Add(new Spring(padX, G, landMin: cliff + 0.1f));
        return this;
    }

    /// <summary>A spring at the edge of a wide pit or lava pool: thrown high and long enough to clear it.</summary>
    public Course SpringOver(int width, Below below = Below.Lava, int run = 5)
    {
        // In the air long enough to run the width and a little more at full speed: t = 2v / g.
        var launch = Pellamor.Game.Controls.Platformer.Gravity * (width + 2.4f) / Pellamor.Game.Controls.Platformer.MaxRun / 2;
        Flat(1);
        var name = Name("Spring");
        var padX = X + 0.5f;
        Add(Pad(name, padX, G, launch));
        var edge = X;
        for (var i = 0; i < width; i++) Under(X + i, G, below);
        X += width;
        Flat(run);
        Route.Add(new Spring(padX, G, landMin: edge + width + 0.2f));
        return this;
    }

    // Spikes that come and go.

    private Json Blades(string name, float x, float y, float period, float up, float phase) => Obj(
        ("name", name),
        ("template", "TimedSpikes"),
        ("position", Vec(x, y)),
        ("components", List(Obj(("type", "TimedSpikes"), ("period", period), ("upTime", up), ("phase", phase)))));

    /// <summary>
    /// A stretch of floor of spikes that come and go, each a little behind the last (<paramref name="wave"/>
    /// seconds), so a gap in them runs along the floor: wait for it and go.
    /// </summary>
    public Course Blinkers(int count, float period = 2f, float up = 1f, float wave = 0.1f, float phase = 0, int before = 3, int run = 4)
    {
        Flat(before);
        var start = X;
        var names = new string[count];
        for (var i = 0; i < count; i++)
        {
            names[i] = Name("Blades");
            Add(Blades(names[i], X + 0.5f, G, period, up, phase - i * wave));
            Ground(X, G);
            X++;
        }
        Flat(run);
        Route.Add(new Run(start - 1.6f));
        Route.Add(new Dash(names, start + count + 1.2f));
        return this;
    }

    // Conveyor belts.

    private Json Belt(string name, float x, float y, float width, float speed) => Obj(
        ("name", name),
        ("template", "Conveyor"),
        ("position", Vec(x, y)),
        ("components", List(
            Obj(("type", "Solid2D"), ("size", Vec(width, 1)), ("offset", Vec(0, -0.5f))),
            Obj(("type", "Conveyor"), ("speed", speed)))));

    /// <summary>A belt let into the ground, running at <paramref name="speed"/> (negative: against the player).</summary>
    public Course Conveyor(int length, float speed, int run = 0)
    {
        var name = Name("Belt");
        Add(Belt(name, X + length / 2f, G, length, speed));
        for (var i = 0; i < length; i++) Ground(X + i, G - 1);
        X += length;
        Flat(run);
        return this;
    }

    /// <summary>A belt that ends at a pit: its speed carries the jump, or holds it back.</summary>
    public Course BeltGap(int length, float speed, int width, int rise = 0, int run = 4)
    {
        Conveyor(length, speed);
        return Gap(width, rise, run);
    }

    // Grip walls.

    /// <summary>
    /// A shaft between two grip walls, 3 wide, entered at the bottom from the left under an overhang, climbed by
    /// wall jumps to a ledge <paramref name="height"/> up on the right.
    /// </summary>
    public Course Shaft(int height, int run = 5)
    {
        var left = X;
        // The overhang: a grip wall from 2 above the floor up.
        Ground(left, G);
        Column(left, G + 2, G + height + 3, '|');
        for (var i = 1; i <= 3; i++) Ground(left + i, G);
        var right = left + 4;
        Ground(right, G);
        Column(right, G, G + height, '|');
        X = right + 1;
        G += height;
        // The ledge at the top: its first column is the wall's top, grip all the way up.
        Flat(run);
        Route.Add(new Run(left + 2.3f));
        Route.Add(new Climb(G + 0.2f, 1));
        return this;
    }
}

/// <summary>
/// Waits until running flat out from here to <paramref name="to"/> is safe at every moment by a test of time and
/// place, with a margin of time either side, then runs.
/// </summary>
internal sealed class SafeRun(string what, float to, Func<Bot, float, float, bool> safe, float margin = 0.12f) : Move
{
    private bool going;

    public override string Describe() => $"run {what} to {to} margin {margin}";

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
            v = MathF.Min(Pellamor.Game.Controls.Platformer.MaxRun, v + Pellamor.Game.Controls.Platformer.RunAccel * dt);
            x += v * dt;
            for (var m = -margin; m <= margin; m += 0.03f)
            {
                if (!safe(bot, MathF.Max(0, t + m), x)) return false;
            }
        }
        return true;
    }

    public override IEnumerable<Move> Variants()
    {
        foreach (var m in new[] { 0.2f, 0.3f, 0.06f }) yield return new SafeRun(what, to, safe, m);
    }
}
