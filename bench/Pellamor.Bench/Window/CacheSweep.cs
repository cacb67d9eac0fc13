namespace Pellamor.Bench.Window;

/// <summary>
/// Empties the processor's caches as a software-rendered frame does: a buffer twice the size of a large last-level
/// cache, written one byte in every 64-byte line, so the next work finds none of its code or data cached.
/// </summary>
internal static class CacheSweep
{
    public const int Mebibytes = 64;
    private const int Line = 64;

    private static readonly byte[] Buffer = GC.AllocateUninitializedArray<byte>(Mebibytes << 20, pinned: true);

    public static void Run()
    {
        var buffer = Buffer;
        for (var i = 0; i < buffer.Length; i += Line) buffer[i]++;
    }
}
