using System.Globalization;
using System.Text.Json;
using Pellamor.Engine;
using Pellamor.Game;
using Pellamor.Game.Level;
using Pellamor.Game.Platform;
using Pellamor.LocalServices;
using Pellamor.Runs;

namespace Pellamor.OnlineServices;

/// <summary>
/// The online boards' first places as ghosts. A level's start asks its board for its first place and that run's
/// replay on the client the game service uses, off the game's thread, and keeps the run in the data folder; the
/// answer is posted back to the game. Before a run is ever shown it is checked here as the server checks runs: made
/// on this build, of this level, giving the board's time when replayed headless. The check plays on the game's
/// thread at a level's start, as the own best run's does, since the level clock is class-wide. Whatever fails is a
/// log line, and the ghost runs the player's own best run instead.
/// </summary>
public sealed class BoardGhosts : IBoardGhosts
{
    /// <summary>How long a board's answer stands before a level's start asks again; a failed ask is tried again sooner.</summary>
    public static readonly TimeSpan Fresh = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan AfterFailure = TimeSpan.FromSeconds(30);

    /// <summary>The most a run may be, as the server takes them: no level takes ten minutes, nor its replay a quarter of a megabyte.</summary>
    public const int MaxFrames = 10 * 60 * 60;
    public const int MaxReplayChars = 256 * 1024;

    private readonly World world;
    private readonly ILog log;
    private readonly OnlineClient client;
    private readonly FirstPlaceCache cache;
    private readonly Func<RunCheck?> check;
    private readonly TimeProvider clock;
    private readonly Dictionary<string, KeptFirstPlace?> known = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BoardGhost?> traced = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTimeOffset> askAgain = new(StringComparer.Ordinal);
    private readonly HashSet<string> asking = new(StringComparer.Ordinal);
    private Task<ServerAnswer>? serverBuild;
    // The boards asked all at once fail alike when the server is away: one line says so for all of them.
    private readonly HashSet<string> quiet = new(StringComparer.Ordinal);
    private bool quietFailureSaid;

    public BoardGhosts(World world, ILog log, OnlineClient client, string? dataDir, Func<RunCheck?> check, TimeProvider? clock = null)
    {
        this.world = world;
        this.log = log;
        this.client = client;
        this.check = check;
        this.clock = clock ?? TimeProvider.System;
        cache = new FirstPlaceCache(dataDir, log);
    }

    /// <summary>Asks still unanswered.</summary>
    public int Asking => asking.Count;

    public void Prefetch(int level) => Ask(level);

    /// <summary>Whether the board was asked now: not while it is being asked already, nor while its last answer stands.</summary>
    private bool Ask(int level)
    {
        var board = GPGSIds.LevelLeaderboard(level);
        var now = clock.GetUtcNow();
        if (asking.Contains(board) || (askAgain.TryGetValue(board, out var due) && now < due)) return false;
        asking.Add(board);
        _ = Fetch(board).ContinueWith(t => world.Post(() => Fetched(level, board, t.Result)), TaskScheduler.Default);
        return true;
    }

    /// <summary>Every level's board, asked at once so the first start of any level already races its first place.</summary>
    public void PrefetchAll(LevelRange levels)
    {
        quietFailureSaid = false;
        for (var level = LevelRange.First; level <= levels.Last; level++)
        {
            if (Ask(level)) quiet.Add(GPGSIds.LevelLeaderboard(level));
        }
    }

    public BoardGhost? FirstPlace(int level)
    {
        var board = GPGSIds.LevelLeaderboard(level);
        if (!known.TryGetValue(board, out var run)) known[board] = run = cache.Load(board);
        if (run is null) return null;
        // The build too: the same run kept again after the server's update is checked again.
        var key = $"{run.Key} {run.Build}";
        if (traced.TryGetValue(key, out var ghost)) return ghost;
        traced[key] = ghost = Checked(level, run);
        return ghost;
    }

