using System.Collections;

namespace Pellamor.Engine;

/// <summary>
/// A resumable routine owned by a component. It yields <c>null</c> (next step), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForFrames"/> or a nested <see cref="IEnumerator"/>. A handle only ever stops its own routine,
/// so stopping one that has ended does nothing.
/// </summary>
public sealed class Routine
{
    // Waits come in float seconds: 0.3f is 0.30000001, which must not cost an extra step. A tenth of a
    // millisecond is far below one step and far above a float's error for any wait a game would use.
    private const double Slack = 1e-4;

    private readonly Stack<IEnumerator> stack = new();
    private double resumeAt;
    private long resumeFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    internal Component owner { get; }
    internal long lastStepFrame { get; private set; } = -1;

    public bool isRunning { get; private set; } = true;

    public void Stop() => isRunning = false;

    /// <summary>Advances to the next wait if the current one is over; false once the routine has ended.</summary>
    internal bool Advance(GameTime time)
    {
        if (!isRunning) return false;
        if (time.frameCount < resumeFrame || time.time < resumeAt - Slack) return true;
        lastStepFrame = time.frameCount;
        while (isRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    resumeFrame = time.frameCount + 1;
                    return true;
                case WaitForSeconds wait:
                    resumeAt = time.time + wait.seconds;
                    resumeFrame = time.frameCount + 1;
                    return true;
                case WaitForFrames wait:
                    resumeFrame = time.frameCount + Math.Max(1, wait.frames);
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    throw new InvalidOperationException($"routine of {owner.GetType().Name} yielded {top.Current.GetType().Name}, which is not a wait");
            }
        }
        isRunning = false;
        return false;
    }
}
