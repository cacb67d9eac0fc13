using System.Diagnostics;

namespace Pellamor.Tests.Support;

/// <summary>
/// A small tmpfs of its own, to fill up: the only honest way to see what a full disk does. Mounting needs root
/// on Linux; where it is refused, tests that need one are skipped with the reason.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    private readonly string filler;

    public TinyDisk(int kilobytes = 512)
    {
        Path = Directory.CreateTempSubdirectory("pellamor-disk-").FullName;
        var error = Mount(Path, kilobytes);
        if (error is not null)
        {
            Directory.Delete(Path);
            throw new InvalidOperationException($"cannot mount a tmpfs: {error}");
        }
        filler = System.IO.Path.Combine(Path, "filler");
    }

    public string Path { get; }

    /// <summary>Why no tiny disk can be had here, or null when one can.</summary>
    public static string? WhyNot { get; } = Probe();

    /// <summary>Writes one file until the disk refuses another byte.</summary>
    public void Fill()
    {
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            for (var i = 0; i < 1_000_000; i++) stream.Write(block);
        }
        catch (IOException)
        {
        }
        // The last partial block, byte by byte, so not even a small page fits.
        try
        {
            for (var i = 0; i < block.Length; i++) stream.WriteByte(0);
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(filler);

    /// <summary>Mounts the disk read-only (or writable again): the one way to refuse writes to a root user.</summary>
    public void ReadOnly(bool readOnly = true)
    {
        var (code, errors) = Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path);
        if (code != 0) throw new InvalidOperationException($"cannot remount {Path}: {errors}");
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        Directory.Delete(Path, recursive: true);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a tmpfs to fill is only made on Linux";
        var dir = Directory.CreateTempSubdirectory("pellamor-disk-probe-").FullName;
        try
        {
            var error = Mount(dir, 64);
            if (error is not null) return $"mounting a tmpfs was refused ({error}); run the tests as root to check a full disk";
            Run("umount", dir);
            return null;
        }
        finally
        {
            Directory.Delete(dir);
        }
    }

    private static string? Mount(string dir, int kilobytes) =>
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir) is var (code, errors) && code == 0 ? null : errors.Trim();

    private static (int Code, string Errors) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, errors);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}

/// <summary>A fact that needs a <see cref="TinyDisk"/>: skipped, with the reason, where none can be mounted.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (TinyDisk.WhyNot is { } reason) Skip = reason;
    }
}
