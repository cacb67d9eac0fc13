/*
 * Checks that components which sleep far from the world's focus miss nothing once they wake, and
 * what sleep does to their triggers and to drawing. Each test builds an EngineWorld, places a
 * focus and tickers through the helpers, steps the world, then changes the scene and steps again.
 * Results show in the tickers' counters, the journal and FarSleep's asleepCount. A move is judged
 * by a later step, so the asserts follow one.
 */
using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.Tests.Engine;

/// <summary>Counts its updates, says each in the journal, and when caught up counts the steps it missed.</summary>
public sealed class FarTicker : Component, ISleepsWhenFar
{
    public int updates;
    public int caughtUp;

    /// <summary>
    /// A box of no size at the ticker's present position, worked out on each read, so moving the
    /// transform after spawning counts.
    /// </summary>
    public (Vector2 Min, Vector2 Max) reach => (new Vector2(transform.position.X, transform.position.Y), new Vector2(transform.position.X, transform.position.Y));

    public override void Update()
    {
        updates++;
        Services.Get<Journal>().Add(name);
    }

    /// <summary>
    /// Adds the missed steps to updates as well, so a woken ticker's total can be compared with one
    /// that stayed awake. The journal is left alone, so an entry there stands for a real Update.
    /// </summary>
    public void CatchUp(int steps)
    {
        updates += steps;
        caughtUp += steps;
    }
}

public class FarSleepTests
{
    private static GameObject Focus(EngineWorld w, float x)
    {
        var focus = w.World.Spawn(w.World.CreateObject("focus"));
        focus.transform.position = new Vector3(x, 0, 0);
        w.World.focus = focus.transform;
        return focus;
    }

    /// <summary>A ticker at (x, 0), with a unit trigger when asked.</summary>
    private static FarTicker Ticker(EngineWorld w, string name, float x, bool trigger = false)
    {
        var obj = w.World.CreateObject(name);
        obj.transform.position = new Vector3(x, 0, 0);
        if (trigger) obj.AddComponent<Collider2D>().isTrigger = true;
        obj.AddComponent<TriggerRecorder>();
        var ticker = obj.AddComponent<FarTicker>();
        w.World.Spawn(obj);
        return ticker;
    }

    /// <summary>
    /// Has a collider and a rigidbody to set off triggers, but is not the focus, so the awake area
    /// does not follow it.
    /// </summary>
    private static Collider2D Body(EngineWorld w, float x)
    {
        var obj = w.World.CreateObject("body");
        obj.transform.position = new Vector3(x, 0, 0);
        var box = obj.AddComponent<Collider2D>();
        obj.AddComponent<Rigidbody2D>();
        w.World.Spawn(obj);
        return box;
    }

    /// <summary>
    /// The far ticker starts 20 beyond the awake distance; moving the focus to 30 puts it 10
    /// inside. It then gets CatchUp(10) and one Update, 11 in all like the near one.
    /// </summary>
    [Fact]
    public void A_far_mechanic_misses_its_updates_and_is_caught_up_by_exactly_them_before_its_first_update_near_and_in_its_old_turn()
    {
        var w = new EngineWorld();
        var focus = Focus(w, 0);
        var far = Ticker(w, "far", FarSleep.AwakeDistance + 20);
        var near = Ticker(w, "near", 5);
        w.Steps(10);
        Assert.Equal(0, far.updates);
        Assert.Equal(10, near.updates);
        Assert.All(w.Journal.Take(), entry => Assert.Equal("near", entry));

        focus.transform.position = new Vector3(30, 0, 0);
        w.World.Step();
        Assert.Equal(10, far.caughtUp);
        Assert.Equal(near.updates, far.updates);
        // Made before the near one, it updates before it still, as it would have had it never slept.
        Assert.Equal(["far", "near"], w.Journal.Take());

        // A second sleep is counted afresh: 11 so far, 5 missed and 1 run make 17 for both.
        // Handing over the first 10 again would put the far one ahead.
        focus.transform.position = new Vector3(0, 0, 0);
        w.Steps(5);
        focus.transform.position = new Vector3(30, 0, 0);
        w.World.Step();
        Assert.Equal(near.updates, far.updates);
    }

    [Fact]
    public void Near_means_within_the_awake_distance_each_way_and_with_no_focus_nothing_sleeps()
    {
        var w = new EngineWorld();
        var inside = Ticker(w, "inside", FarSleep.AwakeDistance - 1);
        var above = Ticker(w, "above", 0);
        // Still at x 0, so it is the distance in y alone that puts it to sleep.
        above.transform.position = new Vector3(0, FarSleep.AwakeDistance * 3, 0);
        w.Steps(3);
        Assert.Equal(3, inside.updates);
        Assert.Equal(3, above.updates);

        var focus = Focus(w, 0);
        w.Steps(3);
        Assert.Equal(6, inside.updates);
        // The missed steps are held back until it wakes, not handed over while it sleeps.
        Assert.Equal(0, above.caughtUp);
        Assert.Equal(3, above.updates);

        // The player gone (a scene ends), everything is brought up to date and runs again.
        w.World.Destroy(focus);
        w.Steps(2);
        // One has run 3 + 3 + 2 = 8 updates; the other reaches 8 from its first 3 through the
        // catch-up and the steps run since.
        Assert.Equal(inside.updates, above.updates);
        Assert.Equal(0, w.World.Lifecycle.FarSleep.asleepCount);
    }

