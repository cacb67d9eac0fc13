using Pellamor.Engine;
using Pellamor.Sound;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// Plays what the world's <see cref="Audio"/> asks for, once per drawn frame: its waiting cues as sounds, its
/// music through a stream this player keeps fed, at its volumes. With no audio device the game runs silent: one
/// log line, and the cues are let go each frame.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    /// <summary>A cue can sound this many times at once before its oldest playing copy restarts.</summary>
    public const int Voices = 3;
    /// <summary>Frames in each half of the music stream: about 93 ms, so a slow frame or two never starves it.</summary>
    public const int StreamFrames = 4096;

    private readonly ILog log;
    private readonly Dictionary<string, Voice> effects = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private readonly MusicFeed? music;
    private readonly bool streaming;
    private readonly short[] block = new short[StreamFrames];
    private Rl.AudioStream stream;
    private bool ready;
    private float master = -1, effectsLevel = -1, musicLevel = -1;

    private sealed class Voice(Rl.Sound[] copies)
    {
        public readonly Rl.Sound[] Copies = copies;
        public int Next;
    }

    private SoundPlayer(ILog log, bool ready)
    {
        this.log = log;
        this.ready = ready;
        if (!ready) return;
        foreach (var (name, samples) in SoundBank.Effects()) effects[name] = new Voice(Load(samples));
        music = new MusicFeed(SoundBank.Loops());
        SetAudioStreamBufferSizeDefault(StreamFrames);
        stream = LoadAudioStream(Synth.SampleRate, 16, 1);
        SetAudioStreamBufferSizeDefault(0);
        if (!IsAudioStreamValid(stream))
        {
            log.Write("sound: the music stream could not be opened; effects only");
            return;
        }
        streaming = true;
        Feed();
        PlayAudioStream(stream);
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
        ApplyVolumes(audio);
        while (audio.TryTake(out var cue))
        {
            if (effects.TryGetValue(cue, out var voice))
            {
                var copy = voice.Copies[voice.Next];
                voice.Next = (voice.Next + 1) % Voices;
                PlaySound(copy);
            }
            else if (unknown.Add(cue))
            {
                log.Write($"sound: no sound is named {cue}");
            }
        }
        if (!streaming) return;
        if (!music!.Want(audio.music) && unknown.Add(audio.music!)) log.Write($"sound: no music loop is named {audio.music}");
        Feed();
    }

    private void ApplyVolumes(Audio audio)
    {
        var wanted = audio.muted ? 0f : audio.masterVolume;
        if (wanted != master)
        {
            master = wanted;
            SetMasterVolume(master);
        }
        if (audio.effectsVolume != effectsLevel)
        {
            effectsLevel = audio.effectsVolume;
            foreach (var voice in effects.Values)
            {
                foreach (var copy in voice.Copies) SetSoundVolume(copy, effectsLevel);
            }
        }
        if (streaming && audio.musicVolume != musicLevel)
        {
            musicLevel = audio.musicVolume;
            SetAudioStreamVolume(stream, musicLevel);
        }
    }

    /// <summary>Refills each half of the stream the device has finished with, each at most once a frame.</summary>
    private void Feed()
    {
        // Bounded, for a device that takes samples faster than it plays them.
        for (var half = 0; half < 2 && IsAudioStreamProcessed(stream); half++)
        {
            music!.Fill(block);
            fixed (short* data = block) UpdateAudioStream(stream, data, StreamFrames);
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        ready = false;
        if (streaming)
        {
            StopAudioStream(stream);
            UnloadAudioStream(stream);
        }
        foreach (var voice in effects.Values)
        {
            for (var i = Voices - 1; i > 0; i--) UnloadSoundAlias(voice.Copies[i]);
            UnloadSound(voice.Copies[0]);
        }
        effects.Clear();
        CloseAudioDevice();
    }
}
