namespace Pellamor.Desktop;

/// <summary>Whether a window can be opened at all: raylib crashes in native code when there is no display to open it on.</summary>
internal static class DisplayCheck
{
    public const string NoDisplay =
        "no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set); "
        + "run with --headless for no window, or under a virtual display with xvfb-run, e.g. xvfb-run -a pellamor";

    /// <summary>Null when a window can be tried, else the message for the player.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return IsSet("DISPLAY") || IsSet("WAYLAND_DISPLAY") ? null : NoDisplay;
    }

    private static bool IsSet(string name) => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name));
}
