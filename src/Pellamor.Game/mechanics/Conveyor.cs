using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Sound;

namespace Pellamor.Game.Mechanics;

/// <summary>
/// A belt on a <see cref="Solid2D"/>: whatever stands on it is carried sideways at <see cref="speed"/> units per
/// second (positive to the right) on top of its own running. The player's movement reads it; the host draws the
/// belt's chevrons running at the same speed.
/// </summary>
public sealed class Conveyor : Component, IPlayerSurface, IDrawable, ISleepsWhenFar
{
    /// <summary>Its box; facing the way it carries (0 standing still), phase the distance it has run.</summary>
    public const string LookName = "belt";

    public float speed = 4f;

    float IPlayerSurface.carrySpeed => speed;

    private Solid2D? solid;
    private readonly Listener ears = new();

    public override void Awake() => solid = gameObject.GetComponent<Solid2D>();

    public override void Update()
    {
        if (solid is { collidable: true } && speed != 0) Audio.Hold(SoundCues.BeltHum, ears.LoudnessAt(World, solid.center));
    }

    public (Vector2 Min, Vector2 Max) reach => solid is null
        ? (new Vector2(transform.position.X, transform.position.Y), new Vector2(transform.position.X, transform.position.Y))
        : (solid.min, solid.max);

    /// <summary>Its update only hums, and nobody was near to hear it.</summary>
    public void CatchUp(int steps)
    {
    }

    public bool Describe(ref Look look)
    {
        if (solid is not { collidable: true }) return false;
        look.name = LookName;
        look.center = solid.center;
        look.size = solid.size;
        look.facing = MathF.Sign(speed);
        look.phase = (float)Time.time * speed;
        return true;
    }
}
