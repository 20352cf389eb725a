using Keepfire.Engine;
using Keepfire.Engine.Time;

namespace Keepfire.Core;

/// <summary>
/// The game time stamp: whole seconds from 1970-01-01 08:00:00 to a local wall-clock time, both read as
/// plain calendar times. It equals the Unix time in UTC+8 and is the local clock "as if UTC+8" elsewhere,
/// so a local day is always 86400 of these seconds, whatever the zone or daylight saving does.
/// </summary>
public static class DateTimeExt
{
    public static readonly DateTime BaseDataTime = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Unspecified);

    public const long SecondsPerDay = 86400;

    /// <summary>The engine's wall clock; game code never reads the machine's clock itself.</summary>
    public static IWallClock Clock =>
        (GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread")).Clock;

    /// <summary>Local date and time now, in the clock's zone.</summary>
    public static DateTime LocalNow => Clock.LocalNow();

    /// <summary>Game time stamp of a local date-time, truncated toward zero.</summary>
    public static long ToTimeStamp(DateTime dateTime) => (dateTime.Ticks - BaseDataTime.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>The local date-time of a game time stamp.</summary>
    public static DateTime ToDateTime(long timeStamp) => BaseDataTime.AddSeconds(timeStamp);

    /// <summary>1 for Monday through 7 for Sunday.</summary>
    public static int GetDayOfWeek(DateTime dateTime) => dateTime.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)dateTime.DayOfWeek;

    /// <summary>Game time stamp of the local midnight that starts the stamp's day.</summary>
    public static long GetDayStart(long timeStamp) => ToTimeStamp(ToDateTime(timeStamp).Date);

    /// <summary>Game time stamp of 23:59:59 on the stamp's day: the stored end of a day for the day-change test.</summary>
    public static long GetDayEnd(long timeStamp) => GetDayStart(timeStamp) + SecondsPerDay - 1;

    /// <summary>Now's game time stamp minus <paramref name="timeStamp"/>.</summary>
    public static long GetTimeSpan(long timeStamp) => ToTimeStamp(LocalNow) - timeStamp;
}
