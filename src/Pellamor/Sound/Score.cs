namespace Pellamor.Sound;

/// <summary>A note of a score: its MIDI number, the step it starts on and how many steps it lasts.</summary>
public readonly record struct ScoreNote(int Note, int Step, int Steps);

/// <summary>
/// Music written one token a step: a note such as <c>c5</c>, <c>f#4</c> or <c>bb2</c> starts a note, <c>-</c>
/// holds the one before, <c>.</c> is a rest and <c>|</c> marks a bar (and takes no step). Drum lines use one
/// letter a hit (<c>k</c> kick, <c>s</c> snare, <c>h</c> hat) and <c>.</c> for none.
/// </summary>
public static class Score
{
    public static (List<ScoreNote> Notes, int Steps) Melody(string line)
    {
        var notes = new List<ScoreNote>();
        var step = 0;
        foreach (var token in Tokens(line))
        {
            if (token == "-")
            {
                if (notes.Count == 0 || notes[^1].Step + notes[^1].Steps != step) throw new FormatException($"'-' at step {step} holds no note");
                notes[^1] = notes[^1] with { Steps = notes[^1].Steps + 1 };
            }
            else if (token != ".")
            {
                notes.Add(new ScoreNote(NoteNumber(token), step, 1));
            }
            step++;
        }
        return (notes, step);
    }

    public static (List<(char Hit, int Step)> Hits, int Steps) Drums(string line)
    {
        var hits = new List<(char, int)>();
        var step = 0;
        foreach (var token in Tokens(line))
        {
            if (token is not ("." or "k" or "s" or "h")) throw new FormatException($"'{token}' at step {step} is no drum");
            if (token != ".") hits.Add((token[0], step));
            step++;
        }
        return (hits, step);
    }

    /// <summary>"c4" is 60, middle C; a sharp (#) raises by a semitone, a flat (b) lowers.</summary>
    public static int NoteNumber(string name)
    {
        var letter = name.Length > 0 ? "c.d.ef.g.a.b".IndexOf(char.ToLowerInvariant(name[0])) : -1;
        if (letter < 0 || name[0] == '.') throw new FormatException($"'{name}' is no note");
        var at = 1;
        if (at < name.Length && name[at] is '#' or 'b') letter += name[at++] == '#' ? 1 : -1;
        if (at != name.Length - 1 || !char.IsAsciiDigit(name[at])) throw new FormatException($"'{name}' is no note");
        return (name[at] - '0' + 1) * 12 + letter;
    }

    private static IEnumerable<string> Tokens(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(token => token != "|");
}