    /// <summary>
    /// The triggers stand half a unit apart from 300 to 319.5. Once the focus has woken them, the
    /// body visits the first, one in between and the last to show they are met again.
    /// </summary>
    [Fact]
    public void A_sleeping_mechanics_trigger_is_out_of_the_contacts_and_back_in_order_when_it_wakes()
    {
        var w = new EngineWorld();
        var focus = Focus(w, 0);
        var tickers = Enumerable.Range(0, 40).Select(i => Ticker(w, $"t{i}", 300 + i * 0.5f, trigger: true)).ToList();
        var body = Body(w, 250);
        w.World.Step();
        Assert.Equal(40, w.World.Lifecycle.FarSleep.asleepCount);

        // A body that is not the focus finds nothing where the sleepers are.
        body.transform.position = new Vector3(300, 0, 0);
        w.World.Step();
        Assert.DoesNotContain(w.Journal.Take(), e => e.Contains("<-"));

        focus.transform.position = new Vector3(300, 0, 0);
        body.transform.position = new Vector3(250, 0, 0);
        w.World.Step();
        Assert.Equal(0, w.World.Lifecycle.FarSleep.asleepCount);
        Assert.All(tickers, t => Assert.Equal(tickers[0].updates, t.updates));
        foreach (var i in new[] { 0, 17, 39 })
        {
            w.Journal.Take();
            body.transform.position = new Vector3(300 + i * 0.5f, 0, 0);
            w.World.Step();
            // Not an exact match, because unit triggers this close overlap: at 308.5, for i = 17,
            // the body meets neighbours too, and the tickers journal their own updates.
            Assert.Contains($"t{i}<-body", w.Journal.Take());
            body.transform.position = new Vector3(250, 0, 0);
            w.World.Step();
        }
    }

    [Fact]
    public void What_a_host_draws_leaves_out_the_objects_asleep_far_away_until_they_wake()
    {
        var w = new EngineWorld();
        var focus = Focus(w, 0);
        var near = Ticker(w, "near", 5);
        var far = Ticker(w, "far", FarSleep.AwakeDistance + 20);
        w.World.Step();
        var shown = new List<TriggerRecorder>();
        w.World.CollectNear(shown);
        Assert.Equal([near.gameObject], shown.Select(c => c.gameObject));
        // The list is refilled, not added to; otherwise the count would be 3. The focus has no
        // TriggerRecorder, so it is not in it.
        w.World.CollectActive(shown);
        Assert.Equal(2, shown.Count);

        focus.transform.position = new Vector3(far.transform.position.X, 0, 0);
        w.World.Step();
        w.World.CollectNear(shown);
        Assert.Contains(far.gameObject, shown.Select(c => c.gameObject));
    }

    /// <summary>
    /// Both stop counting as sleepers on the next step, but the disabled one's trigger returns to
    /// the contacts although the focus is still 300 away. They stand 10 apart so that the body
    /// meets one at a time.
    /// </summary>
    [Fact]
    public void A_sleeper_switched_off_or_removed_while_asleep_leaves_its_object_as_any_other()
    {
        var w = new EngineWorld();
        Focus(w, 0);
        var off = Ticker(w, "off", 300, trigger: true);
        var removed = Ticker(w, "removed", 310, trigger: true);
        var body = Body(w, 250);
        w.World.Step();
        Assert.Equal(2, w.World.Lifecycle.FarSleep.asleepCount);

        off.enabled = false;
        w.World.Destroy(removed.gameObject);
        w.World.Step();
        Assert.Equal(0, w.World.Lifecycle.FarSleep.asleepCount);

        // Its trigger, still on, is met like any other; the removed one's is gone.
        body.transform.position = new Vector3(300, 0, 0);
        w.World.Step();
        Assert.Contains("off<-body", w.Journal.Take());
        body.transform.position = new Vector3(310, 0, 0);
        w.World.Step();
        Assert.DoesNotContain(w.Journal.Take(), e => e.Contains("<-"));

        // Still far from the focus, so once enabled it falls asleep again on the next step.
        off.enabled = true;
        w.World.Step();
        Assert.Equal(1, w.World.Lifecycle.FarSleep.asleepCount);
    }
}
