namespace Pellamor.Sound;

/// <summary>16-bit mono samples as a WAV file, to open a sound in an editor or a spectrum viewer.</summary>
public static class WavFile
{
    public static void Write(Stream to, ReadOnlySpan<short> samples, int sampleRate = Synth.SampleRate)
    {
        using var w = new BinaryWriter(to, System.Text.Encoding.ASCII, leaveOpen: true);
        var bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in samples) w.Write(s);
    }
}
