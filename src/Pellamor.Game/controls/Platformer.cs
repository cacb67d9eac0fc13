using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.StateMachines;
using Pellamor.Game.Mechanics;
using Pellamor.Game.Sound;

namespace Pellamor.Game.Controls;

/// <summary>
/// The player's running and jumping, as a state-machine action in the state where the player is in control.
/// Reads the virtual axis and jump button, moves the machine's object against the solid tiles of
/// <see cref="solids"/> and the world's solid boxes (<see cref="Solid2D"/>: moving, falling and belt platforms) using
/// the box of its <see cref="Collider2D"/>, and starts afresh (at rest) each time its state is entered, so a respawn
/// never carries speed.
/// <para>Movement is one axis at a time, in whole steps of <see cref="Pixel"/> with the remainder kept, and every
/// step is tested against the solids: however fast the player goes, no wall is skipped. Platforms move on the same
/// grid. Each step first follows the platform the player stood on at the end of the last one (however far it moved,
/// whichever of the two updated first), then lets any platform that moved into the player push it out; a push that
/// a wall stops leaves the player inside, which <see cref="Level.DieOnHazard"/> counts as being crushed.</para>
/// </summary>
public sealed class Platformer : StateAction
{
    // Tuning, in world units (one tile) and seconds.
    public const float Pixel = 1f / 16;
    public const float MaxRun = 9f;
    public const float RunAccel = 90f;          // to full speed in 0.1 s
    public const float GroundFriction = 120f;   // to a stop from full speed in 0.075 s
    public const float AirControl = 0.65f;      // share of the run acceleration in the air
    public const float Gravity = 70f;
    public const float MaxFall = 20f;
    public const float JumpSpeed = 18f;         // a full jump rises about 2.3 tiles
    public const float JumpCut = 0.45f;         // what is left of the rise when jump is let go early
    public const float CoyoteTime = 0.1f;       // a jump still starts this long after running off a ledge
    public const float JumpBufferTime = 0.1f;   // a jump pressed this long before landing still happens
    public const float WallReach = 2 * Pixel;   // a grip wall this close counts as touched
    public const float WallSlide = 5f;          // fastest slide down a grip wall while pushing into it
    public const float WallKick = 9f;           // a wall jump throws the player this fast away from the wall
    public const float WallKickLock = 0.15f;    // and steering waits this long, so the kick is not undone at once
    public const float HardLanding = 6f;        // a fall at least this fast lands with a thud (cue and dust)
    public const float SlideAside = 0.5f;       // a push a wall stops may instead slide the player this far aside
    public const float OverspeedDrag = 8f;      // in the air, speed beyond a run (a belt's throw) fades only this fast

    public TileLayer[] solids = [];
    public string axis = "Horizontal";
    public string jump = "Jump";
    /// <summary>Optional float variable that gets the horizontal speed, for effects such as the trail.</summary>
    public string? speedVariable;
    /// <summary>Optional bool variable that tells whether the player stands on something.</summary>
    public string? groundedVariable;
    /// <summary>Optional dust thrown at the player's feet on a hard landing.</summary>
    public Particles? dust;

    private Collider2D? box;
    private Vector2 speed;
    private Vector2 remainder;
    private float coyote;
    private bool rising;
    private float kickLock;
    private float kickDirection;
    private bool wasGrounded;
    private Solid2D? riding;
    private Vector2 ridingFrom;
    // The platform a carry or push is moving the player off: not a wall for that move.
    private Solid2D? passing;
    private IReadOnlyList<Solid2D> boxes = [];

    public Vector2 velocity => speed;

    /// <summary>Whether the player stood on something at the end of the last step.</summary>
    public bool grounded => wasGrounded;

    /// <summary>The platform the player stood on at the end of the last step, if any.</summary>
    public Solid2D? standingOn => riding;

    /// <summary>+1 or -1 while the player clings to a grip wall on that side, for the host's sliding pose.</summary>
    public int wallSide { get; private set; }

    public override void Begin(StateMachine machine)
    {
        box = machine.gameObject.GetComponent<Collider2D>();
        boxes = machine.world.Solids;
        speed = Vector2.Zero;
        remainder = Vector2.Zero;
        coyote = 0;
        rising = false;
        kickLock = 0;
        wasGrounded = true;
        riding = null;
    }

