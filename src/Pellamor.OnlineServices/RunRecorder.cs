using Pellamor.Engine;

namespace Pellamor.OnlineServices;

/// <summary>
/// The input of the run now being played, from the step its scene came in: what a score's replay is. A new scene
/// (a restart too) starts a new run.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Frames a chunk holds: a chunk of 24-byte frames stays below the large object heap.</summary>
    public const int ChunkFrames = 1024;

    /// <summary>Chunks made at the start: about two minutes and a quarter of play, longer than any level's usual run.</summary>
    public const int ChunksAtStart = 8;

    private readonly World world;
    // Kept from run to run and never copied as they fill, so recording a frame costs no allocation in play.
    private readonly List<InputFrame[]> chunks = new();
    private int count;
    // The first chunks a handed-out run still reads: the next scene records into fresh ones in their place.
    private int lent;
    private Scene? scene;

    public RunRecorder(World world)
    {
        this.world = world;
        for (var i = 0; i < ChunksAtStart; i++) chunks.Add(new InputFrame[ChunkFrames]);
        world.Input.Sampled += Sampled;
    }

    /// <summary>
    /// The run so far, as a replay that starts in its scene; null before the first step. Its frames are read where
    /// they were recorded, so the step that keeps a finished run copies none of them; they stay as they are while
    /// recording goes on.
    /// </summary>
    public Replay? Run()
    {
        if (scene is null) return null;
        var used = (count + ChunkFrames - 1) / ChunkFrames;
        var held = new InputFrame[used][];
        chunks.CopyTo(0, held, 0, used);
        lent = Math.Max(lent, used);
        return new Replay(scene.buildIndex, new RecordedFrames(held, count), world.Input.Actions);
    }

    private void Sampled(InputFrame frame)
    {
        var active = world.SceneManager.activeScene;
        if (!ReferenceEquals(active, scene))
        {
            scene = active;
            count = 0;
            // A scene's first step may allocate: what a kept run reads is left to it.
            for (var i = 0; i < lent; i++) chunks[i] = new InputFrame[ChunkFrames];
            lent = 0;
        }
        if (count / ChunkFrames == chunks.Count) chunks.Add(new InputFrame[ChunkFrames]);
        chunks[count / ChunkFrames][count % ChunkFrames] = frame;
        count++;
    }
}
