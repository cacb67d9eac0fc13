/*
 * Checks the generated sound effects and music by measuring their samples, then the synthesizer
 * and note parser that such sounds rest on. The names come from `SoundCues`, so a cue added there
 * is tested without a change here. Both sets are generated once, on first use, and shared by the
 * tests, which must only read them. Loudness limits are fractions of the largest 16-bit sample.
 */
using Pellamor.Game.Sound;
using Pellamor.Sound;

namespace Pellamor.Tests.Sound;

public class SoundBankTests
{
    private const double FullScale = short.MaxValue;

    public static TheoryData<string> EffectNames => new(SoundCues.Effects);
    public static TheoryData<string> ThemeNames => new(SoundCues.Themes);

    /// <summary>
    /// Generated on first use and kept for the whole class, since each theory case would otherwise
    /// build the full set again.
    /// </summary>
    private static readonly Lazy<Dictionary<string, short[]>> effects = new(SoundBank.Effects);
    private static readonly Lazy<Dictionary<string, short[]>> loops = new(SoundBank.Loops);

    private static double Rms(short[] s) => Math.Sqrt(s.Average(x => (double)x * x));

    /// <summary>
    /// Widened to int first because `Math.Abs` throws for the short -32768, which has no positive
    /// counterpart.
    /// </summary>
    private static int Peak(short[] s) => s.Max(x => Math.Abs((int)x));

