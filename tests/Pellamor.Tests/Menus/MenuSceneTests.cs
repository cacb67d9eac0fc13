/*
 * Drives the shipped main menu (build index 0) and level select (build index 1) through simulated
 * buttons and pointer, and checks focus, page, scene and service calls. A test stores its progress
 * first, then calls Load, then acts through Press, Click or PointAt, which step the world so that
 * the input is taken in. Scene changes fade, so WaitForLoad must come before the new scene is
 * checked. The tests share static state, namely the press counters and the current page, which is
 * why the class belongs to the static state collection.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Services;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Menus;

/// <summary>The shipped main menu and level select, driven as a player drives them.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class MenuSceneTests : IDisposable
{
    private readonly TestWorld test;

    /// <summary>
    /// The press counters are static and outlive a world, so they are zeroed before each test, and
    /// again in Dispose for whatever runs next.
    /// </summary>
    public MenuSceneTests()
    {
        var assembly = typeof(GameManager).Assembly;
        test = new TestWorld(0, BuildList.Read(new ContentLoader(ShippedContent.Root, new ComponentRegistry(assembly), new ActionRegistry(assembly))));
        AdsManager.playPressed = 0;
        AdsManager.globalPlayPressed = 0;
    }

    public void Dispose()
    {
        AdsManager.playPressed = 0;
        AdsManager.globalPlayPressed = 0;
        test.Dispose();
    }

    private World World => test.World;

    /// <summary>
    /// Loads at once, without the fade. The step afterwards lets the scene's components start
    /// before a test looks at them.
    /// </summary>
    private void Load(int buildIndex)
    {
        Assert.True(World.SceneManager.LoadNow(buildIndex), string.Join("\n", test.Log.Lines));
        test.Step();
    }

    /// <summary>
    /// Holds the button for one step and releases it for another, so that pressing the same button
    /// again counts as a new press.
    /// </summary>
    private void Press(string button)
    {
        World.Input.Provider.SetButton(button, true);
        test.Step();
        World.Input.Provider.SetButton(button, false);
        test.Step();
    }

    /// <summary>
    /// Presses and releases at the same point, the centre of the object's rectangle on screen, so
    /// the gesture is a click and not a drag.
    /// </summary>
    private void Click(string path)
    {
        var rect = Object(path).GetComponent<RectTransform>()!.GetScreenRect(World.Screen.width, World.Screen.height);
        var at = new Vector2(rect.centerX, rect.centerY);
        World.EventSystem.SetPointer(at, true);
        test.Step();
        World.EventSystem.SetPointer(at, false);
        test.Step();
    }

    /// <summary>
    /// Steps once more than the fade lasts, so that the load at its end has happened.
    /// </summary>
    private void WaitForLoad() => test.Step(SceneManager.FadeOutSteps + 1);

    /// <summary>
    /// The first part of the path names a root object and the rest is searched below it:
    /// "Canvas/Main/Leaderboard" finds Main/Leaderboard under Canvas. A root name that is missing
    /// or used twice throws.
    /// </summary>
    private GameObject Object(string path)
    {
        var parts = path.Split('/');
        var root = World.SceneManager.activeScene.RootObjects.Single(o => o.name == parts[0]);
        return parts.Length == 1 ? root : root.transform.Find(string.Join('/', parts[1..]))!.gameObject;
    }

    private string? Focus => World.EventSystem.selected?.name;

    /// <summary>
    /// Five cards to a page, in integer division: level 5 gives 4 / 5 + 1 = page 1, and level 6
    /// gives 5 / 5 + 1 = page 2.
    /// </summary>
    private Button Card(int level) => Object($"Canvas/Swiper/Page{(level - 1) / 5 + 1}/Level{level}").GetComponent<Button>()!;

    [Fact]
    public void Play_counts_a_press_and_fades_to_the_level_select_where_back_returns_to_the_menu()
    {
        Load(0);
        Assert.Equal("Play", Focus);

        Press("Submit");
        Assert.Equal(1, AdsManager.playPressed);
        Assert.Equal(1, test.Store.GetInt("GlobalPlayPressed", 0));
        // Checked before waiting, since the old scene is still the active one while the fade runs.
        Assert.True(World.SceneManager.isLeaving);
        WaitForLoad();
        Assert.Equal(1, World.SceneManager.activeScene.buildIndex);

        Press("Cancel");
        WaitForLoad();
        Assert.Equal(0, World.SceneManager.activeScene.buildIndex);
        // The menu's second copy of the services manager went; the buttons still reach the one that lives.
        Press("Submit");
        Assert.Equal(2, AdsManager.playPressed);
        Assert.Equal(1, World.CountComponents<AdsManager>());
    }

    [Fact]
    public void The_service_buttons_sign_in_first_and_then_open_the_screens()
    {
        Load(0);
        Click("Canvas/Main/Leaderboard");
        Click("Canvas/Main/Achievements");
        test.GameService.SignedIn = true;
        Click("Canvas/Main/Leaderboard");
        Click("Canvas/Main/Achievements");

        // The whole list is compared in order: the clicks made while signed out must open no
        // screen, and only the two made after SignedIn is set do.
        Assert.Equal(
        [
            "activate", "sign-in", "sign-in", "sign-in",
            $"show leaderboard {GPGSIds.leaderboard_overall_winner}", "show achievements",
        ], test.GameService.Calls);
    }

    [Fact]
    public void Settings_opens_over_the_menu_and_Cancel_brings_the_focus_back_and_Escape_then_Enter_quits()
    {
        Load(0);
        // Three steps down lead from Play, where the focus starts, to Settings.
        Press("Down");
        Press("Down");
        Press("Down");
        Assert.Equal("Settings", Focus);
        Press("Submit");
        // Two objects carry the name Settings, the menu's button and the panel it opens. Here the
        // panel is meant; the focus check after Cancel means the button.
        Assert.Equal("Settings", World.EventSystem.topPanel!.name);
        Assert.Equal("MasterUp", Focus);

        Press("Cancel");
        test.Step();
        Assert.Equal("Main", World.EventSystem.topPanel!.name);
        Assert.Equal("Settings", Focus);

        // Escape on the menu only goes to Quit; Enter there leaves.
        Press("Cancel");
        Assert.Equal("Quit", Focus);
        Assert.False(World.Application.quitRequested);
        Press("Submit");
        Assert.True(World.Application.quitRequested);
    }

    [Fact]
    public void On_a_fresh_install_only_level_1_is_open_and_a_locked_card_looks_and_says_locked()
    {
        Load(1);

        Assert.True(Card(1).interactable);
        // The second argument of Range is a count, so this covers levels 2 to 20.
        Assert.All(Enumerable.Range(2, 19), n => Assert.False(Card(n).interactable));
        var locked = Card(2).transform;
        Assert.True(locked.Find("Lock")!.gameObject.activeSelf);
        Assert.Equal("Finish level 1", locked.Find("Locked")!.gameObject.GetComponent<Text>()!.text);
        Assert.True(locked.Find("Locked")!.gameObject.activeSelf);
        Assert.False(locked.Find("Best")!.gameObject.activeSelf);
        Assert.Equal(ButtonState.Disabled, Card(2).state);
        Assert.Equal("--:--", Card(1).transform.Find("Best")!.gameObject.GetComponent<Text>()!.text);

        // A locked card takes no click.
        Click("Canvas/Swiper/Page1/Level2");
        // Waits as long as a real load would take; without this, a load wrongly started by the
        // click could go unnoticed.
        WaitForLoad();
        Assert.Equal(1, World.SceneManager.activeScene.buildIndex);
    }

    [Fact]
    public void A_level_card_loads_its_level_and_a_times_button_opens_its_leaderboard()
    {
        // A stored 3 opens levels 1 and 2, which leaves level 3 as the nearest locked card.
        test.Store.SetInt("levelAt", 3);
        test.Store.SetFloat("LvlTrec1", 83.4f);
        Load(1);
        Assert.True(Card(2).interactable);
        Assert.False(Card(3).interactable);
        Assert.Equal("01 : 23", Card(1).transform.Find("Best")!.gameObject.GetComponent<Text>()!.text);

        // Level 3 is locked, yet its times button still opens the board.
        Click("Canvas/Swiper/Page1/Times3");
        Assert.Equal([$"show leaderboard {GPGSIds.LevelLeaderboard(3)}"], test.GameService.Calls);

        Click("Canvas/Swiper/Page1/Level2");
        WaitForLoad();
        // Level 2 has build index 3, as the menu and the level select take 0 and 1.
        Assert.Equal(3, World.SceneManager.activeScene.buildIndex);
    }

    [Fact]
    public void The_keys_turn_the_pages_with_the_focus_and_the_shoulders_turn_them_straight_away()
    {
        test.Store.SetInt("levelAt", 21);
        Load(1);
        var swiper = Object("Canvas/Swiper");
        // Four moves go from Level1 to Level5, the last card of the page, and must not turn it.
        // The fifth does.
        for (var i = 0; i < 4; i++) Press("Right");
        Assert.Equal("Level5", Focus);
        Assert.Equal(1, PageSwiper.CurrentPage());

        Press("Right");
        // Gives the page time to finish sliding before its position is compared exactly.
        test.Step(40);
        Assert.Equal("Level6", Focus);
        Assert.Equal(2, PageSwiper.CurrentPage());
        Assert.Equal(-World.Screen.width, swiper.transform.position.X);

        Press("NextPage");
        test.Step(40);
        Assert.Equal("Level11", Focus);
        Assert.Equal(3, PageSwiper.CurrentPage());
        // From page 3 two presses reach page 1. The third has nowhere to go and must leave page
        // and position as they are.
        Press("PreviousPage");
        Press("PreviousPage");
        Press("PreviousPage");
        test.Step(40);
        Assert.Equal("Level1", Focus);
        Assert.Equal(1, PageSwiper.CurrentPage());
        Assert.Equal(0, swiper.transform.position.X);
    }

    [Fact]
    public void A_drag_or_a_page_dot_turns_the_page_and_the_next_key_picks_a_card_on_it()
    {
        test.Store.SetInt("levelAt", 21);
        Load(1);
        var ui = World.EventSystem;
        // A drag of 400 pixels to the left. Each pointer state gets its own step, so that press,
        // move and release are seen one after the other.
        ui.SetPointer(new Vector2(900, 600), true);
        test.Step();
        ui.SetPointer(new Vector2(500, 600), true);
        test.Step();
        ui.SetPointer(new Vector2(500, 600), false);
        test.Step(40);
        Assert.Equal(2, PageSwiper.CurrentPage());

        // The drag left the focus behind on page 1. The key must pick a card on the page in view
        // and not pull the view back.
        Press("Down");
        Assert.Equal("Level6", Focus);
        Assert.Equal(2, PageSwiper.CurrentPage());

        Click("Canvas/Dots/Buttons/Dot4");
        test.Step(40);
        Assert.Equal(4, PageSwiper.CurrentPage());
        // Page n puts the container n - 1 screen widths to the left, so page 4 stands at minus
        // three widths.
        Assert.Equal(-3 * World.Screen.width, Object("Canvas/Swiper").transform.position.X);
    }

    /// <summary>
    /// Hovers with the button up, at two points one pixel apart, so that the pointer truly moves
    /// over the object even if it already rested at its centre.
    /// </summary>
    private void PointAt(string path)
    {
        var rect = Object(path).GetComponent<RectTransform>()!.GetScreenRect(World.Screen.width, World.Screen.height);
        World.EventSystem.SetPointer(new Vector2(rect.centerX - 1, rect.centerY), false);
        test.Step();
        World.EventSystem.SetPointer(new Vector2(rect.centerX, rect.centerY), false);
        test.Step();
    }

    [Fact]
    public void Locked_cards_hold_the_focus_and_say_why_and_a_click_on_a_page_arrow_leaves_the_focus_to_the_keys()
    {
        Load(1);
        Assert.Equal("Level1", Focus);

        // Right goes to the card beside, locked or not, not diagonally to the next open button.
        Press("Right");
        Assert.Equal("Level2", Focus);
        Assert.True(Card(2).showsFocus);
        Assert.Equal("Finish level 1", Card(2).transform.Find("Locked")!.gameObject.GetComponent<Text>()!.text);
        // A locked card can hold the focus but not be submitted: after a full wait the level
        // select is still the active scene.
        Press("Submit");
        WaitForLoad();
        Assert.Equal(1, World.SceneManager.activeScene.buildIndex);
        Press("Down");
        Assert.Equal("Times2", Focus);
        Press("Up");
        Assert.Equal("Level2", Focus);

        // The arrows are the pointer's: clicking one turns the page, and the keys go on from the same slot there.
        PointAt("Canvas/Swiper/Page1/Next");
        Click("Canvas/Swiper/Page1/Next");
        test.Step(40);
        Assert.Equal(2, PageSwiper.CurrentPage());
        // The focus was on Level2, the second slot of page 1, so the key lands on the second slot
        // of page 2, which is Level7.
        Press("Up");
        Assert.Equal("Level7", Focus);
    }

    [Fact]
    public void The_first_arrow_after_the_mouse_moves_the_focus_from_the_card_pointed_at()
    {
        test.Store.SetInt("levelAt", 21);
        Load(1);
        PointAt("Canvas/Swiper/Page1/Level3");
        Assert.Equal("Level3", Focus);
        // Pointing selects the card without showing the focus mark; the key press that follows
        // moves on from it and makes the mark visible.
        Assert.False(World.EventSystem.focusVisible);

        Press("Right");
        Assert.Equal("Level4", Focus);
        Assert.True(Card(4).showsFocus);
    }
}
