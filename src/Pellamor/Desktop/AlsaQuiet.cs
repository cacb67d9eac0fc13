using System.Runtime.InteropServices;

namespace Pellamor.Desktop;

/// <summary>
/// On Linux, raylib's audio opens ALSA, which writes dozens of lines to standard error on a machine with no sound
/// card. The game says so itself in one line, so ALSA's error handler is swapped for one that writes nothing.
/// The library is left loaded: the handler is ALSA's global, shared with raylib's own load of it.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool done;

    public static void Apply()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)) return;
        var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)export;
        setHandler(&Ignore);
    }

    // ALSA passes printf-style arguments after these; a handler that reads none of them may ignore them.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
