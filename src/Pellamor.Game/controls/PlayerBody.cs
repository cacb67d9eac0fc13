using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Mechanics;

namespace Pellamor.Game.Controls;

/// <summary>
/// The player's box among the solids: moves it one axis at a time in whole steps of <see cref="Platformer.Pixel"/>
/// with the remainder kept, testing every step against the solid tiles and boxes, so however fast the player goes
/// no wall is skipped; carries it with the platform it stands on and lets platforms that moved into it push it out.
/// It knows nothing of running or jumping: that is the movement's states.
/// </summary>
internal sealed class PlayerBody
{
    private const float Pixel = Platformer.Pixel;

    private readonly Collider2D box;
    private readonly TileLayer[] solids;
    private readonly IReadOnlyList<Solid2D> boxes;
    private Vector2 remainder;
    private Solid2D? ridden;
    private Vector2 ridingFrom;
    // The platform a carry or push is moving the player off: not a wall for that move.
    private Solid2D? passing;

    public PlayerBody(Collider2D box, TileLayer[] solids, IReadOnlyList<Solid2D> boxes)
    {
        this.box = box;
        this.solids = solids;
        this.boxes = boxes;
    }

    /// <summary>The platform stood on at the end of the last step, if any.</summary>
    public Solid2D? riding => ridden;

    /// <summary>
    /// Moves with the platform stood on since the last step, by exactly its move (it keeps to the pixel grid);
    /// what that platform carries the player at sideways, if it is a surface that does, for this step's own move.
    /// </summary>
    public float FollowPlatform(Transform transform)
    {
        var platform = ridden;
        ridden = null;
        if (platform is null || !platform.isActiveAndEnabled || !platform.collidable) return 0;
        var moved = platform.center - ridingFrom;
        passing = platform;
        if (moved.X != 0) MoveExactly(transform, moved.X, new Vector2(1, 0));
        if (moved.Y != 0) MoveExactly(transform, moved.Y, new Vector2(0, 1));
        passing = null;
        return platform.gameObject.GetComponent<IPlayerSurface>() is { isActiveAndEnabled: true } surface ? surface.carrySpeed : 0;
    }

    /// <summary>
    /// A platform that moved into the player pushes it out the shortest way the walls allow. A push that a wall
    /// stops is tried the other ways round too, if they are short (a platform coming down on the player's
    /// shoulder slides it aside rather than crushing it); when none frees it, it stays pushed as far as it went.
    /// </summary>
    public void PushedByPlatforms(Transform transform)
    {
        Span<(float Distance, Vector2 Way)> ways = stackalloc (float, Vector2)[4];
        for (var i = 0; i < boxes.Count; i++)
        {
            var solid = boxes[i];
            if (!solid.collidable) continue;
            var (low, high) = Bounds(transform.position, 0, 0);
            if (!solid.Overlaps(low, high)) continue;
            ways[0] = (solid.max.Y - low.Y, new Vector2(0, 1));
            ways[1] = (high.Y - solid.min.Y, new Vector2(0, -1));
            ways[2] = (high.X - solid.min.X, new Vector2(-1, 0));
            ways[3] = (solid.max.X - low.X, new Vector2(1, 0));
            ways.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
            passing = solid;
            var start = transform.position;
            Vector3? pushed = null;
            for (var k = 0; k < ways.Length; k++)
            {
                if (k > 0 && ways[k].Distance > Platformer.SlideAside) break;
                transform.position = start;
                var (distance, way) = ways[k];
                Push(transform, distance, way);
                pushed ??= transform.position;
                var (newLow, newHigh) = Bounds(transform.position, 0, 0);
                if (!solid.Overlaps(newLow, newHigh))
                {
                    pushed = null;
                    break;
                }
            }
            if (pushed is { } stuck) transform.position = stuck;
            passing = null;
        }
    }

    /// <summary>Whether something solid is right under the feet.</summary>
    public bool OnGround(Vector3 position) => Blocked(position, 0, -Pixel);

    /// <summary>Where the step ends: the platform under the feet, if any, is ridden into the next step.</summary>
    public void Settle(Vector3 position, bool onGround)
    {
        ridden = onGround ? PlatformBelow(position) : null;
        if (ridden is null) return;
        ridingFrom = ridden.center;
        ridden.NoteRider();
    }