    [Fact]
    public void Every_cue_and_theme_has_a_sound()
    {
        // Sorting both sides compares them as sets: a cue without a sound fails, and so does a
        // sound without a cue.
        Assert.Equal(SoundCues.Effects.Order(), effects.Value.Keys.Order());
        Assert.Equal(SoundCues.Themes.Order(), loops.Value.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void An_effect_is_short_audible_unclipped_and_starts_and_ends_at_rest(string name)
    {
        var s = effects.Value[name];
        var seconds = s.Length / (double)Synth.SampleRate;
        Assert.InRange(seconds, 0.02, 0.99);
        Assert.True(Rms(s) > 0.05 * FullScale, $"{name} is nearly silent: rms {Rms(s):F0}");
        // The peak must lie between about 16384 and 29490, which leaves headroom below the 32767
        // limit.
        Assert.InRange(Peak(s), 0.5 * FullScale, 0.9 * FullScale);
        // A sample far from zero at either end is a click when the sound starts or stops.
        Assert.InRange(Math.Abs((int)s[0]), 0, 0.01 * FullScale);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 0.01 * FullScale);
    }

    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void A_theme_loops_for_some_seconds_quietly_and_its_end_runs_into_its_start(string name)
    {
        var s = loops.Value[name];
        var seconds = s.Length / (double)Synth.SampleRate;
        Assert.InRange(seconds, 4, 20);
        Assert.True(Rms(s) > 0.02 * FullScale, $"{name} is nearly silent: rms {Rms(s):F0}");
        // The extra 1 allows for rounding to whole samples at the peak.
        Assert.InRange(Peak(s), 0.1 * FullScale, SoundBank.MusicPeak * FullScale + 1);
        Assert.True(Peak(s) < Peak(effects.Value[SoundCues.Jump]), "the music is as loud as the effects");

        // Played round, the step from the last sample to the first is no bigger than the music's own steps.
        var seam = Math.Abs(s[0] - s[^1]);
        // The music's own largest step is the yardstick: a join no bigger than it does not stand
        // out as a click.
        var largestStep = Enumerable.Range(1, s.Length - 1).Max(i => Math.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= 0.01 * FullScale, $"{name}: a step of {seam} where the loop joins");
        Assert.True(seam <= largestStep, $"{name}: the join steps {seam}, the music at most {largestStep}");
    }

    [Fact]
    public void The_same_sounds_are_made_every_time()
    {
        // Generated afresh, not taken from the shared sets, so any randomness or leftover state
        // would show as a difference.
        var again = SoundBank.Effects().Concat(SoundBank.Loops());
        foreach (var (name, samples) in again)
        {
            var first = effects.Value.TryGetValue(name, out var effect) ? effect : loops.Value[name];
            Assert.True(first.AsSpan().SequenceEqual(samples), $"{name} came out different the second time");
        }
    }

    [Fact]
    public void A_tone_that_runs_past_the_end_of_a_loop_rings_on_at_its_start()
    {
        // The last two figures add up to 0.14 s while the buffers hold 0.1 s, so 0.04 s of the
        // tone runs over the end.
        var tone = new Tone(Waveform.Triangle, 440, 440, 0.09, 0.05);
        var loop = new float[Synth.SampleRate / 10];
        var once = new float[Synth.SampleRate / 10];
        Synth.Add(loop, tone, wrap: true);
        Synth.Add(once, tone);

        // Ten samples are taken off so that rounding at the edge of the overhang cannot upset the
        // comparisons.
        var overhang = (int)(0.04 * Synth.SampleRate) - 10;
        Assert.All(once[..overhang], x => Assert.Equal(0f, x));
        Assert.Contains(loop[..overhang], x => Math.Abs(x) > 0.5f);
        // Wrapping may only add sound at the start; the end of the buffer must match the unwrapped
        // one exactly.
        Assert.Equal(once[^overhang..], loop[^overhang..]);
    }

    [Fact]
    public void A_loop_is_filtered_as_if_it_had_already_been_playing_round()
    {
        // A square held through the seam: filtered once from rest, the start would ramp up from zero.
        var once = Enumerable.Range(0, 4410).Select(i => i % 100 < 50 ? 1f : -1f).ToArray();
        // This copy has to be made before the filtering, which changes its array in place. Its
        // second half is the reference: by then the filter has already been through the loop once.
        var twice = once.Concat(once).ToArray();
        Synth.LowPass(once, 500, loop: true);
        Synth.LowPass(twice, 500);
        for (var i = 0; i < once.Length; i++) Assert.Equal(twice[once.Length + i], once[i], 1e-4f);
    }

    [Theory]
    [InlineData("c4", 60)]
    [InlineData("a4", 69)]
    [InlineData("f#4", 66)]
    [InlineData("bb2", 46)]
    [InlineData("C5", 72)]
    [InlineData("b0", 23)]
    public void Notes_are_numbered_as_MIDI_numbers_them(string name, int number)
    {
        // Twelve numbers to an octave, with c4 at 60: bb2 is b-flat, 12 × 3 + 10 = 46. The first b
        // is the note and the second the flat, while b0 is a plain b, 12 + 11 = 23.
        Assert.Equal(number, Score.NoteNumber(name));
        Assert.Equal(440.0, Synth.NoteFrequency(69));
    }

    [Theory]
    [InlineData("h4")]
    [InlineData("c")]
    [InlineData("c#")]
    [InlineData("c44")]
    [InlineData("c#b4")]
    [InlineData(".4")]
    [InlineData("")]
    public void A_misspelt_note_is_refused(string name)
    {
        Assert.Throws<FormatException>(() => Score.NoteNumber(name));
    }

    [Fact]
    public void A_melody_line_holds_and_rests_by_steps()
    {
        var (notes, steps) = Score.Melody("c4 - - . | e4 - . g4");
        // Each token is one step and the bar line takes none. c4 with two holds lasts 3 steps from
        // 0, the rest fills step 3, e4 lasts 2 from step 4, and g4 falls on step 7 after another
        // rest.
        Assert.Equal([new ScoreNote(60, 0, 3), new ScoreNote(64, 4, 2), new ScoreNote(67, 7, 1)], notes);
        Assert.Equal(8, steps);

        // A hold needs a sounding note before it, so it is refused at the start of a line and,
        // below, after a rest.
        Assert.Throws<FormatException>(() => Score.Melody("- c4"));
        Assert.Throws<FormatException>(() => Score.Melody("c4 . -"));
        Assert.Throws<FormatException>(() => Score.Drums("k . x"));
    }
}
