using System.Numerics;
using Pellamor.Game.Sound;
using static Pellamor.LevelMaker.Json;

namespace Pellamor.LevelMaker;

/// <summary>The look of a page of five levels: its theme name, music and the colour of its dust.</summary>
internal sealed record Look(string Theme, string Music, string Dust)
{
    public static readonly Look Meadow = new("meadow", SoundCues.ThemeMeadow, "#d9cfb4cc");
    public static readonly Look Caves = new("caves", SoundCues.ThemeCaves, "#b7a6d6cc");
    public static readonly Look Factory = new("factory", SoundCues.ThemeFactory, "#c9ccd4cc");
    public static readonly Look Sky = new("sky", SoundCues.ThemeSky, "#f2f4ffcc");

    public static Look ForLevel(int level) => ((level - 1) / 5) switch
    {
        0 => Meadow,
        1 => Caves,
        2 => Factory,
        _ => Sky,
    };
}

/// <summary>
/// A level as it is built, left to right: the tile grid, the mechanics' objects, the checkpoints, and the bot's
/// route through it. A cursor moves along: <see cref="X"/> is the next column to build and <see cref="G"/> the
/// height of the ground there (the player stands at y = G). Each pattern adds its ground and its part of the route.
/// </summary>
internal sealed partial class Course
{
    public const int EndRun = 10;

    private readonly Dictionary<(int Column, int Y), char> cells = new();
    private readonly List<Json> mechanics = new();
    private readonly List<(float X, float Y)> checkpoints = new();
    private int names;

    public Course(int number, int ground = 3)
    {
        Number = number;
        Look = Look.ForLevel(number);
        G = ground;
        // Room to stand; the wall behind the start is the grid's side.
        X = 1;
        Flat(6);
        Start = new Vector2(3.5f, G);
        checkpoints.Add((5.5f, G));
    }

    public int Number { get; }
    public Look Look { get; }
    public string Music => Look.Music;
    public int X { get; private set; }
    public Vector2 Start { get; }
    public Vector2 Last { get; private set; }
    public Vector2 Exit { get; private set; }
    public IReadOnlyList<Json> Mechanics => mechanics;
    public IReadOnlyList<(float X, float Y)> Checkpoints => checkpoints;
    public Route Route { get; } = new();

    // The grid.

    public void Cell(int column, int y, char symbol)
    {
        if (y < 0) return;
        if (symbol == ' ') cells.Remove((column, y));
        else cells[(column, y)] = symbol;
    }

    public void Column(int column, int fromY, int toY, char symbol)
    {
        for (var y = fromY; y < toY; y++) Cell(column, y, symbol);
    }

    /// <summary>Ground at height <paramref name="height"/> under a column: solid from the bottom up.</summary>
    public void Ground(int column, int height) => Column(column, 0, height, '#');

    public char At(int column, int y) => cells.TryGetValue((column, y), out var c) ? c : ' ';

    public string Name(string kind) => $"{kind}{++names}";

    public void Add(Json mechanic) => mechanics.Add(mechanic);

    // The basic moves of the cursor.

    /// <summary>Flat ground for <paramref name="columns"/> columns.</summary>
    public Course Flat(int columns)
    {
        for (var i = 0; i < columns; i++) Ground(X + i, G);
        X += columns;
        return this;
    }

    /// <summary>Empty columns: a pit with nothing under it.</summary>
    public Course Skip(int columns)
    {
        X += columns;
        return this;
    }

    public Course SetGround(int height)
    {
        G = height;
        return this;
    }

    private int g;

    /// <summary>The ground's height at the cursor; never below 1, or there would be no ground to stand on.</summary>
    public int G
    {
        get => g;
        private set => g = value >= 1 ? value : throw new InvalidOperationException($"level {Number}: the ground would sink to {value} at column {X}");
    }

    /// <summary>A checkpoint on a stretch of flat ground.</summary>
    public Course Checkpoint(int run = 5)
    {
        Flat(2);
        checkpoints.Add((X + 0.5f, G));
        Flat(run - 2);
        return this;
    }

    /// <summary>The last checkpoint and the exit just past it, on the run-out, and the end wall.</summary>
    public Course Finish()
    {
        Flat(3);
        Last = new Vector2(X + 0.5f, G);
        Flat(4);
        Exit = new Vector2(X + 0.5f, G);
        // Into the exit; the level-complete panel then holds the player, so the run ends there.
        Route.Add(new WaitFor("the exit", b => b.Get<Pellamor.Engine.StateMachines.StateMachine>("Exit").currentState == "Leaving", axis: 1));
        Route.Add(new Idle(20));
        Flat(EndRun);
        Column(X, 0, Height, '#');
        X++;
        return this;
    }

    public int Height => Math.Max(16, cells.Keys.Select(k => k.Y).DefaultIfEmpty(0).Max() + 10);

    public Json TileLayer()
    {
        var width = X;
        var height = Height;
        // The side walls reach the top of the grid, so nothing walks off the world's ends.
        Column(0, 0, height, '#');
        Column(width - 1, 0, height, '#');
        var rows = new List<Json>();
        for (var y = height - 1; y >= 0; y--)
        {
            var row = new char[width];
            for (var c = 0; c < width; c++) row[c] = At(c, y);
            rows.Add(new string(row));
        }
        var legend = Obj(
            ("#", Obj(("solid", true), ("style", "ground"))),
            ("=", Obj(("solid", true), ("style", "platform"))),
            ("|", Obj(("solid", true), ("grip", true), ("style", "grip"))),
            ("~", Obj(("hazard", true), ("style", "lava"))),
            ("^", Obj(("template", "Spikes"))));
        return Obj(("name", "Ground"), ("origin", Vec(0, 0)), ("theme", Look.Theme), ("legend", legend), ("rows", List(rows)));
    }
}
