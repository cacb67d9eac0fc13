using System.Numerics;
using Pellamor.Engine;
using Pellamor.Runs;

namespace Pellamor.LevelBot;

/// <summary>
/// A level's committed solution replay, played once as recorded, and what it went through: whether it finishes, in
/// what time, where the player was and whether it stood on something before each of its frames, the level's moving
/// parts then, and the frame at which it touched each checkpoint. A try that died, or lost its way, takes the
/// solution up again from one of these frames.
/// </summary>
public sealed class Solution
{
    private readonly List<(float X, int Frame)> checkpoints;
    private readonly Vector2[] positions;
    private readonly bool[] grounded;
    private readonly float[] mechanics;
    private readonly int stateSize;

    private Solution(int levelNo, Replay replay, float? time, int deaths, List<(float X, int Frame)> checkpoints, Vector2[] positions, bool[] grounded, float[] mechanics, int stateSize)
    {
        LevelNo = levelNo;
        Replay = replay;
        Time = time;
        Deaths = deaths;
        this.checkpoints = checkpoints;
        this.positions = positions;
        this.grounded = grounded;
        this.mechanics = mechanics;
        this.stateSize = stateSize;
    }

    public int LevelNo { get; }
    public Replay Replay { get; }

    /// <summary>The level clock at the finish; null if the replay does not finish.</summary>
    public float? Time { get; }

    /// <summary>Deaths along the recorded run itself.</summary>
    public int Deaths { get; }

    /// <summary>The frames played: up to the finish, or all of them.</summary>
    public int Frames => positions.Length - 1;

    public static string ReplayPath(string contentRoot, int levelNo) => Path.Combine(contentRoot, "replays", $"level{levelNo:00}.replay");

    /// <summary>The solution of level <paramref name="levelNo"/>, played; a fault in its replay throws <see cref="ReplayException"/>.</summary>
    public static Solution Play(HeadlessGame game, string contentRoot, int levelNo)
    {
        var replay = Replay.Load(ReplayPath(contentRoot, levelNo), game.Bindings.Actions);
        if (replay.Scene != levelNo + 1) throw new ReplayException(ReplayPath(contentRoot, levelNo), 0, $"starts in scene {replay.Scene}, not at level {levelNo}'s start (scene {levelNo + 1})");
        using var run = LevelRun.Start(game, levelNo);
        var input = new JitteredInput(replay.Frames, game.Bindings.Actions, 0);
        input.Restart(0, new Random(0));
        run.World.Input.Source = input;
        var parts = new Mechanics(run.World);
        var touched = new List<(float X, int Frame)>();
        var positions = new List<Vector2>();
        var grounded = new List<bool>();
        var states = new List<float>();
        var state = new float[parts.Size];
        void Record()
        {
            positions.Add(run.Position);
            grounded.Add(run.Grounded);
            parts.Read(state);
            states.AddRange(state);
        }
        Record();
        var wasDead = false;
        var deaths = 0;
        for (var frame = 0; frame < replay.Frames.Count && !run.Finished; frame++)
        {
            run.World.Step();
            Record();
            var dead = run.Dead;
            if (dead && !wasDead) deaths++;
            wasDead = dead;
            if (run.Checkpoint is { } x && (touched.Count == 0 || touched[^1].X != x)) touched.Add((x, frame + 1));
        }
        return new Solution(levelNo, replay, run.Finished ? run.Time : null, deaths, touched, positions.ToArray(), grounded.ToArray(), states.ToArray(), parts.Size);
    }

    /// <summary>Where the player was before frame <paramref name="frame"/>; past the end, where the run ended.</summary>
    public Vector2 PositionAt(int frame) => positions[Math.Clamp(frame, 0, positions.Length - 1)];

    /// <summary>The moving parts before frame <paramref name="frame"/>.</summary>
    public ReadOnlySpan<float> MechanicsAt(int frame) => mechanics.AsSpan(Math.Clamp(frame, 0, positions.Length - 1) * stateSize, stateSize);

    /// <summary>The solution frame to start again from, for a player put back at <paramref name="respawnX"/>; 0 for the level's start.</summary>
    public int ResumeFrame(float? respawnX)
    {
        if (respawnX is not { } x) return 0;
        var best = 0;
        var nearest = float.MaxValue;
        foreach (var (at, frame) in checkpoints)
        {
            var distance = MathF.Abs(at - x);
            if (distance < nearest)
            {
                nearest = distance;
                best = frame;
            }
        }
        return best;
    }

    /// <summary>The first frame at which the solution stood on something nearest <paramref name="place"/>: where a lost try takes it up again.</summary>
    public int NearestStanding(Vector2 place)
    {
        var best = 0;
        var nearest = float.MaxValue;
        for (var frame = 0; frame < Frames; frame++)
        {
            if (!grounded[frame]) continue;
            var distance = Vector2.DistanceSquared(positions[frame], place);
            if (distance < nearest)
            {
                nearest = distance;
                best = frame;
            }
        }
        return best;
    }
}
