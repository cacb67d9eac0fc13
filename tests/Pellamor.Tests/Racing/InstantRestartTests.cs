/*
 * Presses the restart button in shipped levels and checks which scene is active afterwards and
 * what state it starts with. Tap is the shared way in: it holds a button for one step, and the
 * tests then inspect the world. Elapsed time is read from the static timer.t, so these tests share
 * a collection and do not overlap.
 */
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Tests.Game;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Racing;

/// <summary>R (or the pad's top face button) plays the level again from its start, at once.</summary>
[Collection(StaticStateCollection.Name)]
public class InstantRestartTests
{
    private static void Tap(ShippedLevel level, string button)
    {
        level.Test.World.Input.Provider.SetButton(button, true);
        level.Test.Step();
        // Released without another step, so the game sees the button up only when the caller steps
        // again.
        level.Test.World.Input.Provider.SetButton(button, false);
    }

    [Fact]
    public void Restart_loads_the_level_again_on_the_next_step_with_no_fade_and_a_fresh_run()
    {
        using var level = new ShippedLevel(3);
        var world = level.Test.World;
        var start = level.Player.transform.position;
        // The build index is the same before and after a restart, so only the scene object can
        // show that a reload took place.
        var firstScene = world.SceneManager.activeScene;
        world.Input.Provider.SetAxis("Horizontal", 1);
        level.Test.Step(90);
        world.Input.Provider.SetAxis("Horizontal", 0);
        // Set above zero so that a count carried into the new scene would show.
        level.Manager.respawnCount = 3;
        Assert.True(timer.t > 1);

        Tap(level, InstantRestart.Button);

        Assert.NotSame(firstScene, world.SceneManager.activeScene);
        // Build indices run one ahead of level numbers, so level 3 is scene 4.
        Assert.Equal(4, world.SceneManager.activeScene.buildIndex);
        Assert.Equal(0f, world.SceneManager.fade);
        Assert.False(world.SceneManager.isLeaving);
        level.Test.Step();
        // Looked up again, because the earlier player belongs to the scene that was replaced.
        var player = world.Find("Player")!;
        Assert.Equal(start, player.transform.position);
        Assert.True(timer.t <= 2 * GameTime.FixedStep, $"the clock reads {timer.t}");
        // A new run of the scene, not a death: no respawn is carried over or counted.
        Assert.Equal(0, world.Find("GameManager")!.GetComponent<GameManager>()!.respawnCount);
    }

    [Fact]
    public void Restart_does_nothing_behind_the_pause_menu_or_once_a_fade_has_begun()
    {
        using var level = new ShippedLevel(1);
        var world = level.Test.World;
        var scene = world.SceneManager.activeScene;
        Tap(level, "Pause");
        level.Test.Step();
        Assert.True(world.gamePaused);
        Tap(level, InstantRestart.Button);
        level.Test.Step();
        Assert.Same(scene, world.SceneManager.activeScene);

        // Choosing level select starts the fade, so the next tap falls while the scene is being
        // left. Had it restarted the level, the last assertion would find level 1 and not the
        // level select scene.
        world.Find("PauseMenu")!.GetComponent<PauseMenu>()!.LevelSelect();
        Tap(level, InstantRestart.Button);
        level.Test.Step(SceneManager.FadeOutSteps + 1);
        Assert.Equal(SceneLoader.LevelSelect, world.SceneManager.activeScene.buildIndex);
    }

    [Fact]
    public void A_recorded_run_with_restarts_in_it_replays_alike()
    {
        // The replay has been played through by the time the constructor returns, so the clock and
        // position read here are those at its end.
        static (float Clock, System.Numerics.Vector3 At) Play(Replay replay)
        {
            using var level = new ShippedLevel(2, replay: replay);
            return (timer.t, level.Test.World.Find("Player")!.transform.position);
        }
        var frames = new List<InputFrame>();
        var actions = ShippedContent.Actions;
        // This level is disposed before the replays start, since they all use the one static
        // clock.
        using (var level = new ShippedLevel(2))
        {
            var world = level.Test.World;
            world.Input.Sampled += frames.Add;
            world.Input.Provider.SetAxis("Horizontal", 1);
            level.Test.Step(50);
            Tap(level, InstantRestart.Button);
            level.Test.Step(70);
        }
        var first = Play(new Replay(3, frames, actions));
        var second = Play(new Replay(3, frames, actions));
        // Compared without tolerance: a replay has to give the same floats each time.
        Assert.Equal(first, second);
        // The recording has 50 + 1 + 70 frames. A restart that replays leaves about 70 steps on
        // the clock, between 1.12 and 1.19 seconds; a lost one would leave about 2.02.
        Assert.InRange(first.Clock, 70 * GameTime.FixedStep - 0.05f, 71 * GameTime.FixedStep + 0.01f);
    }
}
