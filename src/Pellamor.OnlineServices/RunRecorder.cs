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
    private Scene? scene;

    public RunRecorder(World world)
    {
        this.world = world;
        for (var i = 0; i < ChunksAtStart; i++) chunks.Add(new InputFrame[ChunkFrames]);
        world.Input.Sampled += Sampled;
    }

    /// <summary>The run so far, as a replay that starts in its scene; null before the first step.</summary>
    public Replay? Run()
    {
        if (scene is null) return null;
        var frames = new InputFrame[count];
        for (var copied = 0; copied < count; copied += ChunkFrames)
            chunks[copied / ChunkFrames].AsSpan(0, Math.Min(ChunkFrames, count - copied)).CopyTo(frames.AsSpan(copied));
        return new Replay(scene.buildIndex, frames, world.Input.Actions);
    }

    private void Sampled(InputFrame frame)
    {
        var active = world.SceneManager.activeScene;
        if (!ReferenceEquals(active, scene))
        {
            scene = active;
            count = 0;
        }
        if (count / ChunkFrames == chunks.Count) chunks.Add(new InputFrame[ChunkFrames]);
        chunks[count / ChunkFrames][count % ChunkFrames] = frame;
        count++;
    }
}
