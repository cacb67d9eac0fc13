/*
 * Checks how FixedStepClock turns frame times in seconds into whole steps of 1/60 s. Advance
 * returns the steps now due and carries the remainder into the next call, so the order of calls on
 * one clock matters.
 */
using Pellamor.Desktop;

namespace Pellamor.Tests.Program;

public class FixedStepClockTests
{
    [Fact]
    public void Frames_at_the_display_rate_give_one_step_each()
    {
        var clock = new FixedStepClock();
        var steps = Enumerable.Range(0, 600).Sum(_ => clock.Advance(1.0 / 60));
        Assert.Equal(600, steps);
    }

    [Theory]
    [InlineData(1.0, 60)]
    [InlineData(0.5, 30)]
    [InlineData(0.7, 42)]
    public void At_a_slower_pace_a_real_second_feeds_that_share_of_the_steps(double pace, int expected)
    {
        var clock = new FixedStepClock();
        // Sixty frames at pace 0.7 feed 60 × 0.7 = 42 steps; rounding in the running sum must not
        // lose the last one.
        var steps = Enumerable.Range(0, 60).Sum(_ => clock.Advance(1.0 / 60, pace));
        Assert.Equal(expected, steps);
    }

    [Fact]
    public void Fast_frames_share_steps_and_slow_frames_catch_up()
    {
        var clock = new FixedStepClock();
        // A 144 Hz frame is worth 60/144 ≈ 0.42 of a step, so the sum runs 0.42, 0.83, 1.25 and
        // only the third call returns one.
        Assert.Equal(0, clock.Advance(1.0 / 144));
        Assert.Equal(0, clock.Advance(1.0 / 144));
        Assert.Equal(1, clock.Advance(1.0 / 144));
        var fresh = new FixedStepClock();
        Assert.Equal(3, fresh.Advance(3.5 / 60));
        Assert.Equal(1, fresh.Advance(0.5 / 60));
    }

    [Fact]
    public void A_stall_runs_at_most_five_steps_and_forgets_the_rest()
    {
        var clock = new FixedStepClock();
        Assert.Equal(FixedStepClock.MaxStepsPerFrame, clock.Advance(2.0));
        // Nothing stays owed, or the next ordinary frame would run another burst instead of one
        // step.
        Assert.Equal(0, clock.Owed);
        Assert.Equal(1, clock.Advance(1.0 / 60));
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_nonsense_frame_time_runs_nothing(double seconds)
    {
        var clock = new FixedStepClock();
        Assert.Equal(0, clock.Advance(seconds));
        Assert.Equal(0, clock.Owed);
    }
}