    private BoardGhost? Checked(int level, KeptFirstPlace run)
    {
        if (check() is not { } checker) return null;
        var gameClock = timer.t;
        RunOutcome outcome;
        Look[]? track;
        try
        {
            (outcome, track) = checker.Trace(run.Build, level, run.Ms, run.Replay, MaxFrames);
        }
        finally
        {
            timer.t = gameClock;
        }
        if (track is not null) return new BoardGhost(run.Player, run.Ms, track);
        log.Warn($"ghost: {Printable.Escape(run.Player)}'s first place on level {level} ({run.Ms} ms) is not shown: {outcome.Reason}; the ghost runs your own best run");
        world.Notices.Say(GameTexts.FirstPlaceRefused);
        return null;
    }

    private void Fetched(int level, string board, (KeptFirstPlace? Run, string? Problem) answer)
    {
        asking.Remove(board);
        var batch = quiet.Remove(board);
        askAgain[board] = clock.GetUtcNow() + (answer.Problem is null ? Fresh : AfterFailure);
        if (answer.Run is { } run)
        {
            if (known.GetValueOrDefault(board)?.Key != run.Key) log.Write($"ghost: level {level}'s first place is {Printable.Escape(run.Player)} in {run.Ms} ms");
            known[board] = run;
            return;
        }
        if (answer.Problem is not { } problem) return;
        if (batch)
        {
            if (!quietFailureSaid) log.Write($"ghost: the boards' first places cannot be fetched now ({problem}); a level races the one kept from before, else your own best run");
            quietFailureSaid = true;
            return;
        }
        var kept = known.TryGetValue(board, out var seen) ? seen : known[board] = cache.Load(board);
        log.Write($"ghost: level {level}'s first place cannot be fetched ({problem}); " +
            (kept is null ? "the ghost runs your own best run, if there is one" : $"the one kept from before ({Printable.Escape(kept.Player)}, {kept.Ms} ms) runs"));
    }

    /// <summary>The board's first place with its replay, from the cache where it holds that run; or what went wrong. Never throws.</summary>
    private async Task<(KeptFirstPlace? Run, string? Problem)> Fetch(string board)
    {
        try
        {
            var page = await client.Get($"v1/leaderboards/{Uri.EscapeDataString(board)}?around=0").ConfigureAwait(false);
            if (!page.Ok) return (null, page.Reason);
            var top = page.Body.GetProperty("top");
            if (top.GetArrayLength() == 0) return (null, null);
            var first = top[0];
            var playerId = first.GetProperty("playerId").GetString() ?? "";
            var (player, why) = PlayerProfile.Checked(first.GetProperty("player").GetString());
            var ms = first.GetProperty("ms").GetInt64();
            if (!KeptFirstPlace.Plain(playerId) || player is null || ms <= 0) return (null, $"the board's answer names no run that can be kept ({(player is null ? $"the name {why}" : "its id or time")})");
            // The server proves every run on its own build: the run is of that build. Asked once for all the boards.
            var build = await (serverBuild ??= client.Get("v1/build")).ConfigureAwait(false);
            if (!build.Ok)
            {
                serverBuild = null;
                return (null, $"its build: {build.Reason}");
            }
            var proven = build.Body.GetProperty("build").GetString() ?? throw new InvalidOperationException("the build is null");
            // A kept copy of this run serves while the server plays the build it was kept for; after an update it is fetched again.
            if (cache.Has(board, playerId, ms) && cache.Load(board) is { } kept && kept.PlayerId == playerId && kept.Ms == ms && kept.Build == proven) return (kept with { Player = player }, null);
            var replay = await client.Get($"v1/leaderboards/{Uri.EscapeDataString(board)}/replays/{Uri.EscapeDataString(playerId)}").ConfigureAwait(false);
            if (!replay.Ok) return (null, $"its replay: {replay.Reason}");
            if (replay.Text.Length is 0 or > MaxReplayChars) return (null, $"its replay came {(replay.Text.Length == 0 ? "empty" : $"longer than {MaxReplayChars} characters")}");
            var run = new KeptFirstPlace(board, playerId, player, ms, proven, replay.Text);
            if (cache.Keep(run) is { } problem) log.Warn($"ghost: {problem}; it serves this launch only");
            return (run, null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IndexOutOfRangeException)
        {
            return (null, $"the server's answer cannot be read ({Printable.Escape(e.Message)})");
        }
    }
}
