using System.Numerics;
using Pellamor.Game.Controls;

namespace Pellamor.LevelBot;

/// <summary>
/// How one try went: whether it reached the finish, the deaths on the way, the times it lost its way and took the
/// solution up again, the times it took it up with the moving parts near not as the solution met them (no such
/// moment came within the wait), the level clock at the finish.
/// </summary>
public readonly record struct TryResult(bool Finished, int Deaths, int Retakes, int OutOfStep, float? Time);

/// <summary>
/// Plays tries of one level from its solution with a sloppy hand. Each death is counted and the try goes on from
/// the checkpoint the game puts the player back at: once it stands, it waits there, as a player would, until the
/// moving parts it meets next will do what they did for the solution (<see cref="Wait"/>), then takes the solution up
/// with fresh errors from the frame a player starting there from rest comes level with it; wherever the solution
/// stood waiting on firm ground, a try out of step with the parts ahead waits a little more or less. When no suitable
/// moment comes within a wait, the try goes on and is counted out of step. A try that is still alive but far from the
/// solution's path for a while (a climb that failed, a lift missed) steps into where the solution stood nearest and
/// takes it up again from there, the same way; so does one whose input has all been given short of the finish, and one
/// lost so in the air (thrown up again and again by a spring at a wall it failed to climb) first steers back over the
/// ground it last stood on until it lands. A try gives up after <see cref="MaxDeaths"/> deaths or
/// <see cref="MaxRetakes"/> retakes, or when its clock runs past <see cref="MaxLength"/> times the solution's length.
/// Try <c>n</c> of a level draws from its own seed, so a run split over any number of workers gives the same results.
/// </summary>
public sealed class Tries(Pellamor.Runs.HeadlessGame game, Solution solution, int jitter, int seed)
{
    public const int MaxDeaths = 30;
    public const int MaxRetakes = 30;
    public const int MaxLength = 8;

    /// <summary>Tiles from the solution's path that count as lost, and for how many steps.</summary>
    private const float LostDistance = 2.5f;
    private const int LostSteps = 40;

    /// <summary>The most steps a try lost in the air steers back toward where it last stood before it is taken up anyway.</summary>
    private const int MaxRegaining = 240;

    /// <summary>Tiles a stopped player steps to reach where the solution stood, and the most steps it takes.</summary>
    private const float StepDistance = 2f;
    private const int MaxStepping = 90;

    /// <summary>Tiles from where the solution stood waiting that count as standing in its place.</summary>
    private const float SamePlace = 0.5f;

    /// <summary>Plays try <paramref name="tryNo"/>.</summary>
    public TryResult Play(int tryNo) => Play(tryNo, dieAt: null);

