using BenchmarkDotNet.Attributes;
using Pellamor.Game.Sound;
using Pellamor.Sound;

namespace Pellamor.Bench.Sound;

/// <summary>
/// The music at play: one stream block filled from a piece, which the window does a few times a second and whose
/// goal is no allocation, against copying the same samples; and one piece made, the work start-up hands to the
/// background.
/// </summary>
[MemoryDiagnoser]
public class MusicBenchmarks
{
    public const int Block = 4096;

    private readonly short[] block = new short[Block];
    private short[] piece = null!;
    private MusicFeed feed = null!;
    private int at;

    [GlobalSetup]
    public void Setup()
    {
        piece = SoundBank.Loop(Pieces.All[0]);
        feed = new MusicFeed(new Dictionary<string, short[]> { [SoundCues.ThemeMeadow] = piece });
        feed.Want(SoundCues.ThemeMeadow);
        feed.Fill(block);
    }

    [Benchmark(Baseline = true)]
    public short CopyBlock()
    {
        if (at + Block > piece.Length) at = 0;
        piece.AsSpan(at, Block).CopyTo(block);
        at += Block;
        return block[0];
    }

    [Benchmark]
    public short FillBlock()
    {
        feed.Fill(block);
        return block[0];
    }

    [Benchmark]
    public int MakeOnePiece() => SoundBank.Loop(Pieces.All[0]).Length;
}
