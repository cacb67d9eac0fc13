/*
 * Checks which sound cues a level queues when the player touches a checkpoint or a body enters the
 * exit. Both tests move a body, then drain the world's cue queue through Heard and compare the
 * whole list in order, so an extra cue fails as surely as a missing one.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Sound;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>The moments the level already has that ask for a sound.</summary>
public class SoundCueTests
{
    private static List<string> Heard(World world)
    {
        var cues = new List<string>();
        while (world.Audio.TryTake(out var cue)) cues.Add(cue);
        return cues;
    }

    [Theory]
    [InlineData("CP", "CheckPointA", new[] { SoundCues.Checkpoint })]
    [InlineData("CP", "CheckPoint", new[] { SoundCues.Checkpoint })] // the non-saving one sounds the same
    [InlineData("LastCheckpoint", "Last", new string[0])]
    [InlineData("Untagged", "Sign", new string[0])]
    public void Touching_a_checkpoint_plays_its_cue_each_time(string tag, string name, string[] expected)
    {
        using var level = new CheckpointLevel(3);
        var target = name == "CheckPoint" ? level.Test.World.Find("CheckPoint")! : level.Place(name, tag, new Vector3(10, 0, 0));
        // Discards cues queued during set-up, so the first comparison covers the first touch
        // alone.
        Heard(level.Test.World);

        // The second visit follows LeaveAll and must give the same cues, so a checkpoint that fell
        // silent after one touch would fail.
        for (var visit = 0; visit < 2; visit++)
        {
            level.MovePlayer(target.transform.position.X, 0);
            Assert.Equal(expected, Heard(level.Test.World));
            level.LeaveAll();
        }
    }

    [Theory]
    [InlineData(2, "Player", new[] { SoundCues.Finish })]
    [InlineData(21, "Player", new[] { SoundCues.Finish })]
    [InlineData(2, "Enemy", new string[0])]
    public void The_exit_plays_the_finish_for_the_player_only(int buildIndex, string bodyTag, string[] expected)
    {
        using var test = new TestWorld(buildIndex);
        var exit = test.World.CreateObject("Exit");
        exit.AddComponent<Collider2D>().isTrigger = true;
        exit.AddComponent<MoveToNextLevel>();
        test.World.Spawn(exit);
        var body = test.World.CreateObject("Body");
        body.tag = bodyTag;
        body.AddComponent<Rigidbody2D>();
        body.AddComponent<Collider2D>();
        // Starts ten units away so the first step sees no overlap; the later move to the origin
        // makes the entry happen in the second step.
        body.transform.position = new Vector3(-10, 0, 0);
        test.World.Spawn(body);
        test.Step();

        body.transform.position = Vector3.Zero;
        test.Step();
        Assert.Equal(expected, Heard(test.World));
    }
}
