namespace Pellamor.Engine;

/// <summary>One component's place in a kept draw list (<see cref="KeptDrawList"/>).</summary>
internal sealed class DrawnEntry(Component component)
{
    public Component component { get; } = component;

    /// <summary>Its place in tree order: a larger rank is met later by a walk of the tree. Gapped, so an insert rarely moves others.</summary>
    public long rank { get; set; }

    /// <summary>In the list, ranked; a disabled one may stay until the list is compacted, and is skipped.</summary>
    public bool placed { get; set; }

    /// <summary>Waiting to be placed (new, enabled again after it was dropped, or moved in the tree).</summary>
    public bool queued { get; set; }

    /// <summary>The grid cells its fixed reach covers, when it is filed in the grid.</summary>
    public CellBox? cells { get; set; }

    /// <summary>The last gathering that took it, so one in several cells is taken once.</summary>
    public int gathered { get; set; }
}
