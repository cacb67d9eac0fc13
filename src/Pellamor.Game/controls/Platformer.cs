using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.StateMachines;

namespace Pellamor.Game.Controls;

/// <summary>
/// The player's running and jumping, as a state-machine action in the state where the player is in control.
/// Reads the virtual axis and jump button, moves the machine's object against the solid tiles of
/// <see cref="solids"/> using the box of its <see cref="Collider2D"/>, and starts afresh (at rest) each time its
/// state is entered, so a respawn never carries speed.
/// <para>Movement is one axis at a time, in whole steps of <see cref="Pixel"/> with the remainder kept, and every
/// step is tested against the solids: however fast the player goes, no wall is skipped.</para>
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

    public TileLayer[] solids = [];
    public string axis = "Horizontal";
    public string jump = "Jump";
    /// <summary>Optional float variable that gets the horizontal speed, for effects such as the trail.</summary>
    public string? speedVariable;
    /// <summary>Optional bool variable that tells whether the player stands on something.</summary>
    public string? groundedVariable;

    private Collider2D? box;
    private Vector2 speed;
    private Vector2 remainder;
    private float coyote;
    private bool rising;

    public Vector2 velocity => speed;

    public override void Begin(StateMachine machine)
    {
        box = machine.gameObject.GetComponent<Collider2D>();
        speed = Vector2.Zero;
        remainder = Vector2.Zero;
        coyote = 0;
        rising = false;
    }

    public override bool Tick(StateMachine machine)
    {
        if (box is null) return true;
        var dt = machine.time.deltaTime;
        var input = machine.input;
        var grounded = Blocked(machine.transform.position, 0, -Pixel);

        // Every timer, in one place.
        coyote = grounded ? CoyoteTime : coyote - dt;

        var target = input.GetAxis(axis) * MaxRun;
        var accel = target == 0 && grounded ? GroundFriction : grounded ? RunAccel : RunAccel * AirControl;
        speed.X = Approach(speed.X, target, accel * dt);

        if (coyote > 0 && input.Buffered(jump, JumpBufferTime))
        {
            input.ConsumeBuffer(jump);
            speed.Y = JumpSpeed;
            coyote = 0;
            rising = true;
            grounded = false;
        }
        if (rising && (speed.Y <= 0 || !input.GetButton(jump)))
        {
            if (speed.Y > 0) speed.Y *= JumpCut;
            rising = false;
        }
        if (grounded && speed.Y <= 0) speed.Y = 0;
        else speed.Y = MathF.Max(speed.Y - Gravity * dt, -MaxFall);

        if (!MoveX(machine.transform, speed.X * dt)) speed.X = 0;
        if (!MoveY(machine.transform, speed.Y * dt))
        {
            speed.Y = 0;
            rising = false;
        }

        if (!string.IsNullOrEmpty(speedVariable)) machine.SetFloat(speedVariable, MathF.Abs(speed.X));
        if (!string.IsNullOrEmpty(groundedVariable)) machine.SetBool(groundedVariable, Blocked(machine.transform.position, 0, -Pixel));
        return true;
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
        var step = axisUnit * (MathF.Sign(pixels) * Pixel);
        var position = transform.position;
        for (var i = Math.Abs(pixels); i > 0; i--)
        {
            if (Blocked(position, step.X, step.Y))
            {
                rest = 0;
                transform.position = position;
                return false;
            }
            position += new Vector3(step, 0);
        }
        transform.position = position;
        return true;
    }

    /// <summary>Whether the box, moved by (dx, dy) from <paramref name="position"/>, would share area with a solid tile.</summary>
    private bool Blocked(Vector3 position, float dx, float dy)
    {
        var half = box!.size / 2;
        var center = new Vector2(position.X + box.offset.X + dx, position.Y + box.offset.Y + dy);
        foreach (var layer in solids)
        {
            if (layer is not null && layer.Any(center - half, center + half, static k => k.solid)) return true;
        }
        return false;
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
