using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Sound;

namespace Pellamor.Game.Mechanics;

/// <summary>
/// Spikes that come and go: out for <see cref="upTime"/> seconds of every <see cref="period"/>, sunk the rest, with a
/// warning for the last <see cref="warnTime"/> seconds before they come out and a cue for the last
/// <see cref="SinkCue"/> seconds before they sink. While sunk the hazard trigger beside
/// it is switched off. The cycle runs from the level's start (shifted by <see cref="phase"/>), so rows of them can
/// be set to open like a wave, and a replay meets them as the recording did.
/// </summary>
public sealed class TimedSpikes : Component, IDrawable, ISleepsWhenFar
{
    /// <summary>
    /// The hazard's box; state <see cref="Sunk"/>, <see cref="Warning"/> or <see cref="Up"/>; phase <see cref="warned"/>,
    /// or <see cref="sinking"/> while out; progress <see cref="raised"/>.
    /// </summary>
    public const string LookName = "timed spikes";
    public const int Sunk = 0;
    public const int Warning = 1;
    public const int Up = 2;

    public float period = 2f;
    public float upTime = 1f;
    public float phase;
    public float warnTime = 0.35f;

    /// <summary>
    /// Seconds of the sink cue: a player waiting to cross must set off as the spikes go, and no one reacts that fast,
    /// so they must see it coming. Never more than half the up time, so it never starts as the spikes come out.
    /// </summary>
    public const float SinkCue = 0.4f;

    /// <summary>Steps from sunk to out or back at most: what <see cref="raised"/> remembers.</summary>
    private const int RaiseSteps = 12;

    /// <summary>How far ahead a still stretch is looked for: a longer one is woken at its end and looked at again.</summary>
    private const int LookAhead = 256;

    private Collider2D? hurt;
    private int steps;
    // The step count of its last update before it went idle, -1 while it updates: the steps since are owed to it.
    private long idleFrom = -1;
    private readonly Listener ears = new();

    public bool up { get; private set; }
    public bool warning { get; private set; }

    /// <summary>Seconds of its cycle run since the level started: with <see cref="UpAt"/>, when they will be out.</summary>
    public float seconds => (steps + owed) * GameTime.FixedStep;

    private int owed => idleFrom < 0 ? 0 : (int)(Time.frameCount - idleFrom);

    /// <summary>How far out the spikes are, 0 sunk to 1 out, for the host: they pop out fast and sink a little slower.</summary>
    public float raised { get; private set; }

    /// <summary>How far the warning has run, 0 as it starts to 1 as the spikes come out; 0 when there is none.</summary>
    public float warned => warning && warnTime > 0 ? Math.Clamp(1 - SecondsToRise(seconds) / warnTime, 0, 1) : 0;

    /// <summary>How far the sink cue has run, 0 as it starts to 1 as the spikes sink; 0 when there is none. Only drawn.</summary>
    public float sinking
    {
        get
        {
            var cue = MathF.Min(SinkCue, upTime / 2);
            return up && period > 0 && upTime < period && cue > 0 ? Math.Clamp(1 - SecondsToSink(seconds) / cue, 0, 1) : 0;
        }
    }

    public override void Start()
    {
        hurt = gameObject.GetComponent<Collider2D>();
        Apply();
        raised = up ? 1 : 0;
    }

    public override void Update()
    {
        steps += idleFrom < 0 ? 1 : owed;
        idleFrom = -1;
        Apply();
        var dt = Time.deltaTime;
        raised = up ? MathF.Min(1, raised + dt * 12) : MathF.Max(0, raised - dt * 6);
        if (raised == (up ? 1 : 0)) IdleUntilChange();
    }

    /// <summary>
    /// Out or sunk all the way, the spikes change nothing until the step their cycle turns (warning, out or sunk):
    /// idle until that step. It is found from the cycle's time less a margin for rounding, then step by step with the
    /// very sums an update does, so they turn on the step they always did; between turns the cycle only grows.
    /// </summary>
    private void IdleUntilChange()
    {
        var k = LookAhead;
        if (period > 0)
        {
            // Out and warning each turn where their own time in the cycle passes the up time or the period's end.
            var ahead = MathF.Min(ToTurn(seconds), ToTurn(seconds + warnTime));
            k = Math.Clamp((int)(ahead / GameTime.FixedStep) - 2, 1, LookAhead);
            for (; k < LookAhead; k++)
            {
                var at = (steps + k) * GameTime.FixedStep;
                var upThen = UpAt(at);
                if (upThen != up || (!upThen && UpAt(at + warnTime)) != warning) break;
            }
        }
        idleFrom = Time.frameCount;
        IdleUntil(Time.frameCount + k);
    }

    private float ToTurn(float at)
    {
        var t = (at + phase) % period;
        if (t < 0) t += period;
        return t < upTime ? upTime - t : period - t;
    }

    public (Vector2 Min, Vector2 Max) reach
    {
        get
        {
            if (hurt is null) return (new Vector2(transform.position.X, transform.position.Y), new Vector2(transform.position.X, transform.position.Y));
            return (hurt.center - hurt.size / 2, hurt.center + hurt.size / 2);
        }
    }

    /// <summary>
    /// The cycle is a function of the steps alone; how far out they are only of the last few, so those are run
    /// again from where the state before them would have left it (it is only drawn, and out of sight here).
    /// </summary>
    public void CatchUp(int steps)
    {
        // Idle when it fell asleep: its steps from then to the first it missed are owed too.
        if (idleFrom >= 0)
        {
            this.steps += owed - 1 - steps;
            idleFrom = -1;
            updateIdle = false;
        }
        var replayed = Math.Min(steps, RaiseSteps);
        this.steps += steps - replayed;
        if (replayed < steps) raised = UpAt(seconds) ? 1 : 0;
        for (var i = 0; i < replayed; i++)
        {
            this.steps++;
            raised = UpAt(seconds) ? MathF.Min(1, raised + GameTime.FixedStep * 12) : MathF.Max(0, raised - GameTime.FixedStep * 6);
        }
        Apply();
    }

    public bool Describe(ref Look look)
    {
        if (hurt is null) return false;
        look.name = LookName;
        look.center = hurt.center;
        look.size = hurt.size;
        look.state = up ? Up : warning ? Warning : Sunk;
        look.phase = up ? sinking : warned;
        look.progress = raised;
        return true;
    }

    /// <summary>Whether the spikes are out at a time since the level's start.</summary>
    public bool UpAt(float seconds)
    {
        if (period <= 0) return true;
        var t = (seconds + phase) % period;
        if (t < 0) t += period;
        return t < upTime;
    }

    /// <summary>Seconds from a time since the level's start until the spikes next come out; 0 while they are out.</summary>
    public float SecondsToRise(float seconds)
    {
        if (period <= 0) return 0;
        var t = (seconds + phase) % period;
        if (t < 0) t += period;
        return t < upTime ? 0 : period - t;
    }

    /// <summary>Seconds from a time since the level's start until the spikes next sink; 0 while they are sunk.</summary>
    public float SecondsToSink(float seconds)
    {
        if (period <= 0) return 0;
        var t = (seconds + phase) % period;
        if (t < 0) t += period;
        return t < upTime ? upTime - t : 0;
    }

    private void Apply()
    {
        var wasWarning = warning;
        up = UpAt(seconds);
        warning = !up && UpAt(seconds + warnTime);
        if (warning && !wasWarning && steps > 0 && hurt is not null) Audio.Play(SoundCues.SpikesWarning, ears.LoudnessAt(World, hurt.center));
        if (hurt is not null) hurt.enabled = up;
    }
}
