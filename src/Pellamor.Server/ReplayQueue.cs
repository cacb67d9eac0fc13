using System.Threading.Channels;
using Pellamor.Runs;

namespace Pellamor.Server;

/// <summary>
/// Claimed runs waiting to be played. One thread of its own plays them in turn (the game's clock is class-wide), so
/// no request thread runs a replay; the queue is bounded, and a full one refuses at once rather than grow.
/// </summary>
public sealed class ReplayQueue : IDisposable
{
    private sealed record Job(string Build, int Level, long Ms, string Replay, TaskCompletionSource<RunOutcome> Done);

    private readonly Channel<Job> jobs;
    private readonly RunCheck check;
    private readonly Thread worker;

    public ReplayQueue(RunCheck check, int capacity)
    {
        this.check = check;
        jobs = Channel.CreateBounded<Job>(new BoundedChannelOptions(capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        worker = new Thread(Work) { IsBackground = true, Name = "replay checks" };
        worker.Start();
    }

    /// <summary>The outcome, later; null at once when the queue is full.</summary>
    public Task<RunOutcome>? TryCheck(string build, int level, long ms, string replay)
    {
        var done = new TaskCompletionSource<RunOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        return jobs.Writer.TryWrite(new Job(build, level, ms, replay, done)) ? done.Task : null;
    }

    private void Work()
    {
        var reader = jobs.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var job))
            {
                try
                {
                    job.Done.SetResult(check.Check(job.Build, job.Level, job.Ms, job.Replay));
                }
                catch (Exception e)
                {
                    job.Done.SetException(e);
                }
            }
        }
    }

    public void Dispose() => jobs.Writer.TryComplete();
}
