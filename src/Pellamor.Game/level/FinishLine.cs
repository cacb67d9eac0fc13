using Pellamor.Engine;

namespace Pellamor.Game.Level;

/// <summary>
/// The look of the last checkpoint, where the run's time is taken: a finish banner over its trigger's box, so the
/// end of the run reads as such before the exit beyond it.
/// </summary>
public sealed class FinishLine : Component, IDrawable
{
    /// <summary>The last checkpoint's box.</summary>
    public const string LookName = "finish";

    private Collider2D? line;

    public override void Awake() => line = gameObject.GetComponent<Collider2D>();

    public bool Describe(ref Look look)
    {
        if (line is not { enabled: true }) return false;
        look.name = LookName;
        look.center = line.center;
        look.size = line.size;
        return true;
    }
}
