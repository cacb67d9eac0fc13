namespace Pellamor.Bench.Window;

/// <summary>
/// The machine's share of a cold step: a plain loop reading a fixed number of cache lines, one on each of as many
/// pages spread over a large buffer, each read depending on the last as a walk of components pointing over the heap
/// does. Timed after a drawn frame and with nothing drawn, it shows what the frame costs any code's data, not ours.
/// </summary>
internal static class LineWalk
{
    public const int Lines = 128;
    private const int PageLongs = 4096 / sizeof(long);
    private const int Pages = 8192;

    private static readonly (long[] Ring, long Start) Walk = MakeRing();
    private static long sink;

    /// <summary>Walks the ring once; the sum is kept so that no read can be left out.</summary>
    public static void Run()
    {
        var (ring, at) = Walk;
        for (var i = 0; i < Lines; i++) at = ring[at];
        sink += at;
    }

    // Each line on a page of its own, in shuffled order, at a varying offset in its page so they spread over the cache sets.
    private static (long[], long) MakeRing()
    {
        var ring = new long[Pages * PageLongs];
        var order = Enumerable.Range(0, Pages).ToArray();
        new Random(1).Shuffle(order);
        long Slot(int page) => (long)page * PageLongs + page % 64 * 8;
        for (var i = 0; i < Lines; i++) ring[Slot(order[i])] = Slot(order[(i + 1) % Lines]);
        return (ring, Slot(order[0]));
    }
}
