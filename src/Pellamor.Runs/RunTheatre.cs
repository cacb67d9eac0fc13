using Pellamor.Engine;
using Pellamor.Game.Controls;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Platform;
using Pellamor.Game.Racing;

namespace Pellamor.Runs;

/// <summary>
/// Plays the kept best runs on this build. Each is first traced headless from its level's start in a world of its
/// own (an empty store, nothing reported): whether it finishes in exactly its kept time, and the player's figure
/// after every step, which is the ghost. Only a run that plays is watched; in the window, the stage shows it in
/// place of the game until the player leaves it or it has ended. The level clock is class-wide, so whatever runs
/// here gives the game's clock back as it found it.
/// </summary>
public sealed class RunTheatre : IRunTheatre
{
    private readonly Func<RunCheck?> check;
    private readonly BestRuns runs;
    private readonly GameSettings settings;
    private readonly Strings? strings;
    private readonly Dictionary<int, (KeptRunState State, Look[]? Track)> traced = new();

    /// <param name="stage">Shows a watched run in the window; null where there is none (no run is watched).</param>
    /// <param name="strings">The game's texts: a watched run speaks the player's language.</param>
    public RunTheatre(Func<RunCheck?> check, BestRuns runs, GameSettings settings, Action<WatchedRun>? stage, Strings? strings = null)
    {
        this.strings = strings;
        this.check = check;
        this.runs = runs;
        this.settings = settings;
        Stage = stage;
        runs.Changed += level => traced.Remove(level);
    }

    public Action<WatchedRun>? Stage { get; set; }

    public KeptRunState State(int level) => Trace(level).State;

    public Look[]? Ghost(int level) => Trace(level).Track;

    public bool Watch(int level)
    {
        if (Stage is not { } stage || State(level) != KeptRunState.Plays || runs.Best(level) is not { } run || check() is not { } checker) return false;
        var clock = timer.t;
        var watched = checker.Stage(run, WatchSettings(), WatchStrings());
        ReplayMark.Add(watched.World);
        watched.Ended += () => timer.t = clock;
        stage(watched);
        return true;
    }

    private (KeptRunState State, Look[]? Track) Trace(int level)
    {
        if (traced.TryGetValue(level, out var known)) return known;
        var result = runs.Best(level) is { Facts.Time: { } time } run && check() is { } checker ? Traced(checker, run, time) : (KeptRunState.None, null);
        traced[level] = result;
        return result;
    }

    private (KeptRunState, Look[]?) Traced(RunCheck checker, Replay run, float time)
    {
        var clock = timer.t;
        try
        {
            using var staged = checker.Stage(run, new GameSettings());
            var track = new Look[run.Frames.Count];
            var figure = staged.World.Find("Player")?.GetComponentInChildren<PlayerFigure>();
            var steps = 0;
            while (!staged.Source.Finished)
            {
                staged.World.Step();
                if (figure is not null) figure.Describe(ref track[steps]);
                steps++;
                if (staged.Finished is { } finished) return finished == time ? (KeptRunState.Plays, track[..steps]) : (KeptRunState.Stale, null);
            }
            return (KeptRunState.Stale, null);
        }
        finally
        {
            timer.t = clock;
        }
    }

    private Strings? WatchStrings()
    {
        if (strings is null) return null;
        var copy = new Strings(strings.Languages);
        copy.Choose(strings.language);
        return copy;
    }

    private GameSettings WatchSettings() => new() { clockHundredths = settings.clockHundredths, ghost = false };
}
