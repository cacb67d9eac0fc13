namespace Pellamor.Game.Level;

/// <summary>Seconds as the clock shows them: "mm : ss", or "hh : mm : ss" from one hour on; whole days are dropped.</summary>
public static class TimeText
{
    public static string Format(float seconds)
    {
        var ms = Milliseconds(seconds);
        var hours = ms / 3_600_000 % 24;
        var minutes = ms / 60_000 % 60;
        var secs = ms / 1000 % 60;
        return hours == 0
            ? $"{minutes:00} : {secs:00}"
            : $"{hours:00} : {minutes:00} : {secs:00}";
    }

    /// <summary>The whole seconds <see cref="Format"/> shows, days included: equal for two times it shows alike.</summary>
    public static long WholeSeconds(float seconds) => Milliseconds(seconds) / 1000;

    /// <summary>The whole hundredths <see cref="FormatWithHundredths"/> shows: equal for two times it shows alike.</summary>
    public static long WholeHundredths(float seconds) => Milliseconds(seconds) / 10;

    /// <summary>
    /// A difference against another run to hundredths, as a split shows it: "−1.24" ahead (with the minus sign, not
    /// a hyphen), "+0.50" behind, minutes before the seconds from one minute on ("+1:02.30").
    /// </summary>
    public static string Difference(float seconds)
    {
        var hundredths = (long)Math.Round(Math.Abs((double)seconds) * 100, MidpointRounding.AwayFromZero);
        var sign = seconds < 0 && hundredths > 0 ? "\u2212" : "+";
        var minutes = hundredths / 6000;
        var rest = hundredths % 6000;
        return minutes > 0
            ? $"{sign}{minutes}:{rest / 100:00}.{rest % 100:00}"
            : $"{sign}{rest / 100}.{rest % 100:00}";
    }

    private static long Milliseconds(float seconds) => (long)((double)seconds * 1000.0 + 0.5);

    /// <summary>As <see cref="Format"/>, with hundredths of a second after the seconds: "mm : ss.hh", for a finish.</summary>
    public static string FormatWithHundredths(float seconds)
    {
        var ms = Milliseconds(seconds);
        return $"{Format(seconds)}.{ms / 10 % 100:00}";
    }

    /// <summary>Milliseconds for a leaderboard: the product is rounded to single precision before it is truncated.</summary>
    public static long Score(float seconds)
    {
        float product = seconds * 1000f;
        return (long)(double)product;
    }
}
