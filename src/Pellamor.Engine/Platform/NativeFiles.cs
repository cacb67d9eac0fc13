using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Pellamor.Engine;

/// <summary>
/// The few file calls .NET does not offer on Unix: opening without blocking (a FIFO's open waits for a writer for
/// ever), asking what the opened thing is, appending with O_APPEND, and syncing a folder after a rename.
/// </summary>
internal static class NativeFiles
{
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>Opens for reading, or for appending (created when missing); throws <see cref="IOException"/> with the system's reason.</summary>
    public static SafeFileHandle Open(string path, bool append)
    {
        var flags = Flags.NonBlock | Flags.CloseOnExec | (append ? Flags.WriteOnly | Flags.Append | Flags.Create : 0);
        var fd = open(path, flags, Convert.ToInt32("644", 8));
        if (fd < 0) throw Failure(path);
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>What an open file is, by the type bits of its mode.</summary>
    public static FileKind KindOf(SafeFileHandle handle, string path)
    {
        int mode;
        if (OperatingSystem.IsLinux())
        {
            // statx's layout is the same on every Linux architecture; stat's is not.
            var buffer = new byte[256];
            if (statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, buffer) != 0) throw Failure(path);
            mode = BitConverter.ToUInt16(buffer, 28);
        }
        else
        {
            var buffer = new byte[256];
            if (fstat((int)handle.DangerousGetHandle(), buffer) != 0) throw Failure(path);
            mode = BitConverter.ToUInt16(buffer, 4);
        }
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    /// <summary>Writes all of <paramref name="bytes"/> in one call, as O_APPEND needs for lines that never tear.</summary>
    public static void Write(SafeFileHandle handle, ReadOnlySpan<byte> bytes, string path)
    {
        var done = 0;
        while (done < bytes.Length)
        {
            var wrote = write((int)handle.DangerousGetHandle(), ref MemoryMarshal.GetReference(bytes[done..]), bytes.Length - done);
            if (wrote < 0)
            {
                if (Marshal.GetLastPInvokeError() == Interrupted) continue;
                throw Failure(path);
            }
            done += (int)wrote;
        }
    }

    /// <summary>Puts a folder's entries (a rename into it) on the disk.</summary>
    public static void SyncFolder(string folder)
    {
        var fd = open(folder, Flags.CloseOnExec | Flags.Directory, 0);
        if (fd < 0) throw Failure(folder);
        try
        {
            if (fsync(fd) != 0) throw Failure(folder);
        }
        finally
        {
            close(fd);
        }
    }

    private static IOException Failure(string path)
    {
        var code = Marshal.GetLastPInvokeError();
        return new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(code)}", code);
    }

    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int Interrupted = 4;

    private static class Flags
    {
        private static readonly bool Linux = OperatingSystem.IsLinux();
        public static readonly int WriteOnly = 1;
        public static readonly int Append = Linux ? 0x400 : 0x8;
        public static readonly int Create = Linux ? 0x40 : 0x200;
        public static readonly int NonBlock = Linux ? 0x800 : 0x4;
        public static readonly int CloseOnExec = Linux ? 0x80000 : 0x1000000;
        public static readonly int Directory = Linux ? 0x10000 : 0x100000;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fstat(int fd, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, ref byte buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}

internal enum FileKind { Regular, Folder, Fifo, CharacterDevice, BlockDevice, Socket, Other }
