using System.Text.Json;
using Pellamor.Engine;
using Pellamor.Game.Platform;

namespace Pellamor.LocalServices;

/// <summary>
/// Analytics kept on this machine: one JSON line per event appended to analytics.jsonl in the data folder, with
/// the time (UTC), this launch's session and the event's parameters. A write that fails costs the event and a
/// log line, never the game. Each line is on the disk before the call returns; a launch that finds the file ending
/// part-way through a line (the last one was cut short) starts its own on a fresh line, so the fragment spoils only
/// itself. Given a <see cref="DurableWriter"/>, the line is made at once, into a buffer kept from event to event, and
/// written by it, in order with the game's other saves, so the caller neither waits for the disk nor allocates. With the player's switch off (<see cref="Enabled"/>) nothing is written: no line and no file.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonEncodedText TimeName = JsonEncodedText.Encode("time");
    private static readonly JsonEncodedText SessionName = JsonEncodedText.Encode("session");
    private static readonly JsonEncodedText EventName = JsonEncodedText.Encode("event");
    private static readonly JsonEncodedText ParametersName = JsonEncodedText.Encode("parameters");

    private readonly ILog log;
    private readonly TimeProvider clock;
    private readonly DurableWriter? writer;
    private readonly AnalyticsLines lines = new();
    private readonly Action writeNext;
    // Something other than a file holds the name: no event is written this launch.
    private readonly bool refused;

    public LocalAnalytics(string dataDir, ILog log, TimeProvider? clock = null, string? sessionId = null, DurableWriter? writer = null)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        this.log = log;
        this.writer = writer;
        writeNext = WriteNext;
        this.clock = clock ?? TimeProvider.System;
        SessionId = sessionId ?? Guid.NewGuid().ToString("N");
        if (DataFile.NotRegular(Path) is { } what)
        {
            log.Warn($"analytics: {Path} is {what}, not a regular file; no events are written this launch");
            refused = true;
            return;
        }
        EndTornLine();
    }

    public string Path { get; }
    public string SessionId { get; }

    /// <summary>Asked before every event: the player's analytics switch. Unset, every event is written.</summary>
    public Func<bool>? Enabled { get; init; }

    public void SendAdEvent(AdAnalyticsEvent kind, bool rewarded, string placementId)
    {
        if (Begin(AdAnalyticsEvents.Name(kind)) is not { } line) return;
        line.Json.WriteBoolean(AdAnalyticsEvents.Rewarded, rewarded);
        line.Json.WriteString(AdAnalyticsEvents.PlacementId, placementId);
        End(line);
    }

    public void SendEvent(string eventName, IReadOnlyList<TrackerParameter> parameters)
    {
        if (Begin(eventName) is not { } line) return;
        // A key written twice keeps its last value, in the place it first had, so every line stays an object with unique names.
        for (var i = 0; i < parameters.Count; i++)
        {
            var key = parameters[i].key;
            if (KeyBefore(parameters, i, key)) continue;
            var value = parameters[i].value;
            for (var later = i + 1; later < parameters.Count; later++)
                if (parameters[later].key == key) value = parameters[later].value;
            line.Json.WriteString(key, value);
        }
        End(line);
    }

    private static bool KeyBefore(IReadOnlyList<TrackerParameter> parameters, int index, string key)
    {
        for (var i = 0; i < index; i++)
            if (parameters[i].key == key) return true;
        return false;
    }

    /// <summary>A line from the pool with the time, the session and the event written, its parameters opened; null when nothing is to be written.</summary>
    private AnalyticsLine? Begin(string eventName)
    {
        if (refused) return null;
        if (Enabled is { } enabled && !enabled()) return null;
        var line = lines.Take(eventName);
        Span<byte> time = stackalloc byte[32];
        clock.GetUtcNow().UtcDateTime.TryFormat(time, out var written, "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
        var json = line.Json;
        json.WriteStartObject();
        json.WriteString(TimeName, time[..written]);
        json.WriteString(SessionName, SessionId);
        json.WriteString(EventName, eventName);
        json.WriteStartObject(ParametersName);
        return line;
    }

    private void End(AnalyticsLine line)
    {
        line.Close();
        lines.Ready(line);
        if (writer is null) WriteNext();
        else writer.Post(writeNext);
    }

    // Posted as one delegate made once: the lines are taken in the order they were posted, as the writer runs them.
    private void WriteNext()
    {
        var line = lines.Next();
        try
        {
            using var file = DataFile.OpenAppend(Path);
            file.Append(line.Bytes);
            file.Sync();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"analytics: event {line.EventName} not written to {Path}: {e.Message}");
        }
        finally
        {
            lines.Return(line);
        }
    }

    /// <summary>
    /// A file that does not end in a newline lost the end of its last line (killed, or the disk filled, mid-write).
    /// The fragment is kept as it is, for whoever reads the file to skip, and closed with a newline: appended to,
    /// it would swallow the next event too.
    /// </summary>
    private void EndTornLine()
    {
        // A first launch has nothing to mend; asking first spares it the exception, dear in a process's first second.
        if (!File.Exists(Path)) return;
        try
        {
            using var file = new FileStream(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            if (file.Length == 0) return;
            file.Seek(-1, SeekOrigin.End);
            if (file.ReadByte() == '\n') return;
            var torn = TornLength(file);
            file.Seek(0, SeekOrigin.End);
            file.WriteByte((byte)'\n');
            file.Flush(flushToDisk: true);
            log.Write($"analytics: {Path} ended in a line cut short ({torn} bytes after the last whole line); it is skipped, and new events start on a fresh line");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Gone since it was asked for, or no folder to write in: nothing to mend, and each event's write reports its own fault.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"analytics: {Path} could not be checked for a line cut short: {e.Message}");
        }
    }

    /// <summary>How many bytes follow the last newline, reading back from the end a block at a time.</summary>
    private static long TornLength(FileStream file)
    {
        var block = new byte[4096];
        var end = file.Length;
        while (end > 0)
        {
            var start = Math.Max(0, end - block.Length);
            file.Seek(start, SeekOrigin.Begin);
            file.ReadExactly(block, 0, (int)(end - start));
            var newline = Array.LastIndexOf(block, (byte)'\n', (int)(end - start) - 1);
            if (newline >= 0) return file.Length - (start + newline + 1);
            end = start;
        }
        return file.Length;
    }
}
