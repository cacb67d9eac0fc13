using Pellamor.Sound;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Sound;

/// <summary>The synthesiser's waves, filter and room, measured from their samples.</summary>
public class SynthTests
{
    // A high note: its fifth harmonic is already past half the sample rate, where a naive wave folds back.
    private const double High = 2489.02;

    private static float[] Steady(Waveform wave, double hertz)
    {
        var mix = new float[Synth.SampleRate];
        Synth.Add(mix, new Tone(wave, hertz, hertz, 0, 1) { Attack = 0, Release = 0, Decay = 1 });
        return mix;
    }

    /// <summary>The same waves as the synthesiser's were before they were band-limited: jumps and corners left sharp.</summary>
    private static float[] Naive(Waveform wave, double hertz)
    {
        var mix = new float[Synth.SampleRate];
        for (var n = 0; n < mix.Length; n++)
        {
            var p = hertz * n / Synth.SampleRate % 1.0;
            mix[n] = wave switch
            {
                Waveform.Square => p < 0.5 ? 1 : -1,
                Waveform.Saw => (float)(2 * p - 1),
                _ => (float)(1 - 4 * Math.Abs((p + 0.25) % 1.0 - 0.5)),
            };
        }
        return mix;
    }

    /// <summary>What lies below the fundamental, where only folded harmonics can be, against the whole.</summary>
    private static double FoldedDb(float[] mix, double hertz) => new Spectrum(mix, Synth.SampleRate).BandDb(20, 0.8 * hertz);

    [Theory]
    [InlineData(Waveform.Square, -45)]
    [InlineData(Waveform.Saw, -45)]
    [InlineData(Waveform.Triangle, -70)]
    public void A_high_note_folds_back_far_less_than_a_naive_wave(Waveform wave, double limitDb)
    {
        var folded = FoldedDb(Steady(wave, High), High);
        var naive = FoldedDb(Naive(wave, High), High);
        Assert.True(folded < limitDb, $"{wave}: {folded:F1} dB of folded harmonics under the fundamental");
        Assert.True(folded < naive - 15, $"{wave}: {folded:F1} dB folded, a naive wave {naive:F1} dB");
    }

    [Theory]
    [InlineData(Waveform.Square, 0.25)]
    [InlineData(Waveform.Square, 0.5)]
    [InlineData(Waveform.Saw, 0.5)]
    [InlineData(Waveform.Triangle, 0.5)]
    public void A_wave_stays_centred_and_within_its_range(Waveform wave, double duty)
    {
        var mix = new float[Synth.SampleRate];
        Synth.Add(mix, new Tone(wave, 220, 220, 0, 1) { Attack = 0, Release = 0, Decay = 1, Duty = duty });
        Assert.InRange(mix.Average(x => (double)x), -0.01, 0.01);
        Assert.InRange(mix.Max(x => Math.Abs(x)), 0.9, 2.1);
    }

    [Fact]
    public void The_low_pass_leaves_the_band_and_cuts_the_top()
    {
        var mix = Steady(Waveform.Saw, 220);
        var before = new Spectrum(mix, Synth.SampleRate);
        Synth.LowPass(mix, 3000);
        var after = new Spectrum(mix, Synth.SampleRate);
        Assert.InRange(10 * Math.Log10(after.Band(200, 240) / before.Band(200, 240)), -0.5, 0.5);
        Assert.True(10 * Math.Log10(after.Band(12000, 20000) / before.Band(12000, 20000)) < -20);
    }

    [Fact]
    public void The_room_rings_on_after_a_click_and_dies_away()
    {
        var mix = new float[Synth.SampleRate * 2];
        mix[100] = 1;
        Reverb.Loop(mix, 0.5);
        double Energy(int from, int to) => mix[from..to].Sum(x => (double)x * x);
        Assert.Equal(1f, mix[100]);
        Assert.True(Energy(2000, 12000) > 1e-4, "no tail");
        Assert.True(Energy(60000, 70000) < Energy(2000, 12000) * 1e-3, "the tail does not die away");
    }

    [Fact]
    public void The_room_on_a_loop_hears_the_end_at_the_start()
    {
        // A burst just before the seam: played round, its tail is heard at the start, as a second round would hear it.
        var once = new float[Synth.SampleRate];
        for (var i = once.Length - 2000; i < once.Length - 1000; i++) once[i] = (float)Math.Sin(i * 0.1);
        var twice = once.Concat(once).ToArray();
        Reverb.Loop(once, 0.4);
        Reverb.Loop(twice, 0.4);
        // Within what a second of ringing leaves of the tail (about 0.05 here).
        for (var i = 0; i < once.Length; i++) Assert.Equal(twice[once.Length + i], once[i], 1e-3f);
        Assert.Contains(once[..5000], x => Math.Abs(x) > 1e-3f);
    }

    [Theory]
    [InlineData(1000, 1.0, -3.01)]
    [InlineData(1000, 0.1, -23.01)]
    [InlineData(20, 1.0, -16)]   // the bottom counts for less
    public void Loudness_is_K_weighted(double hertz, double amplitude, double lufs)
    {
        var sine = Enumerable.Range(0, Synth.SampleRate * 2).Select(n => (short)Math.Round(amplitude * short.MaxValue * Math.Sin(2 * Math.PI * hertz * n / Synth.SampleRate))).ToArray();
        Assert.InRange(Loudness.Lufs(sine), lufs - (hertz < 100 ? 3 : 0.1), lufs + (hertz < 100 ? 3 : 0.1));
        Assert.Equal(double.NegativeInfinity, Loudness.Lufs(new short[100]));
    }
}
