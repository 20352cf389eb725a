using System.Globalization;

namespace Keepfire.UI;

/// <summary>Countdown and date texts. Callers format only when the shown second changes.</summary>
public static class TimeUtil
{
    /// <summary>mm:ss under an hour, hh:mm:ss from an hour up; whole seconds, two digits at least per field.</summary>
    public static string GetSimpleFormatTime(float time)
    {
        long total = float.IsNaN(time) || time <= 0 ? 0 : time >= long.MaxValue ? long.MaxValue : (long)time;
        if (total < 3600) return (underAnHour ??= BuildUnderAnHour())[total];
        return Format(total);
    }

    // The boost timers count down under an hour, one new text a second: every text of the hour is made
    // once, on first use, so a running countdown formats nothing. Shared by engine threads (a race only
    // builds the table twice).
    static string[]? underAnHour;

    static string[] BuildUnderAnHour()
    {
        var table = new string[3600];
        for (int i = 0; i < table.Length; i++) table[i] = Format(i);
        return table;
    }

    static string Format(long total)
    {
        long h = total / 3600, m = total / 60 % 60, s = total % 60;
        Span<char> buf = stackalloc char[32];
        int n = 0;
        if (total >= 3600)
        {
            n = Two(buf, h);
            buf[n++] = ':';
        }
        n += Two(buf[n..], total >= 3600 ? m : total / 60);
        buf[n++] = ':';
        n += Two(buf[n..], s);
        return new string(buf[..n]);
    }

    static int Two(Span<char> into, long v)
    {
        v.TryFormat(into, out int written, "00", CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>A Unix time stamp as a UTC date-time, in <paramref name="format"/> or "yyyy-MM-dd HH:mm:ss".</summary>
    public static string FormatTime(long timestamp, string? format)
    {
        // A stamp past the calendar's ends shows the end rather than failing the screen.
        const long min = -62135596800, max = 253402300799;
        var utc = DateTime.UnixEpoch.AddSeconds(Math.Clamp(timestamp, min, max));
        return utc.ToString(format ?? "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
    }
}
