namespace Pellamor.Sound;

public enum Waveform
{
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>
/// One voice: a wave whose pitch sweeps exponentially from <see cref="From"/> to <see cref="To"/> hertz while its
/// envelope rises over <see cref="Attack"/>, decays towards <see cref="Sustain"/> and falls to nothing over the last
/// <see cref="Release"/> seconds, so a voice starts and ends at zero. An attack or release of 0 starts or ends it at
/// full level instead: for a tone held round a loop, which meets itself at the seam. Times are in seconds.
/// </summary>
public readonly record struct Tone(Waveform Wave, double From, double To, double Start, double Length)
{
    public double Gain { get; init; } = 1;
    /// <summary>Fraction of a square's cycle spent high: 0.5 is hollow, 0.125 thin and bright.</summary>
    public double Duty { get; init; } = 0.5;
    public double Attack { get; init; } = 0.005;
    public double Decay { get; init; } = 0.1;
    public double Sustain { get; init; } = 1;
    public double Release { get; init; } = 0.02;
    public double VibratoRate { get; init; }
    /// <summary>Vibrato's depth as a fraction of the pitch.</summary>
    public double VibratoDepth { get; init; }
}

/// <summary>
/// Renders tones into float buffers at <see cref="SampleRate"/> and turns them into 16-bit samples. The waves are
/// band-limited (each jump and corner smoothed over two samples), so a high note does not fold back as a buzz of
/// lower tones.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Adds <paramref name="tone"/> into <paramref name="mix"/>. With <paramref name="wrap"/> a tone that runs past
    /// the end carries on at the start, which is what a loop played over and over would hear.
    /// </summary>
    public static void Add(float[] mix, Tone tone, bool wrap = false)
    {
        var start = (int)Math.Round(tone.Start * SampleRate);
        var length = Math.Max(1, (int)Math.Round(tone.Length * SampleRate));
        var attack = Math.Max(1.0, tone.Attack * SampleRate);
        var release = Math.Max(1.0, tone.Release * SampleRate);
        var decay = Math.Max(1.0, tone.Decay * SampleRate);
        // Pitch and decay move by a constant ratio each sample: exponential curves without an Exp per sample.
        var sweep = Math.Pow(tone.To / tone.From, 1.0 / length);
        var fade = Math.Exp(-1 / decay);
        var decayed = 1.0;
        var frequency = tone.From;
        // The same noise every run: seeded by the tone's own numbers.
        var noise = (uint)(tone.From * 7919 + tone.Start * 104729 + tone.Length * 1299709) | 1u;
        var before = 0.0;
        var after = NextNoise(ref noise);
        var phase = 0.0;
        for (var n = 0; n < length; n++)
        {
            var at = start + n;
            if (at >= mix.Length)
            {
                if (!wrap) break;
                at %= mix.Length;
            }
            var pitch = tone.VibratoDepth > 0 ? frequency * (1 + tone.VibratoDepth * Math.Sin(2 * Math.PI * tone.VibratoRate * n / SampleRate)) : frequency;
            frequency *= sweep;
            var dt = Math.Min(0.5, pitch / SampleRate);
            var value = tone.Wave switch
            {
                Waveform.Square => Pulse(phase, dt, tone.Duty),
                Waveform.Triangle => Triangle(phase, dt),
                Waveform.Saw => 2 * phase - 1 - Blep(phase, dt),
                // Straight lines between random values: their images fall away fast, unlike held steps'.
                _ => before + (after - before) * phase,
            };
            phase += dt;
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                before = after;
                after = NextNoise(ref noise);
            }
            double level;
            if (n < attack && tone.Attack > 0) level = n / attack;
            else
            {
                level = tone.Sustain + (1 - tone.Sustain) * decayed;
                decayed *= fade;
            }
            var tail = length - 1 - n;
            if (tail < release && tone.Release > 0) level *= tail / release;
            mix[at] += (float)(value * level * tone.Gain);
        }
    }

    private static double NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>High for <paramref name="duty"/> of the cycle, its two jumps smoothed, its average taken off so it sits on zero.</summary>
    private static double Pulse(double phase, double dt, double duty)
    {
        var naive = phase < duty ? 1.0 : -1.0;
        var fall = phase - duty;
        if (fall < 0) fall += 1;
        return naive + Blep(phase, dt) - Blep(fall, dt) - (2 * duty - 1);
    }

    /// <summary>Starts from zero a quarter cycle before its peak; its two corners rounded.</summary>
    private static double Triangle(double phase, double dt)
    {
        var p = phase + 0.25;
        if (p >= 1) p -= 1;
        var peak = p + 0.5;
        if (peak >= 1) peak -= 1;
        var naive = 1 - 4 * Math.Abs(p - 0.5);
        // The slope turns by 8 a cycle at each corner: up at the trough, down at the peak.
        return naive + 8 * dt * (Blamp(p, dt) - Blamp(peak, dt));
    }

    /// <summary>What a jump of 2 at phase 0 lacks of its band-limited shape, on the two samples around it.</summary>
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            var x = t / dt;
            return x + x - x * x - 1;
        }
        if (t > 1 - dt)
        {
            var x = (t - 1) / dt;
            return x * x + x + x + 1;
        }
        return 0;
    }

    /// <summary>The same for a corner at phase 0 where the slope turns by one a sample: the jump's smoothing, summed.</summary>
    private static double Blamp(double t, double dt)
    {
        double x;
        if (t < dt) x = 1 - t / dt;
        else if (t > 1 - dt) x = 1 - (1 - t) / dt;
        else return 0;
        return x * x * x / 6;
    }

    /// <summary>
    /// A two-pole low-pass (Butterworth) over the buffer. With <paramref name="loop"/> it is run round the buffer
    /// twice, so the filter enters the start in the state the end leaves it in and the loop stays seamless.
    /// </summary>
    public static void LowPass(float[] mix, double cutoff, bool loop = false)
    {
        var w = 2 * Math.PI * Math.Min(cutoff, 0.45 * SampleRate) / SampleRate;
        var alpha = Math.Sin(w) / Math.Sqrt(2);
        var cos = Math.Cos(w);
        var a0 = 1 + alpha;
        var b0 = (1 - cos) / 2 / a0;
        var b1 = (1 - cos) / a0;
        var a1 = -2 * cos / a0;
        var a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var pass = loop ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < mix.Length; i++)
            {
                double x = mix[i];
                var y = b0 * x + b1 * x1 + b0 * x2 - a1 * y1 - a2 * y2;
                x2 = x1;
                x1 = x;
                y2 = y1;
                y1 = y;
                if (pass == 1) mix[i] = (float)y;
            }
        }
    }

    /// <summary>An echo <paramref name="delay"/> seconds behind, taps fading by <paramref name="feedback"/>, wrapped round a loop.</summary>
    public static void LoopEcho(float[] mix, double delay, double feedback, int taps)
    {
        var dry = (float[])mix.Clone();
        var step = (int)Math.Round(delay * SampleRate);
        var gain = 1.0;
        for (var tap = 1; tap <= taps; tap++)
        {
            gain *= feedback;
            var offset = step * tap % mix.Length;
            for (var i = 0; i < mix.Length; i++) mix[i] += (float)(gain * dry[(i - offset + mix.Length) % mix.Length]);
        }
    }

    /// <summary>
    /// Scales the mix so its loudest sample sits at <paramref name="peak"/> of full scale, then rounds to 16 bits.
    /// A silent mix stays silent.
    /// </summary>
    public static short[] ToPcm16(float[] mix, double peak)
    {
        var loudest = Peak(mix);
        return Scaled(mix, loudest > 0 ? peak / loudest : 0);
    }

    /// <summary>The loudest sample's size.</summary>
    public static double Peak(float[] mix)
    {
        var loudest = 0.0;
        foreach (var x in mix) loudest = Math.Max(loudest, Math.Abs(x));
        return loudest;
    }

    /// <summary>The mix times <paramref name="gain"/> (1 is full scale) in 16 bits.</summary>
    public static short[] Scaled(float[] mix, double gain)
    {
        var scale = gain * short.MaxValue;
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++) samples[i] = (short)Math.Clamp(Math.Round(mix[i] * scale), -short.MaxValue, short.MaxValue);
        return samples;
    }

    /// <summary>The frequency of a note numbered as MIDI does: 69 is the A at 440 Hz, 60 middle C.</summary>
    public static double NoteFrequency(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);
}
