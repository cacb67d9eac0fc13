namespace Pellamor.Sound;

public enum Waveform
{
    Square,
    Triangle,
    Noise,
}

/// <summary>
/// One voice: a wave whose pitch sweeps exponentially from <see cref="From"/> to <see cref="To"/> hertz while its
/// envelope rises over <see cref="Attack"/>, decays towards <see cref="Sustain"/> and falls to nothing over the last
/// <see cref="Release"/> seconds, so every voice starts and ends at zero. Times are in seconds.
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

/// <summary>Renders tones into float buffers at <see cref="SampleRate"/> and turns them into 16-bit samples.</summary>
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
        var held = 0.0;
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
            var value = tone.Wave switch
            {
                Waveform.Square => (phase < tone.Duty ? 1.0 : -1.0) - (2 * tone.Duty - 1),
                // Shifted a quarter cycle so it starts from zero.
                Waveform.Triangle => 1 - 4 * Math.Abs((phase + 0.25) % 1.0 - 0.5),
                _ => held,
            };
            phase += pitch / SampleRate;
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                if (tone.Wave == Waveform.Noise)
                {
                    noise ^= noise << 13;
                    noise ^= noise >> 17;
                    noise ^= noise << 5;
                    held = noise / (double)uint.MaxValue * 2 - 1;
                }
            }
            double level;
            if (n < attack) level = n / attack;
            else
            {
                level = tone.Sustain + (1 - tone.Sustain) * decayed;
                decayed *= fade;
            }
            var tail = length - 1 - n;
            if (tail < release) level *= tail / release;
            mix[at] += (float)(value * level * tone.Gain);
        }
    }

    /// <summary>
    /// A one-pole low-pass over the buffer. With <paramref name="loop"/> it is run round the buffer twice, so the
    /// filter enters the start in the state the end leaves it in and the loop stays seamless.
    /// </summary>
    public static void LowPass(float[] mix, double cutoff, bool loop = false)
    {
        var k = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
        var y = 0.0;
        if (loop)
        {
            foreach (var x in mix) y += k * (x - y);
        }
        for (var i = 0; i < mix.Length; i++)
        {
            y += k * (mix[i] - y);
            mix[i] = (float)y;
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
        var loudest = 0.0;
        foreach (var x in mix) loudest = Math.Max(loudest, Math.Abs(x));
        var scale = loudest > 0 ? peak * short.MaxValue / loudest : 0;
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++) samples[i] = (short)Math.Clamp(Math.Round(mix[i] * scale), -short.MaxValue, short.MaxValue);
        return samples;
    }

    /// <summary>The frequency of a note numbered as MIDI does: 69 is the A at 440 Hz, 60 middle C.</summary>
    public static double NoteFrequency(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);
}
