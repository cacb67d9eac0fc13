/*
 * Checks the world's kept draw lists against the object tree they mirror. The tree-order tests
 * build a few objects with Drawn, change them, then compare the names from Near with a written
 * order, with what Walked finds, or with both. Order is depth first: a parent, then its children,
 * then the next root. Several reads come straight after a change with no step between, which shows
 * what the lists must notice at once. The last two tests cover a fixed reach and the canvas list.
 */
using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.Tests.Engine;

/// <summary>A drawable that sits still, or one whose reach is fixed, as the grid files it.</summary>
public sealed class StillLook : Component, IDrawable
{
    public bool Describe(ref Look look)
    {
        look.name = "box";
        look.center = new Vector2(transform.position.X, transform.position.Y);
        look.size = Vector2.One;
        return true;
    }
}

/// <summary>
/// The reach is a 1 by 1 box centred on the object, so at x = 500 it runs from 499.5 to 500.5.
/// StillLook has no reach, and that difference is what the view test relies on.
/// </summary>
public sealed class PlacedLook : Component, IDrawable, ISleepsWhenFar
{
    public (Vector2 Min, Vector2 Max) reach => (new Vector2(transform.position.X - 0.5f, transform.position.Y - 0.5f), new Vector2(transform.position.X + 0.5f, transform.position.Y + 0.5f));

    /// <summary>
    /// Leaves the look as it was given: the tests here read which components are listed, not how
    /// they are described.
    /// </summary>
    public bool Describe(ref Look look) => true;

    public void CatchUp(int steps) { }
}

/// <summary>The world's kept draw lists read as a walk of the whole tree would, as things come, go and move.</summary>
public class DrawListsTests
{
    private static readonly Vector2 Everywhere = new(1e6f);

    /// <summary>
    /// Returns names so that an expected order can be written as text. Without bounds the view runs
    /// from -1e6 to 1e6 on both axes, which takes in everything placed here. Each call fills a new
    /// list, so nothing carries over from an earlier read.
    /// </summary>
    private static List<string> Near(World world, Vector2? min = null, Vector2? max = null)
    {
        var kept = new List<Component>();
        world.DrawLists.Near(min ?? -Everywhere, max ?? Everywhere, kept);
        return kept.Select(c => c.name).ToList();
    }

    /// <summary>What a walk of the tree finds, for the kept list to equal.</summary>
    private static List<string> Walked(World world)
    {
        // Asked afresh on each call, so the result owes nothing to the kept list. The filter has
        // to match what the draw list admits, or the two would differ for reasons other than
        // order.
        var all = new List<Component>();
        world.CollectActive(all);
        return all.Where(c => c is IDrawable or ScreenShake).Select(c => c.name).ToList();
    }

