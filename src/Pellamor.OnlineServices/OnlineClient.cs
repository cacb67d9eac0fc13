using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Pellamor.OnlineServices;

/// <summary>An answer of the server: its status, its JSON (or none), the reason it gave and when to come back.</summary>
public sealed record ServerAnswer(HttpStatusCode? Status, JsonElement Body, string Reason, TimeSpan? RetryAfter)
{
    /// <summary>No answer at all: the network or the server is down.</summary>
    public bool Unreached => Status is null;
    public bool Ok => Status is HttpStatusCode.OK or HttpStatusCode.Created;

    /// <summary>The body as it came, for an answer that is not JSON (a run's replay).</summary>
    public string Text { get; init; } = "";

    /// <summary>Worth sending again later: no answer, a busy or failing server, a refused token.</summary>
    public bool Retry => Status is null or HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests or HttpStatusCode.Unauthorized || (int?)Status >= 500;
}

/// <summary>The online game service's endpoints as the game and its commands call them. No call ever throws.</summary>
public sealed class OnlineClient(Uri service, HttpMessageHandler? handler = null) : IDisposable
{
    private readonly HttpClient http = new(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) }) { BaseAddress = service, Timeout = TimeSpan.FromSeconds(20) };

    public Uri Service => service;

    public Task<ServerAnswer> Get(string path, string? token = null) => Send(HttpMethod.Get, path, token, null);

    public Task<ServerAnswer> Post(string path, string? token, string json) => Send(HttpMethod.Post, path, token, json);

    private async Task<ServerAnswer> Send(HttpMethod method, string path, string? token, string? json)
    {
        try
        {
            using var request = new HttpRequestMessage(method, path.TrimStart('/'));
            if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (json is not null) request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
            using var answer = await http.SendAsync(request).ConfigureAwait(false);
            var text = await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
            JsonElement body = default;
            try
            {
                if (text.Length > 0) body = JsonDocument.Parse(text).RootElement.Clone();
            }
            catch (JsonException)
            {
            }
            var reason = body.ValueKind == JsonValueKind.Object && body.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.String
                ? error.GetString()!
                : $"{(int)answer.StatusCode} {answer.ReasonPhrase}";
            return new ServerAnswer(answer.StatusCode, body, reason, answer.Headers.RetryAfter?.Delta) { Text = text };
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return new ServerAnswer(null, default, $"{service} cannot be reached ({e.Message})", null);
        }
    }

    public void Dispose() => http.Dispose();
}
