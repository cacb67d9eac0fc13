using Pellamor.Engine;

namespace Pellamor;

/// <summary>The log: every line to standard output and, when the data folder allows, to pellamor.log.</summary>
internal sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "pellamor.log";

    private readonly StreamWriter? file;

    public FileLog(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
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
        Console.Out.WriteLine(line);
        try
        {
            file?.WriteLine(line);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"pellamor: log file write failed: {e.Message}");
        }
    }

    public void Dispose() => file?.Dispose();
}
