/*
 * Checks the assists from the settings file through the menu to the finish of a level. Finish
 * plays the end of a shipped level with given settings and hands back the level, whose store, game
 * service and scene objects then show whether the run was recorded or marked. The other tests save
 * and load GameSettings in a temporary folder, drive AssistMenu, apply settings to a bare world,
 * and open the shipped settings panel with its real button wiring.
 */
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>
/// The assists (game speed, more coyote time): a run played with one on is marked and never stored nor reported,
/// one without still is; they are kept in settings.json, and a run that must play as recorded ignores them.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AssistTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder, and
    /// Dispose removes it with whatever was saved there.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-assists").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Level 10 (whose finish is an achievement) walked from its last checkpoint to its exit, signed in.</summary>
    private static ShippedLevel Finish(Action<GameSettings> assists, bool offBeforeTheEnd = false)
    {
        // The caller owns the returned level and must dispose it. The assists are set before the
        // first step, so the run has them from its start, and the service is signed in so that a
        // missing score can only come from the assist.
        var level = new ShippedLevel(10);
        level.Test.GameService.SignedIn = true;
        assists(level.Test.Settings);
        level.Test.Step(5);
        // Both values go back to their defaults before the player reaches the exit, so at the
        // finish only what the run remembers of its earlier steps can mark it.
        if (offBeforeTheEnd)
        {
            level.Test.Settings.gameSpeed = 1;
            level.Test.Settings.moreCoyoteTime = false;
        }
        level.Put(level.Test.World.Find("LastCheckpoint")!.transform.position);
        level.Put(level.Test.World.Find("Exit")!.transform.position);
        level.Test.Step();
        // Without this check a run that failed to finish would also store and report nothing, and
        // the tests for assisted runs would pass for the wrong reason.
        Assert.True(level.Manager.finishedLevel);
        return level;
    }

    /// <summary>
    /// Only full speed without extra coyote time is recorded. The 0.9 row shows that a slight
    /// slowdown counts as much as half speed, and the last row that coyote time is enough by
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false, true)]
    [InlineData(0.5f, false, false)]
    [InlineData(0.9f, false, false)]
    [InlineData(1.0f, true, false)]
    public void A_finish_with_an_assist_on_stores_and_reports_nothing_and_is_marked_one_without_is_recorded(float speed, bool coyote, bool recorded)
    {
        using var level = Finish(s => (s.gameSpeed, s.moreCoyoteTime) = (speed, coyote));
        var test = level.Test;

        Assert.Equal(recorded, test.Store.HasKey("LvlTrec10"));
        Assert.Equal(recorded, test.GameService.Scores.Count == 1);
        Assert.Equal(recorded, test.GameService.Progress.Any(p => p.Id == GPGSIds.achievement_finished_game_easy));
        // Stricter than the line before for an assisted run: no achievement at all may have moved,
        // not just the one for finishing.
        Assert.Equal(recorded, test.GameService.Progress.Count > 0);
        Assert.Equal(!recorded, level.Manager.assistedRun);
        Assert.Equal(!recorded, test.World.Find("Assisted") is not null);
        Assert.Equal(recorded, test.World.Find("NewRecord") is not null);
        Assert.Null(test.World.Find("Resumed"));
        // The exit still opens the next level: an assist is there to help a player on.
        Assert.Equal(12, test.Store.GetInt("levelAt", 0));
    }

    [Fact]
    public void An_assist_on_for_part_of_a_run_marks_the_whole_run()
    {
        using var level = Finish(s => s.gameSpeed = 0.5f, offBeforeTheEnd: true);

        Assert.False(level.Test.Store.HasKey("LvlTrec10"));
        Assert.Empty(level.Test.GameService.Scores);
        Assert.NotNull(level.Test.World.Find("Assisted"));
    }

    [Fact]
    public void The_assists_survive_a_restart_and_values_they_cannot_use_keep_their_defaults()
    {
        var settings = new GameSettings { Folder = dir, gameSpeed = 0.6f, moreCoyoteTime = true };
        // Save returns the problem it met, so null means the file was written; Load's second value
        // is read the same way.
        Assert.Null(settings.Save());

        var (again, problem, _) = GameSettings.Load(dir, ShippedContent.NewBindings());
        Assert.Null(problem);
        Assert.Equal((0.6f, true), (again.gameSpeed, again.moreCoyoteTime));

        // Both values have the wrong JSON type, a string for a number and a number for a boolean.
        // Each falls back to its default, 1 and false, and one message names both.
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), """{ "gameSpeed": "slow", "moreCoyoteTime": 1 }""");
        var (bad, badProblem, _) = GameSettings.Load(dir, ShippedContent.NewBindings());
        Assert.Equal((1f, false), (bad.gameSpeed, bad.moreCoyoteTime));
        Assert.Contains("gameSpeed, moreCoyoteTime cannot be used", badProblem);

        // A number below the range is treated differently from an unusable one: 0.1 is raised to
        // the slowest pace allowed rather than replaced by 1.
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), """{ "gameSpeed": 0.1 }""");
        Assert.Equal(GameTime.MinPace, GameSettings.Load(dir, ShippedContent.NewBindings()).Settings.gameSpeed);
    }

    [Fact]
    public void The_assist_screen_steps_the_speed_in_tenths_within_its_range_and_saves_each_change()
    {
        using var test = new TestWorld(0);
        var settings = new GameSettings { Folder = dir };
        // The settings join the world's services before the menu is spawned, and their folder is
        // the test's own, so the file loaded further down is the one the menu wrote.
        test.World.Services.Add(settings);
        var speed = test.Spawn<Text>("Speed");
        var coyote = test.Spawn<Text>("Coyote");
        var menu = test.Spawn<AssistMenu>("Assists", m => (m.speedText, m.coyoteText) = (speed, coyote));

        // Six steps down from 100 % would give 40 %, but the speed stops at 50 %. No world step
        // follows, so the pace must change with the press itself.
        for (var i = 0; i < 6; i++) menu.SpeedDown();
        Assert.Equal(("50 %", 0.5f), (speed.text, test.World.Time.pace));
        menu.SpeedUp();
        menu.ToggleCoyoteTime();
        Assert.Equal(("60 %", "On"), (speed.text, coyote.text));
        // Nothing here calls Save; a fresh load finds 0.6 and true because each press saved its
        // change.
        var saved = GameSettings.Load(dir, ShippedContent.NewBindings()).Settings;
        Assert.Equal((0.6f, true), (saved.gameSpeed, saved.moreCoyoteTime));
        // Six steps up from 60 % would give 120 %, and the speed stops at 100 %.
        for (var i = 0; i < 6; i++) menu.SpeedUp();
        Assert.Equal(("100 %", 1f), (speed.text, test.World.Time.pace));
    }

    [Fact]
    public void A_run_that_must_play_as_recorded_ignores_the_assists_it_finds_in_the_settings()
    {
        var world = new World(new WorldOptions { Store = new Pellamor.Tests.Engine.MemoryStore(), Log = new ListLog() });
        var settings = new GameSettings { gameSpeed = 0.5f, moreCoyoteTime = true, assistsIgnored = true };

        settings.ApplyTo(world);
        Assert.Equal(1f, world.Time.pace);
        Assert.False(settings.AnyAssist);

        // Lifting the flag on the same settings brings the half speed back, which shows that
        // ignoring the assists did not overwrite their values.
        settings.assistsIgnored = false;
        settings.ApplyTo(world);
        Assert.Equal(0.5f, world.Time.pace);
        Assert.True(settings.AnyAssist);
    }

    [Fact]
    public void The_shipped_settings_open_the_assist_screen_and_Cancel_closes_it_over_the_settings()
    {
        var assembly = typeof(GameManager).Assembly;
        // The world gets the shipped build list, with both registries built from the game's
        // assembly, so that the scene loaded below is the real one with its own components and
        // button actions.
        using var test = new TestWorld(0, Pellamor.Engine.SceneData.BuildList.Read(new Pellamor.Engine.SceneData.ContentLoader(ShippedContent.Root, new Pellamor.Engine.SceneData.ComponentRegistry(assembly), new Pellamor.Engine.SceneData.ActionRegistry(assembly))));
        Assert.True(test.World.SceneManager.LoadNow(0), string.Join("\n", test.Log.Lines));
        test.Step();
        var settings = test.World.SceneManager.activeScene.RootObjects.Single(o => o.name == "Canvas").transform.Find("Settings")!.gameObject;
        settings.GetComponent<MenuPanel>()!.Open();
        test.Step();

        // Running the button's own onClick list tests the wiring in the shipped scene without
        // depending on where the button is drawn.
        Pellamor.Engine.StateMachines.CallMethod.InvokeAll(settings.transform.Find("Card/AssistsButton")!.gameObject.GetComponent<Button>()!.onClick);
        test.Step();
        Assert.Equal("Assists", test.World.EventSystem.topPanel!.name);
        Assert.Equal("SpeedUp", test.World.EventSystem.selected?.name);

        // Cancel is held for one step and released for the next, making a single press. It must
        // close only the upper panel and leave the settings on top.
        test.World.Input.Provider.SetButton("Cancel", true);
        test.Step();
        test.World.Input.Provider.SetButton("Cancel", false);
        test.Step();
        Assert.Equal("Settings", test.World.EventSystem.topPanel!.name);
    }
}