    /// <summary>
    /// An object with a parent is not spawned here, whatever spawn says; only a root goes through
    /// Spawn.
    /// </summary>
    private static GameObject Drawn(World world, string name, GameObject? parent = null, bool spawn = true)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<StillLook>();
        if (spawn && parent is null) world.Spawn(obj);
        return obj;
    }

    private static EngineWorld Started()
    {
        var w = new EngineWorld();
        w.World.SceneManager.LoadEmpty(0);
        return w;
    }

    [Fact]
    public void Objects_enabled_disabled_or_destroyed_between_frames_are_drawn_or_not_on_the_next_frame_in_tree_order()
    {
        var world = Started().World;
        var a = Drawn(world, "a");
        var b = Drawn(world, "b");
        var c = Drawn(world, "c");
        world.Step();
        Assert.Equal(["a", "b", "c"], Near(world));

        // Two ways out of the list: b through its whole object, c through its drawable alone. No
        // step follows, so the next read must already leave both out.
        b.SetActive(false);
        c.GetComponent<StillLook>()!.enabled = false;
        Assert.Equal(["a"], Near(world));

        // Back in its old place, not at the end.
        b.SetActive(true);
        var d = Drawn(world, "d");
        world.Destroy(a);
        world.Step();
        Assert.Equal(["b", "d"], Near(world));
        // c comes back between b and d, the place its object kept in the tree while its drawable
        // was off.
        c.GetComponent<StillLook>()!.enabled = true;
        Assert.Equal(["b", "c", "d"], Near(world));
        Assert.Equal(Walked(world), Near(world));
    }

    [Fact]
    public void A_disabled_parent_hides_its_children_and_shows_them_again_where_they_were()
    {
        var world = Started().World;
        Drawn(world, "before");
        var parent = Drawn(world, "parent");
        Drawn(world, "child", parent);
        Drawn(world, "grandchild", parent.transform.GetChild(0).gameObject);
        world.Spawn(parent);
        Drawn(world, "after");
        world.Step();
        Assert.Equal(["before", "parent", "child", "grandchild", "after"], Near(world));

        // Only the parent is switched, yet the child and the grandchild leave and return with it,
        // again without a step.
        parent.SetActive(false);
        Assert.Equal(["before", "after"], Near(world));
        parent.SetActive(true);
        Assert.Equal(["before", "parent", "child", "grandchild", "after"], Near(world));
    }

    [Fact]
    public void A_re_parented_object_is_drawn_in_its_new_place_in_the_tree_and_back_again()
    {
        var world = Started().World;
        var lift = Drawn(world, "lift");
        Drawn(world, "rail", lift);
        var player = Drawn(world, "player");
        Drawn(world, "figure", player);
        Drawn(world, "last");
        world.Step();
        Assert.Equal(["lift", "rail", "player", "figure", "last"], Near(world));

        // The order reads the same although the tree changed: player becomes the last child of
        // lift, after rail, which is where it already stood as the next root.
        player.transform.SetParent(lift.transform);
        Assert.Equal(["lift", "rail", "player", "figure", "last"], Near(world));
        var first = Drawn(world, "first");
        // first is a new root at the end, so player moves there and carries figure along.
        player.transform.SetParent(first.transform);
        Assert.Equal(["lift", "rail", "last", "first", "player", "figure"], Near(world));
        // A child taken from under a moved parent, to the end of another's children.
        player.transform.GetChild(0).SetParent(lift.transform);
        Assert.Equal(["lift", "rail", "figure", "last", "first", "player"], Near(world));
        Assert.Equal(Walked(world), Near(world));
    }

    // A burst of newcomers (a pooled copy coming back, a panel of many parts, a scene) is placed by a search each,
    // by one merge or by one walk; each way reads as the walk does.
    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    [InlineData(600)]
    public void Many_newcomers_at_once_are_placed_in_tree_order_among_those_already_there(int count)
    {
        var world = Started().World;
        var roots = Enumerable.Range(0, 5).Select(i => Drawn(world, $"root{i}")).ToList();
        world.Step();
        // Read once so that a list already exists and the burst has to be placed into it.
        Near(world);
        // The newcomers are dealt to the five roots in turn: with 40, root0 gets new0, new5 and so
        // on, eight in all. They land in separate spots, not together at the end.
        for (var i = 0; i < count; i++) Drawn(world, $"new{i}", roots[i % roots.Count]).transform.SetParent(roots[i % roots.Count].transform);
        roots[2].GetComponent<StillLook>()!.enabled = false;
        Assert.Equal(Walked(world), Near(world));
    }

    [Fact]
    public void A_mechanic_with_a_fixed_reach_is_read_only_near_it_and_the_rest_wherever_the_view_is()
    {
        var world = Started().World;
        var far = world.CreateObject("far");
        far.transform.position = new Vector3(500, 0, 0);
        far.AddComponent<PlacedLook>();
        world.Spawn(far);
        Drawn(world, "player");
        // Not started, it has not said its reach: read everywhere until then.
        Assert.Equal(["far", "player"], Near(world, new Vector2(-10), new Vector2(10)));
        world.Step();
        Assert.Equal(["player"], Near(world, new Vector2(-10), new Vector2(10)));
        // player stands at 0, far outside 490 to 510, and is still read because it has no fixed
        // reach.
        Assert.Equal(["far", "player"], Near(world, new Vector2(490, -10), new Vector2(510, 10)));

        var unplaced = new List<Component>();
        world.DrawLists.Unplaced(unplaced);
        Assert.Equal(["player"], unplaced.Select(c => c.name));
    }

    [Fact]
    public void The_canvas_list_holds_the_canvas_parts_in_tree_order_and_leaves_the_world_out()
    {
        var world = Started().World;
        var panel = world.CreateObject("panel");
        panel.AddComponent<RectTransform>();
        panel.AddComponent<Image>();
        var label = world.CreateObject("label", panel);
        label.AddComponent<RectTransform>();
        label.AddComponent<Text>();
        world.Spawn(panel);
        Drawn(world, "mechanic");
        var parts = new List<Component>();
        world.DrawLists.Canvas(parts);
        Assert.Equal(["panel RectTransform", "panel Image", "label RectTransform", "label Text"], parts.Select(p => $"{p.name} {p.GetType().Name}"));

        label.SetActive(false);
        // The same list is passed again. It held four entries and two are expected, so Canvas has
        // to replace the contents, not add to them.
        world.DrawLists.Canvas(parts);
        Assert.Equal(["panel", "panel"], parts.Select(p => p.name));
    }
}