    /// <summary>Plays try <paramref name="tryNo"/>, its player killed once after <paramref name="dieAt"/> steps if it is alive then.</summary>
    public TryResult Play(int tryNo, long? dieAt)
    {
        var random = new Random(Seed(seed, solution.LevelNo, tryNo));
        using var run = LevelRun.Start(game, solution.LevelNo);
        var parts = new Mechanics(run.World);
        var input = new JitteredInput(solution.Replay.Frames, game.Bindings.Actions, jitter);
        input.Restart(0, random);
        run.World.Input.Source = input;
        var budget = (long)solution.Frames * MaxLength;
        var (deaths, retakes, outOfStep, lost) = (0, 0, 0, 0);
        long lead = 0;
        int? heldAt = null;
        var (wasDead, landing) = (false, false);
        Wait? waiting = null;
        int? steppingTo = null;
        float? regaining = null;
        var stepped = 0;
        var footing = run.Position;
        var runAxis = game.Bindings.Actions.AxisIndex(run.RunAxis);
        // Where the solution stood at rest, a stopped player steps into its very place before it waits.
        void StepInto(int frame, long steps)
        {
            if (solution.AtRest(frame) && runAxis >= 0 && MathF.Abs(solution.PositionAt(frame).X - run.Position.X) < StepDistance)
            {
                (steppingTo, stepped) = (frame, 0);
                waiting = null;
            }
            else
            {
                waiting = Plan(parts, frame, steps, run.Position);
            }
        }
        for (long step = 0; step < budget; step++)
        {
            if (step == dieAt) run.Kill();
            run.World.Step();
            if (run.Finished) return new TryResult(true, deaths, retakes, outOfStep, run.Time);
            var dead = run.Dead;
            if (dead && !wasDead)
            {
                if (++deaths > MaxDeaths) break;
                input.Stop();
                (waiting, heldAt, steppingTo, regaining) = (null, null, null, null);
            }
            landing |= wasDead && !dead;
            wasDead = dead;
            if (dead) continue;
            if (run.OnGround) footing = run.Position;
            // Put back a little above the ground: taken up once it stands, as the solution ran on the ground.
            if (landing)
            {
                if (!run.Grounded) continue;
                landing = false;
                waiting = Plan(parts, solution.ResumeFrame(run.Checkpoint, run.Position), step + 1, run.Position);
            }
            // Lost in the air: steer back over where it last stood until it lands, as a player steps back off a
            // spring that keeps throwing it at a wall, then be taken up from there.
            if (regaining is { } back)
            {
                if (!run.Grounded && ++stepped < MaxRegaining)
                {
                    var dx = back - run.Position.X;
                    if (MathF.Abs(dx) > Platformer.Pixel / 2) input.Nudge(runAxis, (short)(MathF.Sign(dx) * 100));
                    continue;
                }
                regaining = null;
                StepInto(solution.NearestStanding(run.Position), step + 1);
                continue;
            }
            if (steppingTo is { } place)
            {
                // Run toward the solution's place while the stop is short of it, then let go and slide in.
                var (dx, vx) = (solution.PositionAt(place).X - run.Position.X, run.Velocity.X);
                var there = MathF.Abs(dx) <= Platformer.Pixel / 2;
                if (++stepped < MaxStepping && (!there || vx != 0))
                {
                    var stop = vx * vx / (2 * Platformer.GroundFriction);
                    if (!there && (MathF.Abs(dx) > stop + Platformer.Pixel / 2 || MathF.Sign(vx) != MathF.Sign(dx))) input.Nudge(runAxis, (short)(MathF.Sign(dx) * 100));
                    continue;
                }
                steppingTo = null;
                waiting = Plan(parts, place, step + 1, run.Position);
            }
            if (waiting is not null)
            {
                if (!waiting.Over(step + 1, solution.MechanicsAt(waiting.Frame))) continue;
                if (waiting.OutOfStep) outOfStep++;
                input.Restart(waiting.Frame, random);
                (lost, lead) = (0, step + 1 - waiting.Frame);
                waiting = null;
                continue;
            }
            // Out of step since a death or a retake: standing where the solution stood waiting on firm ground, wait a
            // little more or less, as a player times each part again, once a wait.
            if (solution.StillSince(input.SolutionFrame) is { } since && since != heldAt && run.Still
                && Vector2.Distance(run.Position, solution.PositionAt(input.SolutionFrame)) < SamePlace && !parts.Threatened(run.Box))
            {
                heldAt = since;
                if (solution.TimingFrom(input.SolutionFrame).Accepts(lead)) continue;
                var frame = input.SolutionFrame;
                input.Stop();
                StepInto(frame, step + 1);
                continue;
            }
            // A try whose input has all been given and has not finished is as lost as one off the path.
            var offCourse = input.Finished || Vector2.Distance(run.Position, solution.PositionAt(input.SolutionFrame)) > LostDistance;
            lost = offCourse ? lost + 1 : 0;
            if (lost < LostSteps || !run.Grounded && !input.Finished) continue;
            if (++retakes > MaxRetakes) break;
            input.Stop();
            heldAt = null;
            if (run.Grounded || runAxis < 0) StepInto(solution.NearestStanding(run.Position), step + 1);
            else (regaining, stepped) = (footing.X, 0);
        }
        return new TryResult(false, Math.Min(deaths, MaxDeaths), Math.Min(retakes, MaxRetakes), outOfStep, null);
    }

    private Wait Plan(Mechanics parts, int frame, long steps, Vector2 player) => new(parts, solution.TimingFrom(frame), player, frame, steps);

    /// <summary>A seed of its own for each try of each level, the same in every process (unlike <see cref="HashCode"/>).</summary>
    public static int Seed(int seed, int levelNo, int tryNo)
    {
        var h = (uint)seed * 0x9E3779B1u ^ (uint)levelNo * 0x85EBCA77u ^ (uint)tryNo * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)h;
    }
}
