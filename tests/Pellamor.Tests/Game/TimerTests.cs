/*
 * Steps a test world frame by frame to check the clock component `timer` and the text it writes.
 * Its seconds, `timer.t`, are static, so clocks share them and a value can outlive a world. With a
 * GameManager attached, the text can part from the running seconds during a rewarded video and
 * after a finish.
 */
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, so no other test in it moves `timer.t`
/// midway.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class TimerTests
{
    [Fact]
    public void The_clock_starts_at_zero_and_shows_each_frame()
    {
        using var test = new TestWorld();
        // A leftover value that the new clock must discard; otherwise the first step would end at
        // 42 s and a bit.
        timer.t = 42f;
        var text = test.Spawn<Text>("TimerText");
        test.Spawn<timer>("Clock", c => c.timerText = text);

        test.Step();
        Assert.Equal("00 : 00", text.text);
        Assert.Equal(GameTime.FixedStep, timer.t);

        // Half a second past 65 s: the float sum of 1/60 steps drifts by far less than that.
        test.Step(60 * 65 + 30 - 1);
        Assert.Equal("01 : 05", text.text);
    }

    [Fact]
    public void A_later_clock_resets_the_shared_seconds_and_keeps_running_after_a_finish()
    {
        using var test = new TestWorld();
        test.Spawn<timer>();
        test.Step(120);
        Assert.InRange(timer.t, 1.99f, 2.01f);

        test.Spawn<timer>("Second clock");
        test.Step();
        // The second clock started at 0 and both clocks added a step since.
        Assert.Equal(2 * GameTime.FixedStep, timer.t);
    }

    [Fact]
    public void A_clock_without_a_text_still_counts()
    {
        using var test = new TestWorld();
        test.Spawn<timer>();
        test.Step(3);
        Assert.Equal(3 * GameTime.FixedStep, timer.t, 6);
    }

    [Fact]
    public void Behind_the_video_and_after_the_finish_the_text_shows_the_run_not_the_running_clock()
    {
        using var test = new TestWorld();
        var text = test.Spawn<Text>("TimerText");
        var manager = test.Spawn<GameManager>();
        test.Spawn<timer>("Clock", c =>
        {
            c.timerText = text;
            c.gmAccess = manager;
        });
        test.Step(120);
        Assert.Equal("00 : 02", text.text);

        test.Ads.RewardedVideoShowing = true;
        // 190 steps are 3.17 s, shown as 3 whole seconds beside the run's frozen 2.
        test.Step(3 * 60 + 10);
        Assert.Equal("00 : 02  + 3 s video", text.text);
        test.World.Strings.Choose("de");
        test.Step();
        Assert.Equal("00 : 02  + 3 s Video", text.text);
        Assert.InRange(timer.t, 5.1f, 5.2f); // the level clock itself runs on

        test.Ads.RewardedVideoShowing = false;
        // By now 312 steps have run, 5.2 s, and the text catches up.
        test.Step();
        Assert.Equal("00 : 05", text.text);

        test.Step(60);
        manager.finishedLevel = true;
        test.Step(2);
        var recorded = TimeText.Format(manager.recordedTime);
        Assert.Equal("00 : 06", recorded);
        test.Step(3 * 60);
        Assert.Equal(recorded, text.text);
        // 554 steps in all, about 9.23 s: the clock ran on past the recorded 6.
        Assert.InRange(timer.t, 9f, 9.3f);
    }
}
