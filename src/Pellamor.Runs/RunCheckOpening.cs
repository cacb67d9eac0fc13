namespace Pellamor.Runs;

/// <summary>
/// The run checker the game plays its kept runs with, opened on a thread of its own the first time it is asked
/// for: reading the content (registries, the build list, the build's identity) is too much for one step. A panel
/// that can wait asks <see cref="Ready"/> and goes on stepping; what must have it now waits with <see cref="Value"/>.
/// </summary>
public sealed class RunCheckOpening(Func<RunCheck?> open)
{
    private readonly Lock gate = new();
    private Task<RunCheck?>? opening;

    /// <summary>Whether the checker is open (or known not to open); asking starts the opening.</summary>
    public bool Ready => Started().IsCompleted;

    /// <summary>The checker, waiting for it to open; null when the content cannot be read for it (the opener says why).</summary>
    public RunCheck? Value => Started().GetAwaiter().GetResult();

    private Task<RunCheck?> Started()
    {
        lock (gate) return opening ??= Task.Run(open);
    }
}
