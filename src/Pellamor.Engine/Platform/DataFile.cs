using Microsoft.Win32.SafeHandles;

namespace Pellamor.Engine;

/// <summary>
/// A file the game refused to read: not a regular file, or larger than its limit. An <see cref="IOException"/>, so
/// every reader's "cannot be read" path takes it; the message says what the file is or which limit it passed.
/// </summary>
public sealed class DataFileException(string message) : IOException(message);

/// <summary>
/// How the game opens the files it reads and writes in the data folder and the content folder. Only a regular file
/// is read: a FIFO would hang the start for ever and a device such as /dev/zero would fill the memory, so both are
/// named and refused without waiting on them. Every file is read against a limit on its size, checked before and
/// while reading. A file written whole goes to a temporary file of its own beside it, to the disk, then over the
/// old one, and the folder is synced, so a power cut leaves the old file or the new one, never an empty one.
/// </summary>
public static class DataFile
{
    /// <summary>The player's settings, bindings and profile: a few hundred bytes when written by the game.</summary>
    public const long SettingsLimit = 4L << 20;

    /// <summary>Ten hours of changing input is a few tens of megabytes; a real level's replay is a few kilobytes.</summary>
    public const long ReplayLimit = 256L << 20;

    /// <summary>A scene, template or settings file of the content folder.</summary>
    public const long ContentLimit = 16L << 20;

    /// <summary>The whole of a regular file of at most <paramref name="limit"/> bytes; <paramref name="what"/> names the limit in the message.</summary>
    public static byte[] ReadAll(string path, long limit, string what)
    {
        using var stream = OpenRead(path);
        var length = stream.Length;
        if (length > limit) throw TooLarge(limit, what);
        var bytes = new byte[length];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) return bytes[..read];
            read += n;
        }
        // It grew while it was read.
        if (stream.ReadByte() >= 0) throw TooLarge(limit, what);
        return bytes;
    }

    /// <summary>Opens an existing regular file for reading; anything else throws <see cref="DataFileException"/> naming what it is.</summary>
    public static FileStream OpenRead(string path)
    {
        if (!NativeFiles.Supported) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var handle = NativeFiles.Open(path, append: false);
        return new FileStream(RequireRegular(handle, path), FileAccess.Read);
    }

    /// <summary>Opens a file for appending whole records, created when missing; see <see cref="AppendFile"/>.</summary>
    public static AppendFile OpenAppend(string path)
    {
        if (!NativeFiles.Supported) return new AppendFile(path, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        SafeFileHandle handle;
        try
        {
            handle = NativeFiles.Open(path, append: true);
        }
        catch (IOException) when (NotRegular(path) is { } what)
        {
            // A FIFO with no reader refuses a writer that will not wait ("no such device"): say what it is.
            throw new DataFileException($"it is {what}, not a regular file");
        }
        return new AppendFile(path, RequireRegular(handle, path));
    }

    /// <summary>Null for a regular file or none at all; else what stands at the path, for a message.</summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!File.Exists(path) || !NativeFiles.Supported) return null;
        try
        {
            using var handle = NativeFiles.Open(path, append: false);
            var kind = NativeFiles.KindOf(handle, path);
            return kind == FileKind.Regular ? null : Describe(kind);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>, durably (see the class).</summary>
    public static void WriteDurably(string path, ReadOnlySpan<byte> bytes, string? stopBeforeRename = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        // A name of its own: two copies of the game writing at once never share a temporary file.
        var temporary = Path.Combine(folder, $"{Path.GetFileName(path)}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            if (stopBeforeRename is not null) TestStops.Reach(stopBeforeRename);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        if (NativeFiles.Supported) NativeFiles.SyncFolder(folder);
    }

    private static SafeFileHandle RequireRegular(SafeFileHandle handle, string path)
    {
        try
        {
            var kind = NativeFiles.KindOf(handle, path);
            if (kind != FileKind.Regular) throw new DataFileException($"it is {Describe(kind)}, not a regular file");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a file",
    };

    private static DataFileException TooLarge(long limit, string what) =>
        new($"it is larger than the {Megabytes(limit)} limit for {what}");

    private static string Megabytes(long bytes) => $"{bytes >> 20} MB";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left beside the file under a name nothing reads; the write's own fault is what gets reported.
        }
    }
}