    /// <summary>Forgets the platform and the pixel remainder: a fresh start, at rest.</summary>
    public void Reset()
    {
        remainder = Vector2.Zero;
        ridden = null;
    }

    /// <summary>Moves by whole pixels, keeping the rest for later; false when a solid stopped it.</summary>
    public bool MoveX(Transform transform, float amount) => Move(transform, ref remainder.X, amount, new Vector2(1, 0));

    public bool MoveY(Transform transform, float amount) => Move(transform, ref remainder.Y, amount, new Vector2(0, 1));

    /// <summary>+1 for a grip wall just to the right, -1 just to the left, 0 for none.</summary>
    public int GripWall(Vector3 position)
    {
        if (Gripped(position, Platformer.WallReach)) return 1;
        if (Gripped(position, -Platformer.WallReach)) return -1;
        return 0;
    }

    private bool Move(Transform transform, ref float rest, float amount, Vector2 axisUnit)
    {
        rest += amount;
        var pixels = (int)MathF.Round(rest / Pixel);
        if (pixels == 0) return true;
        rest -= pixels * Pixel;
        if (Step(transform, pixels, axisUnit)) return true;
        rest = 0;
        return false;
    }

    /// <summary>A move forced on the player (a carry, a push): the distance rounded to pixels, the remainder untouched.</summary>
    private void MoveExactly(Transform transform, float amount, Vector2 axisUnit) =>
        Step(transform, (int)MathF.Round(amount / Pixel), axisUnit);

    /// <summary>A forced move of at least <paramref name="distance"/> along a unit way (up, down, left or right), in whole pixels.</summary>
    private void Push(Transform transform, float distance, Vector2 way) =>
        Step(transform, (int)MathF.Ceiling(distance / Pixel - 1e-3f) * (int)(way.X + way.Y), way.X != 0 ? new Vector2(1, 0) : new Vector2(0, 1));

    /// <summary>Steps pixel by pixel, stopping short of the first solid; false when one stopped it.</summary>
    private bool Step(Transform transform, int pixels, Vector2 axisUnit)
    {
        var step = axisUnit * (MathF.Sign(pixels) * Pixel);
        var position = transform.position;
        for (var i = Math.Abs(pixels); i > 0; i--)
        {
            if (Blocked(position, step.X, step.Y))
            {
                transform.position = position;
                return false;
            }
            position += new Vector3(step, 0);
        }
        transform.position = position;
        return true;
    }

    private (Vector2 Low, Vector2 High) Bounds(Vector3 position, float dx, float dy)
    {
        var half = box.size / 2;
        var center = new Vector2(position.X + box.offset.X + dx, position.Y + box.offset.Y + dy);
        return (center - half, center + half);
    }

    /// <summary>Whether the box, moved by (dx, dy) from <paramref name="position"/>, would share area with a solid tile or box.</summary>
    private bool Blocked(Vector3 position, float dx, float dy)
    {
        var (low, high) = Bounds(position, dx, dy);
        foreach (var layer in solids)
        {
            if (layer is not null && layer.Any(low, high, static k => k.solid)) return true;
        }
        for (var i = 0; i < boxes.Count; i++)
        {
            var solid = boxes[i];
            if (solid.collidable && solid != passing && solid.Overlaps(low, high)) return true;
        }
        return false;
    }

    /// <summary>A grip tile, or a box whose surface grips, this far to the side.</summary>
    private bool Gripped(Vector3 position, float dx)
    {
        var (low, high) = Bounds(position, dx, 0);
        foreach (var layer in solids)
        {
            if (layer is not null && layer.Any(low, high, static k => k.solid && k.grip)) return true;
        }
        for (var i = 0; i < boxes.Count; i++)
        {
            var solid = boxes[i];
            if (solid.collidable && solid.Overlaps(low, high)
                && solid.gameObject.GetComponent<IPlayerSurface>() is { isActiveAndEnabled: true, grip: true }) return true;
        }
        return false;
    }

    /// <summary>The platform right under the player's feet, if any.</summary>
    private Solid2D? PlatformBelow(Vector3 position)
    {
        var (low, high) = Bounds(position, 0, -Pixel);
        for (var i = 0; i < boxes.Count; i++)
        {
            var solid = boxes[i];
            if (solid.collidable && solid.Overlaps(low, high)) return solid;
        }
        return null;
    }
}
