using Pellamor.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>The game's icon on the window (and so in the task bar), from content/icons, drawn from release/pellamor.svg.</summary>
internal static class WindowIcon
{
    public const string Relative = "icons/pellamor.png";

    /// <summary>Sets the icon; without a usable file the window keeps the system's, and the log says why.</summary>
    public static void Set(string contentRoot, ILog log)
    {
        var path = Path.Combine(contentRoot, Relative);
        if (!File.Exists(path))
        {
            log.Write($"window: no icon at {path}; the window shows the system's");
            return;
        }
        var image = LoadImage(path);
        if (!IsImageValid(image))
        {
            log.Write($"window: the icon {path} is not an image raylib can read; the window shows the system's");
            return;
        }
        // The window system takes 8-bit RGBA only.
        ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }
}
