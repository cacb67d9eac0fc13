namespace Pellamor;

/// <summary>The per-user folder where progress, settings and the log live.</summary>
internal static class DataDirectory
{
    public static string Resolve(string? fromCommandLine)
    {
        if (!string.IsNullOrEmpty(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pellamor");
            // Without DoNotVerify a home folder that does not exist yet comes back as "", and the data folder
            // would land wherever the game happened to be started from.
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(home, ".local", "share", "pellamor");
        }
        // Windows: %LOCALAPPDATA%; macOS: ~/Library/Application Support.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(local, "Pellamor");
    }

    /// <summary>
    /// Null when the folder is there or can be made; else why not, naming the file that stands in its way. The
    /// system's own message ("Could not find a part of the path") does not say that the path runs into a file.
    /// </summary>
    public static string? Problem(string dataDir)
    {
        for (var path = dataDir; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (Directory.Exists(path)) return null;
            if (File.Exists(path))
            {
                return path == dataDir
                    ? $"the data folder {dataDir} is a file, not a folder; move the file or choose another folder with --data-dir"
                    : $"the data folder {dataDir} cannot be made: {path} is a file, not a folder; move the file or choose another folder with --data-dir";
            }
        }
        return null;
    }
}
