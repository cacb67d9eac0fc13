namespace Pellamor.Sound;

/// <summary>
/// A stretch of a piece: one line a voice of its theme (empty for a voice that rests) and a drum line. A line
/// shorter than the longest is played again until it fills the section, so a one-bar beat need be written once.
/// </summary>
public sealed record Section(string Name, string[] Lines, string Drums);

/// <summary>
/// A piece of music as written: its tempo in beats a minute (two steps a beat), its voices, its sections and the
/// order they are played in. Played round and round, so its end runs into its start.
/// </summary>
public sealed record Theme(string Name, double Bpm, Tone[] Voices, Section[] Sections, string[] Form)
{
    public double EchoSteps { get; init; }
    public double EchoFeedback { get; init; }
    public int EchoTaps { get; init; }
    /// <summary>How much of the room is heard beside the dry sound.</summary>
    public double Room { get; init; } = 0.25;
    public double Cutoff { get; init; } = 5000;
}

/// <summary>Renders a <see cref="Theme"/> into one loop of float samples whose end runs into its start.</summary>
public static class PieceRenderer
{
    /// <summary>Samples a step: a whole number, so the loop is exactly its steps long and repeats without drift.</summary>
    public static int StepSamples(Theme theme) => (int)Math.Round(Synth.SampleRate * 30 / theme.Bpm);

    /// <summary>The sections in the order played, with their lengths in steps.</summary>
    public static List<(Section Section, int Steps)> Layout(Theme theme)
    {
        var sections = theme.Sections.ToDictionary(s => s.Name, StringComparer.Ordinal);
        var laid = new List<(Section Section, int Steps)>();
        foreach (var name in theme.Form)
        {
            if (!sections.TryGetValue(name, out var section)) throw new InvalidOperationException($"{theme.Name}: its form names a section '{name}' it does not have");
            laid.Add((section, Length(theme, section)));
        }
        return laid;
    }

    public static float[] Render(Theme theme)
    {
        var stepSamples = StepSamples(theme);
        var step = stepSamples / (double)Synth.SampleRate;
        var laid = Layout(theme);
        var mix = new float[laid.Sum(s => s.Steps) * stepSamples];
        var at = 0;
        foreach (var (section, steps) in laid)
        {
            for (var v = 0; v < section.Lines.Length; v++)
            {
                var (notes, lineSteps) = Score.Melody(section.Lines[v]);
                for (var from = 0; from < steps && lineSteps > 0; from += lineSteps)
                {
                    foreach (var note in notes) Synth.Add(mix, Voiced(theme.Voices[v], note, (at + from) * step, step), wrap: true);
                }
            }
            var (hits, drumSteps) = Score.Drums(section.Drums);
            for (var from = 0; from < steps && drumSteps > 0; from += drumSteps)
            {
                foreach (var (hit, on) in hits)
                {
                    foreach (var tone in Drum(hit, (at + from + on) * step)) Synth.Add(mix, tone, wrap: true);
                }
            }
            at += steps;
        }
        if (theme.EchoTaps > 0) Synth.LoopEcho(mix, theme.EchoSteps * step, theme.EchoFeedback, theme.EchoTaps);
        Reverb.Loop(mix, theme.Room);
        Synth.LowPass(mix, theme.Cutoff, loop: true);
        Synth.LowPass(mix, theme.Cutoff, loop: true);
        return mix;
    }

    /// <summary>A section's length in steps: its longest line, which every other line must divide.</summary>
    private static int Length(Theme theme, Section section)
    {
        if (section.Lines.Length > theme.Voices.Length) throw new InvalidOperationException($"{theme.Name}, section {section.Name}: {section.Lines.Length} lines for {theme.Voices.Length} voices");
        var lengths = section.Lines.Select(l => Score.Melody(l).Steps).Append(Score.Drums(section.Drums).Steps).ToArray();
        var longest = lengths.Max();
        if (longest == 0) throw new InvalidOperationException($"{theme.Name}, section {section.Name}: every line is empty");
        foreach (var length in lengths)
        {
            if (length > 0 && longest % length != 0) throw new InvalidOperationException($"{theme.Name}, section {section.Name}: a line of {length} steps does not fill {longest}");
        }
        return longest;
    }

    private static Tone Voiced(Tone voice, ScoreNote note, double start, double step)
    {
        var f = Synth.NoteFrequency(note.Note);
        return voice with { From = f, To = f, Start = start + note.Step * step, Length = note.Steps * step };
    }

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
