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

    /// <summary>
    /// Whether SQLite found the file itself damaged or not a database, rather than failing to open or write it:
    /// a full, failing or read-only disk, or a folder where its journal goes, which setting the file aside
    /// would not mend and would lose the player's data to a fresh file the next time.
    /// </summary>
    public static bool IsDamage(Microsoft.Data.Sqlite.SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>
    /// "; the disk is full" when the folder's disk has no room left, else nothing: opening a store on a full disk
    /// fails as a plain "disk I/O error", which does not tell the player what to mend.
    /// </summary>
    public static string DiskFullNote(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace < NearlyFull ? "; the disk is full" : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return "";
        }
    }

    /// <summary>Why a sound SQLite file cannot be written, in words a player can act on; no closing full stop.</summary>
    public static Said WhyNotWritable(string path, Microsoft.Data.Sqlite.SqliteException e)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (DiskFullNote(folder).Length > 0) return new Said(EngineTexts.DiskFull);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (Directory.Exists(path + suffix)) return new Said(EngineTexts.JournalIsFolder, ("path", path + suffix));
        }
        if (!TakesNewFiles(folder)) return new Said(EngineTexts.FolderReadOnly, ("folder", folder));
        return new Said(EngineTexts.CannotWrite, ("path", path), ("error", e.Message.TrimEnd('.')));
    }

    /// <summary>Whether a new file can be made in <paramref name="folder"/>: SQLite says only that it cannot open its journal.</summary>
    public static bool TakesNewFiles(string folder)
    {
        var probe = Path.Combine(folder, $".pellamor-probe-{Environment.ProcessId}");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Less than a few database pages is as good as none.
    private const long NearlyFull = 64 * 1024;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
}
