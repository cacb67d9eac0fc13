/*
 * Tests how Echo leaves copies of a template behind its carrier: when they come and how they
 * stand. Trail spawns a carrier with a given countdown, interval and rotation, the test advances
 * the world frame by frame, and Copies counts the active root objects that bear the template's
 * name.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

public class EchoTests
{
    private static readonly Template Ghost = new("Ghost", new ObjectDescription { Name = "Ghost" });

    /// <summary>
    /// The first value is the countdown at the start, the second the wait between copies. The
    /// caller owns the returned world, which is why each test puts it in a using variable after
    /// taking the pair apart.
    /// </summary>
    private static (TestWorld Test, Echo Echo) Trail(float first, float interval, float rotation = 0f)
    {
        var test = new TestWorld();
        var echo = test.Spawn<Echo>("Runner", e =>
        {
            e.timeBtwSpawns = first;
            e.startTimeBtwSpawns = interval;
            e.echo = Ghost;
            e.transform.position = new Vector3(3, 4, 0);
            e.transform.localRotation = rotation;
        });
        return (test, echo);
    }

    // The copies left, not those made ahead and put away.
    private static List<GameObject> Copies(TestWorld test) => test.World.SceneManager.activeScene.RootObjects.Where(o => o.name == "Ghost" && o.activeSelf).ToList();

    [Fact]
    public void A_countdown_at_zero_copies_on_the_first_frame_then_waits_the_interval()
    {
        var (test, _) = Trail(0f, 0.11f);
        using var __ = test;
        test.Step();
        Assert.Single(Copies(test));

        // 0.11 s takes seven steps of countdown; the copy comes on the step after it reached zero.
        test.Step(7);
        Assert.Single(Copies(test));
        test.Step();
        Assert.Equal(2, Copies(test).Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void An_interval_of_zero_or_less_copies_every_frame(float interval)
    {
        var (test, _) = Trail(0f, interval);
        using var __ = test;
        test.Step(5);
        // Five steps give five copies, so the first frame counts as well and no frame makes more
        // than one.
        Assert.Equal(5, Copies(test).Count);
    }

    [Fact]
    public void Copies_stand_where_the_carrier_is_unrotated_and_without_a_parent()
    {
        // The carrier is turned by 45 degrees, so a copy that took over its rotation would show
        // it. The interval of 1 leaves just one copy after the single step.
        var (test, echo) = Trail(0f, 1f, rotation: 45f);
        using var __ = test;
        test.Step();
        var copy = Assert.Single(Copies(test));
        Assert.Equal(new Vector3(3, 4, 0), copy.transform.position);
        Assert.Equal(0f, copy.transform.rotation);
        Assert.Null(copy.transform.parent);
        Assert.NotSame(echo.gameObject, copy);
    }
}
