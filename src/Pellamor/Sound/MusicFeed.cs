namespace Pellamor.Sound;

/// <summary>
/// Makes the music stream's samples: the wanted loop round and round. A change of loop fades the old one out
/// over <see cref="FadeOutSeconds"/> and starts the new one from its beginning, faded in over
/// <see cref="FadeInSeconds"/>, so no change ever clicks. Knows nothing of the device: the host copies what it
/// fills into the stream.
/// </summary>
public sealed class MusicFeed(IReadOnlyDictionary<string, short[]> loops)
{
    public const double FadeOutSeconds = 0.25;
    public const double FadeInSeconds = 0.01;

    private const double FadeOutStep = 1 / (FadeOutSeconds * Synth.SampleRate);
    private const double FadeInStep = 1 / (FadeInSeconds * Synth.SampleRate);

    private short[]? playing;
    private short[]? wanted;
    private string? wantedName;
    private int position;
    private double gain;

    /// <summary>The loop heard now, which lags the wanted one while the old one fades.</summary>
    public string? Playing { get; private set; }

    /// <summary>Asks for the loop of this name, or silence for null; false (and silence) when there is no such loop.</summary>
    public bool Want(string? name)
    {
        if (name == wantedName) return name is null || wanted is not null;
        wantedName = name;
        wanted = name is not null && loops.TryGetValue(name, out var loop) ? loop : null;
        return name is null || wanted is not null;
    }

    public void Fill(Span<short> into)
    {
        for (var i = 0; i < into.Length; i++)
        {
            if (!ReferenceEquals(playing, wanted))
            {
                gain -= FadeOutStep;
                if (playing is null || gain <= 0)
                {
                    playing = wanted;
                    Playing = wanted is null ? null : wantedName;
                    position = 0;
                    gain = 0;
                }
            }
            else if (gain < 1)
            {
                gain = Math.Min(1, gain + FadeInStep);
            }
            if (playing is null)
            {
                into[i] = 0;
                continue;
            }
            into[i] = (short)Math.Round(playing[position] * gain);
            position = position + 1 == playing.Length ? 0 : position + 1;
        }
    }
}
