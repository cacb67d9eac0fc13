using System.Diagnostics;
using Pellamor.Desktop;
using Pellamor.Engine;
using Pellamor.LocalServices;
using Pellamor.Runs;
using static Raylib_cs.Raylib;

namespace Pellamor.Bench.Window;

/// <summary>
/// A level made wider by the scale bench (<see cref="Scale.WideLevels"/>), from its own content folder, played from
/// the shipped level's replay in the world a server's check plays in, and drawn by the window's renderers.
/// </summary>
internal sealed class WideRun : IFrameRun
{
    private readonly SqliteProgressStore store = SqliteProgressStore.InMemory();
    private readonly World world;
    private readonly ReplaySource input;
    private readonly int buildIndex;
    private readonly WorldRenderer scene;
    private readonly CanvasRenderer canvas;
    private readonly Fonts fonts;
    private readonly Art art;

    public WideRun(string content, Replay replay, Fonts fonts, Art art)
    {
        var (game, error) = HeadlessGame.Open(content);
        if (game is null) throw new InvalidOperationException(error);
        this.fonts = fonts;
        this.art = art;
        world = game.NewWorld(store, new Support.NullLog());
        if (!world.SceneManager.LoadNow(replay.Scene)) throw new InvalidOperationException($"scene {replay.Scene} cannot be loaded from {content}");
        input = new ReplaySource(replay, world.Input.Provider);
        world.Input.Source = input;
        buildIndex = replay.Scene;
        scene = new WorldRenderer(Still.Calls, art, fonts);
        canvas = new CanvasRenderer(fonts, Still.Calls);
    }

    public StillFrames Still { get; } = new(RaylibDraw.Instance, new Support.NullLog());

    public List<double>? stepped { get; set; }

    public bool Frame(WindowFrames.Timings? times, bool draw = true)
    {
        if (input.Finished) return false;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        world.Step();
        stepped?.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        if (world.SceneManager.activeScene.buildIndex != buildIndex) return false;
        if (!draw) return true;
        IFrameRun.Draw(world, scene, canvas, Still, StillFrames.Version(fonts, art), WindowFrames.Width, WindowFrames.Height);
        var submitted = Stopwatch.GetTimestamp();
        EndDrawing();
        times?.Add(start, submitted, Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread() - allocated);
        return true;
    }

    public void Dispose()
    {
        Still.Dispose();
        store.Dispose();
    }
}
