using System.Buffers;
using System.Text.Json;

namespace Pellamor.LocalServices;

/// <summary>One analytics line being made or waiting for the disk: its buffer and JSON writer are kept for the next.</summary>
internal sealed class AnalyticsLine
{
    private readonly ArrayBufferWriter<byte> buffer = new(256);

    public AnalyticsLine() => Json = new Utf8JsonWriter(buffer);

    public Utf8JsonWriter Json { get; }
    public string EventName { get; private set; } = "";
    public ReadOnlySpan<byte> Bytes => buffer.WrittenSpan;

    public void Open(string eventName)
    {
        EventName = eventName;
        buffer.ResetWrittenCount();
        Json.Reset(buffer);
    }

    /// <summary>Ends the parameters and the event, and the line.</summary>
    public void Close()
    {
        Json.WriteEndObject();
        Json.WriteEndObject();
        Json.Flush();
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
    }
}

/// <summary>
/// The lines made on the game's thread and written, in the same order, on the writer's: a line goes back to the
/// pool once written, so a launch makes only as many as were ever waiting at once.
/// </summary>
internal sealed class AnalyticsLines
{
    private readonly object gate = new();
    private readonly Stack<AnalyticsLine> free = new(4);
    private readonly Queue<AnalyticsLine> waiting = new(4);

    // Made with the launch, so a level's first events find a line ready rather than making one in their step.
    public AnalyticsLines()
    {
        for (var i = 0; i < 2; i++) free.Push(new AnalyticsLine());
    }

    public AnalyticsLine Take(string eventName)
    {
        AnalyticsLine line;
        lock (gate) line = free.Count > 0 ? free.Pop() : new AnalyticsLine();
        line.Open(eventName);
        return line;
    }

    /// <summary>A whole line waits its turn: each write takes the oldest waiting.</summary>
    public void Ready(AnalyticsLine line)
    {
        lock (gate) waiting.Enqueue(line);
    }

    public AnalyticsLine Next()
    {
        lock (gate) return waiting.Dequeue();
    }

    public void Return(AnalyticsLine line)
    {
        lock (gate) free.Push(line);
    }
}
