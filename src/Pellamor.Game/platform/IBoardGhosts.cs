using Pellamor.Engine;

namespace Pellamor.Game.Platform;

/// <summary>The first place of a level's online board as a ghost: who ran it, in how long, and its figure after each step.</summary>
public sealed record BoardGhost(string Player, long Ms, Look[] Track);

/// <summary>The online boards' first places, fetched aside and checked on this build before any is shown.</summary>
public interface IBoardGhosts
{
    /// <summary>Asks the board for its first place and keeps its run; returns at once, the network is waited on elsewhere.</summary>
    void Prefetch(int level);

    /// <summary>The level's first place, checked to give its time here; null when none is known or it does not (said once).</summary>
    BoardGhost? FirstPlace(int level);
}
