using Pellamor.Engine;
using Pellamor.Game.Controls;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;

namespace Pellamor.Runs;

/// <summary>Why a claimed time was refused; <see cref="Accepted"/> when the replay proved it.</summary>
public enum RunVerdict
{
    Accepted,
    WrongBuild,
    NotFromStart,
    DoesNotFinish,
    OtherLevel,
    OtherTime,
    BadReplay,
}

/// <summary>What replaying a claimed run showed: the verdict, the time the replay itself made (if it finished) and why, in words.</summary>
public sealed record RunOutcome(RunVerdict Verdict, long? ReplayedMs, int Frames, string Reason)
{
    public bool Accepted => Verdict == RunVerdict.Accepted;
}

/// <summary>
/// Plays a claimed run headless on this build's engine and content, from an empty store, and says whether its finish
/// gives exactly the claimed time on the claimed level. The level clock is class-wide, so one check runs at a time
/// in a process: callers queue them.
/// </summary>
public sealed class RunCheck
{
    private static readonly Lock OneAtATime = new();

    private readonly HeadlessGame game;
    private readonly LevelRange levels;

    private RunCheck(HeadlessGame game, string contentRoot)
    {
        this.game = game;
        levels = game.Levels;
        Build = BuildIdentity.Of(contentRoot);
    }

    /// <summary>The build a submission must name.</summary>
    public string Build { get; }

    public LevelRange Levels => levels;

    /// <summary>A checker on the content folder at <paramref name="contentRoot"/>; or what is wrong with that folder (see <see cref="HeadlessGame.Open"/> for <paramref name="idsLoaded"/>).</summary>
    public static (RunCheck? Check, string? Error) Open(string contentRoot, bool idsLoaded = false)
    {
        var (game, error) = HeadlessGame.Open(contentRoot, idsLoaded);
        return game is null ? (null, error) : (new RunCheck(game, contentRoot), null);
    }

    /// <summary>Replays <paramref name="replayText"/> as a run of level <paramref name="levelNo"/> made on <paramref name="build"/> in <paramref name="claimedMs"/>.</summary>
    public RunOutcome Check(string build, int levelNo, long claimedMs, string replayText) => Checked(build, levelNo, claimedMs, replayText, null, int.MaxValue);

    /// <summary>
    /// Checks the run as <see cref="Check"/> does and keeps the player's figure after every step up to its finish:
    /// a ghost to show only when the run is accepted (else the track is null). A replay of more than
    /// <paramref name="maxFrames"/> frames is refused unplayed: no level takes that long.
    /// </summary>
    public (RunOutcome Outcome, Look[]? Track) Trace(string build, int levelNo, long claimedMs, string replayText, int maxFrames)
    {
        var track = new List<Look>(Math.Min(maxFrames, 8192));
        var outcome = Checked(build, levelNo, claimedMs, replayText, track, maxFrames);
        return (outcome, outcome.Accepted ? track.ToArray() : null);
    }

    private RunOutcome Checked(string build, int levelNo, long claimedMs, string replayText, List<Look>? track, int maxFrames)
    {
        if (!string.Equals(build, Build, StringComparison.Ordinal)) return new(RunVerdict.WrongBuild, null, 0, $"made on another build ({Clip(build)}); this one is {Build}");
        if (!levels.Contains(levelNo)) return new(RunVerdict.OtherLevel, null, 0, $"level {levelNo} is not in this build");
        Replay replay;
        try
        {
            replay = Replay.Parse(replayText, "the replay", game.Bindings.Actions);
        }
        catch (ReplayException e)
        {
            return new(RunVerdict.BadReplay, null, 0, e.Message);
        }
        if (replay.Frames.Count > maxFrames) return new(RunVerdict.BadReplay, null, 0, $"the replay is longer than {maxFrames} frames; no level takes that long");
        var levelScene = levelNo + 1;
        if (replay.Scene != levelScene) return new(RunVerdict.NotFromStart, null, replay.Frames.Count, $"the replay starts in scene {replay.Scene}, not at the start of level {levelNo} (scene {levelScene})");
        lock (OneAtATime) return Play(replay, levelNo, claimedMs, track);
    }

