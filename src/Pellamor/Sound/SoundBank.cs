using Pellamor.Game.Sound;

namespace Pellamor.Sound;

/// <summary>
/// Every sound of the game, made from <see cref="Synth"/> tones: short effects, hums that loop while something
/// holds them, and the music, a piece a theme, each whose end runs into its start. 16-bit mono at
/// <see cref="Synth.SampleRate"/>.
/// </summary>
public static class SoundBank
{
    /// <summary>Effects peak here, below full scale so that two at once rarely clip in the mixer.</summary>
    public const double EffectPeak = 0.7;
    /// <summary>Music never peaks above this: well under the effects.</summary>
    public const double MusicPeak = 0.4;
    /// <summary>The music's loudness (K-weighted, LUFS), the same for every piece so a change of theme is no jump.</summary>
    public const double MusicLoudness = -27;
    /// <summary>Hums are heard under everything else.</summary>
    public const double HumPeak = 0.35;
    /// <summary>A hum's loop: a whole second, so every whole-hertz wave in it ends where it started.</summary>
    public const double HumSeconds = 1;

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

    public static Dictionary<string, short[]> Hums()
    {
        var hums = new Dictionary<string, short[]>(StringComparer.Ordinal);
        foreach (var name in SoundCues.Hums) hums[name] = Hum(name);
        return hums;
    }

    /// <summary>The pieces in the order to make them: the menus' first, as it is the first heard.</summary>
    public static IEnumerable<Theme> PiecesInOrder => Pieces.All.OrderBy(p => p.Name == SoundCues.ThemeMenu ? 0 : 1);

    /// <summary>Every piece, rendered side by side: the slow part of start-up, so run it off the game's thread.</summary>
    public static Dictionary<string, short[]> Loops()
    {
        var made = new short[Pieces.All.Length][];
        Parallel.For(0, Pieces.All.Length, i => made[i] = Loop(Pieces.All[i]));
        var loops = new Dictionary<string, short[]>(StringComparer.Ordinal);
        for (var i = 0; i < made.Length; i++) loops[Pieces.All[i].Name] = made[i];
        return loops;
    }

