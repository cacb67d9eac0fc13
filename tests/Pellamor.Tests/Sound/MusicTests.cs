/*
 * Checks the music as rendered 16-bit samples, and the renderer itself on small hand-built themes.
 * The per-piece theories take their names from SoundCues.Themes and read the samples from one
 * shared, lazily made dictionary, while Piece fetches the written score of the same name where its
 * form or layout is needed. Loudness, Spectrum and Seams do the measuring. The WAV test also
 * leaves files in the temp folder and prints figures for a person to judge.
 */
using Pellamor.Game.Sound;
using Pellamor.Sound;
using Pellamor.Tests.Support;
using Xunit.Abstractions;

namespace Pellamor.Tests.Sound;

/// <summary>The pieces, measured from their samples: length, form, seam, peak, loudness and top band.</summary>
public class MusicTests(ITestOutputHelper output)
{
    private const double FullScale = short.MaxValue;

    public static TheoryData<string> ThemeNames => new(SoundCues.Themes);

    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case: the pieces are
    /// rendered on first use and then shared, so a test must not change the arrays.
    /// </summary>
    private static readonly Lazy<Dictionary<string, short[]>> loops = new(SoundBank.Loops);

    /// <summary>
    /// Single throws if no piece, or more than one, bears the name.
    /// </summary>
    private static Theme Piece(string name) => Pieces.All.Single(p => p.Name == name);

    private static double Seconds(short[] s) => s.Length / (double)Synth.SampleRate;

    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void A_piece_runs_over_a_minute_through_an_intro_two_tunes_and_a_variation(string name)
    {
        var s = loops.Value[name];
        Assert.InRange(Seconds(s), 60, 150);
        var form = Piece(name).Form;
        Assert.Equal("intro", form[0]);
        Assert.Contains("a", form);
        Assert.Contains("b", form);
        Assert.Contains("v", form);
        // Each section is heard: none is a stretch of silence.
        var sectionSamples = s.Length / form.Length;
        // The samples are cut into equal parts, one per entry of the form; the integer division
        // may leave a few samples at the end unmeasured. The bar is an rms of 1% of full scale,
        // about 328.
        for (var i = 0; i < form.Length; i++)
        {
            var rms = Math.Sqrt(s.AsSpan(i * sectionSamples, sectionSamples).ToArray().Average(x => (double)x * x));
            Assert.True(rms > 0.01 * FullScale, $"{name}: section {i} ({form[i]}) is nearly silent");
        }
    }

    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void A_piece_joins_its_end_to_its_start_without_a_seam(string name)
    {
        var theme = Piece(name);
        var joins = new List<int>();
        var at = 0;
        // Adds up section lengths to get the sample where one section meets the next. Sections of
        // 16, 16 and 32 steps give joins at steps 16 and 32; the last end is skipped because it is
        // the loop's own seam, the place under test.
        foreach (var (_, steps) in PieceRenderer.Layout(theme).SkipLast(1)) joins.Add(at += steps * PieceRenderer.StepSamples(theme));
        // With joins given, the level may change at the seam by as much as at the piece's most
        // abrupt section change plus 1 dB, in place of the fixed 6 dB.
        Seams.AssertJoins(name, loops.Value[name], [.. joins]);
    }

    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void A_piece_never_clips_and_its_top_band_stays_empty(string name)
    {
        var s = loops.Value[name];
        Assert.True(Loudness.PeakDb(s) <= -1, $"{name} peaks at {Loudness.PeakDb(s):F1} dBFS");
        // The cast to int comes before Abs because Math.Abs throws on short.MinValue. The extra 1
        // allows for rounding to whole sample values.
        Assert.True(s.Max(x => Math.Abs((int)x)) <= SoundBank.MusicPeak * FullScale + 1, $"{name} is louder than the music may be");
        var top = Spectrum.Of(s, Synth.SampleRate).BandDb(16000, 22050);
        Assert.True(top < -60, $"{name}: {top:F1} dB of its power lies above 16 kHz");
    }

    [Fact]
    public void Every_piece_is_as_loud_as_the_others_and_under_the_effects()
    {
        var lufs = SoundCues.Themes.ToDictionary(n => n, n => Loudness.Lufs(loops.Value[n]));
        Assert.True(lufs.Values.Max() - lufs.Values.Min() <= 2, string.Join(", ", lufs.Select(l => $"{l.Key} {l.Value:F1} LUFS")));
        // The effect with the lowest peak sets the mark, so a piece 4 dB below it is below the
        // other effects' peaks too.
        var effectPeak = SoundBank.Effects().Values.Min(e => Loudness.PeakDb(e));
        Assert.All(SoundCues.Themes, n => Assert.True(Loudness.PeakDb(loops.Value[n]) < effectPeak - 4, $"{n} peaks at {Loudness.PeakDb(loops.Value[n]):F1} dBFS, near the effects' {effectPeak:F1}"));
    }

