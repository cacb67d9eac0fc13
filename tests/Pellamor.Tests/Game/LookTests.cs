using System.Numerics;
using Pellamor.Desktop.Looks;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Mechanics;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>What the game's components tell the host they look like, and that the host has a drawer for each.</summary>
[Collection(StaticStateCollection.Name)]
public class LookTests
{
    /// <summary>
    /// Asserts that Describe returned true before passing the look on, so a component that shows
    /// nothing fails here and not later on a default look.
    /// </summary>
    private static Look LookOf(IDrawable drawable)
    {
        var look = default(Look);
        Assert.True(drawable.Describe(ref look));
        return look;
    }

    // A crusher is one because its platform says so, whatever its size.
    [Theory]
    [InlineData(false, 3f, 0.5f, "lift")]
    [InlineData(false, 2f, 2f, "lift")]
    [InlineData(true, 2f, 2f, "crusher")]
    [InlineData(true, 3f, 0.5f, "crusher")]
    public void A_moving_platform_looks_like_a_crusher_only_when_it_is_one(bool crusher, float width, float height, string expected)
    {
        using var test = new TestWorld();
        var obj = test.World.CreateObject("Platform");
        obj.AddComponent<Solid2D>().size = new Vector2(width, height);
        var platform = obj.AddComponent<MovingPlatform>();
        platform.crusher = crusher;
        platform.travel = new Vector2(0, -5);
        test.World.Spawn(obj);
        test.Step();

        var look = LookOf(platform);

        Assert.Equal(expected, look.name);
        Assert.Equal(new Vector2(width, height), look.size);
        // Only the difference between the two ends is checked, so the result doesn't depend on
        // where the platform was placed.
        Assert.Equal(-5, (look.to - look.from).Y, 3);
    }

    [Fact]
    public void The_player_faces_the_way_it_last_ran_and_keeps_facing_it_when_it_stops()
    {
        using var level = new ShippedLevel(1);
        var body = level.Player.transform.Find("Body")!.gameObject.GetComponent<Pellamor.Game.Controls.PlayerFigure>()!;
        var devices = level.Test.World.Input.Provider;
        Assert.Equal(PlayerDrawer.Name, LookOf(body).name);

        foreach (var (axis, facing) in new[] { (1f, 1f), (-1f, -1f), (0f, -1f), (1f, 1f) })
        {
            devices.SetAxis("Horizontal", axis);
            for (var i = 0; i < 20; i++) level.Test.Step();
            Assert.Equal(facing, LookOf(body).facing);
        }
    }

    /// <summary>Every look a level shows along its solution run, sampled every few steps.</summary>
    private static SortedSet<string> LooksAlongTheRun(int levelNo)
    {
        var replay = Replay.Load(Path.Combine(ShippedContent.Root, "replays", $"level{levelNo:00}.replay"), ShippedContent.Actions);
        using var level = new ShippedLevel(levelNo);
        var source = new ReplaySource(replay, level.Test.World.Input.Provider);
        level.Test.World.Input.Source = source;
        var looks = new SortedSet<string>(StringComparer.Ordinal);
        var components = new List<Component>();
        for (var step = 0; !source.Finished; step++)
        {
            level.Test.Step();
            if (step % 5 != 0) continue;
            level.Test.World.CollectActive(components);
            foreach (var component in components)
            {
                var look = default(Look);
                if (component is IDrawable drawable && drawable.Describe(ref look)) looks.Add(look.name);
            }
        }
        return looks;
    }

    [Fact]
    public void Every_look_of_the_shipped_levels_has_its_drawer_and_every_drawer_but_the_plain_box_and_the_ghost_is_used()
    {
        var shown = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var levelNo in Enumerable.Range(1, 20))
        {
            var looks = LooksAlongTheRun(levelNo);
            Assert.True(looks.All(look => LookDrawers.Standard.Find(look) is not null), $"level {levelNo}: {string.Join(", ", looks)}");
            Assert.True(looks.IsSupersetOf([TileLayer.LookName, PlayerDrawer.Name, "afterimage", "checkpoint", "finish", "exit"]), $"level {levelNo}: {string.Join(", ", looks)}");
            // Crushers come in at level 15, where they are taught, and nowhere before it.
            Assert.True(looks.Contains(MovingPlatform.CrusherLook) ? levelNo >= 15 : levelNo != 15, $"level {levelNo}: {string.Join(", ", looks)}");
            shown.UnionWith(looks);
        }

        // A hint sign shows only where a level teaches with one, the ghost only where a best run is kept; each
        // drawer is tested on its own.
        Assert.Equal(LookDrawers.Standard.Looks.Where(l => l != Shape.Box && l != HintSign.LookName && l != Pellamor.Game.Racing.Ghost.LookName), shown.Where(l => l != HintSign.LookName));
    }
}
