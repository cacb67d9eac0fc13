using Pellamor.Engine;
using Pellamor.Engine.StateMachines;

namespace Pellamor.Game.Level;

/// <summary>
/// Sends the death event while the machine's object touches a hazard: a hazard tile of <see cref="hazards"/>
/// (standing on one counts), a trigger with the tag <see cref="tag"/>, a fall below <see cref="fallLimit"/>, or a
/// solid box it is stuck inside (a platform pushed it against a wall: crushed).
/// </summary>
public sealed class DieOnHazard : StateAction
{
    // Hazard tiles may be solid, and a solid is never overlapped: reach this far past the box to touch them.
    private const float Reach = 1f / 32;

    public TileLayer[] hazards = [];
    public string tag = "Hazard";
    public string send = "Died";
    public float fallLimit = -5f;

    // Room from the load on for what a step touches, so the first touch builds nothing.
    private readonly List<Collider2D> touching = new(4);

    public override bool Tick(StateMachine machine)
    {
        var box = machine.gameObject.GetComponent<Collider2D>();
        if (box is null) return true;
        if (machine.transform.position.Y < fallLimit || OnHazardTile(box) || OnHazardTrigger(machine.world, box) || Crushed(machine.world, box))
        {
            machine.Send(send);
            machine.world.Audio.Play(Sound.SoundCues.Death);
        }
        return true;
    }

    private static bool Crushed(World world, Collider2D box)
    {
        var solids = world.Solids;
        if (solids.Count == 0) return false;
        var half = box.size / 2;
        var low = box.center - half;
        var high = box.center + half;
        for (var i = 0; i < solids.Count; i++)
        {
            if (solids[i].collidable && solids[i].Overlaps(low, high)) return true;
        }
        return false;
    }

    private bool OnHazardTile(Collider2D box)
    {
        var half = box.size / 2 + new System.Numerics.Vector2(Reach);
        foreach (var layer in hazards)
        {
            if (layer is not null && layer.Any(box.center - half, box.center + half, static k => k.hazard)) return true;
        }
        return false;
    }

    private bool OnHazardTrigger(World world, Collider2D box)
    {
        world.Overlapping(box, touching);
        foreach (var other in touching)
        {
            if (other.isTrigger && other.tag == tag) return true;
        }
        return false;
    }

    public override void Check(MachineCheck check) => check.Event(this, "send", send);
}
