/*
 * Signs the player in to a shared server, hands it scores and achievement progress, and opens the
 * screens that show its boards. A report is checked and written to the outbox within the call, so
 * its callback tells whether it was kept there, not what the server thought of it. Pump posts one
 * due item, and Answered either settles it and pumps again or postpones it; a timer wakes the pump
 * for what comes due later. Continuations of the client's tasks only post to the world, so the
 * token, the sending flag and the screen need no lock. Activate comes before Authenticate, and
 * nothing is kept or sent without a token.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Platform;
using Pellamor.LocalServices;
using Pellamor.Runs;

namespace Pellamor.OnlineServices;

/// <summary>
/// The game service on a server every player shares. Sign-in registers the player's name once and keeps the token
/// in the data folder; every score (with the run's replay, which the server plays to prove it) and every
/// achievement waits in games.db's outbox until the server has answered it, and goes again with growing delays
/// while it cannot be reached. The network is only ever waited on off the game's thread: answers are posted back.
/// </summary>
public sealed class OnlineGameService : IGameService, IDisposable
{
    /// <summary>
    /// Stored with each outbox item and read back by Pump, which sends this kind to v1/scores and
    /// any other to v1/achievements. If the text changed, scores already waiting under the old one
    /// would go to the wrong endpoint.
    /// </summary>
    public const string ScoreKind = "score";
    public const string ProgressKind = "progress";
    /// <summary>
    /// Caps the doubling delay at 600 s, reached at the tenth attempt (2^9 is 512, 2^10 is 1024). A
    /// longer wait asked for by the server still goes past it.
    /// </summary>
    public static readonly TimeSpan LongestDelay = TimeSpan.FromMinutes(10);

    private readonly World world;
    private readonly ILog log;
    private readonly GamesDatabase database;
    private readonly ServiceCatalog catalog;
    private readonly OnlineClient client;
    private readonly string dataDir;
    private readonly string playerName;
    private readonly bool declines;
    private readonly Func<Replay?> currentRun;
    private readonly Task<string> build;
    private readonly TimeProvider clock;
    private readonly ITimer? pumpTimer;
    /// <summary>
    /// Null until sign-in succeeds. Reports, screens and Pump all test it, and nothing here clears
    /// it again.
    /// </summary>
    private PlayerToken? token;
    private bool activated;
    /// <summary>
    /// Set from Pump's post until Answered. Without it the next tick would find the same item still
    /// due and post it twice.
    /// </summary>
    private bool sending;
    /// <summary>
    /// 1 while a Pump is posted but has not begun, otherwise 0. An int for Interlocked, since the
    /// timer's thread writes it too.
    /// </summary>
    private int pumpPosted;

    public OnlineGameService(World world, ILog log, GamesDatabase database, ServiceCatalog catalog, OnlineClient client, string dataDir, string playerName,
        bool declines, Func<Replay?> currentRun, string contentRoot, TimeProvider? clock = null, TimeSpan? pumpEvery = null)
    {
        this.world = world;
        this.log = log;
        this.database = database;
        this.catalog = catalog;
        this.client = client;
        this.dataDir = dataDir;
        this.playerName = playerName;
        this.declines = declines;
        this.currentRun = currentRun;
        this.clock = clock ?? TimeProvider.System;
        // Hashing the content takes a moment: done aside, long before the first finish needs it.
        build = Task.Run(() => BuildIdentity.Of(contentRoot));
        var every = pumpEvery ?? TimeSpan.FromSeconds(1);
        // Ticks on the system's time even when another clock is given: that clock only decides
        // which items are due. With an infinite period there is no timer, and a postponed item
        // waits for some other call to Pump.
        if (every != Timeout.InfiniteTimeSpan) pumpTimer = TimeProvider.System.CreateTimer(_ => PostPump(), null, every, every);
    }

    /// <summary>The client every request of this service goes through: the boards' ghosts use it too.</summary>
    public OnlineClient Client => client;

    /// <summary>The leaderboard or achievements screen on screen, or null.</summary>
    public ServiceScreen? Screen { get; private set; }

    /// <summary>Whether a request is on its way now.</summary>
    internal bool Sending => sending;

    /// <summary>What waits in the outbox.</summary>
    public int Waiting => Safe(database.OutboxCount, 0);

    public void Activate()
    {
        activated = true;
        log.Write($"game service: online at {client.Service}, player {playerName}");
    }

    /// <summary>
    /// Every outcome reaches the callback through the world's queue, never inside this call, even
    /// when it is known at once.
    /// </summary>
    public void Authenticate(Action<bool> completed)
    {
        // A token in memory spares the file; one loaded here stays in the field.
        if (token is not null || (activated && (token = PlayerToken.Load(dataDir, client.Service, log)) is not null))
        {
            log.Write($"game service: signed in as {token.Name}");
            world.Post(() => completed(true));
            return;
        }
        // Tested after the kept token, so a player who declines is still signed in when an earlier
        // launch left a token for this service.
        if (!activated || declines)
        {
            log.Write($"game service: sign-in {(activated ? "declined" : "refused: the service was not activated")}");
            world.Post(() => completed(false));
            return;
        }
        var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = playerName });
        // No token goes along, as there is none yet. The task is finished when its Result is read,
        // and an unreachable server arrives as an answer that is not Ok.
        _ = client.Post("v1/players", null, body).ContinueWith(t => world.Post(() => Registered(t.Result, completed)), TaskScheduler.Default);
    }

    private void Registered(ServerAnswer answer, Action<bool> completed)
    {
        if (!answer.Ok)
        {
            log.Warn($"game service: {playerName} could not be registered: {answer.Reason}");
            completed(false);
            return;
        }
        // The address is kept in the exact form PlayerToken.Load compares. The name is the
        // server's, not playerName, because the achievements screen finds the player's rows by it.
        var kept = new PlayerToken(client.Service.AbsoluteUri, answer.Body.GetProperty("id").GetString()!, answer.Body.GetProperty("name").GetString()!, answer.Body.GetProperty("token").GetString()!);
        try
        {
            kept.Save(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"game service: the sign-in cannot be kept in {Path.Combine(dataDir, PlayerToken.FileName)} ({e.Message}); it lasts this launch");
        }
        token = kept;
        log.Write($"game service: registered and signed in as {kept.Name}");
        completed(true);
        // Items left from an earlier launch can go now that there is a token.
        PostPump();
    }

    public bool IsAuthenticated() => token is not null;

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        var ok = Keep($"score {score} for {leaderboardId}", () =>
        {
            if (catalog.Leaderboard(leaderboardId) is not { } board) return "no such leaderboard in this build";
            if (!board.Name.StartsWith(GPGSIds.LevelPrefix, StringComparison.Ordinal)) return "the online boards take only a level's time, proven by its run";
            var level = int.Parse(board.Name.AsSpan(GPGSIds.LevelPrefix.Length), CultureInfo.InvariantCulture);
            // A level's scene index is its number plus one: a time for level 3 needs a run
            // recorded in scene 4.
            if (currentRun() is not { } run || run.Scene != level + 1) return $"no recorded run of level {level} to prove it";
            var replay = new StringWriter();
            run.Write(replay);
            // One id serves as the outbox key and as the body's submission. The body is stored
            // ready-made, so each resend carries the same id.
            var id = Guid.NewGuid().ToString();
            // Waits for the content hash if the task begun in the constructor has not finished.
            return Enqueue(id, ScoreKind, new Dictionary<string, object> { ["submission"] = id, ["leaderboard"] = leaderboardId, ["ms"] = score, ["build"] = build.Result, ["replay"] = replay.ToString() });
        });
        world.Post(() => completed(ok));
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> completed)
    {
        // NaN is turned away before Clamp, which would let it through to a serializer that cannot
        // write it as JSON. Other values are brought into range: 150 is kept as 100.
        var ok = Keep($"progress {progress} for {achievementId}", () =>
            catalog.Achievement(achievementId) is null ? "no such achievement in this build"
            : double.IsNaN(progress) ? "the progress is not a number"
            : Enqueue(Guid.NewGuid().ToString(), ProgressKind, new Dictionary<string, object> { ["achievement"] = achievementId, ["progress"] = Math.Clamp(progress, 0, 100) }));
        world.Post(() => completed(ok));
    }

    /// <summary>
    /// The screen opens only once the answer is in; a failed request opens it too, with the offline
    /// page.
    /// </summary>
    public void ShowLeaderboardUI(string leaderboardId)
    {
        if (token is not { } me || catalog.Leaderboard(leaderboardId) is not { } board)
        {
            log.Write($"game service: leaderboard {leaderboardId} refused: {(token is null ? "not signed in" : "no such leaderboard in this build")}");
            return;
        }
        _ = client.Get($"v1/leaderboards/{Uri.EscapeDataString(leaderboardId)}?player={me.PlayerId}&around=2")
            .ContinueWith(t => world.Post(() => Open(ServiceScreen.ShowLeaderboard(world, Closed, Page(board, t.Result), leaderboardId == GPGSIds.leaderboard_overall_winner))), TaskScheduler.Default);
    }

    public void ShowAchievementsUI()
    {
        if (token is not { } me)
        {
            log.Write("game service: achievements screen refused: not signed in");
            return;
        }
        _ = client.Get("v1/achievements").ContinueWith(t => world.Post(() =>
        {
            var answer = t.Result;
            var mine = new Dictionary<string, double>(StringComparer.Ordinal);
            if (answer.Ok)
            {
                // The answer is filtered by player name, and a repeated achievement keeps its last
                // row.
                foreach (var row in answer.Body.EnumerateArray().Where(r => r.GetProperty("player").GetString() == me.Name)) mine[row.GetProperty("id").GetString()!] = row.GetProperty("progress").GetDouble();
            }
            else log.Write($"game service: the achievements cannot be read: {answer.Reason}");
            // An achievement without a row shows 0, and so do all of them when the request failed.
            Open(ServiceScreen.ShowAchievements(world, Closed, catalog.Achievements.Select(a => (a, mine.GetValueOrDefault(a.Id))).ToList()));
        }), TaskScheduler.Default);
    }

    /// <summary>The page a server's answer makes; when there was none, an empty one that says the board is offline.</summary>
    public LeaderboardPage Page(CatalogEntry board, ServerAnswer answer)
    {
        var waiting = Waiting;
        var note = waiting > 0 ? new Said(waiting == 1 ? ServiceTexts.WaitingOne : ServiceTexts.WaitingMany, ("n", waiting)) : null;
        var title = ServiceCatalog.Shown(board, world.Strings);
        if (!answer.Ok)
        {
            log.Write($"game service: leaderboard {board.Id} cannot be read: {answer.Reason}");
            return new LeaderboardPage(title, [], null, 0, [], note is null ? new Said(ServiceTexts.Offline) : new Said(ServiceTexts.OfflineWaiting, ("waiting", note)));
        }
        static LeaderboardEntry Entry(JsonElement e) => new((int)e.GetProperty("rank").GetInt64(), e.GetProperty("player").GetString()!, e.GetProperty("ms").GetInt64());
        var body = answer.Body;
        var own = body.GetProperty("own");
        // An own entry that is not a JSON object, such as null, means the player has none on this
        // board.
        return new LeaderboardPage(title, body.GetProperty("top").EnumerateArray().Select(Entry).ToList(),
            own.ValueKind == JsonValueKind.Object ? Entry(own) : null, (int)Math.Min(int.MaxValue, body.GetProperty("total").GetInt64()),
            body.GetProperty("around").EnumerateArray().Select(Entry).ToList(), note);
    }

    /// <summary>
    /// Sends the next request that is due, on the game's thread as far as the outbox goes, the network aside. One is
    /// on its way at a time; its answer sends the next.
    /// </summary>
    public void Pump()
    {
        // Cleared before the outbox is read, so a wake-up that comes while this runs posts another
        // Pump instead of being lost.
        Interlocked.Exchange(ref pumpPosted, 0);
        if (sending || token is not { } me) return;
        // An outbox that cannot be read counts as empty; the next wake-up tries again.
        var due = Safe(() => database.Due(clock.GetUtcNow().ToUnixTimeMilliseconds(), 1), []);
        if (due.Count == 0) return;
        var item = due[0];
        sending = true;
        var path = item.Kind == ScoreKind ? "v1/scores" : "v1/achievements";
        _ = client.Post(path, me.Token, item.Body).ContinueWith(t => world.Post(() => Answered(item, t.Result)), TaskScheduler.Default);
    }

    private void Answered(OutboxItem item, ServerAnswer answer)
    {
        sending = false;
        // A refusal not worth retrying, such as 400, is settled like a success, or it would come
        // up again and hold back the rest. A 401, 408, 429, 5xx or no answer is postponed.
        if (answer.Ok || !answer.Retry)
        {
            if (!answer.Ok) log.Warn($"game service: the server refused a {item.Kind} ({answer.Reason}); it is not sent again");
            Safe(() => database.Delivered(item.Id));
            Pump();
            return;
        }
        var attempts = item.Attempts + 1;
        // Doubles with each failure: 2 s, 4 s, 8 s, up to the cap.
        var delay = TimeSpan.FromSeconds(Math.Min(LongestDelay.TotalSeconds, Math.Pow(2, Math.Min(attempts, 20))));
        // The server's wish can only lengthen the wait: 5 s asked at the third attempt leaves 8 s,
        // while 3600 s replaces even the cap.
        if (answer.RetryAfter is { } asked && asked > delay) delay = asked;
        Safe(() => database.Postpone(item.Id, attempts, (clock.GetUtcNow() + delay).ToUnixTimeMilliseconds()));
        if (attempts == 1 || attempts % 10 == 0) log.Write($"game service: a {item.Kind} waits to be sent ({answer.Reason}); trying again in {delay.TotalSeconds:0} s");
    }

    private void PostPump()
    {
        // Only the caller that turns 0 into 1 posts, so ticks do not pile up while the world is
        // slow to run its queue.
        if (Interlocked.Exchange(ref pumpPosted, 1) == 0) world.Post(Pump);
    }

    /// <summary>
    /// Returns null, which Keep reads as success. The pump is posted after the write so that it
    /// finds the item; a database error passes up to Keep.
    /// </summary>
    private string? Enqueue(string id, string kind, Dictionary<string, object> body)
    {
        database.Enqueue(id, kind, JsonSerializer.Serialize(body), clock.GetUtcNow().ToUnixTimeMilliseconds());
        PostPump();
        return null;
    }

    /// <summary>Whether the request went into the outbox; a refused one gets a log line.</summary>
    private bool Keep(string what, Func<string?> enqueue)
    {
        string? problem;
        try
        {
            // The sign-in is tested first, so no replay is written out for a player who is signed
            // out.
            problem = token is null ? "not signed in" : enqueue();
        }
        catch (SqliteException e)
        {
            problem = $"could not write {GamesDatabase.FileName}: {e.Message}";
        }
        if (problem is null) return true;
        log.Write($"game service: {what} refused: {problem}");
        return false;
    }

    /// <summary>
    /// Keeps a database failure from stopping the game: it is logged and the fallback returned.
    /// Other exceptions pass through.
    /// </summary>
    private T Safe<T>(Func<T> read, T otherwise)
    {
        try
        {
            return read();
        }
        catch (SqliteException e)
        {
            log.Write($"game service: the outbox in {GamesDatabase.FileName} cannot be used: {e.Message}");
            return otherwise;
        }
    }

    private void Safe(Action write) => Safe(() => { write(); return 0; }, 0);

    private void Open(ServiceScreen screen)
    {
        Screen?.Close();
        Screen = screen;
    }

    /// <summary>
    /// Compares first, so a late call from a replaced screen does not clear the one now open.
    /// </summary>
    private void Closed(ServiceScreen screen)
    {
        if (Screen == screen) Screen = null;
    }

    public void Dispose()
    {
        // The timer goes first, so that it stops asking for pumps on a closed client. The client
        // is owned here, so whoever borrowed it through Client loses it too; the database is left
        // open.
        pumpTimer?.Dispose();
        client.Dispose();
    }
}
