/*
 * Checks the records screen: how LvlSelUi turns stored best times into texts, and which
 * leaderboard it opens for a level number. Records builds the world, stores the times, spawns the
 * texts and then the component, and steps once so that the texts are filled.
 */
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Menus;

public class LvlSelUiTests
{
    private static (TestWorld Test, LvlSelUi Records, Text[] Texts) Records(int slots, Action<IProgressStore>? stored = null)
    {
        var test = new TestWorld(1);
        stored?.Invoke(test.Store);
        // The starting text marks each slot, so a slot that LvlSelUi never writes can be told from
        // one it fills with dashes.
        var texts = Enumerable.Range(1, slots).Select(i => test.Spawn<Text>($"Time{i}", t => t.text = "untouched")).ToArray();
        var records = test.Spawn<LvlSelUi>("Records", r => r.timerRecT = texts);
        test.Step();
        return (test, records, texts);
    }

    [Fact]
    public void Every_level_shows_its_best_time_and_a_level_never_finished_shows_no_time()
    {
        var (test, _, texts) = Records(22, s =>
        {
            s.SetFloat("LvlTrec1", 83.4f);
            // 3725 seconds is 1 hour, 2 minutes and 5 seconds. 59.9996 comes out as a full minute,
            // not 59 seconds, and 25 hours wraps round to 01 in the hours place.
            s.SetFloat("LvlTrec2", 3725f);
            s.SetFloat("LvlTrec3", 59.9996f);
            s.SetFloat("LvlTrec20", 25 * 3600f);
        });
        using var _ = test;

        Assert.Equal("01 : 23", texts[0].text);
        Assert.Equal("01 : 02 : 05", texts[1].text);
        Assert.Equal("01 : 00", texts[2].text);
        Assert.All(texts[3..19], t => Assert.Equal("--:--", t.text));
        Assert.Equal("01 : 00 : 00", texts[19].text);
        // The world is made without a level range here, and texts 21 and 22 keep their starting
        // value.
        Assert.Equal(["untouched", "untouched"], texts[20..].Select(t => t.text));
    }

    [Fact]
    public void A_scene_with_fewer_than_twenty_texts_gets_the_ones_it_has()
    {
        var (test, _, texts) = Records(5, s => s.SetFloat("LvlTrec5", 61f));
        using var _ = test;
        Assert.Equal("01 : 01", texts[4].text);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(21, null)]
    [InlineData(7, 7)]
    [InlineData(1, 1)]
    [InlineData(20, 20)]
    public void ShowLeaderbaord_opens_the_levels_board_and_ignores_other_numbers(int lvlNo, int? board)
    {
        var (test, records, _) = Records(20);
        using var _ = test;
        records.ShowLeaderbaord(lvlNo);
        // A null board means that no call may reach the game service: 0 and 21 lie just outside
        // the accepted 1 to 20.
        Assert.Equal(board is { } n ? [$"show leaderboard {GPGSIds.LevelLeaderboard(n)}"] : [], test.GameService.Calls);
    }
}
