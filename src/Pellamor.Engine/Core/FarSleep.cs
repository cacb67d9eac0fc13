namespace Pellamor.Engine;

/// <summary>One component that sleeps when far: the grid cells its reach covers, and how many of them are near now.</summary>
internal sealed class FarSleeper(Component component, ISleepsWhenFar far, CellBox cells)
{
    public Component component { get; } = component;
    public ISleepsWhenFar far { get; } = far;
    public CellBox cells { get; } = cells;
    public int nearCells { get; set; }
    public bool asleep { get; set; }

    /// <summary>Its place in the list of all sleepers, for a removal that moves one other.</summary>
    public int index { get; set; }

    /// <summary>The step count when it fell asleep: the updates it missed are the steps since.</summary>
    public long sleptAt { get; set; }
}

/// <summary>A box of grid cells, both corners included.</summary>
internal readonly record struct CellBox(int X0, int Y0, int X1, int Y1)
{
    public int Overlap(CellBox other)
    {
        var w = Math.Min(X1, other.X1) - Math.Max(X0, other.X0) + 1;
        var h = Math.Min(Y1, other.Y1) - Math.Max(Y0, other.Y0) + 1;
        return w > 0 && h > 0 ? w * h : 0;
    }

    public bool Contains(int x, int y) => x >= X0 && x <= X1 && y >= Y0 && y <= Y1;

    public int Count => (X1 - X0 + 1) * (Y1 - Y0 + 1);
}

/// <summary>
/// Puts <see cref="ISleepsWhenFar"/> components to sleep when they are far from the world's focus and wakes them
/// when they come near. The sleepers are filed in a grid by their reach, so a step in which the focus stays in its
/// cell costs nothing, and one in which it crosses into another touches only the cells that came or went.
/// </summary>
internal sealed class FarSleep(Lifecycle lifecycle)
{
    public const float AwakeDistance = World.AwakeDistance;
    private const float CellSize = 8f;
    // A level's first step puts most of it to sleep: one pass over each list then, not a search and a shift for each.
    private const int ManyAtOnce = 16;

    private readonly Dictionary<(int, int), List<FarSleeper>> cells = new();
    private readonly List<FarSleeper> all = new();
    // Filed while a step runs, put to sleep at the next sleep phase: the lists may not change under a walk.
    // Sized with the world, so the first mechanics to sleep or wake in a level do not grow them in their step.
    private readonly List<FarSleeper> toSleep = new(64);
    private readonly HashSet<Component> goingToSleep = new(64);
    // Woken after the walk of the cells: a catch-up may switch other sleepers on or off, changing the lists walked.
    private readonly List<FarSleeper> toWake = new(64);
    private CellBox? near;

    internal int asleepCount { get; private set; }

    internal void Add(Component component, ISleepsWhenFar far)
    {
        if (component.farSleeper is not null) return;
        var (min, max) = far.reach;
        var sleeper = new FarSleeper(component, far, new CellBox(Cell(min.X), Cell(min.Y), Cell(max.X), Cell(max.Y)));
        component.farSleeper = sleeper;
        sleeper.index = all.Count;
        all.Add(sleeper);
        for (var x = sleeper.cells.X0; x <= sleeper.cells.X1; x++)
        {
            for (var y = sleeper.cells.Y0; y <= sleeper.cells.Y1; y++)
            {
                if (!cells.TryGetValue((x, y), out var list)) cells[(x, y)] = list = new List<FarSleeper>();
                list.Add(sleeper);
            }
        }
        sleeper.nearCells = near is { } box ? box.Overlap(sleeper.cells) : sleeper.cells.Count;
        if (sleeper.nearCells == 0) toSleep.Add(sleeper);
    }

