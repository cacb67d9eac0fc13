using Pellamor.Engine.StateMachines;

namespace Pellamor.Game.Level;

/// <summary>
/// Offers the return to the saved checkpoint (the level manager's <c>SpawnOnCheckpoint</c>) only where it takes
/// the player further than they stand now: at the level's start with a position saved by an earlier run, or after
/// a death when the saved checkpoint lies ahead of the one the player came back at. The levels run left to right,
/// so ahead is a greater x, by more than <see cref="beyond"/> units (the saved position is the player's own, a
/// little off the checkpoint it was taken at).
/// </summary>
public sealed class OfferSavedCheckpoint : StateAction
{
    public GameManager? gmAccess;
    public float beyond = 2;

    private CallMethod? offer;

    public override bool Tick(StateMachine machine)
    {
        if (gmAccess is null || !machine.world.Services.Get<LevelRange>().Contains(gmAccess.levelNo)) return true;
        var store = machine.world.Store;
        var key = ProgressKeys.PlayerPosX(gmAccess.levelNo);
        if (!store.HasKey(key) || store.GetFloat(key, 0) <= machine.transform.position.X + beyond) return true;
        offer ??= CallMethod.To(gmAccess, "SpawnOnCheckpoint");
        offer.Invoke();
        return true;
    }

    public override void Check(MachineCheck check)
    {
        if (!check.Data.IsSet(this, "gmAccess")) throw check.Fail(this, "gmAccess", "names no level manager: {\"ref\": \"GameManager\"}");
        if (!(beyond >= 0)) throw check.Fail(this, "beyond", "a distance is 0 or more");
    }
}
