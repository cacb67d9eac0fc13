/*
 * Loads the shipped level select (build index 1) into test worlds whose build has a chosen number
 * of levels, and checks that what the scene shows follows that number. LevelSelect makes the
 * world, lets the test fill the progress store, loads the scene and steps once. The tests then
 * walk the tree under the Canvas root by child name and compare names, texts and positions with
 * what they work out from the count. Nothing is clicked here: a button's wiring is read from its
 * onClick entries.
 */
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Menus;

/// <summary>The shipped level select built for builds of other lengths: its pages, cards, arrows and dots follow the level count.</summary>
[Collection(StaticStateCollection.Name)]
public class LevelPagesTests
{
    /// <summary>
    /// The stored callback runs before the load, so the scene finds the progress already in the
    /// store when it starts. The caller owns the returned world and must dispose it.
    /// </summary>
    private static TestWorld LevelSelect(int levels, Action<IProgressStore>? stored = null)
    {
        var assembly = typeof(GameManager).Assembly;
        var build = BuildList.Read(new ContentLoader(ShippedContent.Root, new ComponentRegistry(assembly), new ActionRegistry(assembly)));
        var test = new TestWorld(0, build, new LevelRange(levels));
        stored?.Invoke(test.Store);
        // A load that fails ends the test here, with the world's log as the message.
        Assert.True(test.World.SceneManager.LoadNow(1), string.Join("\n", test.Log.Lines));
        test.Step();
        return test;
    }

    private static Transform Canvas(TestWorld test) => test.World.SceneManager.activeScene.RootObjects.Single(o => o.name == "Canvas").transform;

    private static IEnumerable<string> Names(Transform parent) => parent.Children.Select(c => c.gameObject.name);

    [Theory]
    [InlineData(20, new[] { 5, 5, 5, 5 }, "Sky: levels 16 to 20")]
    [InlineData(3, new[] { 3 }, "Meadow: levels 1 to 3")]
    [InlineData(21, new[] { 5, 5, 5, 5, 1 }, "Sky: levels 21 to 21")]
    public void Each_page_holds_five_levels_in_its_themes_colours_and_the_last_one_the_rest(int levels, int[] cardsPerPage, string lastTitle)
    {
        using var test = LevelSelect(levels);
        var swiper = Canvas(test).Find("Swiper")!;

        Assert.Equal(cardsPerPage.Select((_, i) => $"Page{i + 1}"), Names(swiper));
        var lastLevel = 0;
        for (var p = 0; p < cardsPerPage.Length; p++)
        {
            var page = swiper.GetChild(p);
            // Pages also hold children that are not cards, such as the Times buttons and arrows.
            // The name prefix drops them, and comparing with true drops children that have no
            // Button, where the expression is null.
            var cards = page.Children.Select(c => c.gameObject.GetComponent<Button>()).Where(b => b?.gameObject.name.StartsWith("Level", StringComparison.Ordinal) == true).ToList();
            // Numbering runs on across pages: with 21 levels, lastLevel is 20 on the fifth page,
            // so only Level21 is expected there.
            Assert.Equal(Enumerable.Range(lastLevel + 1, cardsPerPage[p]).Select(n => $"Level{n}"), cards.Select(c => c!.gameObject.name));
            Assert.Equal(Enumerable.Range(lastLevel + 1, cardsPerPage[p]).Select(n => n.ToString()), cards.Select(c => c!.gameObject.GetComponent<Text>()!.text));
            // A short page keeps its cards centred.
            var xs = cards.Select(c => c!.gameObject.GetComponent<RectTransform>()!.anchoredPosition.X).ToList();
            // Positions mirrored about the middle add up to 0, and a lone card must sit at 0
            // itself. Three decimals leave room for float rounding.
            Assert.Equal(0, xs.Sum(), 3);
            var theme = page.gameObject.GetComponent<PageTheme>()!;
            Assert.All(cards, c => Assert.Equal(theme.normalColor, c!.normalColor));
            Assert.Equal(p > 0, page.Find("Previous")!.gameObject.activeSelf);
            Assert.Equal(p < cardsPerPage.Length - 1, page.Find("Next")!.gameObject.activeSelf);
            lastLevel += cardsPerPage[p];
        }
        Assert.Equal(lastTitle, swiper.GetChild(cardsPerPage.Length - 1).Find("Name")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(cardsPerPage.Select((_, i) => $"Dot{i + 1}"), Names(Canvas(test).Find("Dots/Buttons")!));
        // The expected limit follows the page count: 4 pages give 2.5 and a single page gives
        // -0.5.
        Assert.Equal(cardsPerPage.Length - 1.5f, swiper.gameObject.GetComponent<PageSwiper>()!.multiplyPager);
    }

    [Fact]
    public void The_cards_go_to_the_level_selection_and_the_records_screen_and_load_their_levels()
    {
        using var test = LevelSelect(21, s =>
        {
            // The stored number is one above the highest open level, so 22 is the least that opens
            // level 21.
            s.SetInt("levelAt", 22);
            s.SetFloat("LvlTrec21", 83.4f);
        });
        var canvas = Canvas(test).gameObject;
        var selection = canvas.GetComponent<LevelSelection>()!;
        var records = canvas.GetComponent<LvlSelUi>()!;

        Assert.Equal(21, selection.lvlButtons.Length);
        Assert.True(selection.lvlButtons[20].interactable);
        Assert.Equal("Level21", selection.lvlButtons[20].gameObject.name);
        Assert.Equal(21, records.timerRecT.Length);
        // 83.4 seconds is 1 minute and 23 whole seconds; level 20 has no record and shows dashes.
        Assert.Equal("01 : 23", records.timerRecT[20].text);
        Assert.Equal("--:--", records.timerRecT[19].text);
        // A card's argument is a build index, one more than its level number, while the times
        // button below passes the level number itself.
        Assert.Equal(22, selection.lvlButtons[20].onClick.Single().argument);
        var times = Canvas(test).Find("Swiper/Page5/Times21")!.gameObject.GetComponent<Button>()!;
        Assert.Equal((nameof(LvlSelUi.ShowLeaderbaord), 21), (times.onClick.Single().operation, times.onClick.Single().argument));
        Assert.Equal(selection.lvlButtons[0], canvas.GetComponent<MenuPanel>()!.firstSelected);
    }

    [Fact]
    public void In_a_build_of_three_levels_a_locked_card_is_still_locked()
    {
        // With 3 stored, levels 1 and 2 are open and level 3 is the locked one.
        using var test = LevelSelect(3, s => s.SetInt("levelAt", 3));
        var selection = Canvas(test).gameObject.GetComponent<LevelSelection>()!;
        Assert.Equal([true, true, false], selection.lvlButtons.Select(b => b.interactable));
    }
}
