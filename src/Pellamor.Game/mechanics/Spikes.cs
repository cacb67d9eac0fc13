using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.Game.Mechanics;

/// <summary>
/// Spikes that are always out: the look of the hazard trigger beside it (what hurts is its "Hazard" tag, which the
/// player's death reads), a row of teeth filling the trigger's box.
/// </summary>
public sealed class Spikes : Component, IDrawable, ISleepsWhenFar
{
    /// <summary>The hazard's box.</summary>
    public const string LookName = "spikes";

    private Collider2D? hurt;

    public override void Awake() => hurt = gameObject.GetComponent<Collider2D>();

    public (Vector2 Min, Vector2 Max) reach => hurt is null
        ? (new Vector2(transform.position.X, transform.position.Y), new Vector2(transform.position.X, transform.position.Y))
        : (hurt.center - hurt.size / 2, hurt.center + hurt.size / 2);

    /// <summary>Nothing changes out here: asleep, only its trigger is out of the lists a body's contacts walk.</summary>
    public void CatchUp(int steps)
    {
    }

    public bool Describe(ref Look look)
    {
        if (hurt is not { enabled: true }) return false;
        look.name = LookName;
        look.center = hurt.center;
        look.size = hurt.size;
        return true;
    }
}
