/*
 * Checks when overlapping colliders report a trigger enter. Box spawns named colliders that carry
 * a TriggerRecorder, tests move or toggle them and step the world, and the recorders' journal
 * lines show who was told about whom. Each test steps before it expects an entry, and Journal.Take
 * empties the list, so each check covers only what came after the last one.
 */
using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.Tests.Engine;

/// <summary>Writes "self<-other" for every trigger enter its object receives.</summary>
public sealed class TriggerRecorder : Component
{
    /// <summary>
    /// Keeps the colliders themselves, so a test can check by identity which one was passed, not
    /// just its name.
    /// </summary>
    public List<Collider2D> others = new();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        others.Add(other);
        Services.Get<Journal>().Add($"{name}<-{other.name}");
    }
}

public class TriggerContactTests
{
    /// <summary>A unit box at (x, 0), spawned.</summary>
    private static Collider2D Box(EngineWorld w, string name, float x, bool body, bool trigger)
    {
        var obj = w.World.CreateObject(name);
        obj.transform.position = new Vector3(x, 0, 0);
        var collider = obj.AddComponent<Collider2D>();
        collider.isTrigger = trigger;
        if (body) obj.AddComponent<Rigidbody2D>();
        obj.AddComponent<TriggerRecorder>();
        w.World.Spawn(obj);
        return collider;
    }

    private static void MoveTo(Collider2D collider, float x) => collider.transform.position = new Vector3(x, 0, 0);

    [Fact]
    public void A_body_entering_a_trigger_fires_once_on_both_sides_until_it_leaves_and_comes_back()
    {
        var w = new EngineWorld();
        var body = Box(w, "body", -3, body: true, trigger: false);
        var trigger = Box(w, "zone", 0, body: false, trigger: true);
        w.World.Step();
        Assert.Empty(w.Journal.Take());

        // Boxes are 1 wide, so two of them overlap while their centres are less than 1 apart. Here
        // the distance is 0.5; at the start it was 3.
        MoveTo(body, -0.5f);
        w.World.Step();
        Assert.Equal(["body<-zone", "zone<-body"], w.Journal.Take());
        Assert.Same(trigger, body.gameObject.GetComponent<TriggerRecorder>()!.others.Single());
        Assert.Same(body, trigger.gameObject.GetComponent<TriggerRecorder>()!.others.Single());

        // All four places stay inside, the last by 1 - 0.9 = 0.1, so the contact goes on and no
        // second enter is due.
        foreach (var x in new[] { -0.5f, 0f, 0.4f, 0.9f })
        {
            MoveTo(body, x);
            w.World.Step();
        }
        Assert.Empty(w.Journal.Take());

        // At a distance of exactly 1 the edges only touch, which ends the contact; the move to 0.2
        // is then a new enter.
        MoveTo(body, 1f);
        w.World.Step();
        MoveTo(body, 0.2f);
        w.World.Step();
        Assert.Equal(["body<-zone", "zone<-body"], w.Journal.Take());

        MoveTo(body, 100f);
        w.World.Step();
        MoveTo(body, 0f);
        w.World.Step();
        Assert.Equal(["body<-zone", "zone<-body"], w.Journal.Take());
    }

    [Fact]
    public void Boxes_that_only_touch_edges_make_no_contact()
    {
        var w = new EngineWorld();
        Box(w, "body", 1f, body: true, trigger: false);
        Box(w, "zone", 0f, body: false, trigger: true);
        w.Steps(2);
        Assert.Empty(w.Journal.Take());
    }

    [Theory]
    [InlineData("body", true)]
    [InlineData("body", false)]
    [InlineData("zone", true)]
    [InlineData("zone", false)]
    public void A_collider_disabled_and_re_enabled_inside_a_trigger_fires_again(string toggled, bool stepWhileOff)
    {
        var w = new EngineWorld();
        var body = Box(w, "body", 0, body: true, trigger: false);
        var zone = Box(w, "zone", 0.5f, body: false, trigger: true);
        w.World.Step();
        Assert.Equal(["body<-zone", "zone<-body"], w.Journal.Take());

        var collider = toggled == "body" ? body : zone;
        collider.enabled = false;
        // In the cases that skip this, no step runs with the collider off, yet switching it must
        // still end the contact.
        if (stepWhileOff) w.World.Step();
        Assert.Empty(w.Journal.Take());
        collider.enabled = true;
        w.World.Step();
        Assert.Equal(["body<-zone", "zone<-body"], w.Journal.Take());
        w.World.Step();
        Assert.Empty(w.Journal.Take());
    }

    [Fact]
    public void A_body_whose_object_is_reactivated_inside_a_trigger_fires_again()
    {
        var w = new EngineWorld();
        var body = Box(w, "body", 0, body: true, trigger: false);
        Box(w, "zone", 0, body: false, trigger: true);
        w.World.Step();
        w.Journal.Take();

        // No step runs between the two calls, so deactivating must itself end the contact for the
        // next step to report it anew.
        body.gameObject.SetActive(false);
        body.gameObject.SetActive(true);
        w.World.Step();
        Assert.Equal(["body<-zone", "zone<-body"], w.Journal.Take());
    }

    /// <summary>
    /// In each case that fires, one box has a body and the other is a trigger; a box may be both.
    /// Two plain bodies, or two triggers without a body, report nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true, true)]
    [InlineData(true, true, false, false, true)]
    [InlineData(true, true, true, true, true)]
    [InlineData(true, false, true, true, true)]
    [InlineData(true, false, true, false, false)]
    [InlineData(true, false, false, false, false)]
    [InlineData(false, false, false, true, false)]
    [InlineData(false, true, false, true, false)]
    public void Only_a_body_against_a_trigger_makes_a_contact(bool aBody, bool aTrigger, bool bBody, bool bTrigger, bool fires)
    {
        var w = new EngineWorld();
        Box(w, "a", 0, aBody, aTrigger);
        Box(w, "b", 0.5f, bBody, bTrigger);
        w.Steps(3);
        // Three steps still give one line a side. Sorting leaves the order of the two receivers
        // out of the check.
        Assert.Equal(fires ? ["a<-b", "b<-a"] : [], w.Journal.Take().Order());
    }
}
