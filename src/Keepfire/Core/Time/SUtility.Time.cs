namespace Keepfire.Core;

/// <summary>The game's shared helpers. This part: true Unix time stamps of local wall-clock times.</summary>
public static partial class SUtility
{
    static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Unix time stamp of a local date-time of the engine clock's zone, truncated.</summary>
    public static long DateTimeToStamp(DateTime now) => Stamp_TimeToStamp(now);

    /// <summary>Unix time stamp of a local date-time of the engine clock's zone, truncated.</summary>
    public static long Stamp_TimeToStamp(DateTime dateTime)
    {
        var local = DateTime.SpecifyKind(dateTime, DateTimeKind.Unspecified);
        // GetUtcOffset answers for every wall-clock time, also the hour skipped or repeated by daylight saving.
        var utc = local - DateTimeExt.Clock.TimeZone.GetUtcOffset(local);
        return (utc.Ticks - UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
    }

    /// <summary>Unix time stamp of now.</summary>
    public static long Stamp_NowDateTime => (DateTimeExt.Clock.UtcNow.Ticks - UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>Unix time stamp of 23:59:59 local time on the date of <paramref name="now"/>.</summary>
    public static long ZeroStamp(DateTime now) => Stamp_TimeToStamp(now.Date.AddSeconds(DateTimeExt.SecondsPerDay - 1));
}
