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
/// here gives the game's clock back as it found it. A panel that can wait asks <see cref="StateWithin"/>, which traces
/// a slice of the run at a time, so the step that opens it does not play a whole run.
/// </summary>
public sealed class RunTheatre : IRunTheatre
{
    private readonly Func<RunCheck?> check;
    private readonly BestRuns runs;
    private readonly GameSettings settings;
    private readonly Strings? strings;
    private readonly Dictionary<int, (KeptRunState State, Look[]? Track)> traced = new();
    // One world built at a time from the checker's content: a trace given up may still be building its own.
    private readonly Lock staging = new();
    private Tracing? tracing;

    /// <param name="stage">Shows a watched run in the window; null where there is none (no run is watched).</param>
    /// <param name="strings">The game's texts: a watched run speaks the player's language.</param>
    public RunTheatre(Func<RunCheck?> check, BestRuns runs, GameSettings settings, Action<WatchedRun>? stage, Strings? strings = null)
    {
        this.strings = strings;
        this.check = check;
        this.runs = runs;
        this.settings = settings;
        Stage = stage;
        runs.Changed += level =>
        {
            traced.Remove(level);
            if (tracing?.Level == level) StopTracing();
        };
    }

    public Action<WatchedRun>? Stage { get; set; }

    /// <summary>Whether the checker can be had without waiting (asking may start opening it); unset, it always can.</summary>
    public Func<bool>? CheckReady { get; init; }

    public KeptRunState State(int level) => Trace(level, int.MaxValue)!.Value.State;

    public KeptRunState? StateWithin(int level, int steps) => Trace(level, steps)?.State;

    public Look[]? Ghost(int level) => Trace(level, int.MaxValue)!.Value.Track;

    public bool Watch(int level)
    {
        if (Stage is not { } stage || State(level) != KeptRunState.Plays || runs.Best(level) is not { } run || check() is not { } checker) return false;
        var clock = timer.t;
        WatchedRun watched;
        lock (staging) watched = checker.Stage(run, WatchSettings(), WatchStrings());
        ReplayMark.Add(watched.World);
        watched.Ended += () => timer.t = clock;
        stage(watched);
        return true;
    }

    /// <summary>The level's state and ghost, tracing at most <paramref name="steps"/> more steps of its run; null while the trace goes on.</summary>
    private (KeptRunState State, Look[]? Track)? Trace(int level, int steps)
    {
        if (traced.TryGetValue(level, out var known)) return known;
        if (tracing?.Level != level)
        {
            StopTracing();
            if (runs.Best(level) is not { Facts.Time: { } time } run) return traced[level] = (KeptRunState.None, null);
            // A panel that can wait does not open the checker in its step: it asks again while it opens elsewhere.
            if (steps != int.MaxValue && CheckReady is { } ready && !ready()) return null;
            if (check() is not { } checker) return traced[level] = (KeptRunState.None, null);
            tracing = new Tracing(level, checker, run, time, staging);
        }
        if (tracing!.Advance(steps) is not { } result) return null;
        StopTracing();
        return traced[level] = result;
    }

    private void StopTracing()
    {
        tracing?.Dispose();
        tracing = null;
    }

    /// <summary>
    /// A kept run played headless from its level's start, some steps at a time, on a clock of its own between them: its
    /// scene read and its world built on a thread of its own first (half a megabyte and a millisecond or more, which no
    /// step of the game's should carry), then played. Asked for all of it, it waits for the world and does it all.
    /// </summary>
    private sealed class Tracing : IDisposable
    {
        private readonly Replay run;
        private readonly float time;
        private readonly Task<Staging> building;
        private Staging? staged;
        private float clock;
        private int steps;

        public Tracing(int level, RunCheck checker, Replay run, float time, Lock gate)
        {
            Level = level;
            this.run = run;
            this.time = time;
            // Building a world touches no class-wide state: the level clock is only set by its first step, on the game's thread.
            building = Task.Run(() =>
            {
                checker.Prepare(run).GetAwaiter().GetResult();
                WatchedRun made;
                lock (gate) made = checker.Stage(run, new GameSettings());
                return new Staging(made, made.World.Find("Player")?.GetComponentInChildren<PlayerFigure>(), new Look[run.Frames.Count]);
            });
        }

        public int Level { get; }

        /// <summary>The staged world, the player's figure in it and the track it fills, made together on the thread.</summary>
        private sealed record Staging(WatchedRun Run, PlayerFigure? Figure, Look[] Track);

        /// <summary>Whether the run finishes in exactly its kept time, once it has finished or run out; null before.</summary>
        public (KeptRunState, Look[]?)? Advance(int most)
        {
            var all = most == int.MaxValue;
            if (staged is null)
            {
                if (!all && !building.IsCompleted) return null;
                staged = building.GetAwaiter().GetResult();
                clock = timer.t;
            }
            var (watched, figure, track) = staged;
            var game = timer.t;
            timer.t = clock;
            try
            {
                for (var i = 0; i < most && !watched.Source.Finished; i++)
                {
                    watched.World.Step();
                    if (figure is not null) figure.Describe(ref track[steps]);
                    steps++;
                    if (watched.Finished is { } finished) return finished == time ? (KeptRunState.Plays, steps == track.Length ? track : track[..steps]) : (KeptRunState.Stale, null);
                }
                return watched.Source.Finished ? (KeptRunState.Stale, null) : null;
            }
            finally
            {
                clock = timer.t;
                timer.t = game;
            }
        }

        public void Dispose()
        {
            // A world still being built is closed once it is.
            if (staged is not null) staged.Run.Dispose();
            else building.ContinueWith(static made => made.Result.Run.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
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
