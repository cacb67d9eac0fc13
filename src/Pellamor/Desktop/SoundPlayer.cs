using Pellamor.Engine;
using Pellamor.Sound;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// Plays what the world's <see cref="Audio"/> asks for, once per drawn frame: its waiting cues as sounds, at their
/// loudness, ducking the music under them; its held hums, each through a stream of its own; its music through a
/// stream this player keeps fed, at its volumes. The music is made off the game's thread, a piece at a time, so
/// the first frames are not kept waiting: a piece not made yet leaves what plays (or silence) playing on. With no
/// audio device the game runs silent: one log line, and the cues are let go each frame.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    /// <summary>A cue can sound this many times at once before its oldest playing copy restarts.</summary>
    public const int Voices = 3;
    /// <summary>Frames in each half of a stream: about 93 ms, so a slow frame or two never starves it.</summary>
    public const int StreamFrames = 4096;
    /// <summary>How fast a hum's loudness follows what is held, a share a second: a lift passing is a swell, not a step.</summary>
    private const float HumFollow = 8f;

    private readonly ILog log;
    private readonly Dictionary<string, Voice> effects = new(StringComparer.Ordinal);
    private readonly List<Hum> hums = [];
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private readonly Ducker ducker = new();
    private readonly Dictionary<string, short[]> made = new(StringComparer.Ordinal);
    private readonly List<(string Name, Task<short[]> Task)> making = [];
    private MusicFeed? music;
    private FedStream? musicStream;
    private bool ready;
    private float master = -1;

    private sealed class Voice(Rl.Sound[] copies)
    {
        public readonly Rl.Sound[] Copies = copies;
        public int Next;
    }

    private sealed class Hum(string name, MusicFeed feed, FedStream stream)
    {
        public readonly string Name = name;
        public readonly MusicFeed Feed = feed;
        public readonly FedStream Stream = stream;
        public float Level;
    }

    /// <summary>A stream kept fed from a <see cref="MusicFeed"/>, or with silence while it has none.</summary>
    private sealed class FedStream : IDisposable
    {
        private readonly short[] block = new short[StreamFrames];
        private readonly Rl.AudioStream stream;
        private float volume = -1;

        private FedStream(Rl.AudioStream stream) => this.stream = stream;

        public static FedStream? Open()
        {
            SetAudioStreamBufferSizeDefault(StreamFrames);
            var stream = LoadAudioStream(Synth.SampleRate, 16, 1);
            SetAudioStreamBufferSizeDefault(0);
            if (!IsAudioStreamValid(stream)) return null;
            var fed = new FedStream(stream);
            fed.Feed(null);
            PlayAudioStream(stream);
            return fed;
        }

        /// <summary>Refills each half of the stream the device has finished with, each at most once a frame.</summary>
        public void Feed(MusicFeed? from)
        {
            // Bounded, for a device that takes samples faster than it plays them.
            for (var half = 0; half < 2 && IsAudioStreamProcessed(stream); half++)
            {
                if (from is null) Array.Clear(block);
                else from.Fill(block);
                fixed (short* data = block) UpdateAudioStream(stream, data, StreamFrames);
            }
        }

        public void Volume(float level)
        {
            if (level == volume) return;
            volume = level;
            SetAudioStreamVolume(stream, level);
        }

        public void Dispose()
        {
            StopAudioStream(stream);
            UnloadAudioStream(stream);
        }
    }

    private SoundPlayer(ILog log, bool ready)
    {
        this.log = log;
        this.ready = ready;
        if (!ready) return;
        foreach (var piece in SoundBank.PiecesInOrder) making.Add((piece.Name, Task.Run(() => SoundBank.Loop(piece))));
        music = new MusicFeed(made);
        foreach (var (name, samples) in SoundBank.Effects()) effects[name] = new Voice(Load(samples));
        musicStream = FedStream.Open();
        if (musicStream is null) log.Write("sound: the music stream could not be opened; effects only");
        foreach (var (name, samples) in SoundBank.Hums())
        {
            if (FedStream.Open() is { } stream) hums.Add(new Hum(name, new MusicFeed(new Dictionary<string, short[]> { [name] = samples }), stream));
            else log.Write($"sound: no stream for the hum {name}; it stays silent");
        }
    }

    /// <summary>Opens the audio device and makes the game's sounds; silent, with one log line, when there is no device.</summary>
    public static SoundPlayer Open(ILog log)
    {
        // raylib's and ALSA's own lines about a missing device would say the same thing again, in many words.
        AlsaQuiet.Apply();
        SetTraceLogLevel(Rl.TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        if (!IsAudioDeviceReady())
        {
            log.Write("sound: no audio device; the game runs silent");
            return new SoundPlayer(log, false);
        }
        return new SoundPlayer(log, true);
    }

    private static Rl.Sound[] Load(short[] samples)
    {
        var copies = new Rl.Sound[Voices];
        fixed (short* data = samples)
        {
            // raylib copies the samples into its own buffer, so the array need only stay put for this call. Mono,
            // so raylib-cs's SampleCount (raylib's frame count) is the number of samples.
            var wave = new Rl.Wave { SampleCount = (uint)samples.Length, SampleRate = Synth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            copies[0] = LoadSoundFromWave(wave);
        }
        for (var i = 1; i < Voices; i++) copies[i] = LoadSoundAlias(copies[0]);
        return copies;
    }

    /// <summary>Once per drawn frame, after the frame's logic steps.</summary>
    public void Update(Audio audio)
    {
        if (!ready)
        {
            audio.Clear();
            return;
        }
        var seconds = GetFrameTime();
        var wanted = audio.muted ? 0f : audio.masterVolume;
        if (wanted != master)
        {
            master = wanted;
            SetMasterVolume(master);
        }
        while (audio.TryTake(out var cue, out var loudness))
        {
            if (effects.TryGetValue(cue, out var voice))
            {
                var copy = voice.Copies[voice.Next];
                voice.Next = (voice.Next + 1) % Voices;
                SetSoundVolume(copy, audio.effectsVolume * loudness);
                PlaySound(copy);
                ducker.Duck(loudness * audio.effectsVolume);
            }
            else if (unknown.Add(cue))
            {
                log.Write($"sound: no sound is named {cue}");
            }
        }
        PlayHums(audio, seconds);
        if (musicStream is null) return;
        TakeMadePieces();
        var piece = audio.music;
        if (piece is null || made.ContainsKey(piece) || making.Count == 0)
        {
            if (!music!.Want(piece) && unknown.Add(piece!)) log.Write($"sound: no music loop is named {piece}");
        }
        musicStream.Volume(audio.musicVolume * ducker.Step(seconds));
        musicStream.Feed(music);
    }

    private void PlayHums(Audio audio, float seconds)
    {
        foreach (var hum in hums)
        {
            var held = 0f;
            for (var i = 0; i < audio.heldCount; i++)
            {
                var (cue, loudness) = audio.Held(i);
                if (string.Equals(cue, hum.Name, StringComparison.Ordinal)) held = loudness;
            }
            hum.Level += (held - hum.Level) * Math.Min(1f, HumFollow * seconds);
            hum.Feed.Want(held > 0 ? hum.Name : null);
            hum.Stream.Volume(audio.effectsVolume * hum.Level);
            hum.Stream.Feed(hum.Feed);
        }
    }

    /// <summary>The pieces the background has made since the last frame; a fault there leaves that piece out, said once.</summary>
    private void TakeMadePieces()
    {
        for (var i = making.Count - 1; i >= 0; i--)
        {
            var (name, task) = making[i];
            if (!task.IsCompleted) continue;
            making.RemoveAt(i);
            if (task.IsCompletedSuccessfully) made[name] = task.Result;
            else log.Write($"sound: the piece {name} could not be made ({task.Exception?.GetBaseException().Message}); it stays silent");
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        ready = false;
        // Music still in the making holds nothing of the device's: it is left to finish or to end with the process.
        musicStream?.Dispose();
        foreach (var hum in hums) hum.Stream.Dispose();
        foreach (var voice in effects.Values)
        {
            for (var i = Voices - 1; i > 0; i--) UnloadSoundAlias(voice.Copies[i]);
            UnloadSound(voice.Copies[0]);
        }
        effects.Clear();
        CloseAudioDevice();
    }
}
