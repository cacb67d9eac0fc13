using Pellamor.Engine;

namespace Pellamor.Game.Mechanics;

/// <summary>
/// Spikes that are always out: the look of the hazard trigger beside it (what hurts is its "Hazard" tag, which the
/// player's death reads), a row of teeth filling the trigger's box.
/// </summary>
public sealed class Spikes : Component, IDrawable
{
    /// <summary>The hazard's box.</summary>
    public const string LookName = "spikes";

    private Collider2D? hurt;

    public override void Awake() => hurt = gameObject.GetComponent<Collider2D>();

    public bool Describe(ref Look look)
    {
        if (hurt is not { enabled: true }) return false;
        look.name = LookName;
        look.center = hurt.center;
        look.size = hurt.size;
        return true;
    }
}
