/*
 * Checks the generated effects, hums and loops as finished samples, then the synthesiser's
 * wrapping and filtering and the score parser beneath them. The sounds come from three lazily made
 * dictionaries shared by the tests, and the theories take their names from SoundCues, so a cue
 * added there is tested without a change here. Rendering must be repeatable, which one test proves
 * by making everything again and comparing it with the shared copies.
 */
using Pellamor.Game.Sound;
using Pellamor.Sound;

namespace Pellamor.Tests.Sound;

public class SoundBankTests
{
    private const double FullScale = short.MaxValue;

    public static TheoryData<string> EffectNames => new(SoundCues.Effects);
    public static TheoryData<string> HumNames => new(SoundCues.Hums);

    private static readonly Lazy<Dictionary<string, short[]>> effects = new(SoundBank.Effects);
    private static readonly Lazy<Dictionary<string, short[]>> loops = new(SoundBank.Loops);
    private static readonly Lazy<Dictionary<string, short[]>> hums = new(SoundBank.Hums);

    /// <summary>-1 dBFS: room left for the converter's own overshoot.</summary>
    public const double Ceiling = 0.891 * FullScale;

    private static double Rms(short[] s) => Math.Sqrt(s.Average(x => (double)x * x));

    /// <summary>
    /// Widened to int first, since Math.Abs throws on short.MinValue.
    /// </summary>
    private static int Peak(short[] s) => s.Max(x => Math.Abs((int)x));

    [Fact]
    public void Every_cue_and_theme_has_a_sound()
    {
        // Both sides are sorted, so order does not matter, but a missing name and a surplus one
        // both fail.
        Assert.Equal(SoundCues.Effects.Order(), effects.Value.Keys.Order());
        Assert.Equal(SoundCues.Themes.Order(), loops.Value.Keys.Order());
        Assert.Equal(SoundCues.Hums.Order(), hums.Value.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void An_effect_is_short_audible_unclipped_and_starts_and_ends_at_rest(string name)
    {
        var s = effects.Value[name];
        var seconds = s.Length / (double)Synth.SampleRate;
        Assert.InRange(seconds, 0.02, 0.99);
        Assert.True(Rms(s) > 0.05 * FullScale, $"{name} is nearly silent: rms {Rms(s):F0}");
        Assert.InRange(Peak(s), 0.5 * FullScale, Ceiling);
        // A sample far from zero at either end is a click when the sound starts or stops.
        Assert.InRange(Math.Abs((int)s[0]), 0, 0.01 * FullScale);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 0.01 * FullScale);
    }

    [Theory]
    [MemberData(nameof(HumNames))]
    public void A_hum_is_a_quiet_second_that_runs_round_without_a_seam(string name)
    {
        var s = hums.Value[name];
        Assert.Equal(SoundBank.HumSeconds * Synth.SampleRate, s.Length);
        Assert.InRange(Peak(s), 0.2 * FullScale, SoundBank.HumPeak * FullScale + 1);
        Assert.True(Rms(s) > 0.03 * FullScale, $"{name} is nearly silent: rms {Rms(s):F0}");
        // No joins are passed, so the level either side of the seam must agree within the fixed 6
        // dB.
        Seams.AssertJoins(name, s);
    }

    [Fact]
    public void The_same_sounds_are_made_every_time()
    {
        var again = SoundBank.Effects().Concat(SoundBank.Loops()).Concat(SoundBank.Hums());
        foreach (var (name, samples) in again)
        {
            // Looks the name up among effects, then loops, then hums; a name in none of them fails
            // with a missing key.
            var first = effects.Value.TryGetValue(name, out var effect) ? effect : loops.Value.TryGetValue(name, out var loop) ? loop : hums.Value[name];
            Assert.True(first.AsSpan().SequenceEqual(samples), $"{name} came out different the second time");
        }
    }

    [Fact]
    public void A_tone_that_runs_past_the_end_of_a_loop_rings_on_at_its_start()
    {
        // The tone starts at 0.09 s and lasts 0.05 s in a buffer of 0.1 s, so 0.04 s of it runs
        // over the end.
        var tone = new Tone(Waveform.Triangle, 440, 440, 0.09, 0.05);
        var loop = new float[Synth.SampleRate / 10];
        var once = new float[Synth.SampleRate / 10];
        Synth.Add(loop, tone, wrap: true);
        Synth.Add(once, tone);

        // The overrun in samples, less 10 so that the comparison keeps clear of its very edge.
        var overhang = (int)(0.04 * Synth.SampleRate) - 10;
        Assert.All(once[..overhang], x => Assert.Equal(0f, x));
        Assert.Contains(loop[..overhang], x => Math.Abs(x) > 0.5f);
        // The overrun lands in the first 0.04 s, so the last 0.04 s must be the same with and
        // without wrapping.
        Assert.Equal(once[^overhang..], loop[^overhang..]);
    }

    [Fact]
    public void A_loop_is_filtered_as_if_it_had_already_been_playing_round()
    {
        // A square held through the seam: filtered once from rest, the start would ramp up from zero.
        var once = Enumerable.Range(0, 4410).Select(i => i % 100 < 50 ? 1f : -1f).ToArray();
        // The second round of the doubled signal starts with the filter already settled by the
        // first, so it is what the looped filter must produce in a single round. In the 4410
        // samples the last 10 are at 1 and so are the first 50, which holds the level across the
        // seam.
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
        // Twelve numbers to the octave, with c4 at 60: bb2 is 12 * 3 + 11 - 1 = 46. Capital
        // letters count the same, as C5 shows.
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
        // The cases cover an unknown letter, a missing octave, an octave of two digits, a doubled
        // accidental, a missing letter and an empty name.
        Assert.Throws<FormatException>(() => Score.NoteNumber(name));
    }

    [Fact]
    public void A_melody_line_holds_and_rests_by_steps()
    {
        // Each "-" lengthens the note before it by a step, "." is a step of rest, and "|" takes no
        // time. So c4 fills steps 0 to 2, e4 steps 4 and 5, and g4 step 7, eight in all.
        var (notes, steps) = Score.Melody("c4 - - . | e4 - . g4");
        Assert.Equal([new ScoreNote(60, 0, 3), new ScoreNote(64, 4, 2), new ScoreNote(67, 7, 1)], notes);
        Assert.Equal(8, steps);

        // A hold needs a sounding note before it, so it is refused at the start of a line and
        // after a rest; a drum line refuses a letter it does not know.
        Assert.Throws<FormatException>(() => Score.Melody("- c4"));
        Assert.Throws<FormatException>(() => Score.Melody("c4 . -"));
        Assert.Throws<FormatException>(() => Score.Drums("k . x"));
    }
}
