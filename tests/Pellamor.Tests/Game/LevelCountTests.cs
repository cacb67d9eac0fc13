/*
 * Checks that records, unlocks, achievements and the records screen follow the number of levels in
 * the build and not a fixed twenty. LevelRange derives that number from the scene count, and the
 * other tests hand a range of their own to TestWorld, which supplies it to the components they
 * spawn. Each then plays one step of the game, such as a finish or an exit, and reads the store,
 * log or service calls.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>A build list of another length than the shipped twenty levels: every range check follows it.</summary>
[Collection(StaticStateCollection.Name)]
public class LevelCountTests
{
    [Theory]
    [InlineData(22, 20, 21, 4)]
    [InlineData(5, 3, 4, 1)]
    [InlineData(23, 21, 22, 5)]
    [InlineData(2, 0, 1, 0)]
    [InlineData(0, 0, 1, 0)]
    public void The_levels_are_the_build_lists_scenes_after_the_two_menus(int scenes, int levels, int lastBuildIndex, int pages)
    {
        // Two scenes are menus, so 22 scenes give 20 levels, the last at build index 21. Pages
        // hold five levels and round up: 21 levels need five pages. With no scenes at all the
        // count stays at 0 and does not turn negative.
        var range = LevelRange.FromBuildList(scenes);
        Assert.Equal((levels, lastBuildIndex, pages), (range.Count, range.LastBuildIndex, range.Pages));
        Assert.False(range.Contains(0));
        Assert.False(range.Contains(levels + 1));
        // With no levels, 0 is not a level either.
        Assert.Equal(levels > 0, range.Contains(levels));
    }

    [Theory]
    [InlineData(3, 3, true, true)] // the last level of a short build finishes the game
    [InlineData(3, 4, false, false)] // past its end: no key, no report
    [InlineData(21, 21, true, true)]
    [InlineData(21, 20, true, false)] // twenty is no longer the last
    public void A_finish_is_recorded_for_the_builds_levels_and_the_last_one_finishes_the_game(int levels, int levelNo, bool stored, bool hard)
    {
        using var test = new TestWorld(levelNo + 1, levels: new LevelRange(levels));
        var manager = test.Spawn<GameManager>("GameManager", m => m.levelNo = levelNo);
        test.Step();
        timer.t = 42f;
        manager.finishedLevel = true;
        test.Step();

        Assert.Equal(stored, test.Store.HasKey("LvlTrec" + levelNo));
        // The hard achievement belongs to the last level of the build, so level 3 earns it in a
        // build of three and level 20 does not in a build of 21.
        Assert.Equal(hard, test.GameService.Progress.Contains((GPGSIds.achievement_finished_game_hard, 100.0)));
    }

    [Theory]
    [InlineData(3, 4, null, "You Completed ALL Levels")]
    [InlineData(3, 3, 4, null)]
    [InlineData(21, 21, 22, null)]
    [InlineData(21, 22, null, "You Completed ALL Levels")]
    public void The_exit_of_the_builds_last_level_unlocks_nothing(int levels, int buildIndex, int? levelAt, string? line)
    {
        // The last level's build index is the level count plus one. With three levels, the exit at
        // index 3 unlocks 4, while the exit at 4 logs the line and stores nothing.
        using var test = new TestWorld(buildIndex, levels: new LevelRange(levels));
        var exit = test.World.CreateObject("Exit");
        exit.AddComponent<Collider2D>().isTrigger = true;
        exit.AddComponent<MoveToNextLevel>();
        test.World.Spawn(exit);
        var body = test.World.CreateObject("Body");
        body.tag = "Player";
        body.AddComponent<Rigidbody2D>();
        body.AddComponent<Collider2D>();
        body.transform.position = new Vector3(-10, 0, 0);
        test.World.Spawn(body);
        test.Step();
        // The body starts ten units away and is moved onto the exit after a first step, so that
        // the overlap counts as an entry.
        body.transform.position = Vector3.Zero;
        test.Step();

        Assert.Equal(levelAt, test.Store.HasKey("levelAt") ? test.Store.GetInt("levelAt") : null);
        Assert.Equal(line is null ? [] : [line], test.Log.Lines);
    }

    [Fact]
    public void The_records_screen_writes_a_text_for_each_level_of_the_build_and_opens_only_their_boards()
    {
        using var test = new TestWorld(1, levels: new LevelRange(21));
        test.Store.SetFloat("LvlTrec21", 83.4f);
        // There is one text more than there are levels, to show that the screen stops at 21. Index
        // 20 belongs to level 21, whose 83.4 s read as one minute and 23 seconds.
        var texts = Enumerable.Range(1, 22).Select(i => test.Spawn<Text>($"Time{i}", t => t.text = "untouched")).ToArray();
        var records = test.Spawn<LvlSelUi>("Records", r => r.timerRecT = texts);
        test.Step();

        Assert.Equal("01 : 23", texts[20].text);
        Assert.Equal("untouched", texts[21].text);
        records.ShowLeaderbaord(22);
        Assert.Empty(test.GameService.Calls);
    }

    [Fact]
    public void A_short_build_opens_no_board_past_its_last_level()
    {
        using var test = new TestWorld(1, levels: new LevelRange(3));
        var records = test.Spawn<LvlSelUi>("Records");
        test.Step();
        records.ShowLeaderbaord(4);
        // The valid request comes second, to show that boards do open here and that 4 was turned
        // down for its number.
        records.ShowLeaderbaord(3);
        Assert.Equal([$"show leaderboard {GPGSIds.LevelLeaderboard(3)}"], test.GameService.Calls);
    }
}
