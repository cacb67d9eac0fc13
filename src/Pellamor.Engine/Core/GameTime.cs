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

    internal void Advance() => frameCount++;
}
