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
/// <para>The movement is in one of four states (<see cref="MoveMode"/>): on the ground, in the air, on a grip wall,
/// or dead while the machine is elsewhere. Each step the player is first carried by the platform it stood on and
/// pushed out of any that moved into it (<see cref="PlayerBody"/>); what it then touches decides the step's state,
/// the timers tick, and the state runs the step and says which state it ends in. A mechanic changes the movement
/// only through <see cref="IPlayerSurface"/>.</para>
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
    public const float AssistedCoyoteTime = 0.2f; // and this long with the coyote-time assist on
    public const float JumpBufferTime = 0.1f;   // a jump pressed this long before landing still happens
    public const float WallReach = 2 * Pixel;   // a grip wall this close counts as touched
    public const float WallSlide = 5f;          // fastest slide down a grip wall while pushing into it
    public const float WallKick = 9f;           // a wall jump throws the player this fast away from the wall
    public const float WallKickLock = 0.15f;    // and steering waits this long, so the kick is not undone at once
    public const float WallKickGrace = 0.1f;    // a kick still starts this long after the stick let go of the wall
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
    /// <summary>Optional figure the player is drawn as, told each step how it moves.</summary>
    public PlayerFigure? figure;

    private static readonly MoveState Ground = new GroundMove();
    private static readonly MoveState Air = new AirMove();
    private static readonly MoveState Wall = new WallMove();
    private static readonly MoveState Dead = new DeadMove();

    private PlayerBody? body;
    private MoveState state = Dead;
    private StateMachine? owner;
    private Vector2 speed;
    private bool rising;
    private float kickLock;
    private float kickDirection;

    public Vector2 velocity => speed;

    /// <summary>The state the last step ended in.</summary>
    public MoveMode mode => state.mode;

    /// <summary>Whether the player stood on something at the end of the last step.</summary>
    public bool grounded => state == Ground;

    /// <summary>The platform the player stood on at the end of the last step, if any.</summary>
    public Solid2D? standingOn => body?.riding;

    /// <summary>+1 or -1 while the player clings to a grip wall on that side, for the host's sliding pose.</summary>
    public int wallSide { get; private set; }

    /// <summary>Seconds left in which a jump still starts as from the ground.</summary>
    internal float coyote { get; private set; }

    /// <summary>Seconds left in which a jump still kicks off the grip wall last clung to.</summary>
    internal float wallGrace { get; private set; }

    /// <summary>The side of the grip wall last clung to, which a kick in <see cref="wallGrace"/> throws away from.</summary>
    internal int lastWall { get; private set; }

    /// <summary>How fast the player was falling when its last step ended on the ground; 0 when no step's own move brought it there.</summary>
    internal float landingSpeed { get; private set; }

    internal World world => owner!.world;

    internal Transform transform => owner!.transform;

    public override void Begin(StateMachine machine)
    {
        owner = machine;
        body ??= machine.gameObject.GetComponent<Collider2D>() is { } box ? new PlayerBody(box, solids, machine.world.Solids) : null;
        body?.Reset();
        speed = Vector2.Zero;
        coyote = 0;
        wallGrace = 0;
        rising = false;
        kickLock = 0;
        landingSpeed = 0;
        ChangeTo(Ground);
        figure?.Revived();
    }

    public override void End(StateMachine machine)
    {
        ChangeTo(Dead);
        figure?.Died();
    }

    private static float CoyoteTimeNow(World world) =>
        world.Services.TryGet<Menus.GameSettings>() is { CoyoteAssist: true } ? AssistedCoyoteTime : CoyoteTime;

    public override bool Tick(StateMachine machine)
    {
        if (body is null) return true;
        var transform = machine.transform;
        var carry = body.FollowPlatform(transform);
        body.PushedByPlatforms(transform);

        // Carried, pushed, or a platform come or gone since the last step: what the player touches now decides the state.
        var onGround = body.OnGround(transform.position);
        var wall = onGround ? 0 : body.GripWall(transform.position);
        wallSide = wall;
        landingSpeed = 0;
        ChangeTo(onGround ? Ground : wall != 0 ? Wall : Air);

        // Every timer, in one place.
        var dt = machine.time.deltaTime;
        coyote = onGround ? CoyoteTimeNow(machine.world) : coyote - dt;
        kickLock -= dt;
        if (wall != 0) lastWall = wall;
        wallGrace = wall != 0 ? WallKickGrace : onGround ? 0 : wallGrace - dt;

        var step = new MoveStep(machine, carry, wall);
        ChangeTo(state.Update(this, ref step));
        return true;
    }

    private void ChangeTo(MoveState next)
    {
        if (next == state) return;
        state.End(this);
        state = next;
        state.Begin(this);
    }

    // The pieces the states build a step from, in the order a step uses them.

    /// <summary>Speeds up or slows down towards the speed asked for; the steering used, which a wall kick holds for a moment.</summary>
    internal float Run(ref MoveStep step, bool grounded)
    {
        var steer = kickLock > 0 ? kickDirection : step.machine.input.GetAxis(axis);
        var target = steer * MaxRun;
        var accel = target == 0 && grounded ? GroundFriction : grounded ? RunAccel : RunAccel * AirControl;
        if (!grounded && MathF.Abs(speed.X) > MaxRun && MathF.Sign(speed.X) == MathF.Sign(target)) accel = OverspeedDrag;
        speed.X = Approach(speed.X, target, accel * step.dt);
        return steer;
    }

    internal bool JumpAsked(ref MoveStep step) => step.machine.input.Buffered(jump, JumpBufferTime);

    /// <summary>A jump as from the ground; off a belt it keeps the belt's speed, throwing the player as it carried it.</summary>
    internal void Jump(ref MoveStep step)
    {
        speed.X += step.carry;
        step.carry = 0;
        coyote = 0;
        Leap(step);
    }

    /// <summary>A jump off the grip wall: thrown away from it, steering held that way for a moment.</summary>
    internal void Kick(ref MoveStep step, int side)
    {
        speed.X = -side * WallKick;
        kickDirection = -side;
        kickLock = WallKickLock;
        wallGrace = 0;
        Leap(step);
    }

    private void Leap(in MoveStep step)
    {
        step.machine.input.ConsumeBuffer(jump);
        speed.Y = JumpSpeed;
        rising = true;
        world.Audio.Play(SoundCues.Jump);
    }

    /// <summary>A rise is cut short when jump is let go; then gravity, unless standing and not thrown upwards.</summary>
    internal void Fall(ref MoveStep step, bool grounded)
    {
        if (rising && (speed.Y <= 0 || !step.machine.input.GetButton(jump)))
        {
            if (speed.Y > 0) speed.Y *= JumpCut;
            rising = false;
        }
        if (grounded && speed.Y <= 0) speed.Y = 0;
        else speed.Y = MathF.Max(speed.Y - Gravity * step.dt, -MaxFall);
    }

    /// <summary>Pushing into a grip wall while falling slows the fall to a slide.</summary>
    internal void Slide()
    {
        if (speed.Y < -WallSlide) speed.Y = -WallSlide;
    }

    /// <summary>Moves by the step's speed and ends it: on the ground when something is under the feet, else airborne as before.</summary>
    internal MoveState Finish(ref MoveStep step, MoveState current)
    {
        var transform = step.machine.transform;
        if (!body!.MoveX(transform, (speed.X + step.carry) * step.dt)) speed.X = 0;
        var falling = speed.Y;
        if (!body.MoveY(transform, speed.Y * step.dt))
        {
            speed.Y = 0;
            rising = false;
        }
        var landed = body.OnGround(transform.position);
        landingSpeed = falling;
        body.Settle(transform.position, landed);

        figure?.Moved(speed, landed, wallSide, landed ? falling : 0);
        if (!string.IsNullOrEmpty(speedVariable)) step.machine.SetFloat(speedVariable, MathF.Abs(speed.X));
        if (!string.IsNullOrEmpty(groundedVariable)) step.machine.SetBool(groundedVariable, landed);
        // Whether a grip wall is still beside is felt at the start of the next step, after the carry.
        return landed ? Ground : current == Ground ? Air : current;
    }

    /// <summary>Out of play: at rest, clinging to nothing.</summary>
    internal void Stop()
    {
        speed = Vector2.Zero;
        rising = false;
        wallSide = 0;
        body?.Reset();
    }

    /// <summary>The player touched a trigger: a surface that launches throws it upwards, a full rise whatever the jump button does.</summary>
    public override void OnTrigger(StateMachine machine, Collider2D other)
    {
        if (other.gameObject.GetComponent<IPlayerSurface>() is not { isActiveAndEnabled: true } surface || surface.Launch() is not { } launch) return;
        speed.Y = launch;
        rising = false;
        coyote = 0;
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
