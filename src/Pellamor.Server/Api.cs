/*
 * Serves the game's HTTP interface under /v1: player registration, leaderboards with their
 * replays, score submission and achievement progress. The handlers keep no state of their own;
 * they test a request against the ServiceCatalog, then read or change the BoardStore. Registering
 * hands out a token, and Me, Submit and Progress demand it before anything else. A score takes the
 * longest path: Submit validates the fields, looks for an earlier submission with the same id, has
 * the replay played through the ReplayQueue and stores the time only if the outcome is accepted.
 */
using System.Globalization;
using System.Text;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.LocalServices;
using Pellamor.Runs;

namespace Pellamor.Server;

public sealed record ErrorBody(string Error, string? Verdict);
public sealed record RegisterRequest(string? Name);
public sealed record Registered(string Id, string Name, string Token);
public sealed record PlayerInfo(string Id, string Name);
/// <summary>
/// The text fields are nullable because a client can leave them out; Submit tests each before use.
/// A missing Ms arrives as 0, which its range test refuses.
/// </summary>
public sealed record ScoreRequest(string? Submission, string? Leaderboard, long Ms, string? Build, string? Replay);
public sealed record ScoreAccepted(string Submission, bool Duplicate, long Ms, long Best, long Rank);
public sealed record ProgressRequest(string? Achievement, double Progress);
public sealed record ProgressKept(string Achievement, double Progress);
public sealed record BoardInfo(string Id, string Name, string Title);
public sealed record EntriesPage(string Id, long Total, IReadOnlyList<BoardEntry> Entries);
public sealed record AchievementRow(string Achievement, string Id, string Player, double Progress, bool Completed);

/// <summary>The endpoints. A player acts only as the token in its header says; every refusal says why.</summary>
public static class Api
{
    public const int MaxAround = 10;
    public const int MaxPage = 1000;
    private const int MaxSubmissionId = 64;
    /// <summary>
    /// Ten hours: 36,000,000 ms.
    /// </summary>
    private const long MaxMs = 10L * 60 * 60 * 1000;

