/*
 * Checks the analytics log that LocalAnalytics writes, one JSON object per line, and the player's
 * switch for it. LocalAnalyticsTests makes instances directly on a temporary folder, where a
 * second instance on the same folder plays the next launch, and compares the file and the ListLog
 * with what was sent. AnalyticsSwitchTests starts the whole game instead, since the switch lives
 * in its settings, and counts lines after the game has closed.
 */
using System.Text.Json;
using Pellamor.Game.Platform;
using Pellamor.LocalServices;
using Pellamor.Tests.Store;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Services;

public class LocalAnalyticsTests
{
    /// <summary>
    /// Gives the same instant at each call, so the time in a line can be compared exactly.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The two-hour offset makes a missing conversion visible: 12:00:05.250 at +02:00 must be
    /// written as 10:00:05.250Z.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 5, 250, TimeSpan.FromHours(2));

    [Fact]
    public void Every_event_is_a_json_line_with_utc_time_session_name_and_exactly_its_parameters()
    {
        using var dir = new TempDirectory();
        var log = new ListLog();
        var analytics = new LocalAnalytics(dir.Path, log, new FixedClock(Noon));
        analytics.SendAdEvent(AdAnalyticsEvent.Start, true, "rewAd_Checkpoint");
        analytics.SendAdEvent(AdAnalyticsEvent.Complete, false, "videoAd_Levels");
        analytics.SendEvent("checkpoint_reached",
        [
            new TrackerParameter { key = "checkpoint", value = "2" },
            new TrackerParameter { key = "level", value = "1" },
            new TrackerParameter { key = "checkpoint", value = "3" }, // written twice: the last value counts
        ]);

        var lines = File.ReadAllLines(dir.Combine(LocalAnalytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.Equal("2026-03-14T10:00:05.250Z", l.GetProperty("time").GetString()));
        Assert.All(lines, l => Assert.Equal(analytics.SessionId, l.GetProperty("session").GetString()));
        Assert.Equal(["ad_start", "ad_complete", "checkpoint_reached"], lines.Select(l => l.GetProperty("event").GetString()));
        // Raw text is compared, so the order of the parameters and their types count too: rewarded
        // is a JSON boolean, while SendEvent's values below stay strings.
        Assert.Equal("""{"rewarded":true,"placement_id":"rewAd_Checkpoint"}""", lines[0].GetProperty("parameters").GetRawText());
        Assert.Equal("""{"rewarded":false,"placement_id":"videoAd_Levels"}""", lines[1].GetProperty("parameters").GetRawText());
        // The repeated key appears once, with the later value 3, in the place where it first
        // stood, ahead of level.
        Assert.Equal("""{"checkpoint":"3","level":"1"}""", lines[2].GetProperty("parameters").GetRawText());
        Assert.Empty(log.Lines);

        // A new launch appends with a session of its own.
        var next = new LocalAnalytics(dir.Path, log);
        next.SendAdEvent(AdAnalyticsEvent.Skip, true, "rewAd_Checkpoint");
        // Index 3 is the fourth line: the three events of the first instance are still there, and
        // the new one follows them.
        var last = JsonDocument.Parse(File.ReadAllLines(dir.Combine(LocalAnalytics.FileName))[3]).RootElement;
        Assert.NotEqual(analytics.SessionId, last.GetProperty("session").GetString());
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_the_game_goes_on()
    {
        using var dir = new TempDirectory();
        // The path names a file, so nothing can be created beneath it and each write fails.
        var notAFolder = dir.Combine("data");
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        var log = new ListLog();
        var analytics = new LocalAnalytics(notAFolder, log);

        analytics.SendAdEvent(AdAnalyticsEvent.Start, true, "rewAd_Checkpoint");
        analytics.SendEvent("level_complete", []);

        // One line for each event: the first failure neither throws nor stops the second event
        // from being tried, and each message names the event that was lost.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("ad_start", log.Lines[0]);
        Assert.Contains("level_complete", log.Lines[1]);
    }

    /// <summary>
    /// Each case gives the number of whole events ahead of the fragment, and the fragment that a
    /// broken write left without a newline.
    /// </summary>
    [Theory]
    [InlineData(2, "{\"time\":\"2026-03-")]
    [InlineData(2, "{")]
    [InlineData(1, "x")] // longer than a read block: the fragment is measured across blocks
    [InlineData(0, "{\"time\"")] // the file is nothing but a fragment
    public void A_line_cut_short_is_logged_kept_apart_and_never_glued_to_the_next_event(int before, string fragment)
    {
        using var dir = new TempDirectory();
        var path = dir.Combine(LocalAnalytics.FileName);
        var first = new LocalAnalytics(dir.Path, new ListLog());
        for (var i = 0; i < before; i++) first.SendEvent("level_start", [new TrackerParameter { key = "level", value = $"{i}" }]);
        // Attribute arguments must be constants, so "x" stands for the 10,000-character fragment
        // built here.
        if (fragment == "x") fragment = new string('x', 10_000);
        File.AppendAllText(path, fragment);
        var written = File.ReadAllText(path);

        var log = new ListLog();
        var next = new LocalAnalytics(dir.Path, log);
        next.SendEvent("level_complete", []);

        var message = Assert.Single(log.Lines);
        // The fragments are plain ASCII, so their length in characters equals the bytes reported:
        // "{" gives 1.
        Assert.Contains($"({fragment.Length} bytes after the last whole line)", message);
        Assert.Contains(path, message);
        var lines = File.ReadAllLines(path);
        // The whole events, the fragment on a line of its own, and the new event: with 2 events
        // before, that makes 4 lines.
        Assert.Equal(before + 2, lines.Length);
        // Everything but the last line equals the old text plus one newline, so the fragment was
        // closed off and neither removed nor altered.
        Assert.Equal(written + "\n", string.Join("\n", lines[..^1]) + "\n");
        Assert.Equal(fragment, lines[before]);
        Assert.Equal("level_complete", JsonDocument.Parse(lines[^1]).RootElement.GetProperty("event").GetString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // an empty file
    public void A_whole_file_is_left_as_it_is_at_start_up(bool withEvent)
    {
        using var dir = new TempDirectory();
        var path = dir.Combine(LocalAnalytics.FileName);
        // The file exists in both cases; without an event it stays at zero bytes, which must not
        // count as a line cut short.
        File.WriteAllBytes(path, []);
        if (withEvent) new LocalAnalytics(dir.Path, new ListLog()).SendEvent("level_start", []);
        var written = File.ReadAllBytes(path);

        var log = new ListLog();
        // No event is sent, so a change to the file or a log line could come only from
        // constructing the instance.
        _ = new LocalAnalytics(dir.Path, log);

        Assert.Empty(log.Lines);
        Assert.Equal(written, File.ReadAllBytes(path));
    }
}

/// <summary>The player's analytics switch, through the composition root: off, no line and no file is written.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AnalyticsSwitchTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void With_the_switch_off_no_analytics_file_is_written_and_turned_on_it_is()
    {
        // The settings must be on disk before Start, which reads them from the data folder.
        File.WriteAllText(dir.Combine(Pellamor.Game.Menus.GameSettings.FileName), """{ "analytics": false }""");
        var (game, error, _) = Pellamor.GameBoot.Start(new Pellamor.Options { DataDir = dir.Path, Headless = true }, new Pellamor.Engine.Screen(), new Pellamor.Engine.RefusingUrlOpener());
        Assert.Null(error);
        using (game)
        {
            var analytics = game!.World.Services.Get<IAnalytics>();
            analytics.SendEvent("level_complete", [new TrackerParameter { key = "level", value = "1" }]);
            // A line still waiting to be written would escape this check, so the count after the
            // game has closed must be one, not two.
            Assert.False(File.Exists(dir.Combine(LocalAnalytics.FileName)));

            // The analytics object was fetched while the switch was off and is used again below,
            // so it must follow a change made during play.
            game.World.Services.Get<Pellamor.Game.Menus.GameSettings>().analytics = true;
            analytics.SendEvent("level_complete", [new TrackerParameter { key = "level", value = "1" }]);
        }
        // The game's saves land behind its steps, all of them by the time it has closed.
        Assert.Single(File.ReadAllLines(dir.Combine(LocalAnalytics.FileName)));
    }
}
