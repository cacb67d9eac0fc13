/*
 * Checks the texts the racing HUD shows, both by calling the formatters directly and by reading
 * Text components in a running level. The level tests change settings or the respawn count, step
 * the world and compare what is shown with the same formatter's output or a literal. They depend
 * on a fixed step of a sixtieth of a second.
 */
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Tests.Game;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Racing;

/// <summary>The racing HUD: the clock to hundredths when asked for, the respawn meter, and how a split's difference reads.</summary>
[Collection(StaticStateCollection.Name)]
public class HudTests
{
    private static string Clock(ShippedLevel level) => level.Test.World.Find("TimerText")!.GetComponent<Text>()!.text;

    /// <summary>
    /// 91 steps are 1.5167 seconds and read 01.51, so the clock cuts off further digits and does
    /// not round up to 01.52.
    /// </summary>
    [Theory]
    [InlineData(false, 90, "00 : 01")]
    [InlineData(true, 90, "00 : 01.50")]
    [InlineData(true, 91, "00 : 01.51")]
    public void The_clock_shows_hundredths_only_when_the_setting_is_on(bool hundredths, int steps, string shown)
    {
        using var level = new ShippedLevel(1);
        // Set once the level is already running, so the clock has to follow the setting without a
        // reload.
        level.Test.Settings.clockHundredths = hundredths;
        // The level's first step has run; the clock has counted it.
        level.Test.Step(steps - 1);

        Assert.Equal(shown, Clock(level));
    }

    [Fact]
    public void A_finished_run_holds_its_recorded_time_to_hundredths()
    {
        using var level = ShippedLevel.Replayed(1);
        level.Test.Settings.clockHundredths = true;
        // A clock still running would gain half a second here and no longer match the recorded
        // time.
        level.Test.Step(30);

        Assert.True(level.Manager.finishedLevel);
        Assert.Equal(TimeText.FormatWithHundredths(level.Manager.recordedTime), Clock(level));
    }

    /// <summary>
    /// The limits are 4, 9, 24 and 49 respawns. At a limit the spare count is 0 and still shown;
    /// one past it the entry drops out, so 5 respawns leave 9 - 5 = 4, 24 - 5 = 19 and 49 - 5 = 44.
    /// </summary>
    [Theory]
    [InlineData(0, "Respawns 0  ·  to spare 4 · 9 · 24 · 49")]
    [InlineData(4, "Respawns 4  ·  to spare 0 · 5 · 20 · 45")]
    [InlineData(5, "Respawns 5  ·  to spare 4 · 19 · 44")]
    [InlineData(49, "Respawns 49  ·  to spare 0")]
    [InlineData(50, "Respawns 50")]
    public void The_respawn_meter_counts_down_to_each_achievement_still_in_reach(int respawns, string text) =>
        Assert.Equal(text, RespawnMeter.Describe(respawns, new Strings(ShippedContent.Texts)));

    [Fact]
    public void The_meters_limits_are_where_the_level_manager_stops_reporting_each_achievement()
    {
        using var level = new ShippedLevel(1);
        var service = level.Test.GameService;
        for (var i = 0; i < RespawnMeter.Limits.Length; i++)
        {
            // Tries each limit and one past it. With i = 0, 4 respawns report four achievements
            // and 5 report three; with i = 3, 49 report one and 50 none. The sums 4 - i and 3 - i
            // hold only for four limits in rising order, so they must change if a limit is added.
            foreach (var (count, reported) in new[] { (RespawnMeter.Limits[i], 4 - i), (RespawnMeter.Limits[i] + 1, 3 - i) })
            {
                // Emptied before each call, so the count covers this call's reports alone.
                service.Progress.Clear();
                level.Manager.respawnCount = count;
                level.Manager.RecordSpawnAchievement();
                Assert.True(reported == service.Progress.Count, $"{count} respawns: {service.Progress.Count} achievements, not {reported}");
            }
        }
    }

    [Fact]
    public void The_meter_on_the_HUD_follows_each_respawn()
    {
        using var level = new ShippedLevel(1);
        var meter = level.Test.World.Find("RespawnMeter")!.GetComponent<Text>()!;
        Assert.Equal(RespawnMeter.Describe(0, level.Test.World.Strings), meter.text);

        // Placing the player on a hazard causes a real death, so the count rises through the
        // game's own path and is not set by hand.
        level.Put(level.FirstHazard.transform.position);
        level.StepsUntilPlaying();

        Assert.Equal(1, level.Manager.respawnCount);
        Assert.Equal(RespawnMeter.Describe(1, level.Test.World.Strings), meter.text);
    }

    /// <summary>
    /// Differences are rounded, unlike the clock: -0.006 becomes 0.01 with a minus, while -0.004
    /// rounds to zero and takes a plus. The minus is the character U+2212, not a hyphen, and
    /// minutes appear only when needed.
    /// </summary>
    [Theory]
    [InlineData(-1.234f, "\u22121.23")]
    [InlineData(0.5f, "+0.50")]
    [InlineData(0f, "+0.00")]
    [InlineData(-0.004f, "+0.00")]
    [InlineData(-0.006f, "\u22120.01")]
    [InlineData(62.3f, "+1:02.30")]
    public void A_difference_reads_to_hundredths_with_its_sign(float seconds, string text) =>
        Assert.Equal(text, TimeText.Difference(seconds));
}
