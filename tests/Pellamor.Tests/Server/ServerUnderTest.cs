/*
 * Runs the server inside the test process and gives tests a small HTTP client for its API. Start
 * and StartOn build the app, wait until it listens, and then make the instance with the address it
 * was really bound to. Register yields the id and token that Own and Submit take; both of those go
 * through Send, which hands back status, JSON and the raw answer without judging them.
 * ShippedBoards gives leaderboard ids and the time of a level's solution replay.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Pellamor.Server;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Server;

/// <summary>The server in this process on a free loopback port, on the given Redis, with a client for it.</summary>
public sealed class ServerUnderTest : IAsyncDisposable
{
    private readonly WebApplication app;

    private ServerUnderTest(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
        Http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
    }

    public Uri Address { get; }
    public HttpClient Http { get; }
    public string Build => app.Services.GetRequiredService<Pellamor.Runs.RunCheck>().Build;

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers started side by side do not collide.
    /// </summary>
    public static Task<ServerUnderTest> Start(string redis, params string[] extra) => StartOn(redis, 0, extra);

    /// <summary>On a given port: a server that comes back where the game knew it.</summary>
    public static async Task<ServerUnderTest> StartOn(string redis, int port, params string[] extra)
    {
        var (app, error) = ServerApp.Build(["--redis", redis, "--urls", $"http://127.0.0.1:{port}", .. extra]);
        // Build gives no app when it refuses the options, and its error text becomes the
        // exception's message.
        if (app is null) throw new InvalidOperationException(error);
        await app.StartAsync();
        // With port 0 the real port is known only after StartAsync has bound the socket, so the
        // address is read back from the server. Single throws if it listens on more than one.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new ServerUnderTest(app, new Uri(address));
    }

    public static string Replay(int level) => File.ReadAllText(Path.Combine(ShippedContent.Root, "replays", $"level{level:00}.replay"));

    public static string Board(int level) => ShippedBoards.Level(level);

    public async Task<(string Id, string Token)> Register(string name)
    {
        using var answer = await Http.PostAsJsonAsync("/v1/players", new { name });
        // The message reads the body and the JSON is read from it again below, which works because
        // PostAsJsonAsync has buffered the whole answer.
        Assert.True(answer.StatusCode == HttpStatusCode.Created, $"{name}: {answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("id").GetString()!, body.GetProperty("token").GetString()!);
    }

    public async Task<(HttpStatusCode Status, JsonElement Body, HttpResponseMessage Answer)> Send(HttpMethod method, string path, string? token, object? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Ready-made HttpContent goes out as it is, so a test can send malformed or non-JSON
        // bodies; anything else is serialized to JSON.
        if (body is not null) request.Content = body as HttpContent ?? JsonContent.Create(body);
        var answer = await Http.SendAsync(request);
        var text = await answer.Content.ReadAsStringAsync();
        // An empty body or another media type, application/problem+json included, gives a default
        // element of kind Undefined, on which GetProperty throws. Clone detaches the element from
        // its document.
        var json = text.Length > 0 && answer.Content.Headers.ContentType?.MediaType == "application/json" ? JsonDocument.Parse(text).RootElement.Clone() : default;
        return (answer.StatusCode, json, answer);
    }

    /// <summary>
    /// Each omitted argument gets a default, so a test can bend one field alone. A fresh GUID makes
    /// each call a new submission; pass the same one twice to repeat it.
    /// </summary>
    public Task<(HttpStatusCode Status, JsonElement Body, HttpResponseMessage Answer)> Submit(string token, int level, long ms, string? replay = null, string? build = null, string? submission = null, string? board = null) =>
        Send(HttpMethod.Post, "/v1/scores", token, new
        {
            submission = submission ?? Guid.NewGuid().ToString(),
            leaderboard = board ?? Board(level),
            ms,
            build = build ?? Build,
            replay = replay ?? Replay(level),
        });

    /// <summary>The player's own row on a board, or null when the board has none.</summary>
    public async Task<JsonElement?> Own(string board, string playerId)
    {
        var (status, body, _) = await Send(HttpMethod.Get, $"/v1/leaderboards/{board}?player={playerId}", null);
        Assert.Equal(HttpStatusCode.OK, status);
        // The answer must carry "own": GetProperty throws if it is missing, while a JSON null
        // becomes a C# null.
        return body.GetProperty("own") is { ValueKind: JsonValueKind.Object } own ? own : null;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

/// <summary>The shipped leaderboard ids, and the time each level's solution replay finishes in.</summary>
public static class ShippedBoards
{
    public static string Level(int level)
    {
        ShippedContent.LoadIdentifiers();
        return Pellamor.Game.Level.GPGSIds.LevelLeaderboard(level);
    }

    public static string Overall
    {
        get
        {
            ShippedContent.LoadIdentifiers();
            return Pellamor.Game.Level.GPGSIds.leaderboard_overall_winner;
        }
    }

    private static readonly Dictionary<int, long> Times = new();

    /// <summary>What the game itself stores for a finish of the solution replay, in leaderboard milliseconds.</summary>
    public static long SolutionMs(int level)
    {
        // The lock is held through the replay, so a second caller for the same level waits and
        // then finds the stored time instead of playing it again.
        lock (Times)
        {
            if (Times.TryGetValue(level, out var ms)) return ms;
            using var played = Game.ShippedLevel.Replayed(level);
            ms = Pellamor.Game.Level.TimeText.Score(played.Manager.recordedTime);
            Times[level] = ms;
            return ms;
        }
    }
}
