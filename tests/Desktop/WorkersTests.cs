/*
 * Checks a worker pool that splits an item count into half-open ranges: each index is handled
 * exactly once per run, the pool can be run again and again, and an exception inside a range
 * reaches the caller of Run.
 */
using PocketSiege.Desktop.Drawing;

namespace PocketSiege.Tests.Desktop;

public class WorkersTests
{
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(3, 1000)]
    [InlineData(3, 10)]
    [InlineData(6, 0)]
    public void Every_item_is_done_once_on_every_run_and_the_pool_stops_cleanly(int threads, int items)
    {
        var workers = new Workers(threads);
        var hits = new int[items];
        for (int run = 0; run < 5; run++)
            workers.Run(items, (from, to) => { for (int i = from; i < to; i++) Interlocked.Increment(ref hits[i]); });
        Assert.All(hits, h => Assert.Equal(5, h));
        workers.Dispose();
        workers.Dispose();
    }

    [Fact]
    public void A_failing_piece_fails_the_run_and_the_pool_still_works()
    {
        using var workers = new Workers(3);
        // Just the range holding index 700 throws, so one ArgumentException must surface as an
        // InvalidOperationException.
        Assert.Throws<InvalidOperationException>(() =>
            workers.Run(1000, (from, to) => { if (from <= 700 && 700 < to) throw new ArgumentException("bad piece"); }));
        int done = 0;
        workers.Run(1000, (from, to) => Interlocked.Add(ref done, to - from));
        Assert.Equal(1000, done);
    }
}
