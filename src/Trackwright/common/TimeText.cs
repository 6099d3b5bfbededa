using System.Globalization;

namespace Trackwright;

/// <summary>How race times are written on screen.</summary>
public static class TimeText
{
    /// <summary>Race timer and results board: "05:250" under a minute, "1:15:500" from then on.</summary>
    public static string Race(float seconds)
    {
        Span<char> chars = stackalloc char[MaxRaceLength];
        return new string(chars[..Race(seconds, chars)]);
    }

    /// <summary>Longest text <see cref="Race(float, Span{char})"/> writes.</summary>
    public const int MaxRaceLength = 28;

    /// <summary>The race timer text written into <paramref name="destination"/> (at least <see cref="MaxRaceLength"/> long), without allocating; returns its length.</summary>
    public static int Race(float seconds, Span<char> destination)
    {
        Split(seconds, out long m, out long s, out long f);
        int n = 0;
        if (m != 0)
        {
            // Custom numeric formats allocate; the digits are simple enough to write by hand.
            if (!m.TryFormat(destination, out n, default, CultureInfo.InvariantCulture)) return 0;
            destination[n++] = ':';
        }
        n = Digits(destination, n, s, 2);
        destination[n++] = ':';
        return Digits(destination, n, f, 3);
    }

    static int Digits(Span<char> destination, int at, long value, int count)
    {
        for (int i = count - 1; i >= 0; i--, value /= 10) destination[at + i] = (char)('0' + value % 10);
        return at + count;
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
