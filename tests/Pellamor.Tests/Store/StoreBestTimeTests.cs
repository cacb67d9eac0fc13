/*
 * Tests SetFloatIfLower, which stores a time only if none is held or the new one is lower, and the
 * bit ranges from GreaterBits that express "greater than" on floats stored as integers. The ranges
 * are compared with the language's own > operator over many pairs, the outcomes are run from a
 * table, and a last test uses two connections to one file.
 */
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Store;

/// <summary>The store's guard on a best time: a value goes in only below what the file holds at that moment.</summary>
public sealed class StoreBestTimeTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_guards_bit_ranges_are_exactly_the_floats_greater_than_the_value()
    {
        // A fixed seed gives the same samples on each run, so a failing pair can be reproduced.
        var random = new Random(20261224);
        float[] edges = [0f, -0f, float.Epsilon, -float.Epsilon, 1f, -1f, float.MaxValue, float.MinValue, float.PositiveInfinity, float.NegativeInfinity, float.NaN, 22.733158f];
        var samples = edges.Concat(Enumerable.Range(0, 4000).Select(_ => BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue)))).ToArray();
        foreach (var value in samples)
        {
            // Two ranges are needed because negative floats grow in magnitude as their signed bits
            // rise. Above 1f lies 0x3F800001 to 0x7F800000; above -1f lie both 0x80000000 to
            // 0xBF7FFFFF and 0 to 0x7F800000.
            var ((lo1, hi1), (lo2, hi2)) = SqliteProgressStore.GreaterBits(value);
            foreach (var stored in samples)
            {
                long bits = BitConverter.SingleToInt32Bits(stored);
                var inRange = (bits >= lo1 && bits <= hi1) || (bits >= lo2 && bits <= hi2);
                // With NaN on either side > is false, so NaN must fall in no range and have none
                // of its own.
                Assert.True(inRange == stored > value, $"stored {stored} against {value}: in range {inRange}");
            }
        }
    }

    public static TheoryData<float?, float, LowestOutcome, float> Outcomes => new()
    {
        // stored, offered, outcome, stored afterwards
        { null, 23f, LowestOutcome.First, 23f },
        { 30f, 23f, LowestOutcome.Improved, 23f },
        { 23f, 23f, LowestOutcome.Kept, 23f },
        { 20f, 23f, LowestOutcome.Kept, 20f },
        { 0f, 23f, LowestOutcome.Kept, 0f },
        { float.NaN, 23f, LowestOutcome.Kept, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Only_a_lower_float_or_none_is_replaced(float? stored, float offered, LowestOutcome outcome, float after)
    {
        using var store = SqliteProgressStore.Open(dir.Path, new ListLog());
        // A null leaves the key unset, which is the only way to reach First.
        if (stored is { } s) store.SetFloat("LvlTrec1", s);

        Assert.Equal(outcome, store.SetFloatIfLower("LvlTrec1", offered, new PendingReport("board", 23000)));

        Assert.Equal(after, store.GetFloat("LvlTrec1", -1));
        // The report is queued only when the time was stored, so a kept time leaves nothing
        // pending.
        Assert.Equal(outcome == LowestOutcome.Kept ? 0 : 1, store.PendingReports().Count);
    }

    [Fact]
    public void A_slower_time_from_a_second_connection_never_raises_the_one_the_first_stored()
    {
        using var first = SqliteProgressStore.Open(dir.Path, new ListLog());
        using var second = SqliteProgressStore.Open(dir.Path, new ListLog());
        Assert.Equal(LowestOutcome.First, first.SetFloatIfLower("LvlTrec1", 22.733f));

        // The second connection never wrote 22.733 itself, so it must compare with the file's
        // current value.
        Assert.Equal(LowestOutcome.Kept, second.SetFloatIfLower("LvlTrec1", 23.233f));
        Assert.Equal(22.733f, first.GetFloat("LvlTrec1", -1));
        Assert.Equal(LowestOutcome.Improved, second.SetFloatIfLower("LvlTrec1", 21f));
        Assert.Equal(21f, first.GetFloat("LvlTrec1", -1));
    }
}
