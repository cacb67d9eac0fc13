using Pellamor.Engine;

namespace Pellamor.Game.Level;

// Scene data names the clock by this lower-case class name.
#pragma warning disable CS8981

/// <summary>The level clock: counts the seconds spent in the level and shows them.</summary>
public sealed class timer : Component
#pragma warning restore CS8981
{
    public GameManager? gmAccess;
    public Text? timerText;
    public float startTime;

    /// <summary>Elapsed seconds of the current level, shared by every clock; the level manager records it.</summary>
    public static float t;

    public override void Start()
    {
        t = 0;
    }

    public override void Update()
    {
        t += Time.deltaTime;
        if (timerText is not null) timerText.text = TimeText.Format(t);
    }
}
