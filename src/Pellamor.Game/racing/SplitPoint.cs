using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Services;

namespace Pellamor.Game.Racing;

/// <summary>A checkpoint as a split: the player's touch is told to the level's splits under the checkpoint's number.</summary>
public sealed class SplitPoint : Component
{
    private RunSplits? splits;

    // Found with the level, not searched for over the whole tree in the step of a touch.
    public override void Start() => splits = Find(RunSplits.ManagerObject)?.GetComponent<RunSplits>();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        // The level's start marker is a checkpoint too, but no split.
        if (other.tag != CallAnalytics.PlayerTag || name == PlayerControl.NonSavingCheckpointName) return;
        if (gameObject.GetComponent<CallAnalytics>() is not { } numbered) return;
        splits ??= Find(RunSplits.ManagerObject)?.GetComponent<RunSplits>();
        splits?.Reached(numbered.checkpointNo);
    }
}
