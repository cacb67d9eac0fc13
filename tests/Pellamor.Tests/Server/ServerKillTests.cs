/*
 * Runs one submit loop per player against a server process and a Redis process, kills first Redis
 * and then the server while the loops run, and compares the store with what was acknowledged. The
 * loops write to a shared dictionary only on a 200 answer, and the test polls its count to time
 * each kill. Each player keeps one submission id throughout, so a resend after a lost answer can
 * be recognised. The loops must finish before the store is counted.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Server;

/// <summary>
/// Redis (writing every command to its append-only file before answering) and the server killed with SIGKILL
/// while players submit: whatever was acknowledged is there afterwards, and a resend is counted once.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ServerKillTests
{
    /// <summary>
    /// The second wait asks for six more acknowledgements than were counted at the Redis kill, so
    /// at that point at most 18 of the 24 may be in.
    /// </summary>
    private const int Players = 24;

    [Fact]
    public async Task After_redis_and_the_server_are_killed_under_load_no_acknowledged_score_is_missing_or_counted_twice()
    {
        using var redis = new DurableRedis();
        // Chosen once and used for both server starts, so the client's base address still holds
        // after the restart.
        var port = RedisProcesses.FreePort();
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(10) };
        var server = StartServer(redis.Endpoints, port);
        try
        {
            await WaitUntilServing(http);
            var board = ServerUnderTest.Board(1);
            var ms = ShippedBoards.SolutionMs(1);
            var build = (await http.GetFromJsonAsync<JsonElement>("/v1/build")).GetProperty("build").GetString()!;
            var players = new List<(string Id, string Token, string Submission)>();
            for (var i = 0; i < Players; i++)
            {
                var answer = await http.PostAsJsonAsync("/v1/players", new { name = $"Runner {i}" });
                var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
                players.Add((body.GetProperty("id").GetString()!, body.GetProperty("token").GetString()!, Guid.NewGuid().ToString()));
            }
            var acknowledged = new ConcurrentDictionary<string, long>();
            // One deadline for the loops and both waits, so a stall anywhere ends the test.
            var deadline = DateTime.UtcNow.AddSeconds(90);

            // Not awaited yet: the loops have to be running while the processes are killed.
            var load = Task.WhenAll(players.Select(p => Task.Run(() => SubmitUntilAcknowledged(http, p, board, ms, build, acknowledged, deadline))));
            await WaitFor(() => acknowledged.Count >= 4, deadline);
            RedisProcesses.Kill(redis.Node);
            // Only the count matters: with 5 acknowledged here, the server is killed once 11 are.
            var beforeRedisKill = acknowledged.Keys.ToHashSet();
            // Leaves Redis down long enough for running loops to meet failures and retry.
            await Task.Delay(300);
            redis.Restart();
            await WaitFor(() => acknowledged.Count >= beforeRedisKill.Count + 6, deadline);
            RedisProcesses.Kill(server);
            await Task.Delay(300);
            // Assigned to the same variable so that the finally block ends the new process.
            server = StartServer(redis.Endpoints, port);
            // Rethrows a failure from the loops, such as an unexpected status or a passed
            // deadline.
            await load;
            // The loops may have finished before the server was killed, so their end does not
            // prove that the new one is answering.
            await WaitUntilServing(http);

            Assert.Equal(Players, acknowledged.Count);
            using var store = redis.Connect();
            var db = store.GetDatabase();
            // This Redis is new for the test, so exact totals can be expected: one score and one
            // submission per player.
            Assert.Equal(Players, await db.SortedSetLengthAsync(Pellamor.Server.BoardStore.Scores(board)));
            Assert.Equal(Players, await db.HashLengthAsync(Pellamor.Server.BoardStore.Submissions(board)));
            foreach (var (id, token, submission) in players)
            {
                Assert.Equal(ms, await db.SortedSetScoreAsync(Pellamor.Server.BoardStore.Scores(board), id));
                // The same submission id again must be answered with 200 and marked as a
                // duplicate.
                var again = await Post(http, token, submission, board, ms, build);
                Assert.Equal(HttpStatusCode.OK, again.StatusCode);
                Assert.True((await again.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("duplicate").GetBoolean());
            }
            // Counted again because the resends above must not have added entries.
            Assert.Equal(Players, await db.HashLengthAsync(Pellamor.Server.BoardStore.Submissions(board)));
        }
        finally
        {
            RedisProcesses.Kill(server);
            server.Dispose();
        }
    }

    private static async Task SubmitUntilAcknowledged(HttpClient http, (string Id, string Token, string Submission) player, string board, long ms, string build, ConcurrentDictionary<string, long> acknowledged, DateTime deadline)
    {
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                using var answer = await Post(http, player.Token, player.Submission, board, ms, build);
                if (answer.StatusCode == HttpStatusCode.OK)
                {
                    acknowledged[player.Id] = ms;
                    return;
                }
                // During an outage only 503 and 500 are retried. Another status, such as 422,
                // throws an assertion exception that the catch below does not take, so it ends the
                // loop and fails the test.
                Assert.True(answer.StatusCode is HttpStatusCode.ServiceUnavailable or HttpStatusCode.InternalServerError, $"{answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // The server is down or was killed mid-answer: the same submission goes again.
            }
            await Task.Delay(100);
        }
        throw new TimeoutException($"{player.Id}: never acknowledged");
    }

    private static Task<HttpResponseMessage> Post(HttpClient http, string token, string submission, string board, long ms, string build)
    {
        // Built anew for each call, since HttpClient refuses to send the same request message
        // twice.
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/scores") { Content = JsonContent.Create(new { submission, leaderboard = board, ms, build, replay = ServerUnderTest.Replay(1) }) };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        return http.SendAsync(request);
    }

    /// <summary>The server as a process of its own, as it is deployed: it shares no class-wide state with the game under test.</summary>
    internal static Process StartServer(string redis, int port)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "pellamor-server.dll"), "--redis", redis, "--urls", $"http://127.0.0.1:{port}" }) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        // Both streams are redirected and must be read, or the server would block once a pipe's
        // buffer is full; the text itself is dropped.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    internal static async Task WaitUntilServing(HttpClient http)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                // A refused connection throws and is retried, as is an answer with an error
                // status, until 30 seconds have passed.
                if ((await http.GetAsync("/v1/build")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the server did not start");
            await Task.Delay(100);
        }
    }

    private static async Task WaitFor(Func<bool> condition, DateTime deadline)
    {
        // The condition is tested before the deadline, so one already met passes even when time is
        // up.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the load stopped making progress");
            await Task.Delay(20);
        }
    }
}
