using System.Globalization;

namespace Trackwright;

/// <summary>How race times are written on screen.</summary>
public static class TimeText
{
    /// <summary>Race timer and results board: "05:250" under a minute, "1:15:500" from then on.</summary>
    public static string Race(float seconds)
    {
        Split(seconds, out long m, out long s, out long f);
        return m == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{s:00}:{f:000}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}:{f:000}");
    }

    /// <summary>Leaderboard: the minutes are always written with at least two digits, "01:23:500".</summary>
    public static string Leaderboard(float seconds)
    {
        Split(seconds, out long m, out long s, out long f);
        return string.Create(CultureInfo.InvariantCulture, $"{m:00}:{s:00}:{f:000}");
    }

    static void Split(float seconds, out long minutes, out long secs, out long millis)
    {
        // A float time is only good to a few hundredths of a millisecond (32.521 is held as 32.520999...): the
        // milliseconds are rounded to a tenth before they are cut, or the board would show one less than was
        // stored, and minutes and seconds come from the same count so the three always agree.
        double ms = Math.Floor(Math.Round((double)seconds * 1000.0, 1));
        minutes = (long)Math.Floor(ms / 60000.0);
        secs = (long)Math.Floor(Mod(ms, 60000.0) / 1000.0);
        millis = (long)Mod(ms, 1000.0);
    }

    static double Mod(double a, double b) => a - b * Math.Floor(a / b);
}
