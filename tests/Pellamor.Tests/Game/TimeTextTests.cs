/*
 * Checks how TimeText turns seconds into the clock text, the finish text with hundredths and the
 * whole-millisecond score, with cases set at the edges where rounding or a carry shows.
 */
using Pellamor.Game.Level;

namespace Pellamor.Tests.Game;

public class TimeTextTests
{
    /// <summary>
    /// 59.9994 rounds to 59,999 ms and stays at 59 s, while 59.9996 rounds to 60,000 ms and carries
    /// into the minute. 90,000 s less a day of 86,400 leaves 3,600, one hour.
    /// </summary>
    [Theory]
    [InlineData(0f, "00 : 00")]
    [InlineData(83.4f, "01 : 23")]
    [InlineData(59.9994f, "00 : 59")]
    [InlineData(59.9996f, "01 : 00")]
    [InlineData(3599.4f, "59 : 59")]
    [InlineData(3600f, "01 : 00 : 00")]
    [InlineData(3725f, "01 : 02 : 05")]
    [InlineData(86_400f, "00 : 00")]
    [InlineData(90_000f, "01 : 00 : 00")]
    public void Seconds_are_rounded_to_the_millisecond_and_days_dropped(float seconds, string expected)
    {
        Assert.Equal(expected, TimeText.Format(seconds));
    }

    /// <summary>
    /// Hundredths are cut, not rounded: 83.456 s shows .45.
    /// </summary>
    [Theory]
    [InlineData(0f, "00 : 00.00")]
    [InlineData(83.456f, "01 : 23.45")]
    [InlineData(59.9996f, "01 : 00.00")]
    [InlineData(3725.07f, "01 : 02 : 05.07")]
    [InlineData(86_399.99f, "23 : 59 : 59.99")]
    public void A_finish_shows_hundredths_after_the_clocks_seconds(float seconds, string expected)
    {
        Assert.Equal(expected, TimeText.FormatWithHundredths(seconds));
    }

    /// <summary>
    /// The product is truncated: 12.3456 s scores 12345, not 12346.
    /// </summary>
    [Theory]
    [InlineData(83.2f, 83200L)]
    [InlineData(12.3456f, 12345L)]
    [InlineData(20f, 20000L)]
    [InlineData(0f, 0L)]
    public void Score_rounds_the_product_to_single_precision_before_truncating(float seconds, long expected)
    {
        Assert.Equal(expected, TimeText.Score(seconds));
    }

    [Fact]
    public void A_double_precision_product_would_lose_a_millisecond_on_83_2()
    {
        // Why the single-precision rounding matters: the float nearest 83.2 lies just below it.
        Assert.Equal(83199L, (long)(83.2f * 1000.0));
        Assert.Equal(83200L, TimeText.Score(83.2f));
    }
}
