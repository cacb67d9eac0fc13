/*
 * Renders the game's effects and music loops to 16-bit samples by calculation alone, from tables
 * of tones and written scores. An effect is a list of tones mixed into a buffer just long enough
 * for them, filtered and scaled. A loop parses its theme's three lines with Score, places notes
 * and drum hits on a shared step grid, then adds echo, filters and scales. Nothing is cached, so
 * each call to Effects or Loops renders afresh and returns new arrays.
 */
using Pellamor.Game.Sound;

namespace Pellamor.Sound;

/// <summary>A music loop as written: tempo in beats a minute, two steps a beat, and its voices.</summary>
public sealed record Theme(string Name, double Bpm, string Melody, string Bass, string Drums, Tone Lead, Tone BassVoice)
{
    /// <summary>
    /// Echo delay counted in steps, not seconds, so it stays on the beat when the tempo changes.
    /// </summary>
    public double EchoSteps { get; init; }
    /// <summary>
    /// Factor from one tap to the next: 0.4 gives taps at 0.4, 0.16 and 0.064 of the dry mix.
    /// </summary>
    public double EchoFeedback { get; init; }
    /// <summary>
    /// Zero, the default, leaves the loop dry, and the other two echo settings are then not read.
    /// </summary>
    public int EchoTaps { get; init; }
    /// <summary>
    /// Low-pass cutoff in hertz for the whole mix, drums and echo included.
    /// </summary>
    public double Cutoff { get; init; } = 5000;
}

/// <summary>
/// Every sound of the game, made at start-up from <see cref="Synth"/> tones: short effects, and a loop per theme
/// whose end runs into its start. 16-bit mono at <see cref="Synth.SampleRate"/>.
/// </summary>
public static class SoundBank
{
    /// <summary>Effects peak here, below full scale so that two at once rarely clip in the mixer.</summary>
    public const double EffectPeak = 0.7;
    /// <summary>Music sits well under the effects.</summary>
    public const double MusicPeak = 0.3;

    /// <summary>
    /// Renders each name listed in SoundCues.Effects. A name listed there without a case in
    /// EffectTones throws, and no dictionary is returned.
    /// </summary>
    public static Dictionary<string, short[]> Effects()
    {
        var effects = new Dictionary<string, short[]>(StringComparer.Ordinal);
        foreach (var name in SoundCues.Effects) effects[name] = Effect(name);
        return effects;
    }

    /// <summary>
    /// Renders the themes under their names, matched by exact case. Two themes with one name would
    /// leave only the later one.
    /// </summary>
    public static Dictionary<string, short[]> Loops()
    {
        var loops = new Dictionary<string, short[]>(StringComparer.Ordinal);
        foreach (var theme in Themes) loops[theme.Name] = Loop(theme);
        return loops;
    }

    /// <summary>
    /// The buffer ends with the tone that finishes last, not the last one listed: Jump, one tone of
    /// 0.16 s, takes 7056 samples. Max throws on an empty list, so an effect needs at least one
    /// tone.
    /// </summary>
    public static short[] Effect(string name)
    {
        var (tones, cutoff) = EffectTones(name);
        var end = tones.Max(t => t.Start + t.Length);
        var mix = new float[(int)Math.Ceiling(end * Synth.SampleRate)];
        foreach (var tone in tones) Synth.Add(mix, tone);
        // At a cutoff of zero the filter would let nothing through and silence the effect, so zero
        // means no filter here.
        if (cutoff > 0) Synth.LowPass(mix, cutoff);
        // Scaling comes last and sets the loudest sample to about 22937, so tone gains only
        // balance the tones of one effect against each other. Raising them all alike changes
        // nothing.
        return Synth.ToPcm16(mix, EffectPeak);
    }

