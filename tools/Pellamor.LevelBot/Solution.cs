using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Controls;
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
    private readonly float[] runSpeeds;
    private readonly int runAxis;
    private readonly int[] stillSince;
    private readonly int[] nextWait;
    private readonly List<(int Frame, float Seconds, (Vector2 Min, Vector2 Max) Box)>[] touches;
    private readonly Mechanics parts;
    private readonly Dictionary<(int Part, int First, int End), bool[]> accepted = new();
    private readonly float[] mechanics;
    private readonly int stateSize;

    private Solution(int levelNo, Replay replay, float? time, int deaths, List<(float X, int Frame)> checkpoints, Vector2[] positions, bool[] grounded, float[] runSpeeds, int runAxis, int[] stillSince, Mechanics parts, List<(int Frame, float Seconds, (Vector2 Min, Vector2 Max) Box)>[] touches, float[] mechanics, int stateSize)
    {
        LevelNo = levelNo;
        Replay = replay;
        Time = time;
        Deaths = deaths;
        this.checkpoints = checkpoints;
        this.positions = positions;
        this.grounded = grounded;
        this.runSpeeds = runSpeeds;
        this.runAxis = runAxis;
        this.stillSince = stillSince;
        nextWait = new int[positions.Length];
        var next = positions.Length;
        for (var f = positions.Length - 1; f >= 0; f--)
        {
            nextWait[f] = next;
            if (stillSince[f] == f) next = f;
        }
        this.touches = touches;
        this.parts = parts;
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
        var runSpeeds = new List<float>();
        var stillSince = new List<int>();
        var states = new List<float>();
        var state = new float[parts.Size];
        var touches = Enumerable.Range(0, parts.Parts).Select(_ => new List<(int Frame, float Seconds, (Vector2 Min, Vector2 Max) Box)>()).ToArray();
        var met = new List<int>();
        void Record()
        {
            // Before the first step the parts have not started and know no box yet.
            if (positions.Count > 0) parts.Touching(run.Box, met);
            foreach (var part in met) touches[part].Add((positions.Count, parts.Seconds(part), run.Box));
            positions.Add(run.Position);
            grounded.Add(run.Grounded);
            runSpeeds.Add(run.Velocity.X);
            // Standing where a crusher or spikes can reach is no wait a try may stretch: the parts met there and after
            // are timed with the ones before, from the last safe stand.
            var waits = run.Still && (positions.Count == 1 || !parts.Threatened(run.Box));
            stillSince.Add(!waits ? -1 : stillSince.Count > 0 && stillSince[^1] >= 0 ? stillSince[^1] : positions.Count - 1);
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
        return new Solution(levelNo, replay, run.Finished ? run.Time : null, deaths, touched, positions.ToArray(), grounded.ToArray(), runSpeeds.ToArray(), game.Bindings.Actions.AxisIndex(run.RunAxis), stillSince.ToArray(), parts, touches, states.ToArray(), parts.Size);
    }

    /// <summary>The frames at which the solution first touched each checkpoint, in order: where a death takes it up again.</summary>
    public IEnumerable<int> CheckpointFrames => checkpoints.Select(c => c.Frame);

    /// <summary>Where the player was before frame <paramref name="frame"/>; past the end, where the run ended.</summary>
    public Vector2 PositionAt(int frame) => positions[Math.Clamp(frame, 0, positions.Length - 1)];

    /// <summary>
    /// Where the solution stood still on the level's ground, out of any crusher's or spikes' reach, before frame
    /// <paramref name="frame"/>, the first frame of that wait; null while it moved, stood on a moving part or stood
    /// where a part could reach it.
    /// </summary>
    public int? StillSince(int frame) => stillSince[Math.Clamp(frame, 0, positions.Length - 1)] is var since and >= 0 ? since : null;

    /// <summary>
    /// The parts the solution meets from frame <paramref name="frame"/> until it next stands still on the level's
    /// ground, with the leads each accepts: what a try taken up there must meet as the solution did before it can wait
    /// for the next ones.
    /// </summary>
    public Timing TimingFrom(int frame)
    {
        var from = Math.Clamp(frame, 0, positions.Length - 1);
        var until = nextWait[from];
        var met = new List<(int Frame, bool[] Accepted, double Steps)>();
        for (var part = 0; part < touches.Length; part++)
        {
            var first = touches[part].FindIndex(t => t.Frame >= from);
            if (first < 0 || touches[part][first].Frame >= until) continue;
            var end = touches[part].FindIndex(first, t => t.Frame >= until);
            if (end < 0) end = touches[part].Count;
            met.Add((touches[part][first].Frame, Accepted(part, first, end), parts.CycleSteps(part)));
        }
        return new Timing(met.OrderBy(m => m.Frame).Select(m => (m.Accepted, m.Steps)).ToList());
    }

    /// <summary>For each whole step of a lead in part <paramref name="part"/>'s cycle, whether it meets the part as the solution did over its touches from <paramref name="first"/> to <paramref name="end"/>.</summary>
    private bool[] Accepted(int part, int first, int end)
    {
        if (accepted.TryGetValue((part, first, end), out var known)) return known;
        var steps = (int)Math.Ceiling(parts.CycleSteps(part));
        var table = new bool[steps + 1];
        for (var k = 0; k <= steps; k++)
        {
            var shift = k * GameTime.FixedStep;
            var same = true;
            for (var t = first; t < end && same; t++)
            {
                var (_, seconds, box) = touches[part][t];
                same = parts.Same(part, seconds, seconds + shift, box);
            }
            table[k] = same;
        }
        accepted[(part, first, end)] = table;
        return table;
    }

    /// <summary>The moving parts before frame <paramref name="frame"/>.</summary>
    public ReadOnlySpan<float> MechanicsAt(int frame) => mechanics.AsSpan(Math.Clamp(frame, 0, positions.Length - 1) * stateSize, stateSize);

    /// <summary>Frames either side of touching a checkpoint in which a player put back there is taken up.</summary>
    private const int ResumeSpan = 90;

    private const int SpeedFrames = 6;

    /// <summary>Units a second below which the solution counts as standing.</summary>
    private const float Coasting = 0.5f;

    /// <summary>
    /// The solution frame to take up again from, for a player put back at <paramref name="respawnX"/> and standing
    /// at <paramref name="player"/>; 0 for the level's start.
    /// </summary>
    public int ResumeFrame(float? respawnX, Vector2 player)
    {
        if (respawnX is null) return 0;
        var touched = TouchedFrame(respawnX.Value);
        return Nearest(player, Math.Max(0, touched - ResumeSpan), Math.Min(Frames, touched + ResumeSpan)) ?? touched;
    }

    /// <summary>
    /// The frame from <paramref name="from"/> to <paramref name="to"/> at which the solution stood on something
    /// nearest a player at rest at <paramref name="place"/>, once that player has run up to the solution's speed
    /// there: taken up at it, the player neither lags nor leads the solution's jumps.
    /// </summary>
    private int? Nearest(Vector2 place, int from, int to)
    {
        int? best = null;
        var nearest = float.MaxValue;
        for (var frame = from; frame < to; frame++)
        {
            if (!grounded[frame]) continue;
            // Over a few frames: the player moves on a pixel grid, so a single step's speed jumps.
            var ahead = Math.Min(frame + SpeedFrames, Frames);
            var speed = ahead > frame ? (positions[ahead].X - positions[frame].X) / ((ahead - frame) * GameTime.FixedStep) : 0;
            // Sliding to a stop with the run let go: a player at rest there does not slide with it.
            if (MathF.Abs(speed) > Coasting && (runAxis < 0 || Replay.Frames[Math.Min(frame, Replay.Frames.Count - 1)].AxisHundredths(runAxis) == 0)) continue;
            // The run-up is of the player's own speed, over the ground or a belt under it.
            var own = runSpeeds[frame];
            var runUp = own * MathF.Abs(own) / (2 * Platformer.RunAccel);
            var distance = Vector2.DistanceSquared(positions[frame], place - new Vector2(runUp, 0));
            if (distance < nearest)
            {
                nearest = distance;
                best = frame;
            }
        }
        return best;
    }

    private int TouchedFrame(float x)
    {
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

    /// <summary>Whether the solution stood at rest before frame <paramref name="frame"/>: a player can step into its place and be as it was.</summary>
    public bool AtRest(int frame)
    {
        var at = Math.Clamp(frame, 0, Frames);
        var ahead = Math.Min(at + SpeedFrames, Frames);
        return grounded[at] && (ahead == at || MathF.Abs(positions[ahead].X - positions[at].X) / ((ahead - at) * GameTime.FixedStep) <= Coasting);
    }

    /// <summary>The frame at which the solution stood on something nearest a player at rest at <paramref name="place"/>: where a lost try takes it up again.</summary>
    public int NearestStanding(Vector2 place) => Nearest(place, 0, Frames) ?? 0;
}
