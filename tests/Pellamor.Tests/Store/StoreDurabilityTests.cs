using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Pellamor.Engine;
using Pellamor.Tests.Support;
using Xunit.Abstractions;

namespace Pellamor.Tests.Store;

/// <summary>
/// Kills a writer process at random moments and checks that every write it acknowledged is in the store.
/// A kill leaves the page cache alone, so this proves writes are committed before they return and that the
/// store recovers cleanly from a writer that died mid-write; it cannot stand in for pulling the power.
/// </summary>
public sealed class StoreDurabilityTests(ITestOutputHelper output)
{
    private const string WriterAssembly = "Pellamor.StoreWriter.dll";

    [Fact]
    public async Task Every_acknowledged_write_is_in_the_store_after_the_writer_is_killed()
    {
        // Either can be given to repeat a failing run or to soak for longer.
        var seed = FromEnvironment("PELLAMOR_KILL_SEED") ?? Random.Shared.Next();
        var runs = FromEnvironment("PELLAMOR_KILL_RUNS") ?? 200;
        var random = new Random(seed);
        var delays = Enumerable.Range(0, runs).Select(_ => random.Next(5, 81)).ToArray();
        var writer = Path.Combine(AppContext.BaseDirectory, WriterAssembly);
        Assert.True(File.Exists(writer), $"{WriterAssembly} should be built next to the tests by the project reference");

        var failures = new ConcurrentQueue<string>();
        long acknowledged = 0;
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Environment.ProcessorCount, 8) };
        await Parallel.ForEachAsync(Enumerable.Range(0, runs), parallel, async (run, _) =>
        {
            var (acks, failure) = await KillAndCheck(writer, delays[run]);
            Interlocked.Add(ref acknowledged, acks);
            if (failure is not null) failures.Enqueue($"run {run}, killed {delays[run]} ms in: {failure}");
        });

        output.WriteLine($"seed {seed}: {runs} runs, {acknowledged} acknowledged writes checked, {failures.Count} failed");
        Assert.True(failures.IsEmpty, $"seed {seed}:\n{string.Join("\n", failures)}");
        Assert.True(acknowledged > 0, $"seed {seed}: no writer acknowledged a single write, so nothing was tested");
    }

    /// <summary>One writer, killed <paramref name="delayMs"/> after its store is open; returns its acks and what went wrong.</summary>
    private static async Task<(int Acks, string? Failure)> KillAndCheck(string writer, int delayMs)
    {
        using var dir = new TempDirectory();
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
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
        var log = new ListLog();
        using var store = SqliteProgressStore.Open(dir.Path, log);
        if (log.Lines.Count > 0) return (lines.Length, $"the store did not open cleanly: {string.Join(" | ", log.Lines)}");

        // Writes go out one after another, so the store holds exactly the first N of them: every acknowledged
        // one, and perhaps the next, which committed before its ack was printed.
        var entries = store.Entries().ToDictionary(e => e.Key);
        if (entries.Count != lines.Length && entries.Count != lines.Length + 1)
            return (lines.Length, $"{lines.Length} writes acknowledged but the store holds {entries.Count}");
        for (var n = 0; n < entries.Count; n++)
        {
            var (key, expected) = Write(n);
            if (n < lines.Length && lines[n] != "ack " + key) return (lines.Length, $"ack {n} was '{lines[n]}', not for {key}");
            if (!entries.TryGetValue(key, out var entry)) return (lines.Length, $"{key} is missing");
            if (entry != expected) return (lines.Length, $"{key} holds {entry}, not {expected}");
        }
        return (lines.Length, null);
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
