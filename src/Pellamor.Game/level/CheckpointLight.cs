using Pellamor.Engine;

namespace Pellamor.Game.Level;

/// <summary>
/// A checkpoint's lamp: dark until the player first touches the checkpoint, lit from then on for the rest of the
/// visit. The host draws it lowered and hollow while dark, raised and filled once lit, with a ring that spreads
/// out for a moment at the touch, so the change reads without its colour.
/// </summary>
public sealed class CheckpointLight : Component, IDrawable
{
    /// <summary>The checkpoint's box; state 1 once lit; phase <see cref="sinceLit"/>.</summary>
    public const string LookName = "checkpoint";

    private long litFrame = -1;
    private Collider2D? box;

    public bool lit => litFrame >= 0;

    /// <summary>Seconds since the lamp was lit; 0 while dark.</summary>
    public float sinceLit => lit ? (Time.frameCount - litFrame) * GameTime.FixedStep : 0;

    public override void Awake() => box = gameObject.GetComponent<Collider2D>();

    public bool Describe(ref Look look)
    {
        if (box is not { enabled: true }) return false;
        look.name = LookName;
        look.center = box.center;
        look.size = box.size;
        look.state = lit ? 1 : 0;
        look.phase = sinceLit;
        return true;
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.tag != "Player" || lit) return;
        litFrame = Time.frameCount;
    }
}
