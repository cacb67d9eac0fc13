using Pellamor.Engine;

namespace Pellamor;

/// <summary>
/// Where a run's input comes from and goes to: --replay puts a recorded run in place of the devices, --record keeps
/// every logic frame's input and writes it when the game stops. A replay fixes the scene the run starts in.
/// </summary>
internal sealed class RunInput
{
    private readonly Options options;
    private readonly Replay? replay;
    private readonly List<InputFrame> recorded = new();
    private ReplaySource? source;
    private World? world;

    private RunInput(Options options, Replay? replay)
    {
        this.options = options;
        this.replay = replay;
    }

    /// <summary>The options with the replay's scene; or the message for a replay that cannot be used, with its exit code.</summary>
    public static (RunInput? Input, Options Options, string? Error, int ExitCode) Prepare(Options options)
    {
        if (options.Replay is null) return (new RunInput(options, null), options, null, 0);
        var (bindings, bindingsError) = GameBoot.ShippedBindings();
        if (bindings is null) return (null, options, bindingsError, 1);
        Replay replay;
        try
        {
            replay = Replay.Load(options.Replay, bindings.Actions);
        }
        catch (ReplayException e)
        {
            return (null, options, $"bad replay: {e.Message}", 1);
        }
        if (options.Scene is { } scene && scene != replay.Scene)
        {
            return (null, options, $"--scene {scene}: the replay {options.Replay} starts in scene {replay.Scene}", 2);
        }
        var withScene = options with { Scene = replay.Scene };
        return (new RunInput(withScene, replay), withScene, null, 0);
    }

    /// <summary>True once a replay has fed its last frame; never without one.</summary>
    public bool ReplayOver => source?.Finished == true;

    public void Attach(World world)
    {
        this.world = world;
        if (replay is not null)
        {
            source = new ReplaySource(replay, world.Input.Provider);
            world.Input.Source = source;
        }
        if (options.Record is not null) world.Input.Sampled += recorded.Add;
    }

    /// <summary>Writes the recording, if one was asked for; the message when it cannot be written.</summary>
    public string? Finish()
    {
        if (options.Record is not { } path) return null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            using var writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false));
            new Replay(options.Scene ?? 0, recorded, world!.Input.Actions).Write(writer);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write the recording {path}: {e.Message}";
        }
    }
}
