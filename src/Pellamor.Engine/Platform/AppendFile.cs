using Microsoft.Win32.SafeHandles;

namespace Pellamor.Engine;

/// <summary>
/// A file opened for appending (O_APPEND) that takes each record in one write, so records from several copies of
/// the game on one file interleave whole and never tear or overwrite each other.
/// </summary>
public sealed class AppendFile : IDisposable
{
    private readonly string path;
    private readonly SafeFileHandle? handle;
    private readonly FileStream? stream;

    internal AppendFile(string path, SafeFileHandle handle)
    {
        this.path = path;
        this.handle = handle;
    }

    internal AppendFile(string path, FileStream stream)
    {
        this.path = path;
        this.stream = stream;
    }

    public long Length => handle is not null ? RandomAccess.GetLength(handle) : stream!.Length;

    public void Append(ReadOnlySpan<byte> record)
    {
        if (handle is not null) NativeFiles.Write(handle, record, path);
        else
        {
            stream!.Write(record);
            stream.Flush();
        }
    }

    /// <summary>Puts what was appended on the disk.</summary>
    public void Sync()
    {
        if (handle is not null) RandomAccess.FlushToDisk(handle);
        else stream!.Flush(flushToDisk: true);
    }

    public void Dispose()
    {
        handle?.Dispose();
        stream?.Dispose();
    }
}
