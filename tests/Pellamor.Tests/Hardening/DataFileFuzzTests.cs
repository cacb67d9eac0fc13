using System.Text;
using CsCheck;
using Pellamor.Engine;
using Xunit.Abstractions;

namespace Pellamor.Tests.Hardening;

/// <summary>
/// The shipped build list, scenes, templates, bindings and replays, damaged many thousands of ways: each result
/// is loaded (and then builds into objects) or is refused with one message naming the file and a line of it.
/// Nothing else may escape, and nothing may hang.
/// </summary>
public sealed class DataFileFuzzTests : IDisposable
{
    /// <summary>Raise for a long run, e.g. PELLAMOR_FUZZ_ITERATIONS=1000000; CsCheck_Seed replays a failure.</summary>
    private const string IterationsVariable = "PELLAMOR_FUZZ_ITERATIONS";

    /// <summary>One case as a failure prints it ("file mutation; mutation"): only that case is tried.</summary>
    private const string CaseVariable = "PELLAMOR_FUZZ_CASE";

    /// <summary>A file each failing case is added to as it fails, for a long run that a time limit may cut short.</summary>
    private const string LogVariable = "PELLAMOR_FUZZ_LOG";
    private const int CiIterations = 30_000;
    private static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(30);

    private static readonly string[] Files = ContentCopy.DataFiles;

    private readonly ITestOutputHelper output;
    private readonly SqliteProgressStore store = SqliteProgressStore.InMemory();
    private readonly List<ContentCopy> copies = [];
    private readonly ThreadLocal<ContentCopy> copy;
    private long loaded, refused, brokenJson;
    private string? hung;

    public DataFileFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
        copy = new(() =>
        {
            var folder = new ContentCopy(store);
            lock (copies) copies.Add(folder);
            return folder;
        });
    }

    public void Dispose()
    {
        copy.Dispose();
        foreach (var folder in copies) folder.Dispose();
        store.Dispose();
    }

    [Fact]
    public void Every_damaged_file_is_loaded_or_refused_with_its_name_and_line()
    {
        if (Environment.GetEnvironmentVariable(CaseVariable) is { Length: > 0 } one)
        {
            Check(FuzzCase.Parse(one));
            return;
        }
        var iterations = int.TryParse(Environment.GetEnvironmentVariable(IterationsVariable), out var asked) && asked > 0 ? asked : CiIterations;
        // Most byte damage leaves broken JSON, found at once; edits of the tree reach the checks behind the parser.
        var kind = Gen.Frequency((1, Gen.Int[(int)MutationKind.FlipBit, (int)MutationKind.InsertToken]), (3, Gen.Int[(int)MutationKind.ReplaceValue, (int)MutationKind.Transplant]));
        var mutation = Gen.Select(kind, Gen.Double[0, 0.999999], Gen.Int[0, 120], Gen.Int[0, 1000],
            (kind, at, size, pick) => new Mutation((MutationKind)kind, at, size, pick));
        var cases = Gen.Select(Gen.Int[0, Files.Length - 1], mutation.Array[1, 4], (file, mutations) => new FuzzCase(Files[file], mutations));

        cases.Sample(Check, iter: iterations, print: Describe, writeLine: output.WriteLine);

        output.WriteLine($"{iterations} mutated files: {loaded} loaded, {refused} refused ({brokenJson} as broken JSON, {refused - brokenJson} for what they say)");
        Assert.Null(hung);
        Assert.True(loaded > 0 && refused > 0, $"{loaded} loaded, {refused} refused: the mutations are not reaching both outcomes");
    }

    private void Check(FuzzCase fuzz)
    {
        if (hung is not null) return; // one hang is enough; a thread is still stuck in it
        var bytes = fuzz.Bytes();
        var folder = copy.Value!;
        var task = Task.Run(() => folder.Load(fuzz.File, bytes));
        if (!((IAsyncResult)task).AsyncWaitHandle.WaitOne(Watchdog))
        {
            hung = Describe(fuzz);
            throw new TimeoutException($"loading {fuzz.File} did not finish within {Watchdog.TotalSeconds} s");
        }
        try
        {
            var error = task.GetAwaiter().GetResult();
            if (error is null)
            {
                Interlocked.Increment(ref loaded);
                return;
            }
            Interlocked.Increment(ref refused);
            if (error.Contains(": broken JSON: ", StringComparison.Ordinal)) Interlocked.Increment(ref brokenJson);
            ContentCopy.AssertNamesFileAndLine(error, fuzz.File, bytes);
        }
        catch (Exception e)
        {
            // The case itself, whatever becomes of the seed: a run cut short by a time limit still says what failed.
            var report = $"{e.Message}\nrun it alone with {CaseVariable}=\"{fuzz.Code}\"\n{Describe(fuzz)}";
            output.WriteLine(report);
            if (Environment.GetEnvironmentVariable(LogVariable) is { Length: > 0 } log)
            {
                lock (copies) File.AppendAllText(log, report + "\n\n");
            }
            throw new FuzzFailure(report, e);
        }
    }

    private sealed class FuzzFailure(string message, Exception inner) : Exception(message, inner);

    private static string Describe(FuzzCase fuzz)
    {
        var text = Encoding.UTF8.GetString(fuzz.Bytes());
        if (text.Length > 3000) text = text[..3000] + "…";
        return $"{fuzz.File} after {string.Join(", ", fuzz.Mutations)}:\n{text}";
    }

    public sealed record FuzzCase(string File, Mutation[] Mutations)
    {
        public byte[] Bytes() => JsonMutator.Apply(ContentCopy.Original(File), Mutations);

        /// <summary>The case exactly, numbers round-tripped: "templates/Player.json ReplaceValue 0.25 3 17; FlipBit 0.5 0 2".</summary>
        public string Code => $"{File} {string.Join("; ", Mutations.Select(m => FormattableString.Invariant($"{m.Kind} {m.At:R} {m.Size} {m.Pick}")))}";

        public static FuzzCase Parse(string code)
        {
            var space = code.IndexOf(' ');
            var mutations = code[(space + 1)..].Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(text =>
            {
                var parts = text.Split(' ');
                var invariant = System.Globalization.CultureInfo.InvariantCulture;
                return new Mutation(Enum.Parse<MutationKind>(parts[0]), double.Parse(parts[1], invariant), int.Parse(parts[2], invariant), int.Parse(parts[3], invariant));
            });
            return new FuzzCase(code[..space], [.. mutations]);
        }
    }
}
