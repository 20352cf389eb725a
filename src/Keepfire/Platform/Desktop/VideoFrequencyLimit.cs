using System.Globalization;
using System.Text;
using Keepfire.Engine.Storage;

namespace Keepfire.Platform.Desktop;

/// <summary>
/// How often the desktop's sponsor card may stand in for a rewarded video: at most <see cref="PerHour"/>
/// cards in any sliding hour of the wall clock and <see cref="PerDay"/> in any sliding day, and at least
/// <see cref="GapSeconds"/> from one card's start to the next. A card counts when it opens, watched or
/// skipped, as an impression does. The start times are kept in the preferences, so quitting and
/// relaunching does not reset the hour or the day.
/// </summary>
public sealed class VideoFrequencyLimit
{
    /// <summary>The preference holding the start times (Unix milliseconds, oldest first, comma separated).</summary>
    public const string Pref = "desktop.videoStarts";

    const long HourMs = 3600_000, DayMs = 24 * HourMs;

    readonly Preferences? prefs;
    // Oldest first, within the last day; never more than Kept entries.
    readonly List<long> starts = new();

    public VideoFrequencyLimit(int perHour, float gapSeconds, Preferences? prefs = null, int perDay = int.MaxValue)
    {
        PerHour = Math.Max(1, perHour);
        PerDay = Math.Max(1, perDay);
        GapSeconds = Math.Max(0, gapSeconds);
        this.prefs = prefs;
        if (prefs is not null) Load(prefs.GetString(Pref));
    }

    public int PerHour { get; }
    public int PerDay { get; }
    public float GapSeconds { get; }

    // The day's limit needs its starts; with no day's limit the hour's are enough.
    int Kept => PerDay == int.MaxValue ? PerHour : Math.Max(PerHour, PerDay);
    long WindowMs => PerDay == int.MaxValue ? HourMs : DayMs;

    /// <summary>Cards started within the hour before <paramref name="utcNow"/>.</summary>
    public int CountIn(DateTime utcNow)
    {
        Forget(utcNow);
        return InLast(HourMs, Ms(utcNow));
    }

    int InLast(long windowMs, long now)
    {
        int n = 0;
        for (int i = starts.Count - 1; i >= 0 && starts[i] > now - windowMs; i--) n++;
        return n;
    }

    /// <summary>True when a card may open now.</summary>
    public bool Allows(DateTime utcNow) => Wait(utcNow) == TimeSpan.Zero;

    /// <summary>How long until a card may open; zero when it may now.</summary>
    public TimeSpan Wait(DateTime utcNow)
    {
        Forget(utcNow);
        long now = Ms(utcNow);
        long until = 0;
        int hour = InLast(HourMs, now);
        if (hour >= PerHour) until = starts[starts.Count - PerHour] + HourMs;
        if (starts.Count >= PerDay) until = Math.Max(until, starts[starts.Count - PerDay] + DayMs);
        if (starts.Count > 0 && GapSeconds > 0)
            until = Math.Max(until, starts[^1] + (long)Math.Ceiling(GapSeconds * 1000.0));
        return until > now ? TimeSpan.FromMilliseconds(until - now) : TimeSpan.Zero;
    }

    /// <summary>Notes a card opening now, and keeps it in the preferences.</summary>
    public void Record(DateTime utcNow)
    {
        Forget(utcNow);
        starts.Add(Ms(utcNow));
        while (starts.Count > Kept) starts.RemoveAt(0);
        if (prefs is null) return;
        prefs.SetString(Pref, Format());
        // A video is rare: the small file is written at once, so a killed game keeps its count too.
        prefs.Save();
    }

    static long Ms(DateTime utcNow) => new DateTimeOffset(DateTime.SpecifyKind(utcNow, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    void Forget(DateTime utcNow)
    {
        long now = Ms(utcNow);
        long from = now - WindowMs;
        int kept = 0;
        for (int i = 0; i < starts.Count; i++)
        {
            long s = starts[i];
            // A start after now means the clock was set back: it would block for as long as the clock
            // moved, so it is dropped (the player gains at most one window by it).
            if (s > from && s <= now) starts[kept++] = s;
        }
        starts.RemoveRange(kept, starts.Count - kept);
    }

    void Load(string text)
    {
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out long s)) starts.Add(s);
        starts.Sort();
        if (starts.Count > Kept) starts.RemoveRange(0, starts.Count - Kept);
    }

    string Format()
    {
        var sb = new StringBuilder();
        foreach (var s in starts)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(s.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
