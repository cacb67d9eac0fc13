using Pellamor.Engine;

namespace Pellamor.Game.Platform;

/// <summary>Whether a level's kept best run plays as it was run on this build.</summary>
public enum KeptRunState
{
    /// <summary>The level has no kept run.</summary>
    None,
    /// <summary>Replayed here, it finishes in exactly its kept time.</summary>
    Plays,
    /// <summary>Kept by an older build, it no longer gives its time here: never shown as if it did.</summary>
    Stale,
}

/// <summary>Plays the levels' kept best runs: checked against their times, as ghosts, and watched in the window.</summary>
public interface IRunTheatre
{
    KeptRunState State(int level);

    /// <summary>The state, doing at most <paramref name="steps"/> steps of the work of finding it in this call; null until it is known.</summary>
    KeptRunState? StateWithin(int level, int steps);

    /// <summary>The best run's player figure after each step, from its first; null unless the run plays.</summary>
    Look[]? Ghost(int level);

    /// <summary>Shows the level's best run in the window, with its clock and a replay mark; false when it cannot.</summary>
    bool Watch(int level);
}
