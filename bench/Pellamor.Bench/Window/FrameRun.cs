using System.Diagnostics;
using Pellamor.Desktop;
using Pellamor.Engine;
using Pellamor.Runs;
using static Raylib_cs.Raylib;

namespace Pellamor.Bench.Window;

/// <summary>A scene played from its replay one logic step and one drawn frame at a time, as the window-frame bench times it.</summary>
internal abstract class FrameRun : IDisposable
{
    private readonly WorldRenderer scene;
    private readonly CanvasRenderer canvas;
    private readonly Fonts fonts;
    private readonly Art art;
    private ReplaySource? input;
    private int buildIndex;

    protected FrameRun(Fonts fonts, Art art)
    {
        this.fonts = fonts;
        this.art = art;
        scene = new WorldRenderer(Still.Calls, art, fonts);
        canvas = new CanvasRenderer(fonts, Still.Calls);
    }

    public abstract World World { get; }

    /// <summary>The window's still-frame cache, through which the renderers draw as in the game.</summary>
    public StillFrames Still { get; } = new(RaylibDraw.Instance, new Support.NullLog());

    /// <summary>Each logic step's own time in microseconds, where a list is given.</summary>
    public List<double>? stepped { get; set; }

    /// <summary>Where the step runs when not on this thread: one of its own on a core of its own.</summary>
    public StepThread? stepThread { get; set; }

    /// <summary>Feeds <paramref name="replay"/> to the world's input; the run ends when it does or the level is left.</summary>
    protected void Play(Replay replay)
    {
        input = new ReplaySource(replay, World.Input.Provider);
        World.Input.Source = input;
        buildIndex = replay.Scene;
    }

    /// <summary>One step and one drawn frame; false, with nothing drawn, once the replay is over or the level left (it ends on the level-complete panel).</summary>
    public bool Frame(WindowFrames.Timings? times, bool draw = true)
    {
        if (input is null || input.Finished) return false;
        var world = World;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        if (stepThread is { } own) own.Run(timedStep ??= TimedStep);
        else
        {
            world.Step();
            stepped?.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        if (world.SceneManager.activeScene.buildIndex != buildIndex) return false;
        if (!draw) return true;
        Draw(world, scene, canvas, Still, StillFrames.Version(fonts, art), WindowFrames.Width, WindowFrames.Height);
        var submitted = Stopwatch.GetTimestamp();
        EndDrawing();
        times?.Add(start, submitted, Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread() - allocated);
        return true;
    }

    private Action? timedStep;

    private void TimedStep()
    {
        var start = Stopwatch.GetTimestamp();
        World.Step();
        stepped?.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
    }

    public virtual void Dispose() => Still.Dispose();

    /// <summary>As the window draws a frame: its sky covers the window, so there is no clear; the end of drawing is the caller's.</summary>
    private static void Draw(World world, WorldRenderer scene, CanvasRenderer canvas, StillFrames still, int version, int width, int height)
    {
        BeginDrawing();
        still.Begin();
        scene.Draw(world, width, height);
        canvas.Draw(world, width, height, CanvasScale.For(width, height));
        still.End(width, height, version);
    }
}
