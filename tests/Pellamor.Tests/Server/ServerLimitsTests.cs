/*
 * Starts a server with one limit set low for each flood, sends more than it allows and counts the
 * answers by status. The servers share the class's single Redis, so players get random name
 * suffixes to keep them from colliding. The last test needs no server: it calls the run checker
 * directly on the shipped solutions.
 */
using System.Net;
using Pellamor.Runs;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Server;

/// <summary>Floods and queues: what is refused is refused at once with when to come back, and the others are still served.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ServerLimitsTests : IClassFixture<SingleRedis>
{
    private readonly SingleRedis redis;

    public ServerLimitsTests(SingleRedis redis) => this.redis = redis;

    [Fact]
    public async Task A_player_flooding_the_server_is_held_back_while_another_player_is_served()
    {
        // With 5 requests allowed per player, 20 sent give 5 answers of 200 and 15 of 429. The
        // exact split holds only while no allowance comes back during the loop.
        await using var server = await ServerUnderTest.Start(redis.Endpoints, "--limit-player", "5");
        var (_, flooder) = await server.Register($"Flood {Guid.NewGuid().ToString()[..6]}");
        var (otherId, other) = await server.Register($"Calm {Guid.NewGuid().ToString()[..6]}");

        var answers = new List<HttpResponseMessage>();
        for (var i = 0; i < 20; i++) answers.Add((await server.Send(HttpMethod.Get, "/v1/players/me", flooder)).Answer);
        // Sent after the flood from the same address, so a 200 shows that the limit is counted by
        // player.
        var calm = await server.Send(HttpMethod.Get, "/v1/players/me", other);

        Assert.Equal(5, answers.Count(a => a.StatusCode == HttpStatusCode.OK));
        var refused = answers.Where(a => a.StatusCode == HttpStatusCode.TooManyRequests).ToList();
        Assert.Equal(15, refused.Count);
        Assert.All(refused, a => Assert.NotNull(a.Headers.RetryAfter));
        Assert.Equal(HttpStatusCode.OK, calm.Status);
        Assert.Equal(otherId, calm.Body.GetProperty("id").GetString());
    }

    [Fact]
    public async Task One_address_flooding_the_server_is_held_back()
    {
        await using var server = await ServerUnderTest.Start(redis.Endpoints, "--limit-address", "10");

        var statuses = new List<HttpStatusCode>();
        // No token is sent, so the address is what these requests have in common: 10 of 25 pass
        // and 15 are refused.
        for (var i = 0; i < 25; i++) statuses.Add((await server.Send(HttpMethod.Get, "/v1/build", null)).Status);

        Assert.Equal(10, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(15, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
    }

    [Fact]
    public async Task Runs_beyond_the_checking_queue_are_refused_at_once_with_a_time_to_retry()
    {
        await using var server = await ServerUnderTest.Start(redis.Endpoints, "--queue", "1");
        var (_, token) = await server.Register($"Queue {Guid.NewGuid().ToString()[..6]}");
        var ms = ShippedBoards.SolutionMs(20);

        // Sent together so that they meet in a queue of one; sent in turn, each would find it
        // empty.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.Submit(token, 20, ms)));

        // How many get through depends on timing, so the test asks only for at least one accepted
        // and one refused, with no third status.
        Assert.All(answers, a => Assert.Contains(a.Status, new[] { HttpStatusCode.OK, HttpStatusCode.ServiceUnavailable }));
        Assert.Contains(answers, a => a.Status == HttpStatusCode.OK);
        var full = answers.Where(a => a.Status == HttpStatusCode.ServiceUnavailable).ToList();
        Assert.NotEmpty(full);
        Assert.All(full, a => Assert.NotNull(a.Answer.Headers.RetryAfter));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(20)]
    public void The_checker_finds_the_time_the_game_itself_records_for_a_solution(int level)
    {
        // Open gives either a checker or the error text, which becomes the failure message.
        var (check, error) = RunCheck.Open(ShippedContent.Root);
        Assert.True(check is not null, error);
        var ms = ShippedBoards.SolutionMs(level);

        var outcome = check.Check(check.Build, level, ms, ServerUnderTest.Replay(level));

        Assert.True(outcome.Accepted, outcome.Reason);
        Assert.Equal(ms, outcome.ReplayedMs);
        // One millisecond more than the replay gives is refused too, so a claim must match exactly
        // and not merely be no better than the run.
        Assert.Equal(RunVerdict.OtherTime, check.Check(check.Build, level, ms + 1, ServerUnderTest.Replay(level)).Verdict);
    }
}
