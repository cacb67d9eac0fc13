namespace Pellamor.Sound;

/// <summary>
/// Loudness as the broadcast meters weigh it (K-weighting: a shelf lifting the top by 4 dB, a cut under 40 Hz),
/// integrated over the whole sound without gating: LUFS for one channel. A full-scale 1 kHz sine reads about -3.
/// </summary>
public static class Loudness
{
    public static double Lufs(ReadOnlySpan<short> samples)
    {
        if (samples.Length == 0) return double.NegativeInfinity;
        var shelf = Biquad.HighShelf(1681.974450955533, 3.99984385397, 0.7071752369554193);
        var cut = Biquad.HighPass(38.13547087602444, 0.5003270373238773);
        var sum = 0.0;
        foreach (var s in samples)
        {
            var y = cut.Next(shelf.Next(s / (double)short.MaxValue));
            sum += y * y;
        }
        var meanSquare = sum / samples.Length;
        return meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;
    }

    /// <summary>The loudest sample against full scale, in dB.</summary>
    public static double PeakDb(ReadOnlySpan<short> samples)
    {
        var peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak > 0 ? 20 * Math.Log10(peak / (double)short.MaxValue) : double.NegativeInfinity;
    }

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1, x2, y1, y2;

        public double Next(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }

        // The standard's two filters, made for any sample rate from their poles' places (tan prewarped).
        public static Biquad HighShelf(double hertz, double gainDb, double q)
        {
            var k = Math.Tan(Math.PI * hertz / Synth.SampleRate);
            var vh = Math.Pow(10, gainDb / 20);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1 + k / q + k * k;
            return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        public static Biquad HighPass(double hertz, double q)
        {
            var k = Math.Tan(Math.PI * hertz / Synth.SampleRate);
            var a0 = 1 + k / q + k * k;
            return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
    }
}
