/*
 * Checks that posted writes run singly and in order, that Drain waits for them, and that a failed
 * write surfaces on the calling thread and stops the rest.
 */
using Pellamor.Engine;

namespace Pellamor.Tests.Engine;

public sealed class DurableWriterTests
{
    [Fact]
    public void Writes_run_one_at_a_time_in_the_order_posted_and_a_drain_waits_for_all_of_them()
    {
        using var writer = new DurableWriter();
        var done = new List<int>();
        var running = 0;
        for (var i = 0; i < 500; i++)
        {
            // The loop has one shared i; without a copy, a late write would record a later number.
            var n = i;
            writer.Post(() =>
            {
                Assert.Equal(1, Interlocked.Increment(ref running));
                // Five short pauses, at 0, 100 and so on, let posts pile up behind a slow write.
                if (n % 100 == 0) Thread.Sleep(5);
                done.Add(n);
                Interlocked.Decrement(ref running);
            });
        }
        writer.Drain();
        Assert.Equal(Enumerable.Range(0, 500), done);
    }

    [Fact]
    public void A_write_that_throws_is_thrown_again_on_the_callers_thread_and_nothing_after_it_runs()
    {
        // No using here: Dispose throws the fault again, as asserted below.
        var writer = new DurableWriter();
        var after = false;
        writer.Post(() => throw new InvalidOperationException("the disk said no"));
        // The writer may have failed already: then the next post is the call that hears of it.
        var fault = Record.Exception(() => writer.Post(() => after = true)) ?? Record.Exception(writer.Drain);

        Assert.Equal("the disk said no", Assert.IsType<InvalidOperationException>(fault).Message);
        Assert.Throws<InvalidOperationException>(() => writer.Post(() => { }));
        Assert.Throws<InvalidOperationException>(writer.Dispose);
        Assert.False(after);
    }
}
