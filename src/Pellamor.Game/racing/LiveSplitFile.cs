using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Pellamor.Game.Racing;

/// <summary>
/// A whole-game run's record as a LiveSplit splits file (.lss, XML), which that timer opens as it is: a segment
/// per level, its personal-best split (the running clock at the level's end in the best run) and its best segment
/// ever, both as real time; the number of finished attempts. The game keeps its own record in the same file.
/// </summary>
public static class LiveSplitFile
{
    public const string GameName = "Pellamor";
    // The speedrunning name of a run of the whole game, as the timer's players know it.
    public const string Category = "Any%";
    private const string PersonalBest = "Personal Best";

    public sealed record Record(IReadOnlyList<float> BestSplits, IReadOnlyList<float> BestSegments, int Attempts)
    {
        public float? BestTime => BestSplits.Count > 0 ? BestSplits[^1] : null;
    }

    public static string Write(Record record, IReadOnlyList<string> segmentNames)
    {
        var segments = new XElement("Segments");
        for (var i = 0; i < segmentNames.Count; i++)
        {
            var split = new XElement("SplitTime", new XAttribute("name", PersonalBest));
            if (i < record.BestSplits.Count) split.Add(new XElement("RealTime", Time(record.BestSplits[i])));
            var best = new XElement("BestSegmentTime");
            if (i < record.BestSegments.Count) best.Add(new XElement("RealTime", Time(record.BestSegments[i])));
            segments.Add(new XElement("Segment",
                new XElement("Name", segmentNames[i]),
                new XElement("Icon"),
                new XElement("SplitTimes", split),
                best,
                new XElement("SegmentHistory")));
        }
        var run = new XElement("Run", new XAttribute("version", "1.7.0"),
            new XElement("GameIcon"),
            new XElement("GameName", GameName),
            new XElement("CategoryName", Category),
            new XElement("Offset", "00:00:00"),
            new XElement("AttemptCount", record.Attempts.ToString(CultureInfo.InvariantCulture)),
            new XElement("AttemptHistory"),
            segments,
            new XElement("AutoSplitterSettings"));
        return new XDeclaration("1.0", "UTF-8", null) + "\n" + run + "\n";
    }

    /// <summary>The record in <paramref name="xml"/>; what is wrong with it otherwise.</summary>
    public static (Record? Record, string? Problem) Read(string xml)
    {
        try
        {
            var run = XDocument.Parse(xml).Root;
            if (run?.Name != "Run") return (null, "not a LiveSplit splits file: its root is not <Run>");
            var attempts = int.TryParse(run.Element("AttemptCount")?.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var count) ? count : 0;
            var splits = new List<float>();
            var best = new List<float>();
            foreach (var segment in run.Element("Segments")?.Elements("Segment") ?? [])
            {
                var pb = segment.Element("SplitTimes")?.Elements("SplitTime").FirstOrDefault(s => (string?)s.Attribute("name") == PersonalBest)?.Element("RealTime")?.Value;
                if (pb is not null) splits.Add(Seconds(pb));
                if (segment.Element("BestSegmentTime")?.Element("RealTime")?.Value is { } b) best.Add(Seconds(b));
            }
            return (new Record(splits, best, attempts), null);
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException)
        {
            return (null, e.Message);
        }
    }

    private static string Time(float seconds) => TimeSpan.FromTicks((long)Math.Round(seconds * (double)TimeSpan.TicksPerSecond)).ToString(@"hh\:mm\:ss\.fffffff", CultureInfo.InvariantCulture);

    private static float Seconds(string text) => (float)TimeSpan.Parse(text, CultureInfo.InvariantCulture).TotalSeconds;
}
