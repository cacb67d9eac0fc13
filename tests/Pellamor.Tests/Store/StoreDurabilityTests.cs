using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pellamor.Engine;
using Pellamor.LocalServices;
using Pellamor.StoreWriter;
using Pellamor.Tests.Support;
using Xunit.Abstractions;

namespace Pellamor.Tests.Store;

/// <summary>
/// Kills a writer process at random moments and checks that every write it acknowledged is in the store: the
/// progress store, the local game service's records and the analytics file.
/// A kill leaves the page cache alone, so this proves writes are committed before they return and that the
/// store recovers cleanly from a writer that died mid-write; it cannot stand in for pulling the power.
/// </summary>
public sealed class StoreDurabilityTests(ITestOutputHelper output)
{
    private const string WriterAssembly = "Pellamor.StoreWriter.dll";

    [Theory]
    [InlineData("progress", 200)]
    [InlineData("games", 150)]
    [InlineData("games-behind", 150)]
    [InlineData("analytics", 150)]
    public async Task Every_acknowledged_write_is_in_the_store_after_the_writer_is_killed(string mode, int defaultRuns)
    {
        // Either can be given to repeat a failing run or to soak for longer.
        var seed = FromEnvironment("PELLAMOR_KILL_SEED") ?? Random.Shared.Next();
        var runs = FromEnvironment("PELLAMOR_KILL_RUNS") ?? defaultRuns;
        var random = new Random(seed);
        var delays = Enumerable.Range(0, runs).Select(_ => random.Next(5, 81)).ToArray();
        var writer = Path.Combine(AppContext.BaseDirectory, WriterAssembly);
        Assert.True(File.Exists(writer), $"{WriterAssembly} should be built next to the tests by the project reference");
        Func<string, string[], string?> check = mode switch
        {
            "progress" => CheckProgress,
            "games" or "games-behind" => CheckGames,
            _ => CheckAnalytics,
        };

        var failures = new ConcurrentQueue<string>();
        long acknowledged = 0;
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Environment.ProcessorCount, 8) };
        await Parallel.ForEachAsync(Enumerable.Range(0, runs), parallel, async (run, _) =>
        {
            var (acks, failure) = await KillAndCheck(writer, mode, delays[run], check);
            Interlocked.Add(ref acknowledged, acks);
            if (failure is not null) failures.Enqueue($"run {run}, killed {delays[run]} ms in: {failure}");
        });

        output.WriteLine($"{mode}, seed {seed}: {runs} runs, {acknowledged} acknowledged writes checked, {failures.Count} failed");
        Assert.True(failures.IsEmpty, $"{mode}, seed {seed}:\n{string.Join("\n", failures)}");
        Assert.True(acknowledged > 0, $"{mode}, seed {seed}: no writer acknowledged a single write, so nothing was tested");
    }

    /// <summary>
    /// One writer, killed <paramref name="delayMs"/> after its store is open; returns its acks and what went wrong.
    /// <paramref name="check"/> gets the data folder and the acknowledgement lines, each whole.
    /// </summary>
    private static async Task<(int Acks, string? Failure)> KillAndCheck(string writer, string mode, int delayMs, Func<string, string[], string?> check)
    {
        using var dir = new TempDirectory();
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(dir.Path);

        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var first = await child.StandardOutput.ReadLineAsync();
        var rest = child.StandardOutput.ReadToEndAsync();
        if (first == "ready") await Task.Delay(delayMs);
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone on its own; the exit code below says so.
        }
        await child.WaitForExitAsync();
        var text = await rest;
        var stderr = await errors;
        if (first != "ready" || stderr.Length > 0 || child.ExitCode != 128 + 9)
            return (0, $"the writer was not killed mid-run (first line '{first}', exit {child.ExitCode}): {stderr}");

        // A line is only an acknowledgement once its newline is out; drop whatever was cut short.
        var lines = text.Split('\n')[..^1];
        for (var n = 0; n < lines.Length; n++)
        {
            var expected = mode == "progress" ? "ack " + Write(n).Key : $"ack {n}";
            if (lines[n] != expected) return (lines.Length, $"ack {n} was '{lines[n]}', not '{expected}'");
        }
        return (lines.Length, check(dir.Path, lines));
    }

    private static string? CheckProgress(string folder, string[] lines)
    {
        var log = new ListLog();
        using var store = SqliteProgressStore.Open(folder, log);
        if (log.Lines.Count > 0) return $"the store did not open cleanly: {string.Join(" | ", log.Lines)}";

        // Writes go out one after another, so the store holds exactly the first N of them: every acknowledged
        // one, and perhaps the next, which committed before its ack was printed.
        var entries = store.Entries().ToDictionary(e => e.Key);
        if (entries.Count != lines.Length && entries.Count != lines.Length + 1)
            return $"{lines.Length} writes acknowledged but the store holds {entries.Count}";
        for (var n = 0; n < entries.Count; n++)
        {
            var (key, expected) = Write(n);
            if (!entries.TryGetValue(key, out var entry)) return $"{key} is missing";
            if (entry != expected) return $"{key} holds {entry}, not {expected}";
        }
        return null;
    }

    private static string? CheckGames(string folder, string[] lines)
    {
        var log = new ListLog();
        using var database = GamesDatabase.Open(folder, log);
        if (log.Lines.Count > 0) return $"games.db did not open cleanly: {string.Join(" | ", log.Lines)}";
        var found = Records(
            GameWrites.Catalog.Leaderboards.SelectMany(b => database.Top(b.Id, int.MaxValue).Select(e => $"{b.Id} {e.Player} {e.Score}")),
            database.Achievements().Select(a => $"{a.Achievement} {a.Player} {a.Progress.ToString("R", CultureInfo.InvariantCulture)}"));
        // As with the progress store: the records after every acknowledged write, or after the next one as well.
        var acknowledged = Expected(lines.Length);
        if (found == acknowledged || found == Expected(lines.Length + 1)) return null;
        return $"{lines.Length} writes acknowledged; expected [{acknowledged}] but games.db holds [{found}]";
    }

    /// <summary>The records after the first <paramref name="count"/> writes: each board's last score, each achievement's last progress.</summary>
    private static string Expected(int count)
    {
        var scores = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var progress = new SortedDictionary<string, double>(StringComparer.Ordinal);
        for (var n = 0; n < count; n++)
        {
            var write = GameWrites.Write(n);
            if (write.Score is { } score) scores[write.Id] = score;
            else progress[write.Id] = write.Progress;
        }
        return Records(
            scores.Select(s => $"{s.Key} {GameWrites.Player} {s.Value}"),
            progress.Select(p => $"{p.Key} {GameWrites.Player} {p.Value.ToString("R", CultureInfo.InvariantCulture)}"));
    }

    private static string Records(IEnumerable<string> scores, IEnumerable<string> progress) =>
        string.Join("; ", scores.Order(StringComparer.Ordinal).Concat(progress.Order(StringComparer.Ordinal)));

    private static string? CheckAnalytics(string folder, string[] lines)
    {
        var path = Path.Combine(folder, LocalAnalytics.FileName);
        var text = File.Exists(path) ? File.ReadAllText(path) : "";
        var whole = text.Split('\n');
        var torn = whole[^1];
        whole = whole[..^1];
        if (whole.Length != lines.Length && whole.Length != lines.Length + 1)
            return $"{lines.Length} events acknowledged but the file has {whole.Length} whole lines";
        for (var n = 0; n < whole.Length; n++)
        {
            string? number;
            try
            {
                using var line = JsonDocument.Parse(whole[n]);
                number = line.RootElement.GetProperty("event").GetString() == GameWrites.AnalyticsEvent
                    ? line.RootElement.GetProperty("parameters").GetProperty("n").GetString()
                    : null;
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                return $"line {n + 1} is not an event: {e.Message}: {whole[n]}";
            }
            if (number != n.ToString(CultureInfo.InvariantCulture)) return $"line {n + 1} is event {number}, not {n}";
        }

        // The next launch starts on a fresh line, and says so only when the last one was cut short.
        var log = new ListLog();
        new LocalAnalytics(folder, log).SendEvent("after", []);
        if (log.Lines.Count != (torn.Length > 0 ? 1 : 0)) return $"the next launch logged [{string.Join(" | ", log.Lines)}] for a tail of {torn.Length} bytes";
        var after = File.ReadAllText(path).Split('\n');
        if (after.Length != whole.Length + (torn.Length > 0 ? 3 : 2) || !after[..whole.Length].SequenceEqual(whole))
            return "the next launch changed the lines already written";
        return null;
    }

    /// <summary>The writer's <paramref name="n"/>th write: k0, f0, k1, f1 and so on.</summary>
    private static (string Key, StoreEntry Entry) Write(int n)
    {
        var i = n / 2;
        return n % 2 == 0
            ? ($"k{i}", new StoreEntry($"k{i}", StoreValueType.Int, i, 0f))
            : ($"f{i}", new StoreEntry($"f{i}", StoreValueType.Float, 0, i * 0.5f));
    }

    /// <summary>The host running these tests when it is dotnet itself, so the writer gets the same runtime.</summary>
    private static string DotnetHost() =>
        Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";

    private static int? FromEnvironment(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;
}
