/*
 * Loads the twenty shipped levels into test worlds and checks their contents, solution replays,
 * par times, respawning, saved checkpoints and the running trail. ShippedLevel reads the build
 * list, lets an optional callback fill the progress store, loads the level, then runs either one
 * step or a whole replay. The tests in LevelPlayTests move the player or set an axis, step the
 * world, and read back the scene, the store, the log and the player's state machine. Saved
 * progress has to be in the store before the scene loads, and a moved player needs a step before
 * the game reacts.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Engine.StateMachines;
using Pellamor.Game.Controls;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Services;
using Pellamor.Game.Sound;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>The shipped levels, loaded through the build list into a test world.</summary>
public sealed class ShippedLevel : IDisposable
{
    /// <summary>
    /// The callback runs once the world and its store exist but before the level loads, so the
    /// level starts with that progress in place. Without a replay the constructor leaves the level
    /// one step old; with one, it returns only after the last frame. The level must contain objects
    /// named "Player" and "GameManager".
    /// </summary>
    public ShippedLevel(int levelNo, Action<IProgressStore>? before = null, Replay? replay = null)
    {
        var assembly = typeof(GameManager).Assembly;
        var build = BuildList.Read(new ContentLoader(ShippedContent.Root, new ComponentRegistry(assembly), new ActionRegistry(assembly)));
        Test = new TestWorld(0, build);
        before?.Invoke(Test.Store);
        // Level n has build index n + 1, so level 1 is scene 2. The log lines serve as the failure
        // message, since they can say why the level did not load.
        Assert.True(Test.World.SceneManager.LoadNow(levelNo + 1), string.Join("\n", Test.Log.Lines));
        Player = Test.World.Find("Player")!;
        Machine = Player.GetComponent<StateMachine>()!;
        Manager = Test.World.Find("GameManager")!.GetComponent<GameManager>()!;
        if (replay is null)
        {
            Test.Step();
            return;
        }
        // As the program plays it: the scene is loaded, then every frame of the replay is one step.
        var source = new ReplaySource(replay, Test.World.Input.Provider);
        Test.World.Input.Source = source;
        while (!source.Finished) Test.Step();
    }

    /// <summary>The level after its shipped solution replay has been played to its last frame.</summary>
    public static ShippedLevel Replayed(int levelNo) =>
        new(levelNo, replay: Replay.Load(Path.Combine(ShippedContent.Root, "replays", $"level{levelNo:00}.replay"), ShippedContent.Actions));

    public TestWorld Test { get; }
    public GameObject Player { get; }
    public StateMachine Machine { get; }
    public GameManager Manager { get; }

    /// <summary>
    /// Inactive objects are included, so callers that want visible ones filter by activeSelf. The
    /// walk is lazy and runs afresh on each enumeration; tests that query it repeatedly take a list
    /// first.
    /// </summary>
    public IEnumerable<GameObject> All => Test.World.SceneManager.activeScene.RootObjects.SelectMany(Tree);

    /// <summary>
    /// First in tree order, which need not be the nearest to the player. It throws if the level has
    /// no hazard.
    /// </summary>
    public GameObject FirstHazard => All.First(o => o.tag == "Hazard");

    /// <summary>
    /// The step after the move lets whatever stands at the new place, such as a checkpoint, react
    /// to the player before the next move.
    /// </summary>
    public void Put(Vector3 at)
    {
        Player.transform.position = at;
        Test.Step();
    }

    /// <summary>Steps until the player has died and is in control again; how many steps that took.</summary>
    public int StepsUntilPlaying()
    {
        // The state is "Play" before the death as well, so the flag remembers that "Dead" was
        // seen; without it the first step could already count as the return. After 600 steps
        // without a return the method throws instead of looping on.
        var died = false;
        for (var steps = 1; steps <= 600; steps++)
        {
            Test.Step();
            died |= Machine.currentState == "Dead";
            if (died && Machine.currentState == "Play") return steps;
        }
        throw new InvalidOperationException("the player never came back");
    }

    /// <summary>
    /// Yields an object before its children, depth first.
    /// </summary>
    private static IEnumerable<GameObject> Tree(GameObject o) => new[] { o }.Concat(o.transform.Children.SelectMany(c => Tree(c.gameObject)));

    public void Dispose() => Test.Dispose();
}

/// <summary>
/// xUnit does not run classes of the same collection in parallel, so these levels do not run beside
/// other tests that share its static state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class LevelPlayTests
{
    public static TheoryData<int> Levels => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_has_what_the_level_steps_rely_on(int levelNo)
    {
        using var level = new ShippedLevel(levelNo);
        var all = level.All.ToList();

        Assert.Equal(levelNo, level.Manager.levelNo);
        Assert.Equal("Player", level.Player.tag);
        var control = level.Player.GetComponent<PlayerControl>()!;
        // Same instead of Equal: the references wired in the scene must lead to this level's own
        // manager and state machine, not to a second one like them.
        Assert.Same(level.Manager, control.gmAccess);
        Assert.Same(level.Machine, control.spFSM);
        Assert.Contains(level.Machine.variables, v => v.name == "adjHeight" && v.@float is not null);
        // The count includes the single object named "CheckPoint" that the next line asks for, so
        // a level has one to seven others with this tag.
        Assert.InRange(all.Count(o => o.tag == "CP"), 2, 8);
        Assert.Single(all, o => o.tag == "CP" && o.name == "CheckPoint");
        Assert.Single(all, o => o.tag == "LastCheckpoint");
        Assert.Contains(all, o => o.tag == "Hazard");
        var exit = all.Single(o => o.GetComponent<MoveToNextLevel>() is not null);
        var last = all.Single(o => o.tag == "LastCheckpoint");
        // The exit lies to the right of the last checkpoint, one to eight units on; an exit before
        // it gives a negative distance and fails.
        Assert.InRange(exit.transform.position.X - last.transform.position.X, 1f, 8f);
        Assert.NotNull(all.Single(o => o.name == "TimerText").GetComponent<Text>());
        Assert.Same(level.Manager, all.Single(o => o.GetComponent<PauseMenu>() is not null).GetComponent<PauseMenu>()!.gmAccess);
        Assert.Same(level.Manager, all.Single(o => o.GetComponent<LevelComplete>() is not null).GetComponent<LevelComplete>()!.gmAccess);
        // Every checkpoint reports its own number, from the non-saving one at 0 upwards.
        var numbers = all.Where(o => o.tag == "CP").Select(o => o.GetComponent<CallAnalytics>()!.checkpointNo).Order().ToList();
        // Comparing the sorted numbers with 0, 1, 2 and so on catches gaps and duplicates alike:
        // 0, 1, 1, 3 fails against 0, 1, 2, 3.
        Assert.Equal(Enumerable.Range(0, numbers.Count), numbers);
        Assert.Equal(0, all.Single(o => o.name == "CheckPoint").GetComponent<CallAnalytics>()!.checkpointNo);
        Assert.NotNull(last.GetComponent<CallAnalytics>());
        Assert.All(all.Where(o => o.tag is "CP" or "LastCheckpoint"), o => Assert.NotNull(o.GetComponent<AnalyticsEventTracker>()));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_holds_level_1s_shared_objects_those_of_its_own_course_aside(int levelNo)
    {
        static HashSet<string> Roots(ShippedLevel level) => level.Test.World.SceneManager.activeScene.RootObjects.Select(o => o.name).ToHashSet();
        // The comparison is case-sensitive, so "Checkpoint1" matches the prefix while
        // "CheckPoint", with its capital P, has to be named by itself.
        static bool OwnCourse(string name) =>
            name.StartsWith("Checkpoint", StringComparison.Ordinal) || name.StartsWith("HintSign", StringComparison.Ordinal) || name is "CheckPoint" or "LastCheckpoint" or "Exit";
        HashSet<string> shared;
        // The names are copied into a set before level 1 is disposed, so only one level is open at
        // a time.
        using (var first = new ShippedLevel(1)) shared = Roots(first).Where(n => !OwnCourse(n)).ToHashSet();
        using var level = new ShippedLevel(levelNo);

        // Subset takes the larger set first: the level must hold all the shared names and may hold
        // more.
        Assert.Subset(Roots(level), shared);
        // An empty shared set would pass the subset check unnoticed; a name known to be in it
        // rules that out.
        Assert.Contains("TouchControls", shared);
    }

    /// <summary>
    /// The rows are the first and last level of each page, so a border moved by one level shows up:
    /// 5 is still meadow, 6 already caves.
    /// </summary>
    [Theory]
    [InlineData(1, "meadow", SoundCues.ThemeMeadow)]
    [InlineData(5, "meadow", SoundCues.ThemeMeadow)]
    [InlineData(6, "caves", SoundCues.ThemeCaves)]
    [InlineData(10, "caves", SoundCues.ThemeCaves)]
    [InlineData(11, "factory", SoundCues.ThemeFactory)]
    [InlineData(15, "factory", SoundCues.ThemeFactory)]
    [InlineData(16, "sky", SoundCues.ThemeSky)]
    [InlineData(20, "sky", SoundCues.ThemeSky)]
    public void Each_page_of_five_levels_has_its_theme_and_music_and_the_effects_of_a_landing_and_a_death(int levelNo, string theme, string music)
    {
        using var level = new ShippedLevel(levelNo);
        var all = level.All.ToList();

        Assert.Equal(theme, all.Single(o => o.GetComponent<TileLayer>() is not null).GetComponent<TileLayer>()!.theme);
        Assert.Equal(music, all.Single(o => o.GetComponent<MusicLoop>() is not null).GetComponent<MusicLoop>()!.loop);
        // The loop named in the scene must also be what the audio service holds as its music after
        // the first step.
        Assert.Equal(music, level.Test.World.Audio.music);
        Assert.Single(all, o => o.GetComponent<ScreenShake>() is not null);
        var movement = level.Machine.states.Single(s => s.name == "Play").update.OfType<Pellamor.Game.Controls.Platformer>().Single();
        Assert.Same(level.Test.World.Find("Dust")!.GetComponent<Particles>(), movement.dust);
        var dead = level.Machine.states.Single(s => s.name == "Dead").enter.OfType<CallMethod>().ToList();
        // Contains leaves room for other calls on entering "Dead"; only the particle burst and the
        // shake are required.
        Assert.Contains(dead, a => a.target is Particles && a.operation == "Emit");
        Assert.Contains(dead, a => a.target is ScreenShake && a.operation == "Shake");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solution_replay_ends_at_the_exit_with_the_level_complete_panel_open_and_no_scene_loaded(int levelNo)
    {
        using var level = ShippedLevel.Replayed(levelNo);
        var panel = level.All.Single(o => o.GetComponent<LevelComplete>() is not null).GetComponent<LevelComplete>()!;

        Assert.True(panel.isOpen, "the level-complete panel is not open after the solution replay");
        Assert.True(level.Manager.finishedLevel);
        // Par is a good run's time: the level's own solution earns gold.
        Assert.Equal(Medal.Gold, panel.medal);
        // The panel waits for the player: nothing loads the next scene by itself.
        level.Test.Step(5 * 60);
        // Five seconds' worth of steps later, at 60 a second, the level's own scene must still be
        // the active one.
        Assert.Equal(levelNo + 1, level.Test.World.SceneManager.activeScene.buildIndex);
        Assert.True(panel.isOpen);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_solution_replay_is_a_run_without_a_death_whose_time_is_a_par_for_its_place_in_the_game(int levelNo)
    {
        using var level = ShippedLevel.Replayed(levelNo);

        // GetFloat falls back to 0 for a missing key, which would only read as a time out of
        // range, so the key is checked first to give the clearer message.
        Assert.True(level.Test.Store.HasKey($"LvlTrec{levelNo}"), $"level {levelNo}: no best time stored");
        var (low, high) = ParTimes.For(levelNo);
        Assert.InRange(level.Test.Store.GetFloat($"LvlTrec{levelNo}", 0), low, high);
        Assert.Equal(0, level.Manager.respawnCount);
    }

    [Fact]
    public void Par_times_rise_from_the_first_page_to_the_last_and_each_level_is_no_quicker_than_two_before_it()
    {
        var times = new List<float>();
        for (var n = 1; n <= 20; n++)
        {
            // Disposed at the end of each round, so the twenty worlds do not pile up.
            using var level = ShippedLevel.Replayed(n);
            times.Add(level.Test.Store.GetFloat($"LvlTrec{n}", 0));
        }
        // The list counts from 0, so level n is at n - 1 and level n - 2 at n - 3: level 3 is
        // compared with level 1. Neighbours are not compared, so level 4 may be quicker than level
        // 3, but not than level 2.
        for (var n = 3; n <= 20; n++) Assert.True(times[n - 1] > times[n - 3], $"level {n} takes {times[n - 1]} s, level {n - 2} {times[n - 3]} s");
        // Skip(15) leaves levels 16 to 20, whose average must be more than twice that of levels 1
        // to 5.
        Assert.True(times.Skip(15).Average() > times.Take(5).Average() * 2, string.Join(", ", times));
    }

    [Fact]
    public void A_death_before_any_checkpoint_counts_once_and_puts_the_player_back_at_the_start_within_half_a_second()
    {
        using var level = new ShippedLevel(1);
        var start = level.Player.transform.position;
        // Set directly instead of through Put, which would step: this way the count returned below
        // starts with the first step spent on the hazard.
        level.Player.transform.position = level.FirstHazard.transform.position;

        var steps = level.StepsUntilPlaying();

        Assert.True(steps < 30, $"{steps} steps");
        Assert.Equal(1, level.Manager.respawnCount);
        Assert.Equal(start, level.Player.transform.position);
        // The whole log is compared, so any further line, such as a warning during the respawn,
        // fails the test too.
        Assert.Equal(["1"], level.Test.Log.Lines);
    }

    [Fact]
    public void After_a_checkpoint_a_death_respawns_at_its_x_and_the_respawn_height_and_offers_nothing_more()
    {
        using var level = new ShippedLevel(1);
        var checkpoint = level.Test.World.Find("Checkpoint1")!;
        var cp = checkpoint.transform.position;
        level.Put(cp);
        // Moves the player on past the checkpoint, so it has been both reached and left before the
        // death.
        level.Put(cp + new Vector3(3, 0, 0));
        // The hazard lies beyond the checkpoint, so the death happens further on than the saved
        // position.
        var hazard = level.All.First(o => o.tag == "Hazard" && o.transform.position.X > cp.X);
        level.Player.transform.position = hazard.transform.position;

        level.StepsUntilPlaying();

        Assert.Equal(1, level.Manager.respawnCount);
        Assert.Equal(cp.X, level.Player.transform.position.X);
        Assert.Equal(cp.Y + 1, level.Player.transform.position.Y);
        // The saved position is the checkpoint the player came back at: a video would take them nowhere.
        Assert.Null(level.Test.World.Find("WatchAdPanel"));
    }

    [Fact]
    public void A_checkpoint_saved_by_an_earlier_run_is_offered_at_the_start_and_after_deaths_before_it_only()
    {
        using var level = new ShippedLevel(1, store =>
        {
            // The digit at the end of the key is the level number; level 2 uses "PlayerPos.x2".
            store.SetFloat("PlayerPos.x1", 94.75f);
            store.SetFloat("PlayerPos.y1", 2);
        });
        level.Test.Step();
        // The reference is kept because the later checks read activeSelf, open or closed, from
        // this same object.
        var panel = level.Test.World.Find("WatchAdPanel")!;
        Assert.NotNull(panel);
        // Declined first, so that a panel found open after the death belongs to a new offer and
        // not to this one.
        TestWorld.Invoke(panel.GetComponent<WatchAdOffer>()!, "Decline");

        // Died on the way, behind the saved checkpoint: the return is worth a video again.
        level.Player.transform.position = level.FirstHazard.transform.position;
        level.StepsUntilPlaying();
        Assert.True(panel.activeSelf);
        TestWorld.Invoke(panel.GetComponent<WatchAdOffer>()!, "Decline");

        // A checkpoint touched now is saved in its place; dying after it offers nothing.
        var checkpoint = level.Test.World.Find("Checkpoint1")!.transform.position;
        level.Put(checkpoint);
        level.Put(checkpoint + new Vector3(3, 0, 0));
        level.Player.transform.position = level.All.First(o => o.tag == "Hazard" && o.transform.position.X > checkpoint.X).transform.position;
        level.StepsUntilPlaying();
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void A_level_entered_with_a_saved_position_offers_it_and_one_without_does_not()
    {
        // The level without a saved position is disposed before the second is built, and each has
        // a store of its own, so nothing carries over.
        using (var fresh = new ShippedLevel(2))
        {
            Assert.Null(fresh.Test.World.Find("WatchAdPanel"));
        }
        using var saved = new ShippedLevel(2, store =>
        {
            store.SetFloat("PlayerPos.x2", 40);
            store.SetFloat("PlayerPos.y2", 3);
        });
        saved.Test.Step();
        Assert.NotNull(saved.Test.World.Find("WatchAdPanel"));
    }

    [Fact]
    public void The_trail_shows_while_running_fast_and_its_copies_fade_away()
    {
        using var level = new ShippedLevel(1);
        level.Test.World.Input.Provider.SetAxis("Horizontal", 1);
        level.Test.Step(20);
        Assert.NotNull(level.Test.World.Find("Trail"));
        var copies = level.All.Count(o => o.activeSelf && o.GetComponent<Afterimage>() is not null);
        Assert.InRange(copies, 1, 6);

        level.Test.World.Input.Provider.SetAxis("Horizontal", 0);
        level.Test.Step(30);
        Assert.Null(level.Test.World.Find("Trail"));
        Assert.DoesNotContain(level.All, o => o.activeSelf && o.GetComponent<Afterimage>() is not null);

        // Spent copies are used again, faded in afresh: a second run builds none.
        var made = level.All.Count(o => o.GetComponent<Afterimage>() is not null);
        level.Test.World.Input.Provider.SetAxis("Horizontal", -1);
        level.Test.Step(20);
        // Counts active and inactive copies together: the same number as before the second run
        // means that no new one was made.
        Assert.Equal(made, level.All.Count(o => o.GetComponent<Afterimage>() is not null));
        var shown = level.All.Where(o => o.activeSelf).Select(o => o.GetComponent<Afterimage>()).OfType<Afterimage>().ToList();
        // Assert.All passes on an empty list, so the pose check at the end needs at least one
        // visible copy to mean anything.
        Assert.NotEmpty(shown);
        // In whole numbers 0x99 * 3 / 4 is 153 * 3 / 4 = 114, so at least one copy must be more
        // opaque than that; reused copies left at their faded alpha would fail.
        Assert.Contains(shown, a => a.gameObject.GetComponent<PlayerFigure>()!.color.a > 0x99 * 3 / 4);
        // and in the pose the player has now, running the other way, not the one they were first left in.
        Assert.All(shown, a => Assert.Equal(-1, a.gameObject.GetComponent<PlayerFigure>()!.facing));
    }
}
