namespace Pellamor.Engine;

/// <summary>Game time, advanced only by logic steps: every step is exactly <see cref="FixedStep"/> seconds.</summary>
public sealed class GameTime
{
    public const int StepsPerSecond = 60;
    public const float FixedStep = 1f / StepsPerSecond;

    /// <summary>Seconds the current step covers.</summary>
    public float deltaTime => FixedStep;

    /// <summary>Logic steps run so far.</summary>
    public long frameCount { get; private set; }

    /// <summary>Seconds of game time since the world began, exact to the step.</summary>
    public double time => frameCount / (double)StepsPerSecond;

    /// <summary>
    /// The share of real time a window runs as steps: below 1 (an assist) the game goes slower, each step still
    /// exactly <see cref="FixedStep"/>, so a run stays the same run. A host that runs as fast as the logic goes ignores it.
    /// </summary>
    public float pace
    {
        get => paceValue;
        set => paceValue = float.IsFinite(value) ? Math.Clamp(value, MinPace, 1f) : 1f;
    }

    public const float MinPace = 0.5f;

    private float paceValue = 1f;

    internal void Advance() => frameCount++;
}