    /// <summary>
    /// Tone starts are seconds from the effect's own beginning, and the cutoff is in hertz.
    /// </summary>
    private static (Tone[] Tones, double Cutoff) EffectTones(string name) => name switch
    {
        // A quick rising blip.
        SoundCues.Jump => ([
            new Tone(Waveform.Square, 300, 680, 0, 0.16) { Duty = 0.25, Decay = 0.06, Sustain = 0.35, Release = 0.05 },
        ], 6000),
        // A soft thud: low noise over a falling triangle.
        SoundCues.Land => ([
            new Tone(Waveform.Noise, 1400, 400, 0, 0.08) { Attack = 0.002, Decay = 0.02, Sustain = 0, Release = 0.03, Gain = 0.6 },
            new Tone(Waveform.Triangle, 130, 55, 0, 0.11) { Attack = 0.002, Decay = 0.05, Sustain = 0.2, Release = 0.04 },
        ], 2200),
        // A long wobbling fall with a crunch at its start.
        SoundCues.Death => ([
            new Tone(Waveform.Square, 560, 80, 0, 0.6) { Decay = 0.35, Sustain = 0.4, Release = 0.15, VibratoRate = 11, VibratoDepth = 0.04, Gain = 0.7 },
            new Tone(Waveform.Noise, 5000, 700, 0, 0.25) { Attack = 0.002, Decay = 0.08, Sustain = 0, Release = 0.06, Gain = 0.8 },
        ], 5000),
        // Two rising notes that ring.
        SoundCues.Checkpoint => ([
            new Tone(Waveform.Square, 988, 988, 0, 0.09) { Duty = 0.25, Decay = 0.05, Sustain = 0.6, Gain = 0.5 },
            new Tone(Waveform.Triangle, 494, 494, 0, 0.09) { Decay = 0.05, Sustain = 0.6, Gain = 0.6 },
            new Tone(Waveform.Square, 1319, 1319, 0.08, 0.3) { Duty = 0.25, Decay = 0.1, Sustain = 0.2, Release = 0.12, Gain = 0.5 },
            new Tone(Waveform.Triangle, 659, 659, 0.08, 0.3) { Decay = 0.1, Sustain = 0.2, Release = 0.12, Gain = 0.6 },
        ], 7000),
        // A major arpeggio up to a held, trembling top note.
        SoundCues.Finish => ([
            .. Arpeggio([72, 76, 79], 0.085, 0.12),
            new Tone(Waveform.Square, Synth.NoteFrequency(84), Synth.NoteFrequency(84), 0.255, 0.45) { Decay = 0.15, Sustain = 0.4, Release = 0.2, VibratoRate = 6, VibratoDepth = 0.01, Gain = 0.45 },
            new Tone(Waveform.Triangle, Synth.NoteFrequency(72), Synth.NoteFrequency(72), 0.255, 0.45) { Decay = 0.15, Sustain = 0.4, Release = 0.2, Gain = 0.6 },
        ], 7000),
        // A tick.
        SoundCues.MenuMove => ([
            new Tone(Waveform.Square, 1100, 1000, 0, 0.045) { Attack = 0.002, Decay = 0.015, Sustain = 0.3, Release = 0.015, Gain = 0.6 },
        ], 6000),
        // Two quick notes, up a fifth.
        SoundCues.MenuSelect => ([
            new Tone(Waveform.Square, 784, 784, 0, 0.06) { Duty = 0.25, Attack = 0.002, Decay = 0.03, Sustain = 0.5, Release = 0.015, Gain = 0.6 },
            new Tone(Waveform.Square, 1175, 1175, 0.055, 0.12) { Duty = 0.25, Attack = 0.002, Decay = 0.04, Sustain = 0.3, Release = 0.05, Gain = 0.6 },
        ], 6000),
        _ => throw new ArgumentException($"no effect is named {name}", nameof(name)),
    };

