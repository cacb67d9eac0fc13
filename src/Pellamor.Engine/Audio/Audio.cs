namespace Pellamor.Engine;

/// <summary>
/// What the game wants heard: one-shot effect cues waiting for the host, the hums held this step, the music loop
/// that should be playing, and the volumes. Components only ask; the host plays what it has and drains the cues
/// once per drawn frame.
/// <para>The cue queue holds at most <see cref="Capacity"/> cues and never allocates: a cue already waiting is not
/// queued twice, and when the queue is full the oldest waiting cue gives way. A host that never drains (headless)
/// so costs a few slots and nothing more.</para>
/// <para>A hum (a lift's motor) is held by asking for it every step it should sound; what the last whole step held
/// is what the host hears, at the loudest any holder asked.</para>
/// </summary>
public sealed class Audio
{
    public const int Capacity = 16;
    /// <summary>Different hums one step can hold; more are not heard.</summary>
    public const int HumCapacity = 8;

    private readonly string[] ring = new string[Capacity];
    private readonly float[] ringLoudness = new float[Capacity];
    private Hums holding = new(), held = new();
    private int head;
    private int count;
    private float master = 1f;
    private float effects = 1f;
    private float musicLevel = 1f;

    /// <summary>The loop that should be playing, by name; null for silence. The host fades from one to the next.</summary>
    public string? music { get; set; }

    /// <summary>Scales everything, 0 to 1.</summary>
    public float masterVolume
    {
        get => master;
        set => master = Level(value);
    }

    /// <summary>Scales the one-shot effects, 0 to 1.</summary>
    public float effectsVolume
    {
        get => effects;
        set => effects = Level(value);
    }

    /// <summary>Scales the music loop, 0 to 1.</summary>
    public float musicVolume
    {
        get => musicLevel;
        set => musicLevel = Level(value);
    }

    /// <summary>Silences everything and leaves the volumes as they are: the mute key.</summary>
    public bool muted { get; set; }

    /// <summary>Cues waiting for the host.</summary>
    public int pendingCount => count;

    /// <summary>
    /// Asks for the effect named <paramref name="cue"/> to be played once, on the next drawn frame, at
    /// <paramref name="loudness"/> (0 to 1, for a sound far from the player); a cue asked twice before then is
    /// played once, at the louder.
    /// </summary>
    public void Play(string cue, float loudness = 1f)
    {
        if (string.IsNullOrEmpty(cue) || !(loudness > 0)) return;
        loudness = Math.Min(loudness, 1f);
        for (var i = 0; i < count; i++)
        {
            var at = (head + i) % Capacity;
            if (!string.Equals(ring[at], cue, StringComparison.Ordinal)) continue;
            ringLoudness[at] = Math.Max(ringLoudness[at], loudness);
            return;
        }
        if (count == Capacity)
        {
            ring[head] = null!;
            head = (head + 1) % Capacity;
            count--;
        }
        ring[(head + count) % Capacity] = cue;
        ringLoudness[(head + count) % Capacity] = loudness;
        count++;
    }

    /// <summary>The oldest waiting cue, for the host; false when none waits.</summary>
    public bool TryTake(out string cue) => TryTake(out cue, out _);

    /// <summary>The oldest waiting cue and how loud it was asked for; false when none waits.</summary>
    public bool TryTake(out string cue, out float loudness)
    {
        if (count == 0)
        {
            cue = "";
            loudness = 0;
            return false;
        }
        cue = ring[head];
        loudness = ringLoudness[head];
        ring[head] = null!;
        head = (head + 1) % Capacity;
        count--;
        return true;
    }

    /// <summary>Forgets every waiting cue: what a host with no sound does each frame.</summary>
    public void Clear()
    {
        while (TryTake(out _)) { }
    }

    /// <summary>Asks for the hum named <paramref name="cue"/> to sound through this step at <paramref name="loudness"/> (0 to 1).</summary>
    public void Hold(string cue, float loudness = 1f)
    {
        if (string.IsNullOrEmpty(cue) || !(loudness > 0)) return;
        holding.Add(cue, Math.Min(loudness, 1f));
    }

    /// <summary>Hums the last whole step held, for the host.</summary>
    public int heldCount => held.count;

    /// <summary>The <paramref name="index"/>th hum the last whole step held, and how loud.</summary>
    public (string Cue, float Loudness) Held(int index) => index < held.count ? (held.cues[index], held.loudness[index]) : ("", 0f);

    /// <summary>The end of a logic step: what it held is now what is heard, and the next step holds afresh.</summary>
    public void EndStep()
    {
        (held, holding) = (holding, held);
        holding.Clear();
    }

    private sealed class Hums
    {
        public readonly string[] cues = new string[HumCapacity];
        public readonly float[] loudness = new float[HumCapacity];
        public int count;

        public void Add(string cue, float level)
        {
            for (var i = 0; i < count; i++)
            {
                if (!string.Equals(cues[i], cue, StringComparison.Ordinal)) continue;
                loudness[i] = Math.Max(loudness[i], level);
                return;
            }
            if (count == HumCapacity) return;
            cues[count] = cue;
            loudness[count++] = level;
        }

        public void Clear()
        {
            Array.Clear(cues, 0, count);
            count = 0;
        }
    }

    // Settings files are edited by hand: out of range means the nearer end, and nonsense means off.
    private static float Level(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
