/*
 * Measures the online server by running it inside this process against a Redis on the same
 * machine, then writes the figures as a Markdown table. Run checks the arguments and hands over to
 * RunAsync, which starts the server and goes through its stages one at a time: Fill, the memory
 * readings, Reads, Alone, Submissions and Report. The order matters: Reads asks for ids that Fill
 * wrote, Submissions sends the time learnt from a first check of the replay, and no stage competes
 * with another for the processor.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Pellamor.Game.Level;
using Pellamor.Runs;
using Pellamor.Server;
using StackExchange.Redis;

namespace Pellamor.Bench.Server;

/// <summary>
/// A bounded load generator of ours for the online server, on loopback only: a board of a million players, the
/// leaderboard screen's read held at a stated rate, and verified submissions per second against the headless
/// replay's own cost in the same run. Every loop stops by count and by time. Writes docs/server-benchmarks.md.
/// </summary>
public static class ServerLoad
{
    /// <summary>
    /// Fill writes the ids 0 to 999,999 and Reads draws from the same range, so each read asks for
    /// a player on the board. Keep this a multiple of Fill's batch, or the last batch would write
    /// more players than stated.
    /// </summary>
    private const int BoardPlayers = 1_000_000;
    private const int ReadRate = 2_000;
    private static readonly TimeSpan ReadFor = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan SubmitFor = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Returns 2 for bad arguments, 1 when the server cannot be built and 0 once the report is
    /// written.
    /// </summary>
    public static int Run(string[] args)
    {
        string? redisAddress = null, output = null;
        // Arguments are taken in pairs of name and value; an unknown name is skipped with its
        // value, and a last name without a value is not looked at.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--redis") redisAddress = args[i + 1];
            else if (args[i] == "--out") output = args[i + 1];
        }
        if (redisAddress is null || output is null)
        {
            Console.Error.WriteLine("usage: server-load --redis 127.0.0.1:PORT --out FILE.md");
            return 2;
        }
        var endpoint = redisAddress.Split(':')[0];
        if (endpoint is not ("127.0.0.1" or "localhost" or "::1"))
        {
            Console.Error.WriteLine("server-load: the load goes to this machine's loopback only");
            return 2;
        }
        return RunAsync(redisAddress, output).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(string redisAddress, string output)
    {
        // Port 0 has the system pick a free port. The two limits are set far above what the load
        // sends, since it all comes from one address and a handful of players.
        var (app, error) = ServerApp.Build(["--redis", redisAddress, "--urls", "http://127.0.0.1:0", "--limit-address", "1000000", "--limit-player", "1000000", "--queue", "256"]);
        if (app is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        await app.StartAsync();
        // The chosen port is known only after StartAsync, so the address is read back from the
        // running server. Single throws unless exactly one address is bound.
        var address = new Uri(app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single());
        // Reads allows 512 requests in flight but only 256 connections exist; a request beyond
        // those waits inside the handler, and that wait is part of its measured latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        // Level 2's board is filled and read, while the submissions go to level 1's, so they add
        // nothing to the set measured here.
        var board = GPGSIds.LevelLeaderboard(2);
        var redis = app.Services.GetRequiredService<IConnectionMultiplexer>();

        Console.WriteLine($"filling {BoardPlayers:N0} players into board {board}");
        var fill = Stopwatch.StartNew();
        await Fill(redis.GetDatabase(), board);
        fill.Stop();
        // With SAMPLES 0 Redis counts every entry of the set instead of extrapolating from a few.
        var memory = redis.GetDatabase().Execute("MEMORY", "USAGE", BoardStore.Scores(board).ToString(), "SAMPLES", "0");
        // The client library refuses INFO as an admin command unless the connection allows it,
        // hence a second connection beside the server's own.
        using var admin = ConnectionMultiplexer.Connect(redisAddress + ",allowAdmin=true");
        // Each line such as used_memory:1048576 becomes a key and a value; section headings and
        // blank lines have no colon, give one part and are dropped.
        var info = admin.GetDatabase().Execute("INFO", "memory").ToString().Split('\n').Select(l => l.Trim().Split(':', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);

        Console.WriteLine($"reading the screen's page at {ReadRate}/s for {ReadFor.TotalSeconds} s");
        var reads = await Reads(http, board);

        var check = app.Services.GetRequiredService<RunCheck>();
        var replay = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "replays", "level01.replay"));
        // The claimed time of 0 is only there to get an answer: the check reports the time the
        // replay really takes, and that value is claimed in the later checks and submissions.
        // Without a ReplayedMs the run stops here.
        var ms = check.Check(check.Build, 1, 0, replay).ReplayedMs!.Value;
        Console.WriteLine("timing the headless replay itself");
        var (alonePerSecond, frames) = Alone(check, replay, ms);
        Console.WriteLine("submitting verified runs");
        var submitted = await Submissions(http, check.Build, ms, replay);

        await app.StopAsync();
        var report = Report(fill.Elapsed, (long)memory, info, reads, alonePerSecond, frames, submitted);
        File.WriteAllText(output, report);
        Console.WriteLine(report);
        return 0;
    }

    /// <summary>
    /// The seed is fixed, so each run fills the board with the same scores, from 20,000 to 619,999.
    /// </summary>
    private static async Task Fill(IDatabase db, string board)
    {
        const int batch = 10_000;
        var random = new Random(7);
        for (var start = 0; start < BoardPlayers; start += batch)
        {
            var entries = new SortedSetEntry[batch];
            var names = new HashEntry[batch];
            for (var i = 0; i < batch; i++)
            {
                // The id is the number in lower-case hex, padded with zeros to 32 digits: 255
                // becomes thirty zeros and ff. Reads must format its ids the same way to find
                // these players.
                var id = (start + i).ToString("x32", CultureInfo.InvariantCulture);
                entries[i] = new SortedSetEntry(id, 20_000 + random.Next(0, 600_000));
                names[i] = new HashEntry(id, $"Player {start + i}");
            }
            // Scores and names of a batch are sent together, and the next batch waits for both, so
            // no more than 10,000 players are pending at once.
            await Task.WhenAll(db.SortedSetAddAsync(BoardStore.Scores(board), entries), db.HashSetAsync("players:names", names));
        }
    }

    /// <summary>
    /// Latencies are in milliseconds; Rate is requests per second up to the last answer, not just
    /// up to the last send.
    /// </summary>
    private sealed record ReadFigures(int Sent, int Failed, double Rate, double P50, double P99, double Max);

    /// <summary>Open loop: a request is started on schedule, whether or not the last has come back, up to a bound of requests in flight.</summary>
    private static async Task<ReadFigures> Reads(HttpClient http, string board)
    {
        var total = (int)(ReadRate * ReadFor.TotalSeconds);
        // Each request writes only its own slot, so the tasks need no lock around the array.
        var latencies = new double[total];
        var failed = 0;
        using var inFlight = new SemaphoreSlim(512);
        var random = new Random(11);
        var tasks = new List<Task>(total);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < total; i++)
        {
            // Request 3,000 is due at 1.5 s. The due time counts from the start of the clock, not
            // from the request before, so a late loop sends without delay until it has caught up.
            var due = TimeSpan.FromSeconds((double)i / ReadRate);
            if (due > clock.Elapsed) await Task.Delay(due - clock.Elapsed);
            // When 512 are out the schedule itself stalls here; that shows as a lower rate, not as
            // latency, because a request's own timing starts later, in its task.
            await inFlight.WaitAsync();
            var player = random.Next(BoardPlayers).ToString("x32", CultureInfo.InvariantCulture);
            // The loop variable is shared by all the lambdas; without this copy a task could write
            // into a later request's slot.
            var index = i;
            tasks.Add(Task.Run(async () =>
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var answer = await http.GetAsync($"/v1/leaderboards/{board}?player={player}&around=2");
                    await answer.Content.ReadAsByteArrayAsync();
                    if (!answer.IsSuccessStatusCode) Interlocked.Increment(ref failed);
                }
                catch (HttpRequestException)
                {
                    // A request that runs into the client's 30 s timeout throws a cancellation
                    // instead, which is not counted here and ends the run at WhenAll.
                    Interlocked.Increment(ref failed);
                }
                finally
                {
                    latencies[index] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                    // Released on failure too, or lost slots would in the end block the sending
                    // loop for good.
                    inFlight.Release();
                }
            }));
        }
        await Task.WhenAll(tasks);
        var elapsed = clock.Elapsed.TotalSeconds;
        Array.Sort(latencies);
        // With 30,000 sorted latencies the median is at index 15,000, p99 at 29,700 and the
        // maximum at 29,999.
        return new ReadFigures(total, failed, total / elapsed, latencies[total / 2], latencies[(int)(total * 0.99)], latencies[^1]);
    }

    /// <summary>The replay checked in this process with no server around it: the cost the server cannot go below.</summary>
    private static (double PerSecond, int Frames) Alone(RunCheck check, string replay, long ms)
    {
        var frames = 0;
        var count = 0;
        // Three untimed checks first, so that compiling the code does not weigh on the measured
        // rate.
        for (var warm = 0; warm < 3; warm++) check.Check(check.Build, 1, ms, replay);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < SubmitFor && count < 10_000)
        {
            frames = check.Check(check.Build, 1, ms, replay).Frames;
            count++;
        }
        // The clock is read again after the loop, so the last check's overrun past the time limit
        // counts in the rate.
        return (count / clock.Elapsed.TotalSeconds, frames);
    }

    /// <summary>
    /// Busy counts every answer without a success status, whatever its reason.
    /// </summary>
    private sealed record SubmitFigures(int Accepted, int Busy, double PerSecond);

    /// <summary>
    /// Sixteen players are registered before the clock starts. Each then sends one request at a
    /// time, waiting for its answer, so at most sixteen submissions are in flight.
    /// </summary>
    private static async Task<SubmitFigures> Submissions(HttpClient http, string build, long ms, string replay)
    {
        var tokens = new List<string>();
        for (var i = 0; i < 16; i++)
        {
            var answer = await http.PostAsJsonAsync("/v1/players", new { name = $"Load {Guid.NewGuid().ToString()[..8]}" });
            tokens.Add((await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!);
        }
        var accepted = 0;
        var busy = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(tokens.Select(token => Task.Run(async () =>
        {
            for (var n = 0; n < 100_000 && clock.Elapsed < SubmitFor; n++)
            {
                // Build, time and replay are the same each time; only the submission id is new.
                using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/scores")
                {
                    Content = JsonContent.Create(new { submission = Guid.NewGuid().ToString(), leaderboard = GPGSIds.LevelLeaderboard(1), ms, build, replay }),
                };
                request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
                using var answer = await http.SendAsync(request);
                if (answer.IsSuccessStatusCode) Interlocked.Increment(ref accepted);
                else
                {
                    // The pause keeps a refused client from spending the processor on immediate
                    // retries while the checks run.
                    Interlocked.Increment(ref busy);
                    await Task.Delay(50);
                }
            }
        })));
        return new SubmitFigures(accepted, busy, accepted / clock.Elapsed.TotalSeconds);
    }

    private static string Report(TimeSpan fill, long boardBytes, Dictionary<string, string> info, ReadFigures reads, double alone, int frames, SubmitFigures submitted)
    {
        string F(double value, string format = "0.0") => value.ToString(format, CultureInfo.InvariantCulture);
        // Where /proc/cpuinfo is missing or has no model name this stays null, and the report says
        // unknown CPU.
        var cpu = File.Exists("/proc/cpuinfo") ? File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() : null;
        // Megabytes are millions of bytes: 100,000,000 bytes for the million players print as
        // 100.0 MB and 100 B per entry. The ratio divides two rates from this run: 18 submissions
        // a second over 20 replays alone gives 0.90.
        return $"""
            # Server benchmarks

            Made by `bash bench/server-load.sh` (the server in-process on loopback, Debian's redis-server on a free
            loopback port with no persistence, one machine: {Environment.ProcessorCount} cores, {cpu ?? "unknown CPU"}). Every loop
            is bounded by count and time. Figures of one run; the machine is shared, so they move from run to run.

            | figure | measured |
            | --- | ---: |
            | Board filled with {BoardPlayers:N0} players (pipelined `ZADD`, names in one hash) | {F(fill.TotalSeconds)} s |
            | Memory of that board's sorted set (`MEMORY USAGE`) | {F(boardBytes / 1e6)} MB, {F((double)boardBytes / BoardPlayers, "0")} B per entry |
            | Redis's whole memory with the names hash (`used_memory`) | {F(double.Parse(info.GetValueOrDefault("used_memory", "0"), CultureInfo.InvariantCulture) / 1e6)} MB |
            | Screen reads (top ten, own rank, two each side) asked at {ReadRate}/s for {ReadFor.TotalSeconds:0} s, open loop | {reads.Sent:N0} sent, {reads.Failed} failed, {F(reads.Rate, "0")}/s held |
            | Screen read latency, p50 / p99 / max | {F(reads.P50, "0.00")} / {F(reads.P99, "0.00")} / {F(reads.Max, "0.0")} ms |
            | Headless replay alone (`RunCheck.Check`, level 1, {frames:N0} frames), one thread | {F(alone)} runs/s |
            | Verified submissions through HTTP, 16 clients, one checking thread (so per core) | {F(submitted.PerSecond)} /s ({submitted.Accepted:N0} accepted, {submitted.Busy} refused as busy) |
            | **Ratio: verified submissions per second per core over the headless replay alone** | **{F(submitted.PerSecond / alone, "0.00")}** |

            The ratio says what the HTTP, JSON, token check and Redis writes cost around the replay: at 1.00 the server
            would verify as fast as the game replays. `docs/scaling.md` uses these figures.

            """;
    }
}
