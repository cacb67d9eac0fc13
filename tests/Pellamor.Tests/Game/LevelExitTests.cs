/*
 * Checks how the exit trigger raises the stored levelAt, the highest build index unlocked. ExitOf
 * places an exit at the origin and a body outside it, and Enter moves the body in and out again,
 * so that each call is one complete entry. The caller disposes the world that ExitOf returns.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

public class LevelExitTests
{
    private static (TestWorld Test, GameObject Body) ExitOf(int buildIndex, string bodyTag = "Player")
    {
        var test = new TestWorld(buildIndex);
        var exit = test.World.CreateObject("Exit");
        exit.AddComponent<Collider2D>().isTrigger = true;
        exit.AddComponent<MoveToNextLevel>();
        test.World.Spawn(exit);
        var body = test.World.CreateObject("Body");
        body.tag = bodyTag;
        body.AddComponent<Rigidbody2D>();
        body.AddComponent<Collider2D>();
        body.transform.position = new Vector3(-10, 0, 0);
        test.World.Spawn(body);
        // This step runs while the body is still outside, so the later move is seen as an entry.
        test.Step();
        return (test, body);
    }

    private static void Enter(TestWorld test, GameObject body)
    {
        body.transform.position = Vector3.Zero;
        test.Step();
        // Leaving again lets a second Enter trigger the exit anew, which the last-level log test
        // depends on.
        body.transform.position = new Vector3(-10, 0, 0);
        test.Step();
    }

    [Theory]
    [InlineData(2, null, 3)] // level 1 on a fresh install unlocks level 2
    [InlineData(4, 10, 10)] // never lowered
    [InlineData(9, 5, 10)]
    [InlineData(21, 7, 7)] // the last level unlocks nothing
    [InlineData(21, null, null)]
    public void The_exit_raises_levelAt_to_the_next_build_index(int buildIndex, int? before, int? after)
    {
        var (test, body) = ExitOf(buildIndex);
        using var _ = test;
        // The value is set before the entry that compares it. At build index 9 a stored 5 rises to
        // 10; at index 4 the candidate 5 is below the stored 10, which stays.
        if (before is { } b) test.Store.SetInt("levelAt", b);
        Enter(test, body);

        // A missing key is read as null, so that nothing stored differs from a stored number.
        Assert.Equal(after, test.Store.HasKey("levelAt") ? test.Store.GetInt("levelAt") : null);
    }

    [Fact]
    public void The_last_level_logs_its_line_on_every_entry()
    {
        var (test, body) = ExitOf(21);
        using var _ = test;
        Enter(test, body);
        Enter(test, body);
        Assert.Equal(["You Completed ALL Levels", "You Completed ALL Levels"], test.Log.Lines);
    }

    [Fact]
    public void A_body_that_is_not_the_player_changes_nothing()
    {
        var (test, body) = ExitOf(2, bodyTag: "Crate");
        using var _ = test;
        Enter(test, body);
        Assert.False(test.Store.HasKey("levelAt"));
    }
}