    [Fact]
    public void A_form_or_section_that_does_not_add_up_is_refused()
    {
        var voice = new Tone(Waveform.Triangle, 0, 0, 0, 0);
        // Builds a theme around the one silent-length voice, so that the cases differ in form and
        // sections alone.
        Theme With(string[] form, params Section[] sections) => new("test", 120, [voice], sections, form);
        var ok = new Section("a", ["c4 - d4 -"], "k . k .");

        // The sound section goes first: four steps of melody, four of drums, one line for one
        // voice. It renders, so each refusal below comes from the one thing changed: a form naming
        // a missing section, three drum steps against four, two lines for one voice, and a section
        // with no steps.
        Assert.True(PieceRenderer.Render(With(["a", "a"], ok)).Length > 0);
        Assert.Contains("'b'", Assert.Throws<InvalidOperationException>(() => PieceRenderer.Render(With(["a", "b"], ok))).Message);
        Assert.Contains("3 steps", Assert.Throws<InvalidOperationException>(() => PieceRenderer.Render(With(["a"], ok with { Drums = "k . k" }))).Message);
        Assert.Contains("2 lines for 1 voices", Assert.Throws<InvalidOperationException>(() => PieceRenderer.Render(With(["a"], ok with { Lines = ["c4", "d4"] }))).Message);
        Assert.Contains("empty", Assert.Throws<InvalidOperationException>(() => PieceRenderer.Render(With(["a"], new Section("a", [""], "")))).Message);
    }

    [Fact]
    public void A_line_shorter_than_its_section_plays_again_to_fill_it()
    {
        var voice = new Tone(Waveform.Triangle, 0, 0, 0, 0) { Gain = 1 };
        // The first line sets the section at 8 steps and the second has 4, so e4 should sound at
        // steps 0 and 4, just as the next theme writes it out. The samples must match exactly.
        var once = PieceRenderer.Render(new Theme("test", 120, [voice, voice], [new Section("a", ["c4 - - - - - - -", "e4 . . ."], "")], ["a"]) { Room = 0 });
        var written = PieceRenderer.Render(new Theme("test", 120, [voice, voice], [new Section("a", ["c4 - - - - - - -", "e4 . . . e4 . . ."], "")], ["a"]) { Room = 0 });
        Assert.Equal(written, once);
    }

    /// <summary>Each piece as a WAV in a temp folder, to be listened to or looked at, and its figures.</summary>
    [Fact]
    public void Every_piece_is_written_as_a_wav_with_its_figures()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Calls the bank directly and not through the lazy field, which another test may already
        // have filled, so that the clock times a real rendering.
        SoundBank.Loops();
        output.WriteLine($"all pieces made in {clock.ElapsedMilliseconds} ms on {Environment.ProcessorCount} cores");
        var folder = Path.Combine(Path.GetTempPath(), "pellamor-sounds");
        Directory.CreateDirectory(folder);
        foreach (var name in SoundCues.Themes)
        {
            var s = loops.Value[name];
            var path = Path.Combine(folder, name + ".wav");
            // The using closes the file before its length is read; otherwise bytes still in the
            // buffer could be missing from the count.
            using (var file = File.Create(path)) WavFile.Write(file, s);
            // A 44-byte header, then two bytes a sample: 100 samples make 244 bytes.
            Assert.Equal(44 + 2L * s.Length, new FileInfo(path).Length);
            var spectrum = Spectrum.Of(s, Synth.SampleRate);
            output.WriteLine($"{name}: {Seconds(s):F1} s, seam step {Math.Abs(s[0] - s[^1])}, peak {Loudness.PeakDb(s):F1} dBFS, " +
                $"{Loudness.Lufs(s):F1} LUFS, above 16 kHz {spectrum.BandDb(16000, 22050):F1} dB, above 10 kHz {spectrum.BandDb(10000, 22050):F1} dB -> {path}");
        }
        // A WAV file opens with "RIFF", a four-byte size and then "WAVE", hence the offsets 0 and
        // 8.
        var header = File.ReadAllBytes(Path.Combine(folder, SoundCues.ThemeMeadow + ".wav"))[..12];
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(header, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(header, 8, 4));
    }
}
