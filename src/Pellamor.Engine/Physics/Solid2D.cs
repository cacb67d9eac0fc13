using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// A box that bodies moving against solids cannot enter, like a solid tile that may move: a moving or falling
/// platform, a conveyor belt. The components that move it keep it on the grid the bodies move on; a body that
/// stands on it notes that, so the box's owner can react (a falling platform starts to give way).
/// <para>Enabled solids are listed by the world (<see cref="World.Solids"/>); one that is not
/// <see cref="collidable"/> stays listed but is passed through.</para>
/// </summary>
public sealed class Solid2D : Component
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    public bool collidable = true;

    /// <summary>Its turn among the world's solids, which are kept in the order they were enabled.</summary>
    internal long listOrder { get; set; }

    /// <summary>The last step in which a body stood on the box; below 0 before any did.</summary>
    public long riddenFrame { get; private set; } = -1;

    public Vector2 center
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X + offset.X, p.Y + offset.Y);
        }
    }

    public Vector2 min => center - size / 2;
    public Vector2 max => center + size / 2;

    /// <summary>True when the box shares area with the box from <paramref name="boxMin"/> to <paramref name="boxMax"/>; touching edges do not count.</summary>
    public bool Overlaps(Vector2 boxMin, Vector2 boxMax)
    {
        var low = min;
        var high = max;
        return boxMin.X < high.X && boxMax.X > low.X && boxMin.Y < high.Y && boxMax.Y > low.Y;
    }

    /// <summary>A body stands on the box during this step.</summary>
    public void NoteRider() => riddenFrame = Time.frameCount;

    /// <summary>Stood on during this step or the one before: true whichever of the two updated first.</summary>
    public bool ridden => riddenFrame >= 0 && riddenFrame >= Time.frameCount - 1;
}
