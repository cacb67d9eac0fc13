using Pellamor.Desktop;
using Pellamor.Engine;
using static Raylib_cs.Raylib;

namespace Pellamor.Bench.Window;

/// <summary>A scene played from its replay one logic step and one drawn frame at a time, as the window-frame bench times it.</summary>
internal interface IFrameRun : IDisposable
{
    /// <summary>The window's still-frame cache, through which the renderers draw as in the game.</summary>
    StillFrames Still { get; }

    /// <summary>Each logic step's own time in microseconds, where a list is given.</summary>
    List<double>? stepped { get; set; }

    /// <summary>One step and one drawn frame; false, with nothing drawn, once the replay is over or the level left.</summary>
    bool Frame(WindowFrames.Timings? times, bool draw = true);

    /// <summary>As the window draws a frame: its sky covers the window, so there is no clear; the end of drawing is the caller's.</summary>
    static void Draw(World world, WorldRenderer scene, CanvasRenderer canvas, StillFrames still, int version, int width, int height)
    {
        BeginDrawing();
        still.Begin();
        scene.Draw(world, width, height);
        canvas.Draw(world, width, height, CanvasScale.For(width, height));
        still.End(width, height, version);
    }
}
