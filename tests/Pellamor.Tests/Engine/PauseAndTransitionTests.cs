/*
 * Steps small worlds built from inline scene text to check what a pause freezes and how a faded
 * scene change runs. Two helper components feed the pause test: one counts updates and sits in a
 * timed wait, the other counts trigger contacts. Both tests set a state, advance a known number of
 * steps and compare counters, so the step counts and their order are part of what is asserted.
 */
using System.Collections;
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Engine;

/// <summary>Counts its updates and the steps its routine waits: what a pause must hold still.</summary>
public sealed class Ticker : Component
{
    public int updates;
    public bool waited;

    /// <summary>
    /// The wait begins in the object's first step, not when the scene is built; the step counts in
    /// the pause test rest on that.
    /// </summary>
    public override void Start() => StartCoroutine(Half());

    public override void Update() => updates++;

    private IEnumerator Half()
    {
        yield return new WaitForSeconds(0.5f);
        waited = true;
    }
}

public sealed class Touched : Component
{
    public int touches;

    public override void OnTriggerEnter2D(Collider2D other) => touches++;
}

public class PauseAndTransitionTests
{
    [Fact]
    public void While_the_game_is_paused_nothing_updates_no_wait_runs_down_and_no_contact_fires_but_menus_still_work()
    {
        using var scenes = new SceneFixture().Scene("""
            [ { "name": "Counter", "components": [ { "type": "Tally" } ] },
              { "name": "Ticker", "components": [ { "type": "Ticker" } ] },
              { "name": "Body", "components": [ { "type": "Rigidbody2D" }, { "type": "Collider2D" }, { "type": "Tally" } ] },
              { "name": "Resume", "components": [ { "type": "RectTransform" },
                { "type": "Button", "onClick": [ { "target": { "ref": "Counter", "component": "Tally" }, "operation": "Count" } ] } ] } ]
            """).Scene("[]");
        using var test = scenes.Start();
        var world = test.World;
        var ticker = world.Find("Ticker")!.GetComponent<Ticker>()!;
        test.Step(10);
        var frame = world.Time.frameCount;

        world.gamePaused = true;
        // A body put into a trigger during the pause is not touched until play goes on.
        var trigger = world.CreateObject("Trigger");
        trigger.AddComponent<Collider2D>().isTrigger = true;
        trigger.AddComponent<Touched>();
        world.Spawn(trigger);
        // At 60 steps a second the half-second wait needs 30, so a wait that ran on through these
        // 120 would show up below.
        test.Step(120);
        // Press and release go into separate steps, and the single "count" asserted below shows
        // that the click got through.
        world.EventSystem.SetPointer(new Vector2(640, 360), true);
        test.Step();
        world.EventSystem.SetPointer(new Vector2(640, 360), false);
        test.Step();

        Assert.Equal(10, ticker.updates);
        Assert.False(ticker.waited);
        Assert.Equal(frame, world.Time.frameCount);
        Assert.Equal(0, trigger.GetComponent<Touched>()!.touches);
        Assert.Equal(["count"], world.Find("Counter")!.GetComponent<Tally>()!.calls);

        world.gamePaused = false;
        // The wait began in step 1 and ends 30 steps later, in step 31. Ten steps ran before the
        // pause, so 20 more fall one short and the next one completes it.
        test.Step(20);
        Assert.False(ticker.waited);
        test.Step(1);
        Assert.True(ticker.waited);
        Assert.Equal(1, trigger.GetComponent<Touched>()!.touches);

        // A pause does not hold back a scene load, and the load clears the flag.
        world.gamePaused = true;
        world.SceneManager.LoadScene(1);
        test.Step();
        Assert.False(world.gamePaused);
    }

    [Fact]
    public void A_faded_load_darkens_first_loads_once_however_often_asked_and_comes_up_out_of_black()
    {
        using var scenes = new SceneFixture()
            .Scene("""[ { "name": "Menu" } ]""")
            .Scene("""[ { "name": "Level" } ]""")
            .Scene("""[ { "name": "Other" } ]""");
        using var test = scenes.Start();
        var manager = test.World.SceneManager;
        test.Step();

        manager.FadeToScene(1);
        // A second request during the fade is dropped: scene 1 is the one active afterwards, not
        // 2.
        manager.FadeToScene(2);
        var fades = new List<float>();
        // Ends one step short of the load, so the old scene is still active and the fade is
        // nearly, but not fully, black.
        for (var i = 0; i < SceneManager.FadeOutSteps - 1; i++)
        {
            test.Step();
            fades.Add(manager.fade);
        }
        Assert.Equal(0, manager.activeScene.buildIndex);
        Assert.True(manager.isLeaving);
        Assert.Equal(fades.Order(), fades);
        Assert.InRange(fades[^1], 0.8f, 0.99f);

        test.Step();
        Assert.Equal(1, manager.activeScene.buildIndex);
        Assert.False(manager.isLeaving);
        Assert.Equal(1f, manager.fade);
        test.Step(SceneManager.FadeInSteps);
        Assert.Equal(0f, manager.fade);
        Assert.NotNull(test.World.Find("Level"));
    }
}
