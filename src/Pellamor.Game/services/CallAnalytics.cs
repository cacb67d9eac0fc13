/*
 * Turns the player's entry into this object's trigger into a TriggerEvent call on the
 * AnalyticsEventTracker of the same object. The object's own tag picks the path: the last
 * checkpoint goes straight through, an ordinary one must first pass the flag kept for its
 * checkpointNo. Start clears those flags, and nothing here resets them later.
 */
using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.Game.Services;

/// <summary>
/// Fires the checkpoint's analytics event through the tracker beside it: a checkpoint once per checkpoint
/// number while this component lives, the last checkpoint on every entry.
/// </summary>
public sealed class CallAnalytics : Component
{
    public const string PlayerTag = "Player";

    public int checkpointNo;
    private bool cp0;
    private bool cp1;
    private bool cp2;
    private bool cp3;
    private bool cp4;
    private bool cp5;
    private bool cp6;
    private bool cp7;
    private bool cp8;

    public override void Start()
    {
        cp0 = cp1 = cp2 = cp3 = cp4 = cp5 = cp6 = cp7 = cp8 = false;
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.tag == PlayerTag && tag == PlayerControl.LastCheckpointTag)
        {
            LevelComplete();
        }
        else if (other.tag == PlayerTag && tag == PlayerControl.CheckpointTag)
        {
            // Other numbers send nothing; without this return a 9 would fall to the default case
            // of Flag and use up cp8.
            if (checkpointNo is < 0 or > 8) return;
            // Taken by reference so that setting it writes the field; a copy would leave the field
            // false and repeat the event on the next entry.
            ref var fired = ref Flag(checkpointNo);
            if (fired) return;
            fired = true;
            TouchCheckpoint();
        }
    }

    private void LevelComplete() => gameObject.GetComponent<AnalyticsEventTracker>()?.TriggerEvent();

    private void TouchCheckpoint() => gameObject.GetComponent<AnalyticsEventTracker>()?.TriggerEvent();

    private ref bool Flag(int number)
    {
        switch (number)
        {
            case 0: return ref cp0;
            case 1: return ref cp1;
            case 2: return ref cp2;
            case 3: return ref cp3;
            case 4: return ref cp4;
            case 5: return ref cp5;
            case 6: return ref cp6;
            case 7: return ref cp7;
            default: return ref cp8;
        }
    }
}
