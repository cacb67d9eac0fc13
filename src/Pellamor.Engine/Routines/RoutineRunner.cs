using System.Collections;

namespace Pellamor.Engine;

/// <summary>Every running routine of a world, advanced once per logic step after the updates.</summary>
internal sealed class RoutineRunner(GameTime time)
{
    private readonly List<Routine> routines = new();

    internal int Count => routines.Count;

    /// <summary>Runs the routine to its first wait at once, as the caller expects, then keeps it for later steps.</summary>
    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // Listed before the first part runs, so that a deactivation of the owner in that part stops it too;
        // one that ends at once is dropped at the next step.
        routines.Add(routine);
        routine.Advance(time);
        return routine;
    }

    internal void Step()
    {
        var count = routines.Count;
        var ended = false;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (routine.lastStepFrame == time.frameCount) continue;
            if (!routine.Advance(time)) ended = true;
        }
        if (ended) routines.RemoveAll(static r => !r.isRunning);
    }

    internal void StopAll(GameObject obj)
    {
        foreach (var routine in routines)
        {
            if (routine.owner.gameObject == obj) routine.Stop();
        }
    }
}
