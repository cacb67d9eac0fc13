namespace Pellamor.Tests.Support;

/// <summary>pellamor.log as its lines' messages, without the time and level in front of each.</summary>
public static class LogFile
{
    public static string[] Messages(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "pellamor.log")).Select(Message).ToArray();

    /// <summary>"2026-01-02T03:04:05.678Z INFO text" gives "text".</summary>
    public static string Message(string line)
    {
        var parts = line.Split(' ', 3);
        return parts.Length == 3 ? parts[2] : line;
    }
}
