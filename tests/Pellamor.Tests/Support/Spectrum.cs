/*
 * Turns a sound into power per frequency so that a test can compare bands. The constructor does
 * all the work, running each whole block through the window and `Fft` and adding the squared
 * magnitudes into `power`. `Band` then sums a range of those bins, and `Total` and `BandDb` build
 * on it. Since blocks are added up, `Band` and `Total` grow with the sound's length, while the
 * ratio in `BandDb` cancels that out.
 */
using System.Numerics;

namespace Pellamor.Tests.Support;

/// <summary>
/// A sound's power by frequency, as a spectrogram would show it: Hann-windowed blocks of <see cref="Size"/> samples,
/// their powers averaged. Bins are <see cref="BinHertz"/> apart.
/// </summary>
public sealed class Spectrum
{
    public const int Size = 4096;

    /// <summary>
    /// Real input gives a mirrored upper half, so only the lower half of the bins is kept.
    /// </summary>
    private readonly double[] power = new double[Size / 2];
    private readonly int sampleRate;

    public Spectrum(ReadOnlySpan<float> samples, int sampleRate)
    {
        this.sampleRate = sampleRate;
        var window = Enumerable.Range(0, Size).Select(i => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Size)).ToArray();
        var block = new Complex[Size];
        var blocks = 0;
        // Blocks don't overlap, and a tail shorter than `Size` is ignored.
        for (var start = 0; start + Size <= samples.Length; start += Size)
        {
            for (var i = 0; i < Size; i++) block[i] = samples[start + i] * window[i];
            Fft(block);
            for (var k = 0; k < power.Length; k++) power[k] += block[k].Magnitude * block[k].Magnitude;
            blocks++;
        }
        if (blocks == 0) throw new ArgumentException($"fewer than {Size} samples");
    }

    public static Spectrum Of(short[] samples, int sampleRate) => new(samples.Select(s => s / 32767f).ToArray(), sampleRate);

    public double BinHertz => sampleRate / (double)Size;

    /// <summary>Power between two frequencies, DC left out.</summary>
    public double Band(double fromHertz, double toHertz)
    {
        var sum = 0.0;
        // The lower edge is included and the upper is not, so adjoining bands share no bin: with
        // bins 10 Hz apart, 95 to 120 takes bins 10 and 11.
        for (var k = Math.Max(1, (int)Math.Ceiling(fromHertz / BinHertz)); k < power.Length && k * BinHertz < toHertz; k++) sum += power[k];
        return sum;
    }

    public double Total => Band(0, sampleRate);

    /// <summary>A band's share of the whole, in dB.</summary>
    public double BandDb(double fromHertz, double toHertz) => 10 * Math.Log10(Math.Max(Band(fromHertz, toHertz), 1e-30) / Total);

    /// <summary>
    /// Transforms in place; the length must be a power of two.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            // `j` is `i` with its bits reversed (of 8, 1 pairs with 4); swapping only when `i < j`
            // keeps a pair from being swapped back.
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (var length = 2; length <= n; length <<= 1)
        {
            var turn = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (var i = 0; i < n; i += length)
            {
                var w = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + length / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + length / 2] = u - v;
                    w *= turn;
                }
            }
        }
    }
}
