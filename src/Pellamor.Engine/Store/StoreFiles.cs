namespace Pellamor.Engine;

/// <summary>Setting a damaged SQLite file (or whatever else holds its name) aside, with its journal files, under a name that is never reused.</summary>
public static class StoreFiles
{
    /// <summary>Moves <paramref name="path"/> and its -wal and -shm files aside; returns the new name, or null when it could not.</summary>
    public static string? MoveAside(string path)
    {
        // A folder in the file's place blocks the store just as a damaged file does, and is set aside the same way.
        var isFolder = Directory.Exists(path);
        if (!isFolder && !File.Exists(path)) return null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.bad-{stamp}";
        for (var n = 2; Path.Exists(aside); n++) aside = $"{path}.bad-{stamp}-{n}";
        try
        {
            if (isFolder) Directory.Move(path, aside);
            else File.Move(path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            }
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
