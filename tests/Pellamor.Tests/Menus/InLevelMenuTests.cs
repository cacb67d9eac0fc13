/*
 * Plays the shipped levels through virtual buttons, pointer clicks and direct calls, and checks
 * the pause menu, the watch-ad offer and the level-complete panel over them. Press and Click give
 * an input and step the world, Finish takes the player out through the exit, and Leave waits out
 * the fade to the next scene. Saved checkpoints and best times are put in the store while the
 * level is being set up. The run's clock, timer.t, is static, so these tests share a collection.
 * Scenes are told by build index, where level n is n + 1.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Tests.Game;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Menus;

/// <summary>The pause menu and the level-complete panel, in the shipped levels.</summary>
[Collection(StaticStateCollection.Name)]
public class InLevelMenuTests
{
    /// <summary>Presses and lets go of virtual buttons together, as one key bound to all of them does (Escape is Pause and Cancel).</summary>
    private static void Press(ShippedLevel level, params string[] buttons)
    {
        // All the buttons go down in the same step and come up in the next, so one call advances
        // the world by two steps. Setting them one step apart would not test two menus answering
        // the same key.
        foreach (var button in buttons) level.Test.World.Input.Provider.SetButton(button, true);
        level.Test.Step();
        foreach (var button in buttons) level.Test.World.Input.Provider.SetButton(button, false);
        level.Test.Step();
    }

    /// <summary>
    /// Searches all the level's objects, and throws unless exactly one carries the component.
    /// </summary>
    private static T Only<T>(ShippedLevel level) where T : Component =>
        level.All.Select(o => o.GetComponent<T>()).Single(c => c is not null)!;

    /// <summary>
    /// The next scene is in place only once the fade-out has run, so the active scene must not be
    /// read before this.
    /// </summary>
    private static void Leave(ShippedLevel level)
    {
        level.Test.Step(SceneManager.FadeOutSteps + 1);
    }

    /// <summary>
    /// The run axis is held at 1 from before the pause to the end. The player standing still is
    /// therefore the work of the pause, and moving on afterwards needs no new input.
    /// </summary>
    [Fact]
    public void While_paused_neither_the_clock_nor_the_player_moves_and_resuming_carries_on()
    {
        using var level = new ShippedLevel(1);
        var world = level.Test.World;
        var menu = Only<PauseMenu>(level);
        world.Input.Provider.SetAxis("Horizontal", 1);
        level.Test.Step(20);

        Press(level, "Pause");
        Assert.True(menu.isOpen);
        Assert.True(world.gamePaused);
        var clock = timer.t;
        var at = level.Player.transform.position;
        level.Test.Step(120);
        // Still running right all along, and nothing moved.
        Assert.Equal(clock, timer.t);
        Assert.Equal(at, level.Player.transform.position);
        Assert.Equal("Level 1", world.Find("Level")!.GetComponent<Text>()!.text);

        Press(level, "Cancel");
        Assert.False(menu.isOpen);
        Assert.False(world.gamePaused);
        level.Test.Step(10);
        Assert.True(timer.t > clock);
        Assert.True(level.Player.transform.position.X > at.X);
    }

    /// <summary>
    /// The menu is closed again between the two halves, so that the last assertion can only be met
    /// by SetPaused, which stands in for the window losing focus.
    /// </summary>
    [Fact]
    public void The_on_screen_button_and_a_lost_window_focus_pause_too()
    {
        using var level = new ShippedLevel(1);
        var world = level.Test.World;
        var menu = Only<PauseMenu>(level);
        var rect = world.Find("PauseMenu")!.transform.Find("PauseButton")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect(world.Screen.width, world.Screen.height);
        world.EventSystem.SetPointer(new Vector2(rect.centerX, rect.centerY), true);
        level.Test.Step();
        world.EventSystem.SetPointer(new Vector2(rect.centerX, rect.centerY), false);
        level.Test.Step();
        Assert.True(menu.isOpen && world.gamePaused);

        Press(level, "Pause");
        Assert.False(menu.isOpen);
        world.SetPaused(true);
        Assert.True(menu.isOpen && world.gamePaused);
    }

    /// <summary>
    /// Three presses of the same pair of buttons: the first declines the offer, the second opens
    /// the pause menu, the third closes it. Since Pause and Cancel arrive in one step, each press
    /// must be used once; a menu that answered both could open and close again at once.
    /// </summary>
    [Fact]
    public void Escape_over_the_watch_ad_offer_declines_it_and_pauses_nothing()
    {
        using var level = new ShippedLevel(1, store =>
        {
            store.SetFloat("PlayerPos.x1", 53.5f);
            store.SetFloat("PlayerPos.y1", 2);
        });
        level.Test.Step();
        Assert.NotNull(level.Test.World.Find("WatchAdPanel"));

        Press(level, "Pause", "Cancel");
        Assert.Null(level.Test.World.Find("WatchAdPanel"));
        Assert.False(Only<PauseMenu>(level).isOpen);
        Press(level, "Pause", "Cancel");
        Assert.True(Only<PauseMenu>(level).isOpen);
        // The same key goes back to the run.
        Press(level, "Pause", "Cancel");
        Assert.False(Only<PauseMenu>(level).isOpen);
    }

    /// <summary>
    /// Level 1 with a checkpoint position already saved, which makes the watch-ad offer appear
    /// after the first step. Both coordinates are stored.
    /// </summary>
    private static ShippedLevel WithSavedCheckpoint() => new(1, store =>
    {
        store.SetFloat("PlayerPos.x1", 94.75f);
        store.SetFloat("PlayerPos.y1", 2);
    });

    /// <summary>
    /// Presses and releases the pointer at the centre of the target, a step for each, since a click
    /// needs both. The target must have a RectTransform and be where it is to be clicked when this
    /// is called.
    /// </summary>
    private static void Click(ShippedLevel level, GameObject target)
    {
        var world = level.Test.World;
        var rect = target.GetComponent<RectTransform>()!.GetScreenRect(world.Screen.width, world.Screen.height);
        var at = new Vector2(rect.centerX, rect.centerY);
        world.EventSystem.SetPointer(at, true);
        level.Test.Step();
        world.EventSystem.SetPointer(at, false);
        level.Test.Step();
    }

    /// <summary>
    /// Each row is either "click " and the name of a child of the panel, or the name of a virtual
    /// button. Either way the offer must close and leave the pause menu shut; only taking it may
    /// ask for a rewarded video.
    /// </summary>
    [Theory]
    [InlineData("click Watch", true)]
    [InlineData("Submit", true)] // Enter, or the pad's bottom face button, on the focused "Watch the video"
    [InlineData("click Decline", false)]
    [InlineData("Cancel", false)] // Escape, or the pad's back
    public void The_watch_ad_offer_is_taken_or_declined_by_its_buttons_with_the_pointer_the_keys_or_the_pad(string how, bool watched)
    {
        using var level = WithSavedCheckpoint();
        level.Test.Step();
        var panel = level.Test.World.Find("WatchAdPanel")!;
        // Submit acts on the focused button, so the "Submit" row depends on Watch being focused
        // when the offer opens.
        Assert.Equal("Watch", level.Test.World.EventSystem.selected?.name);

        // Cutting off the prefix leaves the child's name: "click Decline" finds "Decline".
        if (how.StartsWith("click ", StringComparison.Ordinal)) Click(level, panel.transform.Find(how["click ".Length..])!.gameObject);
        else Press(level, how);

        Assert.False(panel.activeSelf);
        Assert.Equal(watched ? 1 : 0, level.Test.Ads.Count("show rewarded"));
        Assert.False(Only<PauseMenu>(level).isOpen);
    }

    /// <summary>
    /// Sixty steps are one second. After two of the six seconds the bar stands near 4 / 6 = 0.67,
    /// inside the range checked, and after the other four the offer closes without having shown a
    /// video.
    /// </summary>
    [Fact]
    public void The_offer_counts_down_the_seconds_it_stays_and_then_goes_by_itself()
    {
        using var level = WithSavedCheckpoint();
        level.Test.Step();
        var countdown = level.Test.World.Find("Countdown")!.GetComponent<Text>()!;
        var bar = level.Test.World.Find("WatchAdPanel")!.transform.Find("Bar/Fill")!.gameObject.GetComponent<RectTransform>()!;
        Assert.Equal("Offer ends in 6 s", countdown.text);
        Assert.InRange(bar.anchorMax.X, 0.99f, 1f);
        level.Test.Step(2 * 60);
        Assert.Equal("Offer ends in 4 s", countdown.text);
        Assert.InRange(bar.anchorMax.X, 0.6f, 0.7f); // two of the six seconds gone

        level.Test.Step(4 * 60);
        Assert.Null(level.Test.World.Find("WatchAdPanel"));
        Assert.Equal(0, level.Test.Ads.Count("show rewarded"));
    }

    /// <summary>
    /// Goes through the states in one run: offer open, playing with touch controls, paused, playing
    /// without them, level complete. While playing, exactly one of the two pause buttons shows;
    /// under an open panel, neither does.
    /// </summary>
    [Fact]
    public void Open_panels_hide_the_level_buttons_and_the_two_pause_buttons_never_show_together()
    {
        using var level = WithSavedCheckpoint();
        var world = level.Test.World;
        world.Input.OnScreen.visible = true;
        // Both objects are looked up once and kept, so that activeSelf can be read while they are
        // switched off.
        var touch = level.All.Single(o => o.name == "TouchControls");
        var mousePause = level.All.Single(o => o.name == "PauseButton" && o.GetComponent<Button>() is not null);
        level.Test.Step(2);
        Assert.False(touch.activeSelf); // under the watch-ad offer
        Assert.False(mousePause.activeSelf);

        Press(level, "Cancel");
        Assert.True(touch.activeSelf);
        Assert.False(mousePause.activeSelf); // the touch controls bring their own

        Press(level, "Pause");
        Assert.False(touch.activeSelf);
        Assert.False(mousePause.activeSelf);
        world.Input.OnScreen.visible = false; // switched off in the pause menu's settings
        level.Test.Step(3);
        Assert.False(mousePause.activeSelf);

        Press(level, "Cancel");
        Assert.True(mousePause.activeSelf);

        Finish(level, 30f, respawns: 0);
        level.Test.Step();
        Assert.True(Only<LevelComplete>(level).isOpen);
        Assert.False(mousePause.activeSelf);
        Assert.False(touch.activeSelf);
    }

    /// <summary>
    /// The button names double as the names of the PauseMenu methods invoked below. Restart loads
    /// level 1 again, at build index 2, and LevelSelect loads index 1.
    /// </summary>
    [Theory]
    [InlineData("Restart", 2)]
    [InlineData("LevelSelect", 1)]
    public void Leaving_from_the_pause_menu_keeps_the_saved_checkpoint(string button, int buildIndex)
    {
        using var level = new ShippedLevel(1);
        var checkpoint = level.Test.World.Find("Checkpoint1")!.transform.position;
        // Standing on the checkpoint is what saves it. The assertion that follows makes sure there
        // is something to keep before the menu is used.
        level.Put(checkpoint);
        Assert.True(level.Test.Store.HasKey("PlayerPos.x1"));

        Press(level, "Pause");
        TestWorld.Invoke(Only<PauseMenu>(level), button);
        Leave(level);

        Assert.Equal(buildIndex, level.Test.World.SceneManager.activeScene.buildIndex);
        // The pause must end with the scene that was left, or the next one would start frozen.
        Assert.False(level.Test.World.gamePaused);
        Assert.True(level.Test.Store.HasKey("PlayerPos.x1"));
        Assert.True(level.Test.Store.HasKey("PlayerPos.y1"));
    }

    /// <summary>Finishes the level with the clock at <paramref name="clock"/> when the last checkpoint is touched, then walks through the exit.</summary>
    private static void Finish(ShippedLevel level, float clock, int respawns)
    {
        // The clock is set just before the last checkpoint, because the time is taken there and
        // not at the exit. The time recorded is one step later than the value given.
        for (var i = 0; i < respawns; i++) TestWorld.Invoke(level.Manager, "CountRespawns");
        timer.t = clock;
        level.Put(level.Test.World.Find("LastCheckpoint")!.transform.position);
        level.Put(level.Test.World.Find("Exit")!.transform.position);
        level.Test.Step();
    }

    /// <summary>
    /// At 60 steps a second, 83.4 s becomes 83.417 s, shown as 01 : 23.41: the hundredths are cut,
    /// not rounded. Against that time a best of 90 is replaced and one of 60 is kept.
    /// </summary>
    [Theory]
    [InlineData(null, true, "01 : 23.41")] // the first best time
    [InlineData(90f, true, "01 : 23.41")] // beaten
    [InlineData(60f, false, "01 : 00.00")] // kept
    [InlineData(0f, false, "--")] // a stored 0 can never be beaten
    public void The_level_complete_panel_shows_the_run_the_best_time_a_new_record_mark_and_the_respawns(float? bestBefore, bool newRecord, string best)
    {
        using var level = new ShippedLevel(1, store =>
        {
            // With null the key is left out altogether, which is not the same as a stored 0: with
            // no key the run sets a first record, with 0 it sets none.
            if (bestBefore is { } b) store.SetFloat("LvlTrec1", b);
        });
        var panel = Only<LevelComplete>(level);
        Assert.False(panel.isOpen);

        Finish(level, 83.4f, respawns: 3);

        var world = level.Test.World;
        Assert.True(panel.isOpen);
        Assert.Equal("Level 1 complete", world.Find("Title")!.GetComponent<Text>()!.text);
        // The clock ran one step on from 83.4 before the level manager recorded it.
        Assert.Equal("01 : 23.41", world.Find("Time")!.GetComponent<Text>()!.text);
        Assert.Equal(best, world.Find("Best")!.GetComponent<Text>()!.text);
        Assert.Equal("3", world.Find("Respawns")!.GetComponent<Text>()!.text);
        Assert.Equal(newRecord, world.Find("NewRecord") is not null);
        Assert.Equal(newRecord, panel.newRecord);
    }

    /// <summary>
    /// The clock gains one step of about 0.017 s before it is recorded, so the rows stay just
    /// inside their limits: 24.917 is under 25, 31.217 under 31.25 and 37.417 under 37.5.
    /// </summary>
    [Theory]
    [InlineData(24.9f, Medal.Gold, "en", "Gold", "Par 00 : 25")] // level 1's par is 25 s
    [InlineData(31.2f, Medal.Silver, "en", "Silver", "Par 00 : 25")] // within a quarter over par
    [InlineData(37.4f, Medal.Bronze, "en", "Bronze", "Par 00 : 25")] // within half over par
    [InlineData(40f, Medal.None, "en", "No medal", "Par 00 : 25")]
    [InlineData(31.2f, Medal.Silver, "de", "Silber", "Richtzeit 00 : 25")]
    [InlineData(40f, Medal.None, "de", "Keine Medaille", "Richtzeit 00 : 25")]
    public void The_level_complete_panel_shows_the_medal_this_run_earned_against_the_levels_par(float clock, Medal medal, string language, string name, string par)
    {
        using var level = new ShippedLevel(1);
        var panel = Only<LevelComplete>(level);

        Finish(level, clock, respawns: 0);
        // The language changes with the panel already open, and no step follows before the texts
        // are read, so they must follow the choice at once.
        level.Test.World.Strings.Choose(language);

        var world = level.Test.World;
        Assert.Equal(medal, panel.medal);
        Assert.Equal(par, world.Find("Par")!.GetComponent<Text>()!.text);
        Assert.Equal(name, world.Find("Medal")!.transform.Find("Name")!.gameObject.GetComponent<Text>()!.text);
        // A run that is simply too slow still shows the medal row, with its name saying so and the
        // icon hidden. This differs from a resumed or assisted run, where the whole row is gone.
        Assert.Equal(medal != Medal.None, world.Find("Medal")!.transform.Find("Icon")!.gameObject.activeSelf);
    }

    /// <summary>
    /// The limits belong to the better medal: for a par of 25 they are 25, 25 x 1.25 = 31.25 and 25
    /// x 1.5 = 37.5. A par or a time of 0 gives no medal, and neither does NaN.
    /// </summary>
    [Theory]
    [InlineData(25f, 25f, Medal.Gold)]
    [InlineData(25.01f, 25f, Medal.Silver)]
    [InlineData(31.25f, 25f, Medal.Silver)]
    [InlineData(37.5f, 25f, Medal.Bronze)]
    [InlineData(37.52f, 25f, Medal.None)]
    [InlineData(10f, 0f, Medal.None)] // a level with no par
    [InlineData(0f, 25f, Medal.None)] // no time
    [InlineData(float.NaN, 25f, Medal.None)]
    public void Medals_are_gold_at_par_silver_to_a_quarter_over_and_bronze_to_half_over(float time, float par, Medal medal) =>
        Assert.Equal(medal, MedalRule.For(time, par));

    /// <summary>
    /// Twenty seconds is well under level 1's par of 25 and would earn gold, so the missing medal
    /// comes from the flag alone. The flags are set before the finish, to be in place when the
    /// panel opens.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resumed_or_assisted_run_shows_no_medal_and_the_card_slides_in(bool resumed)
    {
        using var level = new ShippedLevel(1);
        var panel = Only<LevelComplete>(level);
        if (resumed) level.Manager.resumedWithoutTime = true;
        else level.Manager.assistedRun = true;
        Finish(level, 20f, respawns: 0);

        Assert.Equal(Medal.None, panel.medal);
        Assert.Null(level.Test.World.Find("Medal"));
        var card = level.Test.World.Find("Card")!.GetComponent<RectTransform>()!;
        var slide = card.gameObject.GetComponent<SlideIn>()!;
        // Right after the finish the card is still on its way; a second later it must rest exactly
        // at its designed position.
        Assert.True(slide.progress < 1);
        Assert.NotEqual(-58f, card.anchoredPosition.Y);
        level.Test.Step(GameTime.StepsPerSecond);
        Assert.Equal(1f, slide.progress);
        Assert.Equal(new Vector2(-160, -58), card.anchoredPosition);
    }

    /// <summary>
    /// Submit presses the focused Next button. From level 1 it must lead to build index 3, which is
    /// level 2.
    /// </summary>
    [Fact]
    public void The_panel_offers_the_next_level_the_exit_unlocked_and_takes_the_player_there()
    {
        using var level = new ShippedLevel(1);
        var panel = Only<LevelComplete>(level);
        Finish(level, 30f, respawns: 0);
        Assert.Equal("Next", level.Test.World.EventSystem.selected?.name);

        // Holding Right through the exit moves nothing; the game sees no input while the panel is open.
        Press(level, "Submit");
        Leave(level);

        Assert.Equal(3, level.Test.World.SceneManager.activeScene.buildIndex);
    }

    /// <summary>
    /// Once level 2 is finished the next level is open, so levelAt is then set back to 3 to lock
    /// it. NextLevel is called directly, without the button, to show that the method itself
    /// refuses: the scene stays level 2, at index 3, where a load would have given 4.
    /// </summary>
    [Fact]
    public void The_next_level_button_never_loads_a_locked_level()
    {
        using var level = new ShippedLevel(2);
        var panel = Only<LevelComplete>(level);
        Finish(level, 30f, respawns: 0);
        Assert.True(panel.NextLevelOpen());

        level.Test.Store.SetInt("levelAt", 3);
        Assert.False(panel.NextLevelOpen());
        panel.NextLevel();
        Leave(level);
        Assert.Equal(3, level.Test.World.SceneManager.activeScene.buildIndex);
    }

    /// <summary>
    /// Level 3 has build index 4, so a next level exists only if the build holds more than five
    /// scenes. The expected focus is worked out from that count, and the test holds whether or not
    /// there is a level 4.
    /// </summary>
    [Fact]
    public void Without_a_next_level_in_the_build_the_panel_starts_on_retry()
    {
        using var level = new ShippedLevel(3);
        Finish(level, 30f, respawns: 0);
        var nextInBuild = level.Test.World.SceneManager.sceneCountInBuildSettings > 5;

        Assert.Equal(nextInBuild, level.Test.World.Find("Next") is not null);
        Assert.Equal(nextInBuild ? "Next" : "Retry", level.Test.World.EventSystem.selected?.name);
    }
}