    private RunOutcome Play(Replay replay, int levelNo, long claimedMs, List<Look>? track)
    {
        using var store = SqliteProgressStore.InMemory();
        var log = new QuietLog();
        var world = game.NewWorld(store, log);
        if (!world.SceneManager.LoadNow(replay.Scene)) return new(RunVerdict.BadReplay, null, 0, $"scene {replay.Scene} cannot be loaded: {log.Last}");
        var source = new ReplaySource(replay, world.Input.Provider);
        world.Input.Source = source;
        GameManager? finished = null;
        var frames = 0;
        world.Input.Sampled += _ => frames++;
        // Looked for again only when another scene is active: a search of the tree every step would grow with the level.
        Scene? searched = null;
        GameManager? manager = null;
        GameManager? Finished()
        {
            if (!ReferenceEquals(searched, world.SceneManager.activeScene) || manager is null || !manager.gameObject.activeInHierarchy)
            {
                searched = world.SceneManager.activeScene;
                manager = Manager(world);
            }
            return manager is { finishedLevel: true, recordedTime: > 0 } ? manager : null;
        }
        var figure = track is null ? null : world.Find("Player")?.GetComponentInChildren<PlayerFigure>();
        void Record()
        {
            if (figure is null || frames <= track!.Count) return;
            var look = new Look();
            figure.Describe(ref look);
            track.Add(look);
        }
        HeadlessHost.Run(world, replay.Frames.Count, () =>
        {
            Record();
            return (finished = Finished()) is not null || source.Finished;
        });
        // A run recorded up to its finish ends on the step that made it, after the last look.
        Record();
        finished ??= Finished();
        if (finished is null) return new(RunVerdict.DoesNotFinish, null, frames, $"the replay's {replay.Frames.Count} frames do not reach the finish");
        if (finished.levelNo != levelNo) return new(RunVerdict.OtherLevel, null, frames, $"the replay finishes level {finished.levelNo}, not level {levelNo}");
        if (finished.resumedWithoutTime) return new(RunVerdict.NotFromStart, null, frames, "the run went on from a checkpoint without its time");
        var replayed = TimeText.Score(finished.recordedTime);
        return replayed == claimedMs
            ? new(RunVerdict.Accepted, replayed, frames, "accepted")
            : new(RunVerdict.OtherTime, replayed, frames, $"the replay finishes in {replayed} ms, not the claimed {claimedMs} ms");
    }

    /// <summary>Reads the scene <paramref name="replay"/> starts in on a thread of its own, so staging it later only builds it.</summary>
    public Task Prepare(Replay replay) => game.BuildList.Prepare(replay.Scene);

    /// <summary>
    /// A run set up to play from its scene in a world of its own, as a check plays it: an empty store in memory,
    /// nothing reported, nothing written; the devices only tell it when the player leaves.
    /// </summary>
    public WatchedRun Stage(Replay replay, GameSettings settings, Strings? strings = null)
    {
        var store = SqliteProgressStore.InMemory();
        var world = game.NewWorld(store, new QuietLog(), settings: settings, strings: strings);
        world.SceneManager.LoadNow(replay.Scene);
        var source = new WatchSource(replay, world.Input.Provider);
        world.Input.Source = source;
        return new WatchedRun(world, source, store);
    }

    private static GameManager? Manager(World world) => world.Find("GameManager")?.GetComponent<GameManager>();

    private static string Clip(string text) => Printable.Escape(text.Length > 64 ? text[..64] + "…" : text);

    private sealed class QuietLog : ILog
    {
        public string Last { get; private set; } = "";
        public void Write(string line) => Last = line;
    }
}
