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

    // The clock's value when the rewarded video came on; while it plays the text holds it and counts the video apart.
    private float? videoFrom;

    // The clock's text is made again only when the second it shows changes: a step makes no string otherwise.
    private long shownSecond = -1;
    private string shownText = "";

    // The hundredths a clock to hundredths last showed: its text changes with them, most steps.
    private long shownHundredth = -1;

    // The recorded time shown once the level is finished, made once, not each step the panel stands over it.
    private float shownFinish = float.NaN;
    private bool shownFinishHundredths;
    private string shownFinishText = "";

    private bool Hundredths => Services.TryGet<Menus.GameSettings>() is { clockHundredths: true };

    public override void Start()
    {
        t = 0;
    }

    public override void Update()
    {
        t += Time.deltaTime;
        if (timerText is not null) timerText.text = Shown();
    }

    /// <summary>
    /// What the player reads: the clock; once the level is finished, the time it was recorded with; during the
    /// rewarded video, the clock as it stood when the video came on and the video's own seconds beside it.
    /// </summary>
    private string Shown()
    {
        if (gmAccess is { finishedLevel: true } finished)
        {
            videoFrom = null;
            shownSecond = -1;
            if (finished.recordedTime <= 0) return timerText!.text;
            var hundredths = Hundredths;
            if (finished.recordedTime != shownFinish || hundredths != shownFinishHundredths)
            {
                shownFinish = finished.recordedTime;
                shownFinishHundredths = hundredths;
                shownFinishText = hundredths ? TimeText.FormatWithHundredths(shownFinish) : TimeText.Format(shownFinish);
            }
            return shownFinishText;
        }
        if (!(gmAccess?.rewardedVideoShowing ?? false))
        {
            videoFrom = null;
            if (Hundredths)
            {
                var hundredth = TimeText.WholeHundredths(t);
                if (hundredth != shownHundredth)
                {
                    shownHundredth = hundredth;
                    shownSecond = -1;
                    shownText = TimeText.FormatWithHundredths(t);
                }
                return shownText;
            }
            shownHundredth = -1;
            var second = TimeText.WholeSeconds(t);
            if (second != shownSecond)
            {
                shownSecond = second;
                shownText = TimeText.Format(t);
            }
            return shownText;
        }
        shownSecond = -1;
        videoFrom ??= t - Time.deltaTime;
        var videoSeconds = (int)MathF.Floor(t - videoFrom.Value);
        return World.Strings.Format(GameTexts.ClockWithVideo, ("time", TimeText.Format(videoFrom.Value)), ("seconds", videoSeconds));
    }
}
