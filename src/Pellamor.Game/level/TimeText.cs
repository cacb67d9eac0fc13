using System.Globalization;

namespace Pellamor.Game.Level;

/// <summary>Seconds as the clock shows them: "mm : ss", or "hh : mm : ss" from one hour on; whole days are dropped.</summary>
public static class TimeText
{
    public static string Format(float seconds)
    {
        Span<char> chars = stackalloc char[Longest];
        return new string(chars[..Clock(chars, Milliseconds(seconds))]);
    }

    // "hh : mm : ss.hh"; each text is written into a span and made once, so a time's text is its one string.
    private const int Longest = 16;

    private static int Clock(Span<char> chars, long ms)
    {
        var hours = ms / 3_600_000 % 24;
        var at = 0;
        if (hours != 0) at = Separated(chars, TwoDigits(chars, 0, hours));
        at = Separated(chars, TwoDigits(chars, at, ms / 60_000 % 60));
        return TwoDigits(chars, at, ms / 1000 % 60);
    }

    private static int Separated(Span<char> chars, int at)
    {
        " : ".CopyTo(chars[at..]);
        return at + 3;
    }

    private static int TwoDigits(Span<char> chars, int at, long value)
    {
        chars[at] = (char)('0' + value / 10);
        chars[at + 1] = (char)('0' + value % 10);
        return at + 2;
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
        Span<char> chars = stackalloc char[32];
        chars[0] = seconds < 0 && hundredths > 0 ? '\u2212' : '+';
        var at = 1;
        var minutes = hundredths / 6000;
        var rest = hundredths % 6000;
        if (minutes > 0)
        {
            minutes.TryFormat(chars[at..], out var written, default, CultureInfo.InvariantCulture);
            chars[at + written] = ':';
            at = TwoDigits(chars, at + written + 1, rest / 100);
        }
        else
        {
            (rest / 100).TryFormat(chars[at..], out var written, default, CultureInfo.InvariantCulture);
            at += written;
        }
        chars[at] = '.';
        return new string(chars[..TwoDigits(chars, at + 1, rest % 100)]);
    }

    // A time is never negative; one below zero shows as zero rather than as a broken text.
    private static long Milliseconds(float seconds) => Math.Max(0, (long)((double)seconds * 1000.0 + 0.5));

    /// <summary>As <see cref="Format"/>, with hundredths of a second after the seconds: "mm : ss.hh", for a finish.</summary>
    public static string FormatWithHundredths(float seconds)
    {
        var ms = Milliseconds(seconds);
        Span<char> chars = stackalloc char[Longest];
        var at = Clock(chars, ms);
        chars[at] = '.';
        return new string(chars[..TwoDigits(chars, at + 1, ms / 10 % 100)]);
    }

    /// <summary>Milliseconds for a leaderboard: the product is rounded to single precision before it is truncated.</summary>
    public static long Score(float seconds)
    {
        float product = seconds * 1000f;
        return (long)(double)product;
    }
}
