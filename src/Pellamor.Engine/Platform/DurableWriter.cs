using System.Runtime.ExceptionServices;

namespace Pellamor.Engine;

/// <summary>
/// The writes that wait for the disk (a checkpoint's save, an analytics line), done one after another in the
/// order they were posted, on a thread of their own, so a logic step never waits for an fsync. Each write is as
/// durable as it was on the caller's thread; it only lands a few milliseconds later. <see cref="Drain"/> waits for
/// every write posted so far, and <see cref="Dispose"/> drains before the game exits. A write that throws stops
/// the writer, and its fault is thrown again on the next drain, never lost.
/// </summary>
public sealed class DurableWriter : IDisposable
{
    // Room for a burst of saves, so posting one never grows the queue in a step.
    private readonly Queue<Action> queue = new(16);
    private readonly object gate = new();
    private readonly Thread thread;
    private long posted;
    private long done;
    private ExceptionDispatchInfo? fault;
    private bool stopping;

    public DurableWriter()
    {
        // A background thread, so a process that ends without disposing is not held open; the game disposes it.
        thread = new Thread(Run) { IsBackground = true, Name = "durable writes" };
        thread.Start();
    }

    public void Post(Action write)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(stopping, this);
            fault?.Throw();
            queue.Enqueue(write);
            posted++;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Returns once every write posted before the call is on the disk (or refused, as its store logs).</summary>
    public void Drain()
    {
        lock (gate)
        {
            var target = posted;
            while (done < target && fault is null) Monitor.Wait(gate);
            fault?.Throw();
        }
    }

    private void Run()
    {
        while (true)
        {
            Action write;
            lock (gate)
            {
                while (queue.Count == 0 && !stopping) Monitor.Wait(gate);
                if (queue.Count == 0) return;
                write = queue.Dequeue();
            }
            try
            {
                write();
            }
            catch (Exception e)
            {
                lock (gate)
                {
                    fault = ExceptionDispatchInfo.Capture(e);
                    Monitor.PulseAll(gate);
                }
                return;
            }
            lock (gate)
            {
                done++;
                Monitor.PulseAll(gate);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread.Join();
        fault?.Throw();
    }
}
