using System.Diagnostics;
using Pellamor.Engine;
using Pellamor.Runs;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// Runs the game in a desktop window: logic at a fixed 60 steps a second whatever the display's rate, drawing
/// once per displayed frame at most (<see cref="FramePacing"/>); the devices are read every frame. With a
/// screenshot asked for, it saves the frame after the last step and stops.
/// </summary>
internal static class WindowHost
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string Title = "Pellamor";

    /// <param name="muteKey">What M does, anywhere: the composition root's answer, as the window knows no game.</param>
    /// <param name="theatre">Where a kept run is watched from: the window gives it the stage to show it on.</param>
    public static int Run(World world, Options options, string contentRoot, Action? muteKey = null, RunTheatre? theatre = null)
    {
        // The art is made before the window opens: once the window shows, its frames follow at once.
        var artStarted = Stopwatch.GetTimestamp();
        var dataDir = DataDirectory.Resolve(options.DataDir);
        ArtSheets sheets;
        (int, byte[]) prepared;
        try
        {
            sheets = ArtSheets.Load(Path.Combine(contentRoot, ArtSheets.Relative));
            prepared = Art.Prepare(sheets, dataDir, Height, world.Log);
        }
        catch (ArtException e)
        {
            Console.Error.WriteLine($"pellamor: {e.Message}");
            return 1;
        }
        var artTime = Stopwatch.GetElapsedTime(artStarted);
        // Raylib's information lines would bury the game's own log; its warnings still show.
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.VSyncHint);
        InitWindow(Width, Height, Title);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("pellamor: the window could not be opened (see raylib's lines above); --headless runs without one");
            return 1;
        }
        // Escape belongs to the game (its pause), not to raylib's quit.
        SetExitKey(Rl.KeyboardKey.Null);
        WindowIcon.Set(contentRoot, world.Log);
        AddGamepadMappings(options, world.Log);
        FitToMonitor();
        SetWindowMinSize(320, 180);

        var stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        Console.CancelKeyPress += onCancel;
        var fonts = new Fonts(Path.Combine(contentRoot, Fonts.Relative), world.Log);
        var sound = SoundPlayer.Open(world.Log);
        Art? art = null;
        try
        {
            art = Art.Load(sheets, dataDir, GetScreenHeight(), world.Log, prepared);
            var stage = new Stage(world);
            if (theatre is not null) theatre.Stage = stage.Show;
            return Loop(stage, world, options, fonts, art, artTime, sound, muteKey, ref stop);
        }
        catch (ArtException e)
        {
            Console.Error.WriteLine($"pellamor: {e.Message}");
            return 1;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            art?.Dispose();
            sound.Dispose();
            fonts.Dispose();
            CloseWindow();
        }
    }

    private static int Loop(Stage stage, World world, Options options, Fonts fonts, Art art, TimeSpan artTime, SoundPlayer sound, Action? muteKey, ref bool stop)
    {
        var firstFrame = true;
        var clock = new FixedStepClock();
        var pause = new PauseWatch(world);
        using var still = new StillFrames(RaylibDraw.Instance, world.Log);
        var scene = new WorldRenderer(still.Calls, art, fonts);
        var canvas = new CanvasRenderer(fonts, still.Calls);
        var devices = new RaylibInput(world.Log);
        var pointers = new RaylibPointers();
        using var clicks = QuickClicks.Open();
        var lastStep = options.Screenshot is not null ? options.Frames ?? 1 : options.Frames;
        long stepsRun = 0;
        var frameRate = -1;

        while (!stop && !WindowShouldClose() && !world.Application.quitRequested)
        {
            if (IsKeyPressed(Rl.KeyboardKey.M)) muteKey?.Invoke();
            FollowFullscreenWish(world.Screen);
            var width = GetScreenWidth();
            var height = GetScreenHeight();
            var scale = CanvasScale.For(width, height);
            world.Screen.width = scale.Width;
            world.Screen.height = scale.Height;
            // The game keeps the window (full screen, frame rate, focus); what is shown gets the devices and is drawn.
            var shown = stage.Current;
            shown.Screen.width = scale.Width;
            shown.Screen.height = scale.Height;
            pause.Observe(IsWindowMinimized(), IsWindowFocused());
            var target = FramePacing.Target(world.Screen.frameRateCap, GetMonitorRefreshRate(GetCurrentMonitor()));
            if (target != frameRate) SetTargetFPS(frameRate = target);

            // Once per rendered frame; the provider holds each press until a step has seen it.
            devices.Poll(shown.Input.Provider);
            if (devices.FullScreenAsked) world.Screen.SwitchFullScreen();
            pointers.Poll(shown.Input.OnScreen, scale.Factor);
            PollPointer(shown.EventSystem, scale, clicks);
            long steps = clock.Advance(GetFrameTime(), shown.Time.pace);
            if (lastStep is { } last) steps = Math.Min(steps, last - stepsRun);
            for (var i = 0; i < steps && ReferenceEquals(shown, stage.Current); i++)
            {
                shown.Step();
                stage.Stepped();
            }
            stepsRun += steps;
            sound.Update(shown.Audio);
            var finished = lastStep is { } end && stepsRun >= end;

            // No clear: the world's sky or a menu's backdrop covers the whole window, and a software renderer pays for every pixel twice.
            fonts.Refresh();
            BeginDrawing();
            still.Begin();
            scene.Draw(shown, width, height);
            canvas.Draw(shown, width, height, scale);
            still.End(width, height, StillFrames.Version(fonts, art));
            if (finished && options.Screenshot is { } path)
            {
                var error = Screenshot.Save(path);
                if (error is not null)
                {
                    EndDrawing();
                    Console.Error.WriteLine($"pellamor: {error}");
                    return 1;
                }
                world.Log.Write($"screenshot: {width}x{height} after {stepsRun} frame{(stepsRun == 1 ? "" : "s")} saved to {path}");
            }
            EndDrawing();
            if (firstFrame)
            {
                firstFrame = false;
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                world.Log.Write($"window: first frame {since.TotalMilliseconds:0} ms after the start, {artTime.TotalMilliseconds:0} ms of it the art");
            }
            if (finished) break;
        }
        return 0;
    }

    /// <summary>The player's and the launcher's controller mappings, over raylib's own; one log line says what was read.</summary>
    private static void AddGamepadMappings(Options options, ILog log)
    {
        var (mappings, message) = GamepadMappings.Collect(Environment.GetEnvironmentVariable(GamepadMappings.Variable), DataDirectory.Resolve(options.DataDir));
        if (message is not null) log.Write(message);
        if (mappings.Length > 0 && SetGamepadMappings(mappings) <= 0) log.Warn("gamepads: the mapping library refused the mappings; the pads keep the built-in ones");
    }

    /// <summary>On a screen smaller than the window, the window takes the screen's size: the canvas scales down with it.</summary>
    private static void FitToMonitor()
    {
        var monitor = GetCurrentMonitor();
        var (screenWidth, screenHeight) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        if (screenWidth <= 0 || screenHeight <= 0 || (screenWidth >= Width && screenHeight >= Height)) return;
        SetWindowSize(Math.Min(Width, screenWidth), Math.Min(Height, screenHeight));
        SetWindowPosition(0, 0);
    }

    /// <summary>Borderless full screen on the window's monitor, with no mode change, whenever the game wishes it.</summary>
    private static void FollowFullscreenWish(Screen screen)
    {
        if (screen.fullScreen != IsWindowState(Rl.ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
    }

    /// <summary>The mouse, in canvas pixels; away from the window it hovers nothing.</summary>
    private static void PollPointer(EventSystem ui, CanvasScale scale, QuickClicks clicks)
    {
        var quickClick = clicks.TakeClick();
        var down = IsMouseButtonDown(Rl.MouseButton.Left);
        if (!IsCursorOnScreen() && !down)
        {
            ui.PointerLeft();
            return;
        }
        var at = scale.ToCanvas(GetMousePosition());
        // Pressed and let go since the last frame: the event system latches both, so a step still sees the click.
        if (quickClick && !down && !IsMouseButtonReleased(Rl.MouseButton.Left)) ui.SetPointer(at, true);
        ui.SetPointer(at, down);
    }
}
