using Pellamor.Engine;

namespace Pellamor.OnlineServices;

/// <summary>
/// The input of the run now being played, from the step its scene came in: what a score's replay is. A new scene
/// (a restart too) starts a new run.
/// </summary>
public sealed class RunRecorder
{
    private readonly World world;
    private readonly List<InputFrame> frames = new();
    private Scene? scene;

    public RunRecorder(World world)
    {
        this.world = world;
        world.Input.Sampled += Sampled;
    }

    /// <summary>The run so far, as a replay that starts in its scene; null before the first step.</summary>
    public Replay? Run() => scene is null ? null : new Replay(scene.buildIndex, frames.ToList(), world.Input.Actions);

    private void Sampled(InputFrame frame)
    {
        var active = world.SceneManager.activeScene;
        if (!ReferenceEquals(active, scene))
        {
            scene = active;
            frames.Clear();
        }
        frames.Add(frame);
    }
}