    public override bool Tick(StateMachine machine)
    {
        if (box is null) return true;
        var dt = machine.time.deltaTime;
        var input = machine.input;
        var transform = machine.transform;
        var belt = FollowPlatform(transform);
        PushedByPlatforms(transform);

        var grounded = Blocked(transform.position, 0, -Pixel);
        var wall = grounded ? 0 : GripWall(transform.position);
        wallSide = wall;

        // Every timer, in one place.
        coyote = grounded ? CoyoteTime : coyote - dt;
        kickLock -= dt;

        var steer = kickLock > 0 ? kickDirection : input.GetAxis(axis);
        var target = steer * MaxRun;
        var accel = target == 0 && grounded ? GroundFriction : grounded ? RunAccel : RunAccel * AirControl;
        if (!grounded && MathF.Abs(speed.X) > MaxRun && MathF.Sign(speed.X) == MathF.Sign(target)) accel = OverspeedDrag;
        speed.X = Approach(speed.X, target, accel * dt);

        if (coyote > 0 && input.Buffered(jump, JumpBufferTime))
        {
            input.ConsumeBuffer(jump);
            // A jump off a belt keeps the belt's speed: it throws the player as it carried it.
            speed.X += belt;
            belt = 0;
            speed.Y = JumpSpeed;
            coyote = 0;
            rising = true;
            grounded = false;
            machine.world.Audio.Play(SoundCues.Jump);
        }
        else if (wall != 0 && input.Buffered(jump, JumpBufferTime))
        {
            input.ConsumeBuffer(jump);
            speed.Y = JumpSpeed;
            speed.X = -wall * WallKick;
            kickDirection = -wall;
            kickLock = WallKickLock;
            rising = true;
            wall = 0;
            machine.world.Audio.Play(SoundCues.Jump);
        }
        if (rising && (speed.Y <= 0 || !input.GetButton(jump)))
        {
            if (speed.Y > 0) speed.Y *= JumpCut;
            rising = false;
        }
        if (grounded && speed.Y <= 0) speed.Y = 0;
        else speed.Y = MathF.Max(speed.Y - Gravity * dt, -MaxFall);
        // Pushing into a grip wall while falling slows the fall to a slide.
        if (wall != 0 && MathF.Sign(steer) == wall && speed.Y < -WallSlide) speed.Y = -WallSlide;

        if (!MoveX(transform, (speed.X + belt) * dt)) speed.X = 0;
        var falling = speed.Y;
        if (!MoveY(transform, speed.Y * dt))
        {
            speed.Y = 0;
            rising = false;
        }

        var landed = Blocked(transform.position, 0, -Pixel);
        if (landed && !wasGrounded && falling <= -HardLanding)
        {
            machine.world.Audio.Play(SoundCues.Land);
            if (dust is not null) dust.EmitAt(new Vector2(transform.position.X, transform.position.Y));
        }
        wasGrounded = landed;
        riding = landed ? PlatformBelow(transform.position) : null;
        if (riding is not null)
        {
            ridingFrom = riding.center;
            riding.NoteRider();
        }

        if (!string.IsNullOrEmpty(speedVariable)) machine.SetFloat(speedVariable, MathF.Abs(speed.X));
        if (!string.IsNullOrEmpty(groundedVariable)) machine.SetBool(groundedVariable, landed);
        return true;
    }

    /// <summary>
    /// Moves with the platform stood on since the last step, by exactly its move (it keeps to the pixel grid);
    /// the belt speed of that platform, if it is a conveyor, for this step's own move.
    /// </summary>
    private float FollowPlatform(Transform transform)
    {
        var platform = riding;
        riding = null;
        if (platform is null || !platform.isActiveAndEnabled || !platform.collidable) return 0;
        var moved = platform.center - ridingFrom;
        passing = platform;
        if (moved.X != 0) MoveExactly(transform, moved.X, new Vector2(1, 0));
        if (moved.Y != 0) MoveExactly(transform, moved.Y, new Vector2(0, 1));
        passing = null;
        return platform.gameObject.GetComponent<Conveyor>() is { isActiveAndEnabled: true } conveyor ? conveyor.speed : 0;
    }

    /// <summary>
    /// A platform that moved into the player pushes it out the shortest way the walls allow. A push that a wall
    /// stops is tried the other ways round too, if they are short (a platform coming down on the player's
    /// shoulder slides it aside rather than crushing it); when none frees it, it stays pushed as far as it went.
    /// </summary>
    private void PushedByPlatforms(Transform transform)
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
                if (k > 0 && ways[k].Distance > SlideAside) break;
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

    /// <summary>Moves by whole pixels, keeping the rest for later; false when a solid stopped it.</summary>
    private bool MoveX(Transform transform, float amount) => Move(transform, ref remainder.X, amount, new Vector2(1, 0));

    private bool MoveY(Transform transform, float amount) => Move(transform, ref remainder.Y, amount, new Vector2(0, 1));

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
        var half = box!.size / 2;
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

    /// <summary>+1 for a grip wall just to the right, -1 just to the left, 0 for none.</summary>
    private int GripWall(Vector3 position)
    {
        if (Gripped(position, WallReach)) return 1;
        if (Gripped(position, -WallReach)) return -1;
        return 0;
    }

    private bool Gripped(Vector3 position, float dx)
    {
        var (low, high) = Bounds(position, dx, 0);
        foreach (var layer in solids)
        {
            if (layer is not null && layer.Any(low, high, static k => k.solid && k.grip)) return true;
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

    /// <summary>The player touched a trigger: a spring pad throws it upwards, a full rise whatever the jump button does.</summary>
    public override void OnTrigger(StateMachine machine, Collider2D other)
    {
        if (other.gameObject.GetComponent<Spring>() is not { isActiveAndEnabled: true } spring) return;
        speed.Y = spring.launchSpeed;
        rising = false;
        coyote = 0;
        spring.Launched();
        machine.world.Audio.Play(SoundCues.Jump);
    }

    private static float Approach(float value, float target, float delta) =>
        value < target ? MathF.Min(value + delta, target) : MathF.Max(value - delta, target);

    public override void Check(MachineCheck check)
    {
        check.Axis(this, "axis", axis);
        check.Button(this, "jump", jump);
        check.Variable(this, "speedVariable", speedVariable, VariableType.Float, optional: true);
        check.Variable(this, "groundedVariable", groundedVariable, VariableType.Bool, optional: true);
    }
}
