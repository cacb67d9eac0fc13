/*
 * Checks what Transform.SetParent does to an object's scene, activity and position. Each test
 * starts from PlatformScene, which loads the first of two in-memory scenes, steps once and empties
 * the journal. The test then re-parents an object and looks at the scene's roots, the component
 * count or the lifecycle calls noted in the journal.
 */
using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Tests.Engine.MemoryScenes;

namespace Pellamor.Tests.Engine;

/// <summary>Re-parenting at run time (a rider on a moving platform) must keep scene membership and activity right.</summary>
public class TransformTests
{
    private static EngineWorld PlatformScene()
    {
        var platform = Object("Platform", null, Object("Rider"));
        platform.Position = new Vector3(10, 0, 0);
        platform.Children[0].Position = new Vector3(1, 2, 0);
        var w = new EngineWorld(new MemoryScenes(Scene("Level", platform, Object("Crate")), Scene("Next", Object("Other"))));
        w.World.SceneManager.LoadNow(0);
        w.World.Step();
        // The load and first step may leave entries of their own; taking them here means a test
        // sees only what follows.
        w.Journal.Take();
        return w;
    }

    [Fact]
    public void A_child_let_go_becomes_a_root_of_its_scene_and_leaves_with_it()
    {
        var w = PlatformScene();
        var rider = w.World.Find("Rider")!;

        rider.transform.SetParent(null);

        // The world position survives the release: 10 + 1 = 11 across and 0 + 2 = 2 up.
        Assert.Equal(new Vector3(11, 2, 0), rider.transform.position);
        Assert.Contains(rider, w.World.SceneManager.activeScene.RootObjects);
        Assert.Same(rider, w.World.Find("Rider"));
        // One probe each for Platform, Rider and Crate; a rider counted both as root and as child
        // would make 4.
        Assert.Equal(3, w.World.CountComponents<LifecycleProbe>());

        w.World.SceneManager.LoadNow(1);
        w.World.Step();
        Assert.Contains("Rider.OnDestroy", w.Journal.Entries);
        // The journal has not been taken since the set-up, so this also shows that the rider is
        // gone before the step after the load runs any updates.
        Assert.DoesNotContain("Rider.Update", w.Journal.Entries);
        Assert.Null(w.World.Find("Rider"));
    }

    [Fact]
    public void A_root_put_under_another_object_is_no_longer_a_root_and_counts_once()
    {
        var w = PlatformScene();
        var crate = w.World.Find("Crate")!;
        var platform = w.World.Find("Platform")!;

        crate.transform.SetParent(platform.transform);

        Assert.DoesNotContain(crate, w.World.SceneManager.activeScene.RootObjects);
        Assert.Equal(3, w.World.CountComponents<LifecycleProbe>());
        w.World.Step();
        Assert.Equal(1, w.Journal.Take().Count(e => e == "Crate.Update"));

        crate.transform.SetParent(null);
        Assert.Equal(["Platform", "Crate"], w.World.SceneManager.activeScene.RootObjects.Select(o => o.name));
    }

    [Fact]
    public void An_object_put_under_a_kept_object_moves_to_the_keep_alive_scene()
    {
        var w = PlatformScene();
        var platform = w.World.Find("Platform")!;
        w.World.SceneManager.DontDestroyOnLoad(platform);
        var crate = w.World.Find("Crate")!;

        crate.transform.SetParent(platform.transform);
        // Loading Next discards Level, so the crate can only survive by having moved with its new
        // parent.
        w.World.SceneManager.LoadNow(1);

        Assert.Same(crate, w.World.Find("Crate"));
        Assert.Equal("DontDestroyOnLoad", crate.scene!.name);
        Assert.DoesNotContain("Crate.OnDestroy", w.Journal.Entries);
    }

    [Fact]
    public void An_object_put_under_an_inactive_one_is_disabled_until_it_is_let_go()
    {
        var w = PlatformScene();
        var platform = w.World.Find("Platform")!;
        var crate = w.World.Find("Crate")!;
        platform.SetActive(false);
        w.Journal.Take();

        crate.transform.SetParent(platform.transform);
        w.World.Step();
        // The step adds no Crate.Update: the inactive parent stops the crate, though SetActive was
        // not called on the crate itself.
        Assert.Equal(["Crate.OnDisable"], w.Journal.Take());

        crate.transform.SetParent(null);
        w.World.Step();
        Assert.Equal(["Crate.OnEnable", "Crate.Update"], w.Journal.Take());
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var w = PlatformScene();
        var platform = w.World.Find("Platform")!;

        Assert.Throws<InvalidOperationException>(() => platform.transform.SetParent(w.World.Find("Rider")!.transform));
        // The refusal must leave the platform where it was, as a root.
        Assert.Null(platform.transform.parent);
    }
}
