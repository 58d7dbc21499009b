/*
 * Splits index ranges over background threads that sleep on a semaphore between runs. Run fills
 * the shared fields, releases one permit per thread, claims pieces itself through Drain, then
 * waits on the countdown before the fields are reused. That shared state allows one Run at a time,
 * and none from inside its own work.
 */
namespace PocketSiege.Desktop.Drawing;

/// <summary>
/// A few threads kept for the frame's parallel work: <see cref="Run"/> splits a range of items among them and
/// waits until all are done. Nothing is allocated per run.
/// </summary>
public sealed class Workers : IDisposable
{
    readonly Thread[] threads;
    readonly SemaphoreSlim start;
    readonly CountdownEvent done;
    Action<int, int>? job;
    int count, next, chunk;
    volatile bool stopping;
    Exception? failure;

    public Workers(int threadCount)
    {
        threadCount = Math.Max(0, threadCount);
        start = new SemaphoreSlim(0);
        done = new CountdownEvent(1);
        threads = new Thread[threadCount];
        for (int i = 0; i < threadCount; i++)
        {
            threads[i] = new Thread(Loop) { IsBackground = true, Name = "draw worker " + i };
            threads[i].Start();
        }
    }

    public int Threads => threads.Length + 1;

    /// <summary>Runs <paramref name="work"/>(from, to) over [0, <paramref name="items"/>) in pieces, the calling thread helping.</summary>
    public void Run(int items, Action<int, int> work)
    {
        if (items <= 0) return;
        if (threads.Length == 0 || items < 64)
        {
            try { work(0, items); }
            catch (Exception own) { throw new InvalidOperationException("a draw worker failed: " + own.Message, own); }
            return;
        }
        job = work;
        count = items;
        // Four pieces per thread even out uneven work. With 3 workers and the caller, 1000 items
        // give 1000 / 16 = 62 per piece, while 64 items give 4, raised to 16.
        chunk = Math.Max(16, items / (Threads * 4));
        next = 0;
        // The countdown is set before the permits go out, because a worker may signal at once. It
        // counts permits, so one quick thread taking two still balances.
        done.Reset(threads.Length);
        start.Release(threads.Length);
        try { Drain(); }
        catch (Exception own) { failure = own; }
        done.Wait();
        job = null;
        if (Interlocked.Exchange(ref failure, null) is Exception ex)
            throw new InvalidOperationException("a draw worker failed: " + ex.Message, ex);
    }

    void Drain()
    {
        var w = job!;
        while (true)
        {
            // Add returns the new total, so subtracting chunk gives this caller's own start.
            int from = Interlocked.Add(ref next, chunk) - chunk;
            if (from >= count) return;
            w(from, Math.Min(count, from + chunk));
        }
    }

    void Loop()
    {
        while (true)
        {
            start.Wait();
            if (stopping) return;
            try { Drain(); }
            catch (Exception ex) { failure = ex; }
            finally { done.Signal(); }
        }
    }

    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        if (threads.Length > 0) start.Release(threads.Length);
    }
}