    /// <summary>
    /// Handler parameters are bound by name to the route's {id} and {player} or to the query
    /// string, so renaming one changes the interface. The catalogue, store, checker and queue come
    /// from the app's services and must be registered there.
    /// </summary>
    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1");
        v1.MapGet("/build", (RunCheck check) => Results.Ok(new { build = check.Build }));
        v1.MapPost("/players", Register);
        v1.MapGet("/players/me", Me);
        v1.MapGet("/leaderboards", (ServiceCatalog catalog) => catalog.Leaderboards.Select(e => new BoardInfo(e.Id, e.Name, e.Title)));
        v1.MapGet("/leaderboards/{id}", Page);
        v1.MapGet("/leaderboards/{id}/entries", Entries);
        v1.MapGet("/leaderboards/{id}/replays/{player}", Replay);
        v1.MapPost("/scores", Submit);
        v1.MapPost("/achievements", Progress);
        v1.MapGet("/achievements", Achievements);
    }

    private static IResult Refuse(int status, string reason, RunVerdict? verdict = null) =>
        Results.Json(new ErrorBody(reason, verdict is null ? null : Words(verdict.Value)), statusCode: status);

    /// <summary>"wrong-build", "not-from-start": the verdict as a client reads it.</summary>
    public static string Words(RunVerdict verdict) => string.Concat(verdict.ToString().Select((c, i) => char.IsUpper(c) && i > 0 ? "-" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));

    /// <summary>
    /// The store gets only a hash of the secret; the token built from the secret itself goes out in
    /// this response. A null from the store's Register means the name is taken.
    /// </summary>
    private static async Task<IResult> Register(RegisterRequest? request, BoardStore store)
    {
        var (name, why) = PlayerProfile.Checked(request?.Name);
        if (name is null) return Refuse(400, $"the name {why}");
        var id = PlayerTokens.NewPlayerId();
        var secret = PlayerTokens.NewSecret();
        // Names are compared in a folded form while the player keeps the spelling given:
        // compatibility normalisation and lower case make "ＡＢＣ" in full-width letters and "abc"
        // the same name.
        var folded = name.Normalize(NormalizationForm.FormKC).ToLowerInvariant();
        if (await store.Register(id, name, folded, PlayerTokens.Hash(secret)) is null) return Refuse(409, "that name is taken");
        return Results.Created("/v1/players/me", new Registered(id, name, PlayerTokens.Token(id, secret)));
    }

    private static async Task<IResult> Me(HttpRequest http, BoardStore store)
    {
        if (await store.Authenticate(http.Headers[PlayerTokens.Header]) is not { } player) return Unauthorised();
        return Results.Ok(new PlayerInfo(player, await store.NameOf(player) ?? player));
    }

    private static IResult Unauthorised() => Refuse(401, "no valid player token in the Authorization header");

    private static async Task<IResult> Page(string id, string? player, int? around, ServiceCatalog catalog, BoardStore store)
    {
        if (catalog.Leaderboard(id) is null) return Refuse(404, "no such leaderboard in this build");
        // Without "around" it is 2; 50 becomes 10 and -3 becomes 0, so an odd value is bent into
        // range, not refused.
        var near = Math.Clamp(around ?? 2, 0, MaxAround);
        return Results.Ok(await store.Page(id, string.IsNullOrEmpty(player) ? null : player, near));
    }

    private static async Task<IResult> Entries(string id, long? start, int? count, ServiceCatalog catalog, BoardStore store)
    {
        if (catalog.Leaderboard(id) is null) return Refuse(404, "no such leaderboard in this build");
        // A negative start reads from 0. A missing count gives 100, 0 gives 1 and 5000 gives 1000,
        // which bounds what one request can pull from the store.
        var (total, entries) = await store.Entries(id, Math.Max(0, start ?? 0), Math.Clamp(count ?? 100, 1, MaxPage));
        return Results.Ok(new EntriesPage(id, total, entries));
    }

    private static async Task<IResult> Replay(string id, string player, ServiceCatalog catalog, BoardStore store)
    {
        if (catalog.Leaderboard(id) is null) return Refuse(404, "no such leaderboard in this build");
        return await store.Replay(id, player) is { } replay ? Results.Text(replay, "text/plain", Encoding.UTF8) : Refuse(404, "no replay of that player on that board");
    }

    /// <summary>
    /// The order matters: cheap tests of the fields come first, then the lookup of a known
    /// submission, and only then the costly replay. Nothing is stored before the outcome is
    /// accepted, so a request refused on the way can be sent again under the same submission id.
    /// </summary>
    private static async Task<IResult> Submit(HttpContext http, ScoreRequest? request, ServiceCatalog catalog, BoardStore store, ReplayQueue queue)
    {
        if (await store.Authenticate(http.Request.Headers[PlayerTokens.Header]) is not { } player) return Unauthorised();
        if (request is null) return Refuse(400, "expected a JSON body: submission, leaderboard, ms, build, replay");
        if (request.Submission is not { Length: > 0 and <= MaxSubmissionId } submission || !submission.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
        {
            return Refuse(400, $"\"submission\" must be an id of 1 to {MaxSubmissionId} letters, digits or '-'");
        }
        // The request names the board by its id, but the level is read from the catalogue entry's
        // name.
        if (request.Leaderboard is not { } board || catalog.Leaderboard(board) is not { } entry) return Refuse(400, "no such leaderboard in this build");
        if (LevelOf(entry.Name) is not { } level) return Refuse(422, "this leaderboard is not proven by one run: only level boards take scores", RunVerdict.OtherLevel);
        if (request.Ms is <= 0 or > MaxMs) return Refuse(400, $"\"ms\" must be from 1 to {MaxMs}");
        if (request.Build is not { Length: > 0 and <= 128 } build) return Refuse(400, "\"build\" must name the build the run was made on");
        if (string.IsNullOrEmpty(request.Replay)) return Refuse(400, "\"replay\" must hold the run's replay");

        // A client that repeats a stored submission is answered here, without its run being played
        // again and even when the queue is full.
        if (await store.Submission(board, submission) is { } seen) return await Seen(submission, seen, player, board, store);
        if (Frames(request.Replay) > ServerSettings.MaxReplayFrames) return Refuse(413, $"the replay is longer than {ServerSettings.MaxReplayFrames} frames; no level takes that long");
        // No task means the queue did not take the run; the client is told to wait five seconds
        // before trying again.
        if (queue.TryCheck(build, level, request.Ms, request.Replay) is not { } checking)
        {
            http.Response.Headers.RetryAfter = "5";
            return Refuse(503, "too many runs waiting to be checked; try again later");
        }
        var outcome = await checking;
        if (!outcome.Accepted) return Refuse(422, outcome.Reason, outcome.Verdict);
        var stored = await store.Store(board, submission, player, request.Ms, request.Replay);
        // Two requests with one id can both pass the earlier lookup while their replays are being
        // checked. The store reports the later one as a duplicate, and the stored record then
        // decides whether it is this player's repeat or another player's id.
        if (stored.Duplicate && await store.Submission(board, submission) is { } raced) return await Seen(submission, raced, player, board, store);
        return Results.Ok(new ScoreAccepted(submission, stored.Duplicate, request.Ms, stored.Best, stored.Rank));
    }

    /// <summary>A submission already stored: the same answer for its own player, a refusal for anyone else.</summary>
    private static async Task<IResult> Seen(string submission, string seen, string player, string board, BoardStore store)
    {
        // The stored record is the player id and the time, parted by a space: "abc 61234" gives
        // player "abc" and 61234 ms. The answer uses that time, not the one in the repeated
        // request.
        var parts = seen.Split(' ');
        if (parts[0] != player) return Refuse(409, "that submission id belongs to another player");
        var ms = long.Parse(parts[1], CultureInfo.InvariantCulture);
        // Asked with no neighbours, as only the player's own entry matters; without one, the best
        // falls back to this time and the rank to 0.
        var page = await store.Page(board, player, 0);
        return Results.Ok(new ScoreAccepted(submission, true, ms, page.Own?.Ms ?? ms, page.Own?.Rank ?? 0));
    }

    private static async Task<IResult> Progress(HttpRequest http, ProgressRequest? request, ServiceCatalog catalog, BoardStore store)
    {
        if (await store.Authenticate(http.Headers[PlayerTokens.Header]) is not { } player) return Unauthorised();
        if (request?.Achievement is not { } id || catalog.Achievement(id) is null) return Refuse(400, "no such achievement in this build");
        // NaN is neither below 0 nor above 100, so the range test alone would let it through.
        if (!double.IsFinite(request.Progress) || request.Progress is < 0 or > 100) return Refuse(400, "\"progress\" must be from 0 to 100");
        // The answer carries the figure the store returns, which can differ from the one sent.
        return Results.Ok(new ProgressKept(id, await store.RaiseProgress(id, player, request.Progress)));
    }

    private static async Task<IResult> Achievements(ServiceCatalog catalog, BoardStore store)
    {
        var rows = new List<AchievementRow>();
        // The store is asked once per achievement, in catalogue order; one without progress adds
        // no row.
        foreach (var achievement in catalog.Achievements)
        {
            foreach (var (player, progress) in await store.ProgressOf(achievement.Id))
            {
                rows.Add(new AchievementRow(achievement.Name, achievement.Id, player, progress, progress >= 100));
            }
        }
        return Results.Ok(rows);
    }

    /// <summary>Level n for "leaderboard_level_n"; null for a board no single run makes.</summary>
    public static int? LevelOf(string name) =>
        name.StartsWith(GPGSIds.LevelPrefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(GPGSIds.LevelPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>The frames a replay's header declares, read before anything is played; 0 when it declares none.</summary>
    private static long Frames(string replay)
    {
        // The first line that starts with "frames " decides, with spaces around the line ignored.
        foreach (var line in replay.AsSpan().EnumerateLines())
        {
            var text = line.Trim();
            if (!text.StartsWith("frames ")) continue;
            // "frames 1200" gives 1200. Signs, inner spaces and numbers too big for a long do not
            // parse and count as the largest long, so Submit refuses them as too long.
            return long.TryParse(text[7..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : long.MaxValue;
        }
        return 0;
    }
}
