using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Services;

namespace Pellamor.Game.Racing;

/// <summary>A checkpoint as a split: the player's touch is told to the level's splits under the checkpoint's number.</summary>
public sealed class SplitPoint : Component
{
    public override void OnTriggerEnter2D(Collider2D other)
    {
        // The level's start marker is a checkpoint too, but no split.
        if (other.tag != CallAnalytics.PlayerTag || name == PlayerControl.NonSavingCheckpointName) return;
        if (gameObject.GetComponent<CallAnalytics>() is not { } numbered) return;
        Find(RunSplits.ManagerObject)?.GetComponent<RunSplits>()?.Reached(numbered.checkpointNo);
    }
}
