/*
 * Checks that FramePacing.Target takes the lower of cap and display rate, where a null cap follows
 * the display, a cap of 0 lifts the limit and a display rate of 0 or below counts as unknown.
 */
using Pellamor.Desktop;

namespace Pellamor.Tests.Program;

public class FramePacingTests
{
    [Theory]
    [InlineData(null, 60, 60)]
    [InlineData(null, 144, 144)]
    [InlineData(120, 60, 60)]
    [InlineData(120, 144, 120)]
    [InlineData(144, 240, 144)]
    [InlineData(60, 0, 60)]
    [InlineData(null, 0, FramePacing.UnknownDisplayRate)]
    [InlineData(144, -1, FramePacing.UnknownDisplayRate)]
    [InlineData(0, 60, 0)]
    public void The_window_draws_no_faster_than_the_display_or_the_cap_and_without_limit_only_when_asked(int? cap, int displayRate, int expected)
    {
        Assert.Equal(expected, FramePacing.Target(cap, displayRate));
    }
}