    /// <summary>A piece at <see cref="MusicLoudness"/>, or as near as it comes with its peak at <see cref="MusicPeak"/>.</summary>
    public static short[] Loop(Theme theme)
    {
        var mix = PieceRenderer.Render(theme);
        var peak = Synth.Peak(mix);
        if (peak == 0) return new short[mix.Length];
        var atCeiling = Synth.Scaled(mix, MusicPeak / peak);
        var lift = Math.Pow(10, (MusicLoudness - Loudness.Lufs(atCeiling)) / 20);
        return lift >= 1 ? atCeiling : Synth.Scaled(mix, MusicPeak / peak * lift);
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
    /// Rendered a little past its loop and the overhang faded into its start: noise never comes round to where it
    /// began, so the start becomes the overhang (the end's own continuation) and turns into itself by the fade's end.
    /// </summary>
    public static short[] Hum(string name)
    {
        var (tones, cutoff) = HumTones(name);
        var length = (int)(HumSeconds * Synth.SampleRate);
        var overhang = (int)(HumOverhang * Synth.SampleRate);
        var mix = new float[length + overhang];
        foreach (var tone in tones) Synth.Add(mix, tone);
        for (var i = 0; i < overhang; i++)
        {
            var share = i / (float)overhang;
            mix[i] = mix[i] * share + mix[length + i] * (1 - share);
        }
        var loop = mix[..length];
        Synth.LowPass(loop, cutoff, loop: true);
        return Synth.ToPcm16(loop, HumPeak);
    }

    private const double HumOverhang = 0.1;

    // Held to the end of the overhang at full level; whole hertz, so the waves are where they started a second on.
    private static Tone Held(Waveform wave, double hertz, double gain) =>
        new(wave, hertz, hertz, 0, HumSeconds + HumOverhang) { Attack = 0, Decay = 1, Sustain = 1, Release = 0, Gain = gain };

    private static (Tone[] Tones, double Cutoff) HumTones(string name) => name switch
    {
        // A motor: a low buzz and its octave, beating slowly against a wave a hertz apart.
        SoundCues.LiftHum => ([
            Held(Waveform.Saw, 55, 0.5),
            Held(Waveform.Saw, 110, 0.3),
            Held(Waveform.Triangle, 111, 0.4),
        ], 900),
        // Rollers: a rumble and a clack four times a second.
        SoundCues.BeltHum => ([
            Held(Waveform.Noise, 600, 0.35),
            Held(Waveform.Square, 40, 0.25),
            .. Enumerable.Range(0, 4).Select(i => new Tone(Waveform.Noise, 2500, 1800, i * 0.25, 0.05) { Attack = 0.001, Decay = 0.015, Sustain = 0, Release = 0.02, Gain = 0.8 }),
        ], 3000),
        _ => throw new ArgumentException($"no hum is named {name}", nameof(name)),
    };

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
        // A coil let go: a quick wobbling rise.
        SoundCues.Spring => ([
            new Tone(Waveform.Triangle, 180, 760, 0, 0.22) { Attack = 0.002, Decay = 0.12, Sustain = 0.4, Release = 0.06, VibratoRate = 28, VibratoDepth = 0.08 },
            new Tone(Waveform.Square, 360, 1100, 0, 0.1) { Duty = 0.25, Attack = 0.002, Decay = 0.04, Sustain = 0.2, Release = 0.03, Gain = 0.3 },
        ], 6000),
        // Wood giving: two dry snaps over a creak.
        SoundCues.PlankCrack => ([
            new Tone(Waveform.Noise, 4000, 2500, 0, 0.05) { Attack = 0.001, Decay = 0.012, Sustain = 0, Release = 0.02 },
            new Tone(Waveform.Noise, 3200, 2000, 0.07, 0.06) { Attack = 0.001, Decay = 0.015, Sustain = 0, Release = 0.025, Gain = 0.8 },
            new Tone(Waveform.Saw, 140, 95, 0, 0.22) { Attack = 0.01, Decay = 0.08, Sustain = 0.3, Release = 0.06, VibratoRate = 17, VibratoDepth = 0.05, Gain = 0.35 },
        ], 5000),
        // Two quick high ticks, a warning rather than a hurt.
        SoundCues.SpikesWarning => ([
            new Tone(Waveform.Square, 1760, 1760, 0, 0.04) { Duty = 0.25, Attack = 0.001, Decay = 0.015, Sustain = 0.3, Release = 0.015, Gain = 0.5 },
            new Tone(Waveform.Square, 1760, 1760, 0.09, 0.04) { Duty = 0.25, Attack = 0.001, Decay = 0.015, Sustain = 0.3, Release = 0.015, Gain = 0.5 },
        ], 7000),
        // Weight landing: a deep falling thud with grit.
        SoundCues.CrusherSlam => ([
            new Tone(Waveform.Triangle, 90, 32, 0, 0.4) { Attack = 0.002, Decay = 0.15, Sustain = 0.1, Release = 0.12 },
            new Tone(Waveform.Noise, 1800, 300, 0, 0.25) { Attack = 0.001, Decay = 0.05, Sustain = 0.1, Release = 0.1, Gain = 0.7 },
        ], 2500),
        // A tick.
        SoundCues.MenuMove => ([
            new Tone(Waveform.Square, 1100, 1000, 0, 0.045) { Attack = 0.002, Decay = 0.015, Sustain = 0.3, Release = 0.015, Gain = 0.6 },
        ], 6000),
        // Two quick notes, up a fifth.
        SoundCues.MenuSelect => ([
            new Tone(Waveform.Square, 784, 784, 0, 0.06) { Duty = 0.25, Attack = 0.002, Decay = 0.03, Sustain = 0.5, Release = 0.015, Gain = 0.6 },
            new Tone(Waveform.Square, 1175, 1175, 0.055, 0.12) { Duty = 0.25, Attack = 0.002, Decay = 0.04, Sustain = 0.3, Release = 0.05, Gain = 0.6 },
        ], 6000),
        // The select's two notes the other way: down a fifth.
        SoundCues.MenuBack => ([
            new Tone(Waveform.Square, 1175, 1175, 0, 0.06) { Duty = 0.25, Attack = 0.002, Decay = 0.03, Sustain = 0.5, Release = 0.015, Gain = 0.6 },
            new Tone(Waveform.Square, 784, 784, 0.055, 0.12) { Duty = 0.25, Attack = 0.002, Decay = 0.04, Sustain = 0.3, Release = 0.05, Gain = 0.6 },
        ], 6000),
        // A soft rising breath.
        SoundCues.PanelOpen => ([
            new Tone(Waveform.Noise, 1500, 5000, 0, 0.18) { Attack = 0.06, Decay = 0.1, Sustain = 0.3, Release = 0.08, Gain = 0.5 },
            new Tone(Waveform.Triangle, 440, 880, 0, 0.18) { Attack = 0.03, Decay = 0.08, Sustain = 0.4, Release = 0.08, Gain = 0.6 },
        ], 5000),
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
}
