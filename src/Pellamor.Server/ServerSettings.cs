using Microsoft.Extensions.Configuration;

namespace Pellamor.Server;

/// <summary>What the command line and configuration set: where Redis is, where the content is, the queue and the limits.</summary>
public sealed record ServerSettings
{
    /// <summary>Host:port of Redis, or of any of a cluster's nodes, comma-separated.</summary>
    public required string Redis { get; init; }

    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Submissions waiting for their replay to be played; past this, 503 with Retry-After.</summary>
    public int QueueLength { get; init; } = 64;

    /// <summary>Requests from one address per window.</summary>
    public int PerAddress { get; init; } = 600;

    /// <summary>Requests carrying one player's token per window.</summary>
    public int PerPlayer { get; init; } = 120;

    public TimeSpan Window { get; init; } = TimeSpan.FromMinutes(1);

    public const int MaxBodyBytes = 256 * 1024;

    /// <summary>Ten minutes of steps: no level takes longer, and a check must not be made to play for hours.</summary>
    public const int MaxReplayFrames = 10 * 60 * 60;

    /// <summary>The settings, or what is wrong with them.</summary>
    public static (ServerSettings? Settings, string? Error) From(IConfiguration configuration)
    {
        var redis = configuration["redis"];
        if (string.IsNullOrWhiteSpace(redis)) return (null, "--redis HOST:PORT is needed: where the server keeps its boards");
        var settings = new ServerSettings { Redis = redis };
        if (configuration["content"] is { } content) settings = settings with { ContentRoot = content };
        foreach (var (key, apply) in new (string, Func<ServerSettings, int, ServerSettings>)[]
        {
            ("queue", (s, n) => s with { QueueLength = n }),
            ("limit-address", (s, n) => s with { PerAddress = n }),
            ("limit-player", (s, n) => s with { PerPlayer = n }),
        })
        {
            if (configuration[key] is not { } text) continue;
            if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1 || n > 1_000_000)
            {
                return (null, $"--{key} {text}: expected a whole number from 1 to 1000000");
            }
            settings = apply(settings, n);
        }
        return (settings, null);
    }
}
