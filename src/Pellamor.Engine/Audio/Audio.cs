namespace Pellamor.Engine;

/// <summary>
/// What the game wants heard: one-shot effect cues waiting for the host, the music loop that should be playing,
/// and the volumes. Components only ask; the host plays what it has and drains the cues once per drawn frame.
/// <para>The cue queue holds at most <see cref="Capacity"/> cues and never allocates: a cue already waiting is not
/// queued twice, and when the queue is full the oldest waiting cue gives way. A host that never drains (headless)
/// so costs a few slots and nothing more.</para>
/// </summary>
public sealed class Audio
{
    public const int Capacity = 16;

    private readonly string[] ring = new string[Capacity];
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

    /// <summary>Asks for the effect named <paramref name="cue"/> to be played once, on the next drawn frame.</summary>
    public void Play(string cue)
    {
        if (string.IsNullOrEmpty(cue)) return;
        for (var i = 0; i < count; i++)
        {
            if (string.Equals(ring[(head + i) % Capacity], cue, StringComparison.Ordinal)) return;
        }
        if (count == Capacity)
        {
            ring[head] = null!;
            head = (head + 1) % Capacity;
            count--;
        }
        ring[(head + count) % Capacity] = cue;
        count++;
    }

    /// <summary>The oldest waiting cue, for the host; false when none waits.</summary>
    public bool TryTake(out string cue)
    {
        if (count == 0)
        {
            cue = "";
            return false;
        }
        cue = ring[head];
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

    // Settings files are edited by hand: out of range means the nearer end, and nonsense means off.
    private static float Level(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
