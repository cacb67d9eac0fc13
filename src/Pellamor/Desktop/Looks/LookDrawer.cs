using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.Desktop.Looks;

/// <summary>The world's layers, back to front: within one, looks are drawn in the order of the scene's objects.</summary>
internal enum WorldLayer { Ground, Platforms, Fixtures, Bodies, Effects }

/// <summary>
/// Draws one look, which <see cref="Look"/> names, from the parameters its component wrote. Every class of this
/// kind in the program is found by <see cref="LookDrawers"/>, so a new look is a new file and nothing else.
/// </summary>
internal abstract class LookDrawer
{
    /// <summary>Beyond any box, for looks that leave out their own unseen parts.</summary>
    protected static readonly Vector2 Everywhere = new(float.PositiveInfinity);

    public abstract string Look { get; }

    public virtual WorldLayer Layer => WorldLayer.Fixtures;

    /// <summary>How much further than its box the drawing may reach, so what the window does not show is left out.</summary>
    public virtual Vector2 Reach => Vector2.Zero;

    /// <summary>Whether the camera follows this look.</summary>
    public virtual bool Followed => false;

    /// <summary>The world point the camera centres on while it follows this look.</summary>
    public virtual Vector2 Focus(in Look look) => look.center;

    /// <summary>In the world, in world units.</summary>
    public abstract void Draw(in Look look, Component source, WorldPen pen);

    /// <summary>Over the world, in window pixels, whether or not the look is in view.</summary>
    public virtual void DrawOver(in Look look, WorldPen pen) { }
}
