using Pellamor.Engine;

namespace Pellamor;

/// <summary>
/// The log: every line to standard output (or, for a run that reports on its own, to an observer instead) and,
/// when the data folder allows, to pellamor.log.
/// </summary>
internal sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "pellamor.log";

    private readonly string path;
    private readonly Action<string>? observer;
    private StreamWriter? file;

    public FileLog(string dataDir, Action<string>? observer = null)
    {
        this.observer = observer;
        path = Path.Combine(dataDir, FileName);
        try
        {
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"pellamor: cannot write the log file {path} ({e.Message}); logging to the console only");
        }
    }

    public void Write(string line)
    {
        if (observer is not null) observer(line);
        else Console.Out.WriteLine(line);
        try
        {
            file?.WriteLine(line);
        }
        catch (IOException e)
        {
            // Once is enough (the disk is full, most likely); the lines still reach the console.
            Console.Error.WriteLine($"pellamor: cannot write the log file {path} ({e.Message}); logging to the console only");
            Close();
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // The lines it still held are the ones that would not fit: they went to the console.
        }
        file = null;
    }
}
