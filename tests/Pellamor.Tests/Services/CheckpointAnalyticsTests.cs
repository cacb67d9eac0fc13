/*
 * Checks when a body entering a trigger area sends an analytics event, by moving bodies through a
 * simulated world. Place builds an area with its tracker, Enter takes a body in and out again, and
 * the tests then compare the events the world has recorded. xUnit makes a new instance of the
 * class for each test, so the world, the parked player body and the recorded events start fresh.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Platform;
using Pellamor.Game.Services;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Services;

public class CheckpointAnalyticsTests : IDisposable
{
    private readonly TestWorld test = new(2);
    private readonly GameObject body;

    public CheckpointAnalyticsTests()
    {
        body = Body("Player", "Player");
    }

    public void Dispose() => test.Dispose();

    private GameObject Body(string name, string tag)
    {
        var obj = test.World.CreateObject(name);
        obj.tag = tag;
        obj.AddComponent<Rigidbody2D>();
        obj.AddComponent<Collider2D>();
        // Parked far from the areas, which stand at 10 or 30, so a body touches one only when
        // Enter moves it there.
        obj.transform.position = new Vector3(-50, 0, 0);
        return test.World.Spawn(obj);
    }

    /// <summary>A trigger area at x with the analytics component and a tracker sending "reached" with its number.</summary>
    private GameObject Place(string tag, float x, int checkpointNo = 0)
    {
        var obj = test.World.CreateObject("Checkpoint" + checkpointNo);
        obj.tag = tag;
        obj.transform.position = new Vector3(x, 0, 0);
        obj.AddComponent<Collider2D>().isTrigger = true;
        obj.AddComponent<CallAnalytics>().checkpointNo = checkpointNo;
        var tracker = obj.AddComponent<AnalyticsEventTracker>();
        tracker.eventName = "reached";
        tracker.parameters = [new TrackerParameter { key = "checkpoint", value = checkpointNo.ToString() }];
        // Spawned only once its tag, position, number and tracker are set, so the area never
        // enters the world half built.
        test.World.Spawn(obj);
        test.Step();
        return obj;
    }

    /// <summary>
    /// Each round takes two steps, one at x and one back at -50. Without the step outside, three
    /// rounds would be one long stay instead of three entries.
    /// </summary>
    private void Enter(GameObject who, float x, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            who.transform.position = new Vector3(x, 0, 0);
            test.Step();
            who.transform.position = new Vector3(-50, 0, 0);
            test.Step();
        }
    }

    [Fact]
    public void A_checkpoint_fires_once_while_its_component_lives_and_again_after_the_scene_is_loaded_again()
    {
        var checkpoint = Place("CP", 10, checkpointNo: 2);
        Enter(body, 10, times: 2);
        Assert.Equal(["reached checkpoint=2"], test.Analytics.Events);

        test.World.Destroy(checkpoint);
        // The body is back at -50 by now, so the new area with the same number 2 gets an entry of
        // its own. The second event shows that the memory of having fired goes with the component.
        Place("CP", 10, checkpointNo: 2);
        Enter(body, 10);
        Assert.Equal(["reached checkpoint=2", "reached checkpoint=2"], test.Analytics.Events);
    }

    [Fact]
    public void The_last_checkpoint_fires_on_every_entry()
    {
        Place("LastCheckpoint", 30);
        Enter(body, 30, times: 3);

        Assert.Equal(3, test.Analytics.Events.Count);
    }

    /// <summary>
    /// 9 and -1 lie just past the two ends of the range. The other rows use 0, which is inside it,
    /// so there only the tag of the body or of the area can keep the event back.
    /// </summary>
    [Theory]
    [InlineData("CP", 9, "Player")]
    [InlineData("CP", -1, "Player")]
    [InlineData("CP", 0, "Enemy")]
    [InlineData("LastCheckpoint", 0, "Enemy")]
    [InlineData("Untagged", 0, "Player")]
    public void No_event_for_a_number_outside_0_to_8_another_body_or_an_untagged_object(string tag, int checkpointNo, string bodyTag)
    {
        Place(tag, 10, checkpointNo);
        Enter(bodyTag == "Player" ? body : Body("Crate", bodyTag), 10, times: 2);

        Assert.Empty(test.Analytics.Events);
    }

    [Fact]
    public void A_tracker_without_an_event_name_sends_nothing_and_says_so()
    {
        var checkpoint = Place("CP", 10);
        // Cleared after the spawn, so the tracker has to look at the name when it sends.
        checkpoint.GetComponent<AnalyticsEventTracker>()!.eventName = "";
        Enter(body, 10);

        Assert.Empty(test.Analytics.Events);
        Assert.Contains(test.Log.Lines, l => l.Contains("no event name"));
    }
}
