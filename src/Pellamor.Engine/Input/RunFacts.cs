using System.Globalization;

namespace Pellamor.Engine;

/// <summary>The clock's time when a run first reached one of its level's checkpoints, by the checkpoint's number.</summary>
public readonly record struct Split(int Checkpoint, float Time);

/// <summary>
/// What a kept run says of itself in its replay's header: the build it was played on, its time, its splits (in the
/// order the run reached the checkpoints) and the best time of each segment between them that any run of the level
/// on the same route has made, the last segment ending at the finish. All of it optional: a solution replay has none.
/// <code>
/// build pellamor-build-1f2e3d4c5b6a7980a1b2c3d4
/// time 31.216663
/// splits 1:9.5 2:20.233332
/// segments 9.4 10.6 10.95
/// </code>
/// </summary>
public sealed record RunFacts(string? Build, float? Time, IReadOnlyList<Split> Splits, IReadOnlyList<float> Segments)
{
    public static readonly RunFacts None = new(null, null, [], []);

    public bool Empty => Build is null && Time is null && Splits.Count == 0 && Segments.Count == 0;

    /// <summary>Takes a header line that is one of the facts; false for any other word.</summary>
    internal static bool TryRead(ref RunFacts facts, string[] words, string file, int line)
    {
        switch (words[0])
        {
            case "build":
                if (words.Length != 2) throw new ReplayException(file, line, "expected \"build NAME\" with the build the run was played on");
                facts = facts with { Build = words[1] };
                return true;
            case "time":
                if (words.Length != 2 || !TrySeconds(words[1], out var time)) throw new ReplayException(file, line, "expected \"time SECONDS\" with the run's time");
                facts = facts with { Time = time };
                return true;
            case "splits":
                var splits = new List<Split>();
                foreach (var word in words.Skip(1))
                {
                    var colon = word.IndexOf(':');
                    if (colon < 1 || !int.TryParse(word[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var checkpoint) || !TrySeconds(word[(colon + 1)..], out var at))
                    {
                        throw new ReplayException(file, line, $"\"{word}\": a split is written CHECKPOINT:SECONDS");
                    }
                    splits.Add(new Split(checkpoint, at));
                }
                facts = facts with { Splits = splits };
                return true;
            case "segments":
                var segments = new List<float>();
                foreach (var word in words.Skip(1))
                {
                    if (!TrySeconds(word, out var seconds)) throw new ReplayException(file, line, $"\"{word}\": a segment is its seconds");
                    segments.Add(seconds);
                }
                facts = facts with { Segments = segments };
                return true;
            default:
                return false;
        }
    }

    internal void Write(TextWriter writer)
    {
        if (Build is not null) writer.Write($"build {Build}\n");
        if (Time is { } time) writer.Write($"time {Seconds(time)}\n");
        // Loops, not LINQ over these structs, which is not precompiled and would be compiled at every finish.
        if (Splits.Count > 0)
        {
            writer.Write("splits");
            for (var i = 0; i < Splits.Count; i++) writer.Write($" {Splits[i].Checkpoint.ToString(CultureInfo.InvariantCulture)}:{Seconds(Splits[i].Time)}");
            writer.Write('\n');
        }
        if (Segments.Count > 0)
        {
            writer.Write("segments");
            for (var i = 0; i < Segments.Count; i++) writer.Write($" {Seconds(Segments[i])}");
            writer.Write('\n');
        }
    }

    // The float's shortest text that reads back as the same float: a kept time compares exactly.
    private static string Seconds(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static bool TrySeconds(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
