using BenchmarkDotNet.Attributes;
using Pellamor.Engine;

namespace Pellamor.Bench.Sound;

/// <summary>
/// The effect queue when nobody drains it, as in a headless run: every call past the first sixteen pushes the oldest
/// cue out. Its goal is no allocation at all; the baseline is the same names walked with nothing queued.
/// </summary>
[MemoryDiagnoser]
public class AudioQueueBenchmarks
{
    public const int Cues = 100;

    private readonly string[] names = Enumerable.Range(0, Cues).Select(i => $"cue{i}").ToArray();
    private Audio audio = null!;

    [GlobalSetup]
    public void Setup()
    {
        audio = new Audio();
        foreach (var name in names) audio.Play(name);
        if (audio.pendingCount != Audio.Capacity) throw new InvalidOperationException($"{audio.pendingCount} cues waiting");
    }

    [Benchmark(Baseline = true)]
    public int WalkNames()
    {
        var length = 0;
        foreach (var name in names) length += name.Length;
        return length;
    }

    [Benchmark]
    public int PlayUndrained()
    {
        foreach (var name in names) audio.Play(name);
        return audio.pendingCount;
    }
}
