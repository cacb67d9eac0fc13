/*
 * Holds the looped music as data only: voice timbres, note lines as text and mix settings, with no
 * sound made here. SoundBank reads All: PiecesInOrder sorts it, Loops renders its entries in
 * parallel, and Loop turns one entry into 16-bit samples through PieceRenderer. The note lines use
 * the notation that Score parses, so a slip in one compiles and shows only as a FormatException
 * when the line is read. Pieces take the shared Pad and Bass as they are, alter them in a copy, or
 * bring a tone of their own.
 */
using Pellamor.Game.Sound;

namespace Pellamor.Sound;

/// <summary>
/// The game's music: a piece a theme and one for the menus, each over a minute long, an intro, a tune (A), a
/// second tune (B) and a variation of the first with a counter-line, played round. Every voice sits in the same
/// slot in every piece: lead, bass, two pad lines, counter-line.
/// </summary>
public static class Pieces
{
    /// <summary>
    /// The four zeros are From, To, Start and Length, so this holds only a timbre and an envelope.
    /// A note's pitch and times must be set before Synth.Add renders it, or To / From is 0 / 0 and
    /// NaN spreads into the mix. A note under 0.75 seconds never reaches full level, as its attack
    /// and release ramps overlap and multiply. Decay is a time constant counted from the end of the
    /// attack: 1.5 seconds on, the level is 0.7 + 0.3 * 0.37, about 0.81.
    /// </summary>
    private static readonly Tone Pad = new(Waveform.Saw, 0, 0, 0, 0) { Attack = 0.35, Decay = 1.5, Sustain = 0.7, Release = 0.4, Gain = 0.16 };

    /// <summary>
    /// Release is taken from inside a note's length, not added after it, so a bass note falls to
    /// zero over its last 1323 samples and a repeated note is heard as a new attack. Gain is only a
    /// balance against the other voices, because SoundBank.Loop rescales the finished mix. A "with"
    /// copy leaves this value alone, but an edit here still reaches whatever a copy does not
    /// override: the menu's bass, for one, changes only Gain.
    /// </summary>
    private static readonly Tone Bass = new(Waveform.Triangle, 0, 0, 0, 0) { Attack = 0.004, Decay = 0.2, Sustain = 0.7, Release = 0.03, Gain = 0.8 };

