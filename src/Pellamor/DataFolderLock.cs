namespace Pellamor;

/// <summary>
/// One copy of the game per data folder: an advisory lock on a file there, taken for the whole launch. The
/// system drops it when the process ends, however it ends, so a crash never leaves a stale lock behind.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pellamor.lock";

    private readonly FileStream? file;

    private DataFolderLock(FileStream? file) => this.file = file;

    /// <summary>
    /// The lock; or the message for a folder another copy holds. A folder where the file cannot be made at all
    /// (read-only) is used without it, with a log line: nothing can be written there by either copy.
    /// </summary>
    public static (DataFolderLock? Lock, string? Error, string? Note) Take(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (Directory.Exists(path)) return (null, $"{path} is a folder; the game keeps its lock file there: move the folder away", null);
        try
        {
            return (new DataFolderLock(Open(path, FileAccess.ReadWrite)), null, null);
        }
        catch (Exception e) when (e is UnauthorizedAccessException || (e is IOException && File.Exists(path) && !InUse(e)))
        {
            // A lock needs no write access: a read-only folder that has the file still keeps two copies apart.
            if (!File.Exists(path)) return (new DataFolderLock(null), null, $"the data folder's lock {path} cannot be made ({e.Message}); this launch runs without it");
            try
            {
                return (new DataFolderLock(Open(path, FileAccess.Read)), null, null);
            }
            catch (IOException again) when (InUse(again))
            {
                return (null, AlreadyRunning(dataDir), null);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return (new DataFolderLock(null), null, $"the data folder's lock {path} cannot be taken ({again.Message}); this launch runs without it");
            }
        }
        catch (IOException e) when (InUse(e))
        {
            return (null, AlreadyRunning(dataDir), null);
        }
        catch (IOException e)
        {
            return (new DataFolderLock(null), null, $"the data folder's lock {path} cannot be made ({e.Message}); this launch runs without it");
        }
    }

    private static FileStream Open(string path, FileAccess access) =>
        new(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None, 1, FileOptions.None);

    private static string AlreadyRunning(string dataDir) =>
        $"the game is already running with the data folder {dataDir}; close it first (or give this one another folder with --data-dir)";

    // EWOULDBLOCK on Linux (11) and macOS (35), the sharing violation on Windows.
    private static bool InUse(Exception e) => e is IOException && (e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33);

    public void Dispose() => file?.Dispose();
}
