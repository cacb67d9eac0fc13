using System.Reflection;

namespace Pellamor;

/// <summary>The game's version, as the project file sets it: what --version prints and each launch's log line names.</summary>
internal static class GameVersion
{
    public static string Current { get; } = Read();

    /// <summary>"pellamor 0.1.0": the name and the version, as --version prints it.</summary>
    public static string Banner => $"pellamor {Current}";

    private static string Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "unknown";
        // A build metadata suffix ("+sha") says nothing the player needs.
        var plus = informational.IndexOf('+');
        return plus < 0 ? informational : informational[..plus];
    }
}
