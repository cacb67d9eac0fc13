/*
 * Runs one set of HTTP tests against two kinds of store, a single Redis and a cluster. A fixture
 * starts the Redis and then a server on it, and the two sealed test classes pass that server to
 * the shared suite, whose tests they inherit. The tests of a class share its server and stored
 * data, so they register players under unique names and check those players' own rows instead of
 * exact totals. Tests added here must not rely on an empty board or on running in a given order.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Server;

/// <summary>A server on its own Redis (one node or a cluster), shared by one class's tests.</summary>
public abstract class ServerFixture<TRedis> : IDisposable where TRedis : RedisProcesses, new()
{
    /// <summary>
    /// Redis comes first because the server is started with its endpoints. A constructor cannot
    /// await, so it blocks until the server has started.
    /// </summary>
    protected ServerFixture()
    {
        Redis = new TRedis();
        Server = ServerUnderTest.Start(Redis.Endpoints).GetAwaiter().GetResult();
    }

    public TRedis Redis { get; }
    public ServerUnderTest Server { get; }

    /// <summary>
    /// Stops the server before its Redis, the reverse of the start, so the server does not lose its
    /// store while still running.
    /// </summary>
    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Redis.Dispose();
    }
}

/// <summary>
/// Closes the generic fixture over one Redis type, giving xUnit a concrete class that it can
/// construct without arguments.
/// </summary>
public sealed class OneRedisServer : ServerFixture<SingleRedis>;
public sealed class ClusterServer : ServerFixture<RedisCluster>;

/// <summary>
/// xUnit creates the fixture once for the class and a new test object for each test, so the tests
/// see one server.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ServerOnOneRedisTests(OneRedisServer fixture) : ServerSuite(fixture.Server), IClassFixture<OneRedisServer>;

/// <summary>The same suite on three masters: every board's keys in one slot, the players' in others.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ServerOnClusterTests(ClusterServer fixture) : ServerSuite(fixture.Server), IClassFixture<ClusterServer>;

/// <summary>What the server takes and what it refuses, each refusal with its status and reason, nothing stored by it.</summary>
public abstract class ServerSuite(ServerUnderTest server)
{
    /// <summary>
    /// Names are taken once per server, so a fixed one would conflict when a theory registers it
    /// again for its next row. Eight characters of a GUID keep the name short, as overlong names
    /// are refused.
    /// </summary>
    private static string Unique(string name) => $"{name} {Guid.NewGuid().ToString()[..8]}";

    [Fact]
    public async Task A_proven_run_is_ranked_with_its_replay_kept_and_a_resend_counts_once()
    {
        var (id, token) = await server.Register(Unique("Ada"));
        var ms = ShippedBoards.SolutionMs(1);
        // Both submissions carry this id, which is what marks the second as a resend and not a new
        // run.
        var submission = Guid.NewGuid().ToString();

        var (status, body, _) = await server.Submit(token, 1, ms, submission: submission);
        var (again, againBody, _) = await server.Submit(token, 1, ms, submission: submission);

        Assert.True(status == HttpStatusCode.OK, body.ToString());
        Assert.False(body.GetProperty("duplicate").GetBoolean());
        Assert.Equal(HttpStatusCode.OK, again);
        Assert.True(againBody.GetProperty("duplicate").GetBoolean());
        var own = await server.Own(ServerUnderTest.Board(1), id);
        Assert.Equal(ms, own!.Value.GetProperty("ms").GetInt64());
        // Fetched without a token: a kept replay can be read by anyone, and must come back
        // character for character as it was sent.
        var (replayStatus, _, replayAnswer) = await server.Send(HttpMethod.Get, $"/v1/leaderboards/{ServerUnderTest.Board(1)}/replays/{id}", null);
        Assert.Equal(HttpStatusCode.OK, replayStatus);
        Assert.Equal(ServerUnderTest.Replay(1), await replayAnswer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_page_holds_the_top_ten_the_players_own_row_and_those_around_it()
    {
        var board = ServerUnderTest.Board(1);
        var (id, token) = await server.Register(Unique("Page"));
        // The page can only have an own row once this player has a score, so a run is submitted
        // first.
        Assert.Equal(HttpStatusCode.OK, (await server.Submit(token, 1, ShippedBoards.SolutionMs(1))).Status);

        var (status, page, _) = await server.Send(HttpMethod.Get, $"/v1/leaderboards/{board}?player={id}&around=2", null);

        Assert.Equal(HttpStatusCode.OK, status);
        var top = page.GetProperty("top").EnumerateArray().ToList();
        // Other tests of the class may have put players on this board, so the number of rows is
        // known only as a range.
        Assert.InRange(top.Count, 1, 10);
        // The accepted runs on this board all have the same solution time, so this also shows that
        // ties get ranks of their own: three equal times are ranked 1, 2, 3.
        Assert.Equal(Enumerable.Range(1, top.Count), top.Select(e => e.GetProperty("rank").GetInt32()));
        var own = page.GetProperty("own");
        Assert.Equal(id, own.GetProperty("playerId").GetString());
        Assert.Contains(page.GetProperty("around").EnumerateArray(), e => e.GetProperty("playerId").GetString() == id);
        Assert.True(page.GetProperty("total").GetInt64() >= own.GetProperty("rank").GetInt64());
    }

    /// <summary>
    /// Each row holds the claim, the expected status and the expected verdict. A null verdict means
    /// that it is not checked; those are the 400 and 413 rows. A new claim needs a row here and an
    /// arm in the switch of the test below, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string, int, string?> Refusals => new()
    {
        { "forged time", 422, "other-time" },
        { "another level's replay", 422, "not-from-start" },
        { "from the level select", 422, "not-from-start" },
        { "other build", 422, "wrong-build" },
        { "truncated", 422, "bad-replay" },
        { "stops before the finish", 422, "does-not-finish" },
        { "declares hours of frames", 413, null },
        { "huge", 413, null },
        { "the overall board", 422, "other-level" },
        { "no such board", 400, null },
        { "no time", 400, null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_run_that_does_not_prove_its_claim_is_refused_with_its_reason_and_nothing_is_kept(string claim, int expected, string? verdict)
    {
        var (id, token) = await server.Register(Unique("Forger"));
        var ms = ShippedBoards.SolutionMs(1);
        var replay = ServerUnderTest.Replay(1);
        // Most arms spoil one thing in a run that would otherwise be accepted. The forged time is
        // one millisecond below what the replay gives. Half the replay text no longer parses,
        // while its first 600 frames rewritten as a proper replay parse but never reach the
        // finish. The two 413 arms differ: one declares 2,000,000 frames in a few dozen
        // characters, so its size cannot be the reason, and the other adds 307,200 characters to a
        // good replay. The overall board is known but takes no runs, hence 422 and not the 400 of
        // an unknown one.
        var answer = claim switch
        {
            "forged time" => await server.Submit(token, 1, ms - 1),
            "another level's replay" => await server.Submit(token, 1, ShippedBoards.SolutionMs(2), ServerUnderTest.Replay(2)),
            "from the level select" => await server.Submit(token, 1, ms, replay.Replace("scene 2", "scene 1")),
            "other build" => await server.Submit(token, 1, ms, build: "pellamor-build-000000000000000000000000"),
            "truncated" => await server.Submit(token, 1, ms, replay[..(replay.Length / 2)]),
            "stops before the finish" => await server.Submit(token, 1, ms, FirstFrames(replay, 600)),
            "declares hours of frames" => await server.Submit(token, 1, ms, "pellamor-replay 1\nscene 2\nframes 2000000\n2000000\n"),
            "huge" => await server.Submit(token, 1, ms, replay + new string('#', 300 * 1024)),
            "the overall board" => await server.Submit(token, 1, ms, board: ShippedBoards.Overall),
            "no such board" => await server.Submit(token, 1, ms, board: "PLMLnotaboard00000"),
            "no time" => await server.Submit(token, 1, 0),
            _ => throw new ArgumentException(claim),
        };

        Assert.True((int)answer.Status == expected, $"{claim}: {answer.Status} {answer.Body}");
        // Not each refusal has to carry a JSON object; where there is one, it must give a reason.
        if (answer.Body.ValueKind == JsonValueKind.Object) Assert.False(string.IsNullOrWhiteSpace(answer.Body.GetProperty("error").GetString()));
        if (verdict is not null) Assert.Equal(verdict, answer.Body.GetProperty("verdict").GetString());
        // The player is new, so a row or a replay under this id could only come from the refused
        // run.
        Assert.Null(await server.Own(ServerUnderTest.Board(1), id));
        Assert.Equal(HttpStatusCode.NotFound, (await server.Send(HttpMethod.Get, $"/v1/leaderboards/{ServerUnderTest.Board(1)}/replays/{id}", null)).Status);
        // And the server goes on serving the honest.
        var (_, honest) = await server.Register(Unique("Honest"));
        Assert.Equal(HttpStatusCode.OK, (await server.Submit(honest, 1, ms)).Status);
    }

    [Fact]
    public async Task A_token_signs_in_only_its_own_player()
    {
        var (aliceId, alice) = await server.Register(Unique("Alice"));
        var (bobId, bob) = await server.Register(Unique("Bob"));
        var ms = ShippedBoards.SolutionMs(1);
        // A token is the player's id, a dot and a second part. This one joins Bob's id to Alice's
        // second part, so it is refused only if the server checks that the two belong together.
        var forged = $"{bobId}.{alice.Split('.')[1]}";

        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Submit(forged, 1, ms)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Submit("not-a-token", 1, ms)).Status);
        // Sent without a token, with the body written out by hand, to cover a missing sign-in as
        // well as a wrong one.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Send(HttpMethod.Post, "/v1/scores", null, new { submission = "x", leaderboard = ServerUnderTest.Board(1), ms, build = server.Build, replay = ServerUnderTest.Replay(1) })).Status);
        // Bob's real token still works after the forged one in his name was refused.
        var me = await server.Send(HttpMethod.Get, "/v1/players/me", bob);
        Assert.Equal(bobId, me.Body.GetProperty("id").GetString());
        // A submission id once used is its player's: another cannot take it over or be counted under it.
        var submission = Guid.NewGuid().ToString();
        Assert.Equal(HttpStatusCode.OK, (await server.Submit(alice, 1, ms, submission: submission)).Status);
        Assert.Equal(HttpStatusCode.Conflict, (await server.Submit(bob, 1, ms, submission: submission)).Status);
        // The conflict must leave Bob without a row although his replay was good, and Alice's
        // earlier row must remain.
        Assert.Null(await server.Own(ServerUnderTest.Board(1), bobId));
        Assert.NotNull(await server.Own(ServerUnderTest.Board(1), aliceId));
    }

    /// <summary>
    /// In order: a control character, a right-to-left override that reverses how the text after it
    /// shows, a line break, only spaces, nothing, and 36 characters, which is too long.
    /// </summary>
    [Theory]
    [InlineData("\u0007Ada")]
    [InlineData("Ada\u202Eevil")]
    [InlineData("Ada\nBob")]
    [InlineData("   ")]
    [InlineData("")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789")]
    public async Task A_name_that_does_not_show_as_written_is_refused(string name)
    {
        var (status, body, _) = await server.Send(HttpMethod.Post, "/v1/players", null, new { name });

        Assert.Equal(HttpStatusCode.BadRequest, status);
        // Only the start is compared, since the rest of the message may differ by reason.
        Assert.StartsWith("the name ", body.GetProperty("error").GetString());
    }

    [Fact]
    public async Task A_name_is_kept_composed_and_taken_once_whatever_its_case()
    {
        var stem = Guid.NewGuid().ToString()[..6];
        // Sent as a plain e followed by the combining mark U+0308, and expected back as the single
        // letter ë. The second name differs in case as well, so the conflict appears only if names
        // are compared composed and without regard to case.
        var (status, body, _) = await server.Send(HttpMethod.Post, "/v1/players", null, new { name = $"Zoe\u0308 {stem}" });
        var taken = await server.Send(HttpMethod.Post, "/v1/players", null, new { name = $"ZOË {stem.ToUpperInvariant()}" });

        Assert.Equal(HttpStatusCode.Created, status);
        Assert.Equal($"Zoë {stem}", body.GetProperty("name").GetString());
        Assert.Equal(HttpStatusCode.Conflict, taken.Status);
    }

    [Fact]
    public async Task Achievement_progress_only_rises_and_only_on_the_builds_achievements()
    {
        var name = Unique("Climber");
        var (_, token) = await server.Register(name);
        var achievement = Pellamor.Game.Level.GPGSIds.achievement_nice_try;

        var first = await server.Send(HttpMethod.Post, "/v1/achievements", token, new { achievement, progress = 60.0 });
        // A lower value is not an error: the answer gives the progress that stands, so 20 after 60
        // returns 60.
        var lower = await server.Send(HttpMethod.Post, "/v1/achievements", token, new { achievement, progress = 20.0 });
        var unknown = await server.Send(HttpMethod.Post, "/v1/achievements", token, new { achievement = "PLMAnotanachievemt", progress = 20.0 });
        // Progress is a percentage, so 101 is out of range and refused, not cut down to 100.
        var tooMuch = await server.Send(HttpMethod.Post, "/v1/achievements", token, new { achievement, progress = 101.0 });
        var all = await server.Send(HttpMethod.Get, "/v1/achievements", null);

        Assert.Equal(60.0, first.Body.GetProperty("progress").GetDouble());
        Assert.Equal(60.0, lower.Body.GetProperty("progress").GetDouble());
        Assert.Equal(HttpStatusCode.BadRequest, unknown.Status);
        Assert.Equal(HttpStatusCode.BadRequest, tooMuch.Status);
        // The list holds other players' progress too, so the row is found by the unique name.
        // Single also fails if the two accepted posts had made two rows.
        var row = all.Body.EnumerateArray().Single(r => r.GetProperty("player").GetString() == name);
        Assert.Equal(60.0, row.GetProperty("progress").GetDouble());
        Assert.False(row.GetProperty("completed").GetBoolean());
    }

    [Fact]
    public async Task The_endpoints_are_described_as_openapi()
    {
        // Two paths stand for the whole description; one has a route parameter, which must appear
        // in braces as written in the route.
        var (status, doc, _) = await server.Send(HttpMethod.Get, "/openapi/v1.json", null);

        Assert.Equal(HttpStatusCode.OK, status);
        var paths = doc.GetProperty("paths").EnumerateObject().Select(p => p.Name).ToList();
        Assert.Contains("/v1/scores", paths);
        Assert.Contains("/v1/leaderboards/{id}", paths);
    }

    /// <summary>The replay's first <paramref name="count"/> frames, as a file of its own.</summary>
    internal static string FirstFrames(string replay, int count)
    {
        // Parses and writes the replay again instead of cutting its text, so the result is well
        // formed and is refused for not finishing, not for being unreadable. If the replay has
        // fewer frames than asked for, all of them are kept.
        var parsed = Replay.Parse(replay, "replay", ShippedContent.Actions);
        var writer = new StringWriter();
        new Replay(parsed.Scene, parsed.Frames.Take(count).ToList(), ShippedContent.Actions).Write(writer);
        return writer.ToString();
    }
}
