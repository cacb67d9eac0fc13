using System.Numerics;

namespace Pellamor.LevelBot;

/// <summary>How one try went: whether it reached the finish, the deaths on the way, the times it lost its way and took the solution up again, the level clock at the finish.</summary>
public readonly record struct TryResult(bool Finished, int Deaths, int Retakes, float? Time);

/// <summary>
/// Plays tries of one level from its solution with a sloppy hand. Each death is counted and the try goes on from
/// the checkpoint the game puts the player back at: it waits there, as a player would, until the moving parts nearby
/// are where they were when the solution passed, then takes the solution up from that frame with fresh errors. A try
/// that is still alive but far from the solution's path for a while (a climb that failed, a lift missed) takes it up
/// again from where the solution stood nearest, the same way. A try gives up after <see cref="MaxDeaths"/> deaths or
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

    /// <summary>The longest wait for the moving parts: most of them come round in less.</summary>
    private const int MaxWait = 8 * 60;

    public TryResult Play(int tryNo)
    {
        var random = new Random(Seed(seed, solution.LevelNo, tryNo));
        using var run = LevelRun.Start(game, solution.LevelNo);
        var parts = new Mechanics(run.World);
        var input = new JitteredInput(solution.Replay.Frames, game.Bindings.Actions, jitter);
        input.Restart(0, random);
        run.World.Input.Source = input;
        var budget = (long)solution.Frames * MaxLength;
        var (deaths, retakes, lost) = (0, 0, 0);
        var wasDead = false;
        int? waitingFor = null;
        var waited = 0;
        for (long step = 0; step < budget; step++)
        {
            run.World.Step();
            if (run.Finished) return new TryResult(true, deaths, retakes, run.Time);
            var dead = run.Dead;
            if (dead && !wasDead)
            {
                if (++deaths > MaxDeaths) break;
                input.Stop();
                waitingFor = null;
            }
            if (wasDead && !dead) (waitingFor, waited) = (solution.ResumeFrame(run.Checkpoint), 0);
            wasDead = dead;
            if (dead) continue;
            if (waitingFor is { } frame)
            {
                if (parts.Match(solution.MechanicsAt(frame), run.Position) || ++waited > MaxWait)
                {
                    input.Restart(frame, random);
                    (waitingFor, lost) = (null, 0);
                }
                continue;
            }
            var offCourse = Vector2.Distance(run.Position, solution.PositionAt(input.SolutionFrame)) > LostDistance;
            lost = offCourse ? lost + 1 : 0;
            if (lost < LostSteps || !run.Grounded) continue;
            if (++retakes > MaxRetakes) break;
            input.Stop();
            (waitingFor, waited) = (solution.NearestStanding(run.Position), 0);
        }
        return new TryResult(false, Math.Min(deaths, MaxDeaths), Math.Min(retakes, MaxRetakes), null);
    }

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
