namespace Pellamor.Engine;

/// <summary>Resume once this many seconds of game time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Resume after this many logic steps; <c>yield return null</c> is one step.</summary>
public sealed class WaitForFrames(int frames)
{
    public int frames { get; } = frames;
}
