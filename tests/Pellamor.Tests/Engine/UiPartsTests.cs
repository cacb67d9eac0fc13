/*
 * Random edits and one fixed scenario check the lists the event system keeps of buttons, panels
 * and pointer targets. Build makes objects with a random mix of parts, Change applies one random
 * edit through the world's own calls, and a step then lets the world settle before
 * AssertMatchesWalk compares the lists with a fresh walk. The test and its helpers share the
 * objects list, from which targets and parents are drawn, so it must hold no object that is about
 * to be destroyed. The second test instead watches the lifecycle's version, which must stay put
 * when only parts off the canvas change.
 */
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Engine;

/// <summary>
/// The event system's lists are kept as things are enabled, disabled, moved and removed, never walked from the
/// tree; after every change they must read as a walk of the whole tree would make them.
/// </summary>
public class UiPartsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_kept_lists_match_a_walk_of_the_whole_tree_through_random_changes(int seed)
    {
        // One seeded Random drives both building and changing, so a seed replays the same
        // sequence; the seed and change number in a failure message are enough to reach the
        // failing state again.
        using var test = new TestWorld();
        var world = test.World;
        var random = new Random(seed);
        var objects = new List<GameObject>();
        for (var i = 0; i < 30; i++) objects.Add(Build(world, random, objects, i));
        test.Step();
        for (var change = 0; change < 400; change++)
        {
            Change(world, random, objects, change);
            // Objects marked for destruction leave the list before the next pick, or a later
            // change could alter one or hang a new child under it.
            objects.RemoveAll(o => o.destroyPending);
            // Numbers from 1000 up keep these names apart from the ones Change gives, which use
            // the change number itself (0 to 399).
            if (objects.Count < 10) objects.Add(Build(world, random, objects, 1000 + change));
            test.Step();
            AssertMatchesWalk(world, $"seed {seed}, change {change}");
        }
    }

    [Fact]
    public void Timed_parts_coming_and_going_off_the_canvas_leave_the_lists_unsorted()
    {
        using var test = new TestWorld();
        var canvas = test.World.CreateObject("Play");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Button>();
        test.World.Spawn(canvas);
        var spike = test.World.CreateObject("Spike");
        var trigger = spike.AddComponent<Collider2D>();
        var look = spike.AddComponent<Shape>();
        test.World.Spawn(spike);
        test.Step();
        // Read only after the first step, so that the version already covers the spawning of both
        // objects and any later difference comes from the changes below.
        var version = test.World.Lifecycle.version;

        trigger.enabled = false;
        look.enabled = false;
        test.Step();
        spike.SetActive(false);
        spike.SetActive(true);
        test.Step();

        Assert.Equal(version, test.World.Lifecycle.version);
        Assert.Single(test.World.EventSystem.Parts.buttons);
    }

    private static GameObject Build(World world, Random random, List<GameObject> objects, int n)
    {
        // The first object is a root, as the list is still empty; after that two in three get a
        // parent. The caller adds the result to the list afterwards, so an object cannot draw
        // itself.
        var parent = objects.Count > 0 && random.Next(3) > 0 ? objects[random.Next(objects.Count)] : null;
        var obj = world.CreateObject($"o{n}", parent);
        var onCanvas = random.Next(4) > 0;
        // A rectangle sometimes after the parts it places, as a component added later would be.
        var rectLast = random.Next(3) == 0;
        if (onCanvas && !rectLast) obj.AddComponent<RectTransform>();
        if (random.Next(3) == 0) obj.AddComponent<Button>();
        if (random.Next(5) == 0) obj.AddComponent<MenuPanel>();
        if (random.Next(3) == 0) obj.AddComponent<Shape>();
        if (random.Next(3) == 0) obj.AddComponent<Image>().raycastTarget = random.Next(2) == 0;
        if (random.Next(4) == 0) obj.AddComponent<DragProbe>();
        if (onCanvas && rectLast) obj.AddComponent<RectTransform>();
        // A root enters the world through Spawn. A child is not spawned, so it is woken here, and
        // only if it already belongs to a scene.
        if (parent is null) world.Spawn(obj);
        else if (obj.scene is not null) world.Lifecycle.WakeTree(obj);
        return obj;
    }

    private static void Change(World world, Random random, List<GameObject> objects, int change)
    {
        var obj = objects[random.Next(objects.Count)];
        // A case whose guard fails does nothing that round: case 1 on an object without
        // components, and case 5 seven times in eight.
        switch (random.Next(6))
        {
            case 0:
                obj.SetActive(!obj.activeSelf);
                break;
            case 1 when obj.Components.Count > 0:
                var component = obj.Components[random.Next(obj.Components.Count)];
                component.enabled = !component.enabled;
                break;
            case 2:
                var parent = random.Next(4) == 0 ? null : objects[random.Next(objects.Count)];
                // Moving an object under itself or its own descendant would close a loop in the
                // tree, so such a draw is skipped.
                if (parent is null || !IsUnder(parent, obj)) obj.transform.SetParent(parent?.transform);
                break;
            case 3:
                world.Destroy(obj);
                break;
            case 4:
                objects.Add(Build(world, random, objects, change));
                break;
            case 5 when random.Next(8) == 0:
                world.SceneManager.DontDestroyOnLoad(obj);
                break;
        }
    }

    private static bool IsUnder(GameObject obj, GameObject ancestor)
    {
        // The climb starts at the object itself, so an object counts as under itself.
        for (var t = obj.transform; t is not null; t = t.parent)
        {
            if (t.gameObject == ancestor) return true;
        }
        return false;
    }

    private static void AssertMatchesWalk(World world, string when)
    {
        var walked = new List<Component>();
        world.CollectActive(walked);
        var parts = world.EventSystem.Parts;
        parts.Collect();
        parts.CollectAllButtons();
        // Only the object's own RectTransform counts here, not one on a parent.
        var onCanvas = (Component c) => c.gameObject.GetComponent<RectTransform>() is not null;
        // SequenceEqual compares order as well as content, so a list with the right parts in the
        // wrong order fails too.
        Assert.True(walked.OfType<Button>().Where(b => onCanvas(b)).SequenceEqual(parts.buttons), $"buttons, {when}");
        Assert.True(walked.OfType<MenuPanel>().SequenceEqual(parts.panels), $"panels, {when}");
        Assert.True(walked.OfType<Button>().SequenceEqual(parts.allButtons), $"all buttons, {when}");
        // An object with both a Button and a Shape is walked twice but is one target, hence
        // Distinct. An Image counts only while its raycastTarget is on.
        var targets = walked
            .Where(c => (c is Button or IDragHandler or Shape || c is Image { raycastTarget: true }) && onCanvas(c))
            .Select(c => c.gameObject)
            .Distinct();
        Assert.True(targets.SequenceEqual(parts.Targets.Select(t => t.Obj)), $"targets, {when}");
    }
}
