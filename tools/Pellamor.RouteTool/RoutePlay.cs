using System.Globalization;
using Pellamor.Engine;
using Pellamor.Engine.StateMachines;
using Pellamor.Game.Level;
using Pellamor.Runs;

namespace Pellamor.RouteTool;

/// <summary>Where the player was when a line of the route ended, or when it died.</summary>
public readonly record struct Sighting(int Line, int Frame, float X, float Y, string State);

/// <summary>What playing a route headless showed: the finish (if it came), the deaths and the player at each line's end.</summary>
public sealed record RouteOutcome(float? Time, int Respawns, IReadOnlyList<Sighting> Deaths, IReadOnlyList<Sighting> LineEnds, int Frames)
{
    public bool Finished => Time is not null;
}

/// <summary>
/// Plays a route on the game's logic with no window, from an empty store, as <c>--headless --replay</c> plays its
/// replay, watching the player step by step.
/// </summary>
public sealed class RoutePlay
{
    private readonly HeadlessGame game;

    private RoutePlay(HeadlessGame game) => this.game = game;

    public InputActions Actions => game.Bindings.Actions;

    /// <summary>A player on the content folder at <paramref name="contentRoot"/>; or what is wrong with it.</summary>
    public static (RoutePlay? Play, string? Error) Open(string contentRoot)
    {
        var (game, error) = HeadlessGame.Open(contentRoot);
        return game is null ? (null, error) : (new RoutePlay(game), null);
    }

    public RouteOutcome Play(Route route)
    {
        var replay = route.Replay;
        using var store = SqliteProgressStore.InMemory();
        var log = new LastLine();
        var world = game.NewWorld(store, log);
        if (!world.SceneManager.LoadNow(replay.Scene)) throw new RouteException($"scene {replay.Scene} cannot be loaded: {log.Last}");
        var source = new ReplaySource(replay, world.Input.Provider);
        world.Input.Source = source;

        var player = world.Find("Player") ?? throw new RouteException($"scene {replay.Scene} has no Player");
        var machine = player.GetComponent<StateMachine>()!;
        var manager = world.Find("GameManager")?.GetComponent<GameManager>() ?? throw new RouteException($"scene {replay.Scene} has no GameManager");
        var deaths = new List<Sighting>();
        var ends = new List<Sighting>();
        var line = 0;
        var wasDead = false;
        Sighting Seen(int frame) => new(route.Lines[line].Line, frame, player.transform.position.X, player.transform.position.Y, machine.currentState ?? "");
        for (var frame = 0; frame < replay.Frames.Count && manager.recordedTime <= 0; frame++)
        {
            var where = player.transform.position;
            world.Step();
            var dead = machine.currentState == "Dead";
            if (dead && !wasDead) deaths.Add(Seen(frame) with { X = where.X, Y = where.Y });
            wasDead = dead;
            if (line + 1 < route.Lines.Count && route.Lines[line + 1].Frame == frame + 1)
            {
                ends.Add(Seen(frame));
                line++;
            }
        }
        ends.Add(Seen(source.FramesPlayed - 1));
        float? time = manager.recordedTime > 0 ? manager.recordedTime : null;
        return new RouteOutcome(time, manager.respawnCount, deaths, ends, source.FramesPlayed);
    }

    public static string Describe(Sighting s) =>
        string.Create(CultureInfo.InvariantCulture, $"line {s.Line}, frame {s.Frame}: x {s.X:0.00} y {s.Y:0.00} {s.State}");

    private sealed class LastLine : ILog
    {
        public string Last { get; private set; } = "";
        public void Write(string line) => Last = line;
    }
}
