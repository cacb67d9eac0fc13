/*
 * Checks that notices run out by stepped time even in a paused world, and that a list grown too
 * long drops its oldest entries.
 */
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Files;

public class NoticesTests
{
    [Fact]
    public void A_notice_shows_for_its_seconds_also_while_the_game_is_paused_and_a_repeat_shows_once()
    {
        using var test = new TestWorld();
        var world = test.World;
        world.gamePaused = true;
        world.Notices.Show("one", seconds: 1);
        world.Notices.Show("two", seconds: 2);
        // The repeat does not add a second "one" but moves it behind "two", as the order below
        // shows.
        world.Notices.Show("one", seconds: 1);
        Assert.Equal(["two", "one"], world.Notices.Shown.Select(n => n.text));
        // The extra step takes the time just past one second, which ends "one"; the second loop
        // does the same for the two seconds of "two".
        for (var i = 0; i < GameTime.StepsPerSecond + 1; i++) world.Step();
        Assert.Equal(["two"], world.Notices.Shown.Select(n => n.text));
        for (var i = 0; i < GameTime.StepsPerSecond; i++) world.Step();
        Assert.Empty(world.Notices.Shown);
    }

    [Fact]
    public void Only_the_newest_few_show()
    {
        var notices = new Notices();
        // Two more than fit are shown, so n0 and n1 must go and the last one added stays at the
        // end.
        for (var i = 0; i < Notices.MaxShown + 2; i++) notices.Show($"n{i}");
        Assert.Equal(Notices.MaxShown, notices.Shown.Count);
        Assert.Equal($"n{Notices.MaxShown + 1}", notices.Shown[^1].text);
    }
}