    /// <summary>Forgets a component that was disabled or removed; asleep, it is in none of the lists already.</summary>
    internal void Remove(Component component)
    {
        if (component.farSleeper is not { } sleeper) return;
        component.farSleeper = null;
        if (sleeper.asleep)
        {
            asleepCount--;
            sleeper.asleep = false;
            component.gameObject.asleep--;
            lifecycle.UnparkSiblings(component);
        }
        var last = all[^1];
        all[sleeper.index] = last;
        last.index = sleeper.index;
        all.RemoveAt(all.Count - 1);
        for (var x = sleeper.cells.X0; x <= sleeper.cells.X1; x++)
        {
            for (var y = sleeper.cells.Y0; y <= sleeper.cells.Y1; y++) cells[(x, y)].Remove(sleeper);
        }
    }

    /// <summary>The sleep phase of a step, before the updates: wakes what came near the focus, puts to sleep what went far.</summary>
    internal void Step(Transform? focus, long frame)
    {
        var now = NearBox(focus);
        if (now != near)
        {
            var was = near;
            near = now;
            if (was is null || now is null) Recount();
            else
            {
                Leave(was.Value, now.Value);
                Enter(was.Value, now.Value);
            }
            foreach (var sleeper in toWake)
            {
                if (sleeper.asleep && sleeper.nearCells > 0 && sleeper.component.farSleeper == sleeper) Wake(sleeper, frame);
            }
            toWake.Clear();
        }
        var many = toSleep.Count > ManyAtOnce;
        foreach (var sleeper in toSleep)
        {
            if (sleeper.nearCells != 0 || sleeper.asleep || sleeper.component.farSleeper != sleeper) continue;
            sleeper.asleep = true;
            sleeper.sleptAt = frame;
            asleepCount++;
            sleeper.component.gameObject.asleep++;
            if (many) goingToSleep.Add(sleeper.component);
            else lifecycle.Park(sleeper.component);
        }
        if (many) lifecycle.ParkAll(goingToSleep);
        goingToSleep.Clear();
        toSleep.Clear();
    }

    private static CellBox? NearBox(Transform? focus)
    {
        if (focus is null || focus.gameObject.destroyed) return null;
        var p = focus.position;
        return new CellBox(Cell(p.X - AwakeDistance), Cell(p.Y - AwakeDistance), Cell(p.X + AwakeDistance), Cell(p.Y + AwakeDistance));
    }

    private void Recount()
    {
        foreach (var sleeper in all)
        {
            sleeper.nearCells = near is { } box ? box.Overlap(sleeper.cells) : sleeper.cells.Count;
            if (sleeper.nearCells > 0 && sleeper.asleep) toWake.Add(sleeper);
            else if (sleeper.nearCells == 0) toSleep.Add(sleeper);
        }
    }

    private void Leave(CellBox was, CellBox now)
    {
        for (var x = was.X0; x <= was.X1; x++)
        {
            for (var y = was.Y0; y <= was.Y1; y++)
            {
                if (now.Contains(x, y) || !cells.TryGetValue((x, y), out var list)) continue;
                foreach (var sleeper in list)
                {
                    if (--sleeper.nearCells == 0) toSleep.Add(sleeper);
                }
            }
        }
    }

    private void Enter(CellBox was, CellBox now)
    {
        for (var x = now.X0; x <= now.X1; x++)
        {
            for (var y = now.Y0; y <= now.Y1; y++)
            {
                if (was.Contains(x, y) || !cells.TryGetValue((x, y), out var list)) continue;
                foreach (var sleeper in list)
                {
                    if (++sleeper.nearCells == 1 && sleeper.asleep) toWake.Add(sleeper);
                }
            }
        }
    }

    private void Wake(FarSleeper sleeper, long frame)
    {
        sleeper.asleep = false;
        asleepCount--;
        sleeper.component.gameObject.asleep--;
        lifecycle.Unpark(sleeper.component);
        sleeper.far.CatchUp((int)(frame - sleeper.sleptAt));
    }

    private static int Cell(float at) => (int)MathF.Floor(at / CellSize);
}
