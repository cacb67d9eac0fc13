/*
 * Checks the music mixer by pulling blocks of samples from it and examining their values. `Want`
 * names the loop to play, or null for silence, and the change takes effect gradually as later
 * `Fill` calls advance the feed. Time is therefore counted in samples: filling `Synth.SampleRate`
 * of them is one second, long enough for any fade here to finish.
 */
using Pellamor.Sound;

namespace Pellamor.Tests.Sound;

public class MusicFeedTests
{
    // Two loops of constant level, one positive and one negative, so every sample tells which is heard and how loud.
    private static readonly short[] Up = Enumerable.Repeat((short)10000, 1000).ToArray();
    private static readonly short[] Down = Enumerable.Repeat((short)-10000, 1500).ToArray();

    private static MusicFeed Feed() => new(new Dictionary<string, short[]> { ["up"] = Up, ["down"] = Down });

    /// <summary>
    /// Each call carries on where the last one stopped, so blocks joined together form one
    /// continuous signal.
    /// </summary>
    private static short[] Fill(MusicFeed feed, int samples)
    {
        var block = new short[samples];
        feed.Fill(block);
        return block;
    }

    /// <summary>
    /// Needs at least two samples. The subtraction is done in int, so a swing from 10000 to -10000
    /// does not overflow.
    /// </summary>
    private static int LargestStep(short[] s) => Enumerable.Range(1, s.Length - 1).Max(i => Math.Abs(s[i] - s[i - 1]));

    [Fact]
    public void A_loop_plays_round_and_round_across_blocks()
    {
        var ramp = Enumerable.Range(0, 700).Select(i => (short)(i * 10)).ToArray();
        var feed = new MusicFeed(new Dictionary<string, short[]> { ["ramp"] = ramp });
        Assert.True(feed.Want("ramp"));
        Fill(feed, Synth.SampleRate); // past the fade-in

        // The 1400 samples are two full rounds of the 700-sample ramp, split at 300 so that a
        // block boundary falls inside a round.
        var heard = Fill(feed, 300).Concat(Fill(feed, 1100)).ToArray();
        // No value repeats in the ramp, so the first sample heard gives the position in the loop.
        var start = Array.IndexOf(ramp, heard[0]);
        for (var i = 0; i < heard.Length; i++) Assert.Equal(ramp[(start + i) % ramp.Length], heard[i]);
    }

    [Fact]
    public void Changing_the_loop_fades_the_old_out_and_the_new_in_without_a_jump()
    {
        var feed = Feed();
        feed.Want("up");
        var heard = Fill(feed, Synth.SampleRate).ToList();
        Assert.Equal("up", feed.Playing);

        feed.Want("down");
        heard.AddRange(Fill(feed, Synth.SampleRate));
        Assert.Equal("down", feed.Playing);

        feed.Want(null);
        heard.AddRange(Fill(feed, Synth.SampleRate));
        Assert.Null(feed.Playing);

        var all = heard.ToArray();
        Assert.Equal(0, all[0]);
        Assert.Equal(10000, all[Synth.SampleRate - 1]);
        Assert.Equal(-10000, all[2 * Synth.SampleRate - 1]);
        Assert.Equal(0, all[^1]);
        // The slowest fade moves 10000 in a quarter of a second; no sample may jump much more than its share.
        Assert.InRange(LargestStep(all), 1, 10000 / (MusicFeed.FadeInSeconds * Synth.SampleRate) + 2);
        // Never both at once: the old fades out completely before the new begins.
        var firstDown = Array.FindIndex(all, x => x < 0);
        // Negative samples can only come from "down", so all before the first of them must be "up"
        // fading or silence.
        Assert.All(all[Synth.SampleRate..firstDown], x => Assert.True(x >= 0));
    }

    [Fact]
    public void Asking_for_the_playing_loop_again_while_it_fades_brings_it_back_where_it_was()
    {
        var ramp = Enumerable.Range(0, 30000).Select(i => (short)(i % 20000)).ToArray();
        var feed = new MusicFeed(new Dictionary<string, short[]> { ["ramp"] = ramp, ["up"] = Up });
        feed.Want("ramp");
        Fill(feed, 2000);
        feed.Want("up");
        Fill(feed, 1000);
        feed.Want("ramp");
        var heard = Fill(feed, 2000);

        Assert.Equal("ramp", feed.Playing);
        // The loop kept its place while fading: 2000 + 1000 + 2000 samples end at index 4999, at
        // full volume again. A restart would have ended at 1999.
        Assert.Equal(ramp[4999], heard[^1]);
    }

    [Fact]
    public void An_unknown_loop_is_refused_and_fades_to_silence()
    {
        var feed = Feed();
        feed.Want("up");
        Fill(feed, 1000);
        // Refusal still replaces the previous wish, so "up" fades out instead of playing on.
        Assert.False(feed.Want("nothing"));
        Assert.True(Fill(feed, Synth.SampleRate)[^1] == 0);
        Assert.Null(feed.Playing);
        // Null asks for silence, which is a valid request and not an unknown loop.
        Assert.True(feed.Want(null));
    }
}
