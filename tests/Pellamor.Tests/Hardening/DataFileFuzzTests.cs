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

    private static string Describe(FuzzCase fuzz)
    {
        var text = Encoding.UTF8.GetString(fuzz.Bytes());
        if (text.Length > 3000) text = text[..3000] + "…";
        return $"{fuzz.File} after {string.Join(", ", fuzz.Mutations)}:\n{text}";
    }

    public sealed record FuzzCase(string File, Mutation[] Mutations)
    {
        public byte[] Bytes() => JsonMutator.Apply(ContentCopy.Original(File), Mutations);
    }
}
