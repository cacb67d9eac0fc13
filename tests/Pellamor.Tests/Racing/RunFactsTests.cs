/*
 * Checks the facts a kept run carries in its replay header and the segment sums worked out from
 * its splits. The header tests go through Replay.ToText and Replay.Parse, so writer and reader are
 * held to one format, and a bad line is reported as name, line number and reason. The segment
 * tests call Segments directly with small float arrays.
 */
using Pellamor.Engine;
using Pellamor.Game.Racing;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Racing;

/// <summary>A kept run's header: what it says of itself, read back exactly, and refused with its line when it cannot be read.</summary>
public class RunFactsTests
{
    [Fact]
    public void Facts_are_written_in_the_header_and_read_back_to_the_last_bit()
    {
        var frames = new List<InputFrame> { InputFrame.Empty, InputFrame.Empty };
        // 1f / 3 has no short decimal form and 1e-5f is very small, so both would show lost
        // digits. Checkpoint 2 is missing, as split numbers need not be consecutive, and two
        // splits go with three segments because the last one runs to the finish.
        var facts = new RunFacts("pellamor-build-x", 22.733158f, [new Split(1, 5.5166836f), new Split(3, 1f / 3)], [5.5166836f, 0.1f, 1e-5f]);
        var text = new Replay(2, frames, ShippedContent.Actions, facts).ToText();

        var read = Replay.Parse(text, "kept", ShippedContent.Actions);

        Assert.StartsWith("pellamor-replay 1\nbuild pellamor-build-x\ntime 22.733158\nsplits 1:5.5166836 3:0.33333334\n", text);
        Assert.Equal(facts.Build, read.Facts!.Build);
        // Floats are compared exactly here and below, so the text must carry enough digits to
        // restore each one, as 0.33333334 does for a third.
        Assert.Equal(facts.Time, read.Facts.Time);
        Assert.Equal(facts.Splits, read.Facts.Splits);
        Assert.Equal(facts.Segments, read.Facts.Segments);
        Assert.Equal(2, read.Frames.Count);
        // A plain recording has no facts and writes none.
        Assert.Null(Replay.Parse("pellamor-replay 1\nscene 2\nframes 1\n1\n", "plain", ShippedContent.Actions).Facts);
    }

    /// <summary>
    /// The bad line is placed straight after the first, so its number is 2 throughout. An unknown
    /// word such as "speed" is not skipped: the reader takes the facts to be over and asks for the
    /// scene.
    /// </summary>
    [Theory]
    [InlineData("time soon", 2, "expected \"time SECONDS\"")]
    [InlineData("time -1", 2, "expected \"time SECONDS\"")]
    [InlineData("time NaN", 2, "expected \"time SECONDS\"")]
    [InlineData("splits 1:2 x:3", 2, "\"x:3\": a split is written CHECKPOINT:SECONDS")]
    [InlineData("segments 1 two", 2, "\"two\": a segment is its seconds")]
    [InlineData("build", 2, "expected \"build NAME\"")]
    [InlineData("speed 3", 2, "expected \"scene N\"")]
    public void A_fact_that_cannot_be_read_is_refused_with_its_line(string line, int number, string message)
    {
        var error = Assert.Throws<ReplayException>(() => Replay.Parse($"pellamor-replay 1\n{line}\nscene 2\nframes 0\n", "kept", ShippedContent.Actions));

        Assert.StartsWith($"kept:{number}: ", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_fact_after_the_scene_is_no_fact()
    {
        var error = Assert.Throws<ReplayException>(() => Replay.Parse("pellamor-replay 1\nscene 2\ntime 3\nframes 0\n", "kept", ShippedContent.Actions));
        Assert.Contains("kept:3: expected \"frames N\"", error.Message);
    }

    /// <summary>
    /// In the first row 2.5 beats 3, 4 stays ahead of 4.5, and the equal 5 is unchanged. In the
    /// last row the number of segments differs, so they cannot be paired and the run's own are
    /// taken whole.
    /// </summary>
    public static TheoryData<float[], float[], float[]> Improvements => new()
    {
        // kept, this run's, the best of both
        { [3f, 4f, 5f], [2.5f, 4.5f, 5f], [2.5f, 4f, 5f] },
        // Better in the last bits only: the same segment, taken at another moment of the clock.
        { [3f, 4f], [2.9999998f, 4f], [3f, 4f] },
        // Another route: its own segments.
        { [3f, 4f], [1f, 1f, 1f], [1f, 1f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Improvements))]
    public void The_best_segments_take_each_better_segment_by_a_millisecond_or_more(float[] kept, float[] run, float[] best) =>
        Assert.Equal(best, Segments.Best(kept, run));

    [Fact]
    public void A_runs_segments_add_up_to_its_time()
    {
        // Each segment is the gap from the split before: 5.5, then 10.25 - 5.5 = 4.75, then 22.75
        // - 10.25 = 12.5 to the finish. These values are exact in binary, so the sum can be
        // compared without tolerance.
        var segments = Segments.Of([new Split(1, 5.5f), new Split(2, 10.25f)], 22.75f);

        Assert.Equal([5.5f, 4.75f, 12.5f], segments);
        Assert.Equal(22.75f, Segments.Possible(segments));
    }
}
