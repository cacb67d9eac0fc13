using System.Globalization;
using System.Text;
using Pellamor.Engine;

namespace Pellamor;

/// <summary>
/// The log, pellamor.log in the data folder: every line with its UTC time and level, each launch opened by a line
/// with the version. Lines are appended whole, one write each, so copies of the game sharing the folder never tear
/// each other's lines. A file past <see cref="MaxBytes"/> is rotated to pellamor.log.1 (and on, the oldest dropped)
/// at a launch or when this launch has filled it. Standard output stays free for what a command prints; warnings
/// also go to standard error, and every line does when the file cannot be written. A run that reports on its own
/// hands each line to an observer instead of the console.
/// </summary>
internal sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "pellamor.log";
    public const long MaxBytes = 1L << 20;
    public const int OldFiles = 4;

    private readonly string path;
    private readonly Action<string>? observer;
    private readonly object gate = new();
    private AppendFile? file;
    private long length;

    public FileLog(string dataDir, Action<string>? observer = null)
    {
        this.observer = observer;
        path = Path.Combine(dataDir, FileName);
        Open();
        Emit("INFO", $"launch: {GameVersion.Banner}, process {Environment.ProcessId}");
    }

    public void Write(string line) => Emit("INFO", line);

    /// <summary>Also on standard error, where a player who started the game from a terminal sees it.</summary>
    public void Warn(string line)
    {
        if (observer is null) Console.Error.WriteLine($"pellamor: {Printable.Escape(line)}");
        Emit("WARN", line);
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    // A line is put together in buffers kept for it, under the gate, so a step that logs allocates nothing.
    private char[] lineChars = new char[256];
    private byte[] lineBytes = new byte[1024];

    private void Emit(string level, string line)
    {
        observer?.Invoke(line);
        var escaped = Printable.Escape(line);
        lock (gate)
        {
            var stamped = Stamp(level, escaped);
            if (file is null)
            {
                if (observer is null && level != "WARN") Console.Error.Write(stamped);
                return;
            }
            var count = Encoding.UTF8.GetMaxByteCount(stamped.Length);
            if (lineBytes.Length < count) lineBytes = new byte[count];
            count = Encoding.UTF8.GetBytes(stamped, lineBytes);
            try
            {
                file.Append(lineBytes.AsSpan(0, count));
                length += count;
            }
            catch (IOException e)
            {
                // Once is enough (the disk is full, most likely); the lines go to standard error from here on.
                Console.Error.WriteLine($"pellamor: cannot write the log file {path} ({e.Message}); logging to standard error only");
                file.Dispose();
                file = null;
                if (observer is null && level != "WARN") Console.Error.Write(stamped);
                return;
            }
            if (length >= MaxBytes)
            {
                file.Dispose();
                file = null;
                Open();
            }
        }
    }

    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    /// <summary>"time LEVEL line\n" in the kept characters.</summary>
    private ReadOnlySpan<char> Stamp(string level, string line)
    {
        var needed = TimeFormat.Length + level.Length + line.Length + 3;
        if (lineChars.Length < needed) lineChars = new char[needed * 2];
        var at = DateTime.UtcNow.TryFormat(lineChars, out var written, TimeFormat, CultureInfo.InvariantCulture) ? written : 0;
        lineChars[at++] = ' ';
        level.CopyTo(lineChars.AsSpan(at));
        at += level.Length;
        lineChars[at++] = ' ';
        line.CopyTo(lineChars.AsSpan(at));
        at += line.Length;
        lineChars[at++] = '\n';
        return lineChars.AsSpan(0, at);
    }

    private void Open()
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length >= MaxBytes) Rotate();
            file = DataFile.OpenAppend(path);
            length = file.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"pellamor: cannot write the log file {path} ({e.Message}); logging to standard error only");
            file = null;
        }
    }

    /// <summary>pellamor.log becomes pellamor.log.1, .1 becomes .2 and so on; the oldest goes.</summary>
    private void Rotate()
    {
        for (var n = OldFiles - 1; n >= 0; n--)
        {
            try
            {
                File.Move(n == 0 ? path : $"{path}.{n}", $"{path}.{n + 1}", overwrite: true);
            }
            catch (FileNotFoundException)
            {
                // Not there yet, or another copy of the game rotated it a moment ago.
            }
        }
    }
}