    /// <summary>
    /// Notes start `every` seconds apart and overlap when `length` is longer. Finish uses 0.085 and
    /// 0.12, so its three notes start at 0, 0.085 and 0.17 s, and its held top note follows at
    /// 0.255, the next place in the row.
    /// </summary>
    private static IEnumerable<Tone> Arpeggio(int[] notes, double every, double length)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Synth.NoteFrequency(notes[i]);
            yield return new Tone(Waveform.Square, f, f, i * every, length) { Decay = 0.05, Sustain = 0.5, Release = 0.03, Gain = 0.45 };
        }
    }

    /// <summary>
    /// Lead and BassVoice carry only timbre, envelope and gain; their zero pitch, start and length
    /// are filled in per note by Voiced. The three lines of a theme must have equal step counts, 32
    /// in each theme here, so even a silent drum line is written out in rests.
    /// </summary>
    public static readonly Theme[] Themes =
    [
        new(SoundCues.ThemeMeadow, 116,
            Melody: "e5 - g5 e5 c5 - d5 e5 | f5 - a5 - g5 f5 e5 - | d5 e5 f5 - e5 d5 b4 - | c5 - e5 - c5 - . .",
            Bass: "c3 - . c3 g2 - . g2 | f2 - . f2 c3 - . c3 | g2 - . g2 d3 - . d3 | c3 - . c3 g2 - . .",
            Drums: "k . h . s . h . | k . h . s . h . | k . h . s . h . | k . h . s . . .",
            Lead: new Tone(Waveform.Square, 0, 0, 0, 0) { Duty = 0.25, Attack = 0.004, Decay = 0.12, Sustain = 0.5, Release = 0.03, Gain = 0.45 },
            BassVoice: new Tone(Waveform.Triangle, 0, 0, 0, 0) { Attack = 0.004, Decay = 0.2, Sustain = 0.7, Release = 0.03, Gain = 0.8 })
        {
            Cutoff = 4500,
        },
        new(SoundCues.ThemeCaves, 84,
            Melody: "a4 - - c5 e5 - - - | f5 - e5 - c5 - - - | d5 - - b4 g4 - b4 - | a4 - - - - - . .",
            Bass: "a2 - - - e2 - - - | f2 - - - c3 - - - | g2 - - - d3 - - - | a2 - - - e2 - . .",
            Drums: "k . . h . . . . | k . . . . h . . | k . . h . . . . | k . . . . . . .",
            Lead: new Tone(Waveform.Triangle, 0, 0, 0, 0) { Attack = 0.01, Decay = 0.3, Sustain = 0.4, Release = 0.08, Gain = 0.7 },
            BassVoice: new Tone(Waveform.Triangle, 0, 0, 0, 0) { Attack = 0.01, Decay = 0.4, Sustain = 0.6, Release = 0.08, Gain = 0.7 })
        {
            // At 84 beats a minute a step is 15750 samples, so the echoes fall 47250 samples
            // apart.
            EchoSteps = 3, EchoFeedback = 0.4, EchoTaps = 3, Cutoff = 2500,
        },
        new(SoundCues.ThemeFactory, 132,
            Melody: "d5 . d5 f5 . d5 a5 . | g5 . f5 . e5 . c5 . | d5 . d5 f5 . a5 c6 a5 | g5 - e5 - d5 - . .",
            Bass: "d2 d3 d2 d3 d2 d3 d2 d3 | bb1 bb2 bb1 bb2 c2 c3 c2 c3 | d2 d3 d2 d3 d2 d3 d2 d3 | a1 a2 a1 a2 d2 d3 . .",
            Drums: "k h s h k h s h | k h s h k h s h | k h s h k h s h | k h s h k k s .",
            Lead: new Tone(Waveform.Square, 0, 0, 0, 0) { Duty = 0.125, Attack = 0.003, Decay = 0.06, Sustain = 0.4, Release = 0.02, Gain = 0.4 },
            BassVoice: new Tone(Waveform.Square, 0, 0, 0, 0) { Duty = 0.5, Attack = 0.003, Decay = 0.08, Sustain = 0.5, Release = 0.02, Gain = 0.45 })
        {
            Cutoff = 3500,
        },
        new(SoundCues.ThemeSky, 96,
            Melody: "c5 - f5 - a5 - g5 f5 | d5 - - f5 bb5 - a5 - | g5 - e5 - c5 - e5 g5 | f5 - - - - - . .",
            Bass: "f2 - c3 - a2 - c3 - | bb2 - f2 - d3 - f2 - | c3 - g2 - e2 - g2 - | f2 - c3 - f2 - . .",
            Drums: ". . . . . . . . | . . . . . . . . | . . . . . . . . | . . . . . . . .",
            Lead: new Tone(Waveform.Triangle, 0, 0, 0, 0) { Attack = 0.02, Decay = 0.4, Sustain = 0.6, Release = 0.06, VibratoRate = 5, VibratoDepth = 0.006, Gain = 0.7 },
            BassVoice: new Tone(Waveform.Triangle, 0, 0, 0, 0) { Attack = 0.02, Decay = 0.5, Sustain = 0.6, Release = 0.06, Gain = 0.6 })
        {
            EchoSteps = 2, EchoFeedback = 0.3, EchoTaps = 2, Cutoff = 3000,
        },
    ];

    /// <summary>
    /// Builds the loop in a fixed order: voices, echo, filter, scaling. A malformed token in a line
    /// throws FormatException from Score before anything is rendered.
    /// </summary>
    public static short[] Loop(Theme theme)
    {
        var (melody, melodySteps) = Score.Melody(theme.Melody);
        var (bass, bassSteps) = Score.Melody(theme.Bass);
        var (drums, drumSteps) = Score.Drums(theme.Drums);
        // The buffer is sized from the melody alone, so a longer line would wrap over the loop's
        // start and a shorter one would leave a gap.
        if (melodySteps != bassSteps || melodySteps != drumSteps)
        {
            throw new InvalidOperationException($"{theme.Name}: melody, bass and drums run {melodySteps}, {bassSteps} and {drumSteps} steps");
        }
        // A whole number of samples a step, so the loop is exactly its steps long and repeats without drift.
        var stepSamples = (int)Math.Round(Synth.SampleRate * 30 / theme.Bpm);
        // Taken back from the rounded sample count rather than from the tempo, so that step n
        // starts at exactly n * stepSamples. At 116 beats a minute a step is 11405 samples, not
        // 11405.17; unrounded times would put step 31 five samples late.
        var step = stepSamples / (double)Synth.SampleRate;
        var mix = new float[melodySteps * stepSamples];
        foreach (var note in melody) Synth.Add(mix, Voiced(theme.Lead, note, step), wrap: true);
        foreach (var note in bass) Synth.Add(mix, Voiced(theme.BassVoice, note, step), wrap: true);
        foreach (var (hit, at) in drums)
        {
            // Hits last a fixed time whatever the tempo. The longest, 0.12 s, outlasts a step only
            // above 250 beats a minute; a hit on the last step would then ring on into the loop's
            // start.
            foreach (var tone in Drum(hit, at * step)) Synth.Add(mix, tone, wrap: true);
        }
        // Runs once all voices are in, because the echo repeats a copy of the mix as it stands at
        // this point.
        if (theme.EchoTaps > 0) Synth.LoopEcho(mix, theme.EchoSteps * step, theme.EchoFeedback, theme.EchoTaps);
        // Filtering as a loop carries the filter's state from the end into the start; a plain pass
        // would begin from zero and could click at the seam.
        Synth.LowPass(mix, theme.Cutoff, loop: true);
        return Synth.ToPcm16(mix, MusicPeak);
    }

    /// <summary>
    /// Puts a score note into a voice. Meadow's opening "e5 -" is note 76 for two steps, so it
    /// starts at 0 and lasts 22810 samples.
    /// </summary>
    private static Tone Voiced(Tone voice, ScoreNote note, double step)
    {
        var f = Synth.NoteFrequency(note.Note);
        // Both pitches must be replaced: equal ones hold the note steady, while the template's
        // zeros would make Synth.Add divide zero by zero.
        return voice with { From = f, To = f, Start = note.Step * step, Length = note.Steps * step };
    }

    /// <summary>
    /// The last arm is the snare, noise over a short falling triangle. It would also take any other
    /// letter, but Score.Drums lets only k, s and h through.
    /// </summary>
    private static Tone[] Drum(char hit, double start) => hit switch
    {
        'k' => [new Tone(Waveform.Triangle, 150, 45, start, 0.12) { Attack = 0.001, Decay = 0.05, Sustain = 0, Release = 0.03, Gain = 0.9 }],
        'h' => [new Tone(Waveform.Noise, 9000, 9000, start, 0.03) { Attack = 0.001, Decay = 0.01, Sustain = 0, Release = 0.01, Gain = 0.2 }],
        _ =>
        [
            new Tone(Waveform.Noise, 3500, 2500, start, 0.1) { Attack = 0.001, Decay = 0.04, Sustain = 0, Release = 0.03, Gain = 0.4 },
            new Tone(Waveform.Triangle, 200, 150, start, 0.06) { Attack = 0.001, Decay = 0.03, Sustain = 0, Release = 0.02, Gain = 0.3 },
        ],
    };
}