    /// <summary>
    /// Static fields are initialised in text order, so this must stay below Pad and Bass: above
    /// them it would copy default tones whose Gain is 0, and voices using those unchanged would go
    /// silent with no exception. In a section the lines stand in voice order, and only "v" gives
    /// the fifth voice one. A bar is eight steps and a tune line four bars, so 32. Keep names
    /// unique, as SoundBank.Loops stores by name and a later duplicate would replace the earlier
    /// piece.
    /// </summary>
    public static readonly Theme[] All =
    [
        new(SoundCues.ThemeMeadow, 116,
            [
                new Tone(Waveform.Square, 0, 0, 0, 0) { Duty = 0.25, Attack = 0.004, Decay = 0.12, Sustain = 0.5, Release = 0.03, Gain = 0.4 },
                Bass, Pad, Pad,
                new Tone(Waveform.Triangle, 0, 0, 0, 0) { Attack = 0.01, Decay = 0.2, Sustain = 0.5, Release = 0.05, Gain = 0.45 },
            ],
            [
                new("intro", ["", Bars("c3 f2 g2 c3"), Bars("e4 f4 d4 e4"), Bars("c4 c4 b3 c4")], ". . h . . . h ."),
                new("a",
                [
                    "e5 - g5 e5 c5 - d5 e5 | f5 - a5 - g5 f5 e5 - | d5 e5 f5 - e5 d5 b4 - | c5 - e5 - c5 - . .",
                    "c3 - . c3 g2 - . g2 | f2 - . f2 c3 - . c3 | g2 - . g2 d3 - . d3 | c3 - . c3 g2 - . .",
                    Bars("e4 f4 d4 e4"), Bars("c4 c4 b3 c4"),
                ], "k . h . s . h ."),
                new("a2",
                [
                    "a4 - c5 e5 a5 - g5 e5 | f5 - e5 f5 a5 - c6 - | b5 - a5 g5 d5 - g5 - | e5 - d5 - c5 - . .",
                    "a2 - . a2 e3 - . e3 | f2 - . f2 c3 - . c3 | g2 - . g2 d3 - . d3 | c3 - . c3 g2 - c3 .",
                    Bars("e4 f4 d4 e4"), Bars("c4 c4 b3 c4"),
                ], "k . h . s . h ."),
                new("b",
                [
                    "a5 - - g5 f5 - e5 f5 | g5 - - f5 e5 - d5 e5 | b4 - e5 - g5 - b5 - | a5 - - - . e5 a5 c6",
                    "f2 - f3 - f2 - f3 - | g2 - g3 - g2 - g3 - | e2 - e3 - e2 - e3 - | a2 - a3 - a2 - a3 -",
                    Bars("a4 b4 b4 c5"), Bars("f4 g4 g4 e4"),
                ], "k . h k s . h ."),
                new("b2",
                [
                    "d6 - c6 - a5 - f5 - | g5 - b5 - d6 - b5 - | c6 - g5 - e5 - g5 - | c5 - . . g4 - b4 -",
                    "d2 - d3 - d2 - d3 - | g2 - g3 - g2 - g3 - | c3 - c2 - c3 - c2 - | g2 - g2 - b2 - d3 -",
                    Bars("f4 f4 e4 d4"), Bars("d4 d4 c4 b3"),
                ], "k . h k s . h ."),
                new("v",
                [
                    "e5 - g5 e5 c5 - d5 e5 | f5 - a5 - g5 f5 e5 - | d5 e5 f5 - e5 d5 b4 - | c5 - e5 - c5 - . .",
                    "c3 - . c3 g2 - . g2 | f2 - . f2 c3 - . c3 | g2 - . g2 d3 - . d3 | c3 - . c3 g2 - . .",
                    Bars("e4 f4 d4 e4"), Bars("c4 c4 b3 c4"),
                    "c5 - e5 c5 a4 - b4 c5 | a4 - c5 - b4 a4 c5 - | b4 c5 d5 - c5 b4 g4 - | e4 - g4 - e4 - . .",
                ], "k . h k s . h h"),
            ],
            ["intro", "a", "a2", "b", "b2", "a", "v", "a2"])
        {
            // No echo values are given, so this piece keeps Theme's own defaults for them.
            // SoundBank.Loop measures the mix after rendering and aims it at -27 LUFS, so a change
            // here alters colour more than volume. If the mix measures -24 with its peak at 0.4,
            // lift is 10^(-3/20), about 0.71, and the peak drops to 0.28. If it measures -30, lift
            // is above 1, so the peak limit wins and the piece stays at -30.
            Room = 0.2, Cutoff = 4500,
        },
        new(SoundCues.ThemeCaves, 84,
            [
                new Tone(Waveform.Triangle, 0, 0, 0, 0) { Attack = 0.01, Decay = 0.3, Sustain = 0.4, Release = 0.08, Gain = 0.7 },
                Bass with { Attack = 0.01, Decay = 0.4, Sustain = 0.6, Release = 0.08, Gain = 0.7 },
                Pad with { Gain = 0.12 }, Pad with { Gain = 0.12 },
                new Tone(Waveform.Triangle, 0, 0, 0, 0) { Attack = 0.02, Decay = 0.4, Sustain = 0.4, Release = 0.1, Gain = 0.4 },
            ],
            [
                new("intro", ["", Bars("a2 f2 d2 e2"), Bars("e4 f4 f4 e4"), Bars("c4 c4 d4 g#3")], "k . . . . . . . | . . . . . . . ."),
                new("a",
                [
                    "a4 - - c5 e5 - - - | f5 - e5 - c5 - - - | d5 - - b4 g4 - b4 - | a4 - - - - - . .",
                    "a2 - - - e2 - - - | f2 - - - c3 - - - | g2 - - - d3 - - - | a2 - - - e2 - . .",
                    Bars("e4 f4 d4 e4"), Bars("c4 c4 b3 c4"),
                ], "k . . h . . . . | k . . . . h . ."),
                new("a2",
                [
                    "e5 - - d5 c5 - b4 c5 | a4 - - - f4 - a4 - | b4 - - c5 d5 - e5 - | e5 - - - - - . .",
                    "a2 - - - e2 - - - | f2 - - - c3 - - - | g2 - - - d3 - - - | e2 - - - b2 - . .",
                    Bars("e4 f4 d4 e4"), Bars("c4 c4 b3 g#3"),
                ], "k . . h . . . . | k . . . . h . ."),
                new("b",
                [
                    "f5 - - e5 d5 - - a4 | c5 - - b4 a4 - - e4 | f4 - a4 - c5 - f5 - | e5 - - - g#4 - b4 -",
                    "d2 - - - a2 - - - | a2 - - - e2 - - - | f2 - - - c3 - - - | e2 - - - b1 - - -",
                    Bars("f4 e4 f4 e4"), Bars("d4 c4 c4 g#3"),
                ], "k . . h . . h . | k . . . . h . ."),
                new("v",
                [
                    "a4 - - c5 e5 - - - | f5 - e5 - c5 - - - | d5 - - b4 g4 - b4 - | a4 - - - - - . .",
                    "a2 - - - e2 - - - | f2 - - - c3 - - - | g2 - - - d3 - - - | a2 - - - e2 - . .",
                    Bars("e4 f4 d4 e4"), Bars("c4 c4 b3 c4"),
                    "e5 - - - a5 - - - | c6 - - - a5 - - - | b5 - - - g5 - - - | e5 - - - - - . .",
                ], "k . . h . . h . | . . . . k . h ."),
            ],
            ["intro", "a", "a2", "b", "v", "a2"])
        {
            // In Synth.LoopEcho's terms, a feedback of 0.35 over three taps gives echoes at 0.35,
            // 0.1225 and about 0.043 of the dry sound. Each tap reads a copy of the dry mix, so
            // the echoes do not feed themselves. Three steps against a bar of eight puts them 3, 6
            // and 9 steps behind, the last in a later bar. Offsets wrap round the buffer, so
            // echoes of the closing notes sound at the start.
            EchoSteps = 3, EchoFeedback = 0.35, EchoTaps = 3, Room = 0.45, Cutoff = 2500,
        },
        new(SoundCues.ThemeFactory, 132,
            [
                new Tone(Waveform.Square, 0, 0, 0, 0) { Duty = 0.125, Attack = 0.003, Decay = 0.06, Sustain = 0.4, Release = 0.02, Gain = 0.35 },
                new Tone(Waveform.Square, 0, 0, 0, 0) { Duty = 0.5, Attack = 0.003, Decay = 0.08, Sustain = 0.5, Release = 0.02, Gain = 0.4 },
                Pad with { Gain = 0.12 }, Pad with { Gain = 0.12 },
                new Tone(Waveform.Square, 0, 0, 0, 0) { Duty = 0.25, Attack = 0.003, Decay = 0.08, Sustain = 0.4, Release = 0.02, Gain = 0.25 },
            ],
            [
                new("intro", ["", "d2 d3 d2 d3 d2 d3 d2 d3", Bars("f4 f4 f4 e4"), Bars("d4 d4 d4 c#4")], "k h . h k h . h"),
                new("a",
                [
                    "d5 . d5 f5 . d5 a5 . | g5 . f5 . e5 . c5 . | d5 . d5 f5 . a5 c6 a5 | g5 - e5 - d5 - . .",
                    "d2 d3 d2 d3 d2 d3 d2 d3 | bb1 bb2 bb1 bb2 c2 c3 c2 c3 | d2 d3 d2 d3 d2 d3 d2 d3 | a1 a2 a1 a2 d2 d3 . .",
                    Bars("f4 f4 f4 e4"), Bars("d4 d4 d4 c#4"),
                ], "k h s h k h s h | k h s h k h s h | k h s h k h s h | k h s h k k s ."),
                new("a2",
                [
                    "a5 . a5 c6 . a5 g5 . | f5 . d5 . e5 . c5 . | d5 . f5 a5 . d6 c6 a5 | e5 - c#5 - d5 - . .",
                    "d2 d3 d2 d3 d2 d3 d2 d3 | bb1 bb2 bb1 bb2 c2 c3 c2 c3 | d2 d3 d2 d3 d2 d3 d2 d3 | a1 a2 a1 a2 d2 d3 . .",
                    Bars("f4 f4 f4 e4"), Bars("d4 d4 d4 c#4"),
                ], "k h s h k h s h | k h s h k h s h | k h s h k h s h | k h s h k k s ."),
                new("b",
                [
                    "f5 - d5 - bb4 - d5 f5 | g5 - e5 - c5 - e5 g5 | a5 - e5 - c#5 - e5 a5 | f5 - - - d5 - . .",
                    "bb1 bb2 bb1 bb2 bb1 bb2 bb1 bb2 | c2 c3 c2 c3 c2 c3 c2 c3 | a1 a2 a1 a2 a1 a2 a1 a2 | d2 d3 d2 d3 d2 d3 d2 d3",
                    Bars("d4 e4 e4 f4"), Bars("bb3 c4 c#4 d4"),
                ], "k h s h k h s h | k h s h k k s ."),
                new("b2",
                [
                    "bb5 . a5 . g5 . f5 . | e5 . f5 . g5 . c5 . | a5 . g5 . f5 . e5 . | d5 - e5 - f5 - a5 -",
                    "bb1 bb2 bb1 bb2 bb1 bb2 bb1 bb2 | c2 c3 c2 c3 c2 c3 c2 c3 | a1 a2 a1 a2 a1 a2 a1 a2 | d2 d3 d2 d3 d2 d3 d2 d3",
                    Bars("d4 e4 e4 f4"), Bars("bb3 c4 c#4 d4"),
                ], "k h s h k h s h | k h s h k k s ."),
                new("v",
                [
                    "d5 . d5 f5 . d5 a5 . | g5 . f5 . e5 . c5 . | d5 . d5 f5 . a5 c6 a5 | g5 - e5 - d5 - . .",
                    "d2 d3 d2 d3 d2 d3 d2 d3 | bb1 bb2 bb1 bb2 c2 c3 c2 c3 | d2 d3 d2 d3 d2 d3 d2 d3 | a1 a2 a1 a2 d2 d3 . .",
                    Bars("f4 f4 f4 e4"), Bars("d4 d4 d4 c#4"),
                    "f4 . f4 a4 . f4 d5 . | d5 . c5 . g4 . e4 . | f4 . f4 a4 . d5 e5 d5 | c#5 - a4 - f4 - . .",
                ], "k h s h k k s h | k h s h k h s s"),
            ],
            ["intro", "a", "a2", "b", "b2", "a", "v", "b2", "a2"])
        {
            // The lead's Duty of 0.125 gives a pulse with an average of -0.75, which Synth takes
            // off, so it swings between 1.75 and -0.25 instead of 1 and -1. A narrower duty thus
            // raises the voice's peak at the same Gain, and as SoundBank.Loop limits by peak, that
            // can hold the piece below its target loudness. In bb1 the first b is the letter and
            // the second the flat: (1 + 1) * 12 + 11 - 1 = 34.
            Room = 0.15, Cutoff = 3500,
        },
        new(SoundCues.ThemeSky, 96,
            [
                new Tone(Waveform.Triangle, 0, 0, 0, 0) { Attack = 0.02, Decay = 0.4, Sustain = 0.6, Release = 0.06, VibratoRate = 5, VibratoDepth = 0.006, Gain = 0.7 },
                Bass with { Attack = 0.02, Decay = 0.5, Sustain = 0.6, Release = 0.06, Gain = 0.6 },
                Pad, Pad,
                new Tone(Waveform.Triangle, 0, 0, 0, 0) { Attack = 0.03, Decay = 0.4, Sustain = 0.5, Release = 0.08, Gain = 0.4 },
            ],
            [
                new("intro", ["", Bars("f2 bb2 c3 f2"), Bars("a4 bb4 g4 a4"), Bars("f4 f4 e4 f4")], ""),
                new("a",
                [
                    "c5 - f5 - a5 - g5 f5 | d5 - - f5 bb5 - a5 - | g5 - e5 - c5 - e5 g5 | f5 - - - - - . .",
                    "f2 - c3 - a2 - c3 - | bb2 - f2 - d3 - f2 - | c3 - g2 - e2 - g2 - | f2 - c3 - f2 - . .",
                    Bars("a4 bb4 g4 a4"), Bars("f4 f4 e4 f4"),
                ], ""),
                new("a2",
                [
                    "a5 - g5 - f5 - c5 - | d5 - f5 - bb5 - d6 - | c6 - bb5 - g5 - e5 - | f5 - - - - - . .",
                    "f2 - c3 - a2 - c3 - | bb2 - f2 - d3 - f2 - | c3 - g2 - e2 - g2 - | f2 - c3 - f2 - . .",
                    Bars("a4 bb4 g4 a4"), Bars("f4 f4 e4 f4"),
                ], ". . h . . . h ."),
                new("b",
                [
                    "d6 - - c6 a5 - f5 - | bb5 - - a5 f5 - d5 - | g5 - bb5 - d6 - c6 bb5 | c6 - - - e5 - g5 -",
                    "d3 - a2 - f2 - a2 - | bb2 - f2 - d2 - f2 - | g2 - d3 - bb2 - d3 - | c3 - g2 - e2 - g2 -",
                    Bars("f4 f4 g4 g4"), Bars("d4 d4 d4 e4"),
                ], ". . h . . . h ."),
                new("v",
                [
                    "c5 - f5 - a5 - g5 f5 | d5 - - f5 bb5 - a5 - | g5 - e5 - c5 - e5 g5 | f5 - - - - - . .",
                    "f2 - c3 - a2 - c3 - | bb2 - f2 - d3 - f2 - | c3 - g2 - e2 - g2 - | f2 - c3 - f2 - . .",
                    Bars("a4 bb4 g4 a4"), Bars("f4 f4 e4 f4"),
                    "a4 - - - c5 - - - | bb4 - - - d5 - - - | c5 - - - e5 - - - | a4 - - - - - . .",
                ], "k . . . . . h . | . . h . . . h ."),
            ],
            ["intro", "a", "a2", "b", "a", "v", "a2"])
        {
            // Two taps at a feedback of 0.3 come to 0.3 and 0.09 of the dry sound, 2 and 4 steps
            // behind. The bass in the tune sections moves every two steps, so its echoes fall
            // together with the notes that follow. The lead's VibratoDepth is a fraction of the
            // pitch, not hertz: on a4 it is 440 * 0.006, about 2.6 Hz either way. Synth.Add counts
            // vibrato from the note's first sample, so its sine starts from zero on each note.
            EchoSteps = 2, EchoFeedback = 0.3, EchoTaps = 2, Room = 0.35, Cutoff = 3000,
        },
        new(SoundCues.ThemeMenu, 100,
            [
                new Tone(Waveform.Square, 0, 0, 0, 0) { Duty = 0.25, Attack = 0.01, Decay = 0.2, Sustain = 0.45, Release = 0.05, Gain = 0.35 },
                Bass with { Gain = 0.7 },
                Pad, Pad,
                new Tone(Waveform.Triangle, 0, 0, 0, 0) { Attack = 0.02, Decay = 0.3, Sustain = 0.5, Release = 0.06, Gain = 0.45 },
            ],
            [
                new("intro", ["", Bars("g2 e2 c2 d2"), Bars("d4 e4 e4 f#4"), Bars("b3 b3 c4 a3")], ". . h . . . h ."),
                new("a",
                [
                    "d5 - b4 - g4 - b4 d5 | e5 - - d5 b4 - g4 - | c5 - e5 - g5 - e5 c5 | d5 - - - a4 - - -",
                    "g2 - d3 - g2 - d3 - | e2 - b2 - e2 - b2 - | c3 - g2 - c3 - g2 - | d3 - a2 - d3 - a2 -",
                    Bars("d4 e4 e4 f#4"), Bars("b3 b3 c4 a3"),
                ], "k . h . s . h ."),
                new("a2",
                [
                    "d5 - b4 - g4 - b4 d5 | e5 - g5 - b5 - g5 e5 | c5 - e5 - a5 - g5 f#5 | g5 - - - - - . .",
                    "g2 - d3 - g2 - d3 - | e2 - b2 - e2 - b2 - | a2 - e3 - d3 - a2 - | g2 - d3 - g2 - . .",
                    Bars("d4 e4 e4 d4"), Bars("b3 b3 c4 b3"),
                ], "k . h . s . h ."),
                new("b",
                [
                    "e5 - - g5 e5 - c5 - | f#5 - - a5 f#5 - d5 - | d5 - f#5 - b5 - a5 f#5 | g5 - - - e5 - - -",
                    "c3 - g2 - c3 - g2 - | d3 - a2 - d3 - a2 - | b2 - f#2 - b2 - f#2 - | e2 - b2 - e2 - b2 -",
                    Bars("e4 f#4 f#4 g4"), Bars("c4 d4 d4 e4"),
                ], "k . h k s . h ."),
                new("v",
                [
                    "d5 - b4 - g4 - b4 d5 | e5 - - d5 b4 - g4 - | c5 - e5 - g5 - e5 c5 | d5 - - - a4 - - -",
                    "g2 - d3 - g2 - d3 - | e2 - b2 - e2 - b2 - | c3 - g2 - c3 - g2 - | d3 - a2 - d3 - a2 -",
                    Bars("d4 e4 e4 f#4"), Bars("b3 b3 c4 a3"),
                    "b4 - g4 - d4 - g4 b4 | g4 - - b4 g4 - e4 - | e4 - g4 - c5 - g4 e4 | f#4 - - - d4 - - -",
                ], "k . h k s . h h"),
            ],
            ["intro", "a", "a2", "b", "v", "a2", "b"])
        {
            // Standing last in the array does not delay this piece: PiecesInOrder sorts on whether
            // Name is SoundCues.ThemeMenu, and OrderBy is stable, so it comes first and the others
            // keep their order. The running order closes on "b", whose lead holds its last note
            // through the final step, where the other pieces close on an "a2" whose lead ends in
            // rests. In Synth.LowPass a cutoff of 4000 is the half-power point, and at 8000 Hz
            // about a fifth of the amplitude is left.
            Room = 0.3, Cutoff = 4000,
        },
    ];

    /// <summary>A line of whole bars: each note held for the bar's eight steps.</summary>
    private static string Bars(string notes) =>
        string.Join(" | ", notes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => n + " - - - - - - -"));
}
