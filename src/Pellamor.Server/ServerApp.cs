using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Pellamor.LocalServices;
using Pellamor.Runs;
using StackExchange.Redis;

namespace Pellamor.Server;

/// <summary>
/// The leaderboard and achievements server: its state is in Redis alone (a process keeps only caches), so any
/// number of them can run behind a load balancer.
/// </summary>
public static class ServerApp
{
    public static async Task<int> Run(string[] args)
    {
        var (app, error) = Build(args);
        if (app is null)
        {
            Console.Error.WriteLine($"pellamor-server: {error}");
            return 2;
        }
        await app.RunAsync();
        return 0;
    }

    /// <summary>The server ready to run; or what is wrong with its arguments or its content.</summary>
    public static (WebApplication? App, string? Error) Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        var (settings, settingsError) = ServerSettings.From(builder.Configuration);
        if (settings is null) return (null, settingsError);
        var (check, contentError) = RunCheck.Open(settings.ContentRoot);
        if (check is null) return (null, contentError);

        var redisOptions = ConfigurationOptions.Parse(settings.Redis);
        // A store that is down at start or restarts later is waited for, not a reason to stop serving reads.
        redisOptions.AbortOnConnectFail = false;
        var redis = ConnectionMultiplexer.Connect(redisOptions);

        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = ServerSettings.MaxBodyBytes);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton<IConnectionMultiplexer>(redis);
        builder.Services.AddSingleton<BoardStore>();
        builder.Services.AddSingleton(check);
        builder.Services.AddSingleton(ServiceCatalog.FromGPGSIds());
        builder.Services.AddSingleton(new ReplayQueue(check, settings.QueueLength));
        builder.Services.AddOpenApi();
        builder.Services.AddRateLimiter(limits => Limits(limits, settings));
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var app = builder.Build();
        app.UseMiddleware<StoreFaults>();
        app.UseRateLimiter();
        app.MapOpenApi();
        Api.Map(app);
        return (app, null);
    }

    /// <summary>Per address and per token, a fixed window each: a flood from one place or one player is refused with 429 before it costs a replay.</summary>
    private static void Limits(RateLimiterOptions limits, ServerSettings settings)
    {
        limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limits.OnRejected = async (context, cancel) =>
        {
            context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(settings.Window.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await context.HttpContext.Response.WriteAsJsonAsync(new ErrorBody("too many requests; try again later", null), cancel);
        };
        limits.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => Window(settings.PerAddress, settings.Window))),
            PartitionedRateLimiter.Create<HttpContext, string>(http =>
                // Keyed by the whole token's hash: only the holder of a token can spend its player's allowance.
                http.Request.Headers[PlayerTokens.Header].ToString() is { Length: > 0 } token
                    ? RateLimitPartition.GetFixedWindowLimiter(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token))), _ => Window(settings.PerPlayer, settings.Window))
                    : RateLimitPartition.GetNoLimiter("")));
    }

    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new() { PermitLimit = permits, Window = window, QueueLimit = 0 };
}

/// <summary>A store that cannot be reached is a 503 the client retries, never a 500 that reads as its own fault.</summary>
public sealed class StoreFaults(RequestDelegate next)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (e is RedisException or RedisTimeoutException && !context.Response.HasStarted)
        {
            context.RequestServices.GetRequiredService<ILogger<StoreFaults>>().LogWarning("store unreachable: {Message}", e.Message);
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "2";
            await context.Response.WriteAsJsonAsync(new ErrorBody("the store is unreachable; try again later", null));
        }
    }
}
