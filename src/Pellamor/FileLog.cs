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

    private void Emit(string level, string line)
    {
        observer?.Invoke(line);
        var stamped = $"{DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)} {level} {Printable.Escape(line)}\n";
        lock (gate)
        {
            if (file is null)
            {
                if (observer is null && level != "WARN") Console.Error.Write(stamped);
                return;
            }
            var bytes = Encoding.UTF8.GetBytes(stamped);
            try
            {
                file.Append(bytes);
                length += bytes.Length;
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
