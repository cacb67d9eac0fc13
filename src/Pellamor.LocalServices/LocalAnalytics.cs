using System.Text.Json;
using Pellamor.Engine;
using Pellamor.Game.Platform;

namespace Pellamor.LocalServices;

/// <summary>
/// Analytics kept on this machine: one JSON line per event appended to analytics.jsonl in the data folder, with
/// the time (UTC), this launch's session and the event's parameters. A write that fails costs the event and a
/// log line, never the game.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly ILog log;
    private readonly TimeProvider clock;

    public LocalAnalytics(string dataDir, ILog log, TimeProvider? clock = null, string? sessionId = null)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        SessionId = sessionId ?? Guid.NewGuid().ToString("N");
    }

    public string Path { get; }
    public string SessionId { get; }

    public void SendAdEvent(AdAnalyticsEvent kind, bool rewarded, string placementId) =>
        Append(AdAnalyticsEvents.Name(kind), json =>
        {
            json.WriteBoolean(AdAnalyticsEvents.Rewarded, rewarded);
            json.WriteString(AdAnalyticsEvents.PlacementId, placementId);
        });

    public void SendEvent(string eventName, IReadOnlyList<TrackerParameter> parameters) =>
        Append(eventName, json =>
        {
            // A key written twice keeps its last value, so every line stays an object with unique names.
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            var order = new List<string>();
            foreach (var parameter in parameters)
            {
                if (!values.ContainsKey(parameter.key)) order.Add(parameter.key);
                values[parameter.key] = parameter.value;
            }
            foreach (var key in order) json.WriteString(key, values[key]);
        });

    private void Append(string eventName, Action<Utf8JsonWriter> writeParameters)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("session", SessionId);
            json.WriteString("event", eventName);
            json.WriteStartObject("parameters");
            writeParameters(json);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"analytics: event {eventName} not written to {Path}: {e.Message}");
        }
    }
}
