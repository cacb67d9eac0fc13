using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.Game.Controls;

/// <summary>
/// How the player is drawn: its box (the collider's), which way it faces, and its pose, which the movement tells it
/// each step and which the host turns into frames, squash and stretch. The look's <c>state</c> is the pose (see the
/// constants), <c>phase</c> the seconds in that pose (in a run, the distance run), <c>progress</c> how much of a
/// take-off's stretch or a landing's squash is left (1 just now, 0 gone), <c>velocity</c> the player's.
/// A copy of the trail takes the pose of the figure it was left by and keeps it (<see cref="Keep"/>).
/// </summary>
public sealed class PlayerFigure : Component, IDrawable
{
    public const int Idle = 0;
    public const int Run = 1;
    public const int Rise = 2;
    public const int Fall = 3;
    public const int WallSlide = 4;
    public const int Land = 5;
    public const int Dead = 6;

    // How long the squash of a landing and the stretch of a take-off last, and the softest fall that squashes.
    public const float LandTime = 0.14f;
    public const float TakeOffTime = 0.16f;
    public const float SoftestLanding = 3f;

    public Vector2 size = new(0.75f, 1.5f);
    public Vector2 offset;
    public Color color = Color.White;
    public string look = "player";

    private int pose = Idle;
    private float time;
    private float runDistance;
    private float change;
    private float changeTime = 1;
    private Vector2 velocity;
    private bool kept;

    /// <summary>+1 facing right, -1 left.</summary>
    public float facing { get; set; } = 1;

    public int state => pose;

    /// <summary>A step of the movement: its speed, whether it stands, the grip wall it clings to (-1, 0, +1) and how fast a landing came down.</summary>
    public void Moved(Vector2 speed, bool grounded, int wallSide, float landingSpeed)
    {
        if (kept) return;
        var was = pose;
        velocity = speed;
        if (MathF.Abs(speed.X) > 0.5f) facing = MathF.Sign(speed.X);
        if (grounded)
        {
            var landed = was is Rise or Fall or WallSlide && -landingSpeed >= SoftestLanding;
            if (landed) Squash(MathF.Min(1, -landingSpeed / 20f + 0.3f), LandTime);
            var next = landed || (was == Land && change > 0) ? Land : MathF.Abs(speed.X) > 0.5f ? Run : Idle;
            Become(next);
            return;
        }
        if (wallSide != 0 && speed.Y <= 0)
        {
            // Facing the wall it holds.
            facing = wallSide;
            Become(WallSlide);
            return;
        }
        // Off the ground or a wall: stretched for a moment.
        if (speed.Y > 0 && was is not Rise and not Fall) Squash(1, TakeOffTime);
        Become(speed.Y > 0 ? Rise : Fall);
    }

    /// <summary>The player died: the death pose, from its start.</summary>
    public void Died()
    {
        if (kept) return;
        velocity = Vector2.Zero;
        change = 0;
        Become(Dead);
        time = 0;
    }

    /// <summary>Back in play, standing.</summary>
    public void Revived()
    {
        if (kept) return;
        velocity = Vector2.Zero;
        change = 0;
        Become(Idle);
        time = 0;
    }

    /// <summary>Takes the pose of <paramref name="other"/> as it is now, and keeps it from then on.</summary>
    public void Keep(PlayerFigure other)
    {
        pose = other.pose;
        time = other.time;
        runDistance = other.runDistance;
        change = other.change;
        changeTime = other.changeTime;
        velocity = other.velocity;
        facing = other.facing;
        kept = true;
        // A kept pose never moves again.
        updateIdle = true;
    }

    public override void Update()
    {
        if (kept) return;
        var dt = Time.deltaTime;
        time += dt;
        runDistance += MathF.Abs(velocity.X) * dt;
        change = MathF.Max(0, change - dt / changeTime);
    }

    private void Squash(float amount, float seconds)
    {
        change = amount;
        changeTime = seconds;
    }

    private void Become(int next)
    {
        if (next == pose) return;
        pose = next;
        time = 0;
    }

    public bool Describe(ref Look look)
    {
        var p = transform.position;
        look.name = this.look;
        look.center = new Vector2(p.X + offset.X, p.Y + offset.Y);
        look.size = size;
        look.color = color;
        look.facing = facing;
        look.state = pose;
        look.phase = pose == Run ? runDistance : time;
        look.progress = change;
        look.velocity = velocity;
        return true;
    }
}
