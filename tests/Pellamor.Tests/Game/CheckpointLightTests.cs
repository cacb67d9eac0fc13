/*
 * Checks that a checkpoint's light reacts to the player's body only, and that the checkpoints of
 * the shipped level 1 have one. The first test builds a trigger and a moving body by hand and
 * steps the world, since the touch is only noticed in a step.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

public class CheckpointLightTests
{
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    public void A_checkpoint_lights_at_the_players_first_touch_and_stays_lit(string bodyTag, bool lights)
    {
        using var test = new TestWorld();
        var post = test.World.CreateObject("Checkpoint1");
        post.tag = "CP";
        var trigger = post.AddComponent<Collider2D>();
        trigger.isTrigger = true;
        trigger.size = new Vector2(1, 2);
        var light = post.AddComponent<CheckpointLight>();
        test.World.Spawn(post);
        var body = test.World.CreateObject("Body");
        body.tag = bodyTag;
        body.AddComponent<Rigidbody2D>();
        body.AddComponent<Collider2D>();
        body.transform.position = new Vector3(-10, 0, 0);
        test.World.Spawn(body);
        // The body starts ten units away, so these steps show that the light stays off until
        // something touches it.
        test.Step(3);
        Assert.False(light.lit);
        Assert.Equal(0f, light.sinceLit);

        body.transform.position = Vector3.Zero;
        // One step at the post is the whole touch. The 30 steps after it, spent away, must still
        // add up to 0.5 seconds, so the count goes on without contact.
        test.Step();
        body.transform.position = new Vector3(-10, 0, 0);
        test.Step(30);

        Assert.Equal(lights, light.lit);
        Assert.Equal(lights ? 0.5f : 0f, light.sinceLit, 3);
    }

    [Fact]
    public void The_shipped_checkpoint_carries_its_light()
    {
        using var level = new ShippedLevel(1);
        Assert.All(level.All.Where(o => o.tag == "CP"), cp => Assert.NotNull(cp.GetComponent<CheckpointLight>()));
    }
}
