/*
 * Checks two kinds of time stamp against an engine clock set by hand. The game stamp of
 * DateTimeExt and SystemModule counts seconds of local calendar time from BaseDataTime, whatever
 * the zone, while the SUtility stamps are Unix seconds and depend on the clock's zone. At builds a
 * host with a standing clock, and the static helpers read that host's time, so the host has to
 * exist before a current time is asked for.
 */
using System.Globalization;
using Keepfire.Core;

namespace Keepfire.Tests.Core.Time;

public sealed class ClockTests
{
    /// <summary>
    /// A fixed offset without daylight saving, so the expected differences hold all year. The minus
    /// sign comes from the number itself: -5 gives UTC-5 and 9.5 gives UTC+9.5.
    /// </summary>
    internal static TimeZoneInfo Zone(double hours)
    {
        string name = "UTC" + (hours >= 0 ? "+" : "") + hours.ToString(CultureInfo.InvariantCulture);
        return TimeZoneInfo.CreateCustomTimeZone(name, TimeSpan.FromHours(hours), name, name);
    }

    /// <summary>
    /// Frames do not move this clock, so the time stands until a test advances it. The zone is set
    /// before the local time, which is meant in that zone. The caller owns the host and must
    /// dispose it.
    /// </summary>
    static GameHost At(DateTime local, double zoneHours = 8)
    {
        var g = new GameHost();
        g.Host.ClockFollowsFrames = false;
        g.Host.Clock.TimeZone = Zone(zoneHours);
        g.Host.Clock.SetLocal(local);
        return g;
    }

    /// <summary>
    /// A bare module without a client is enough, since the members used here need only the host's
    /// clock.
    /// </summary>
    static readonly SystemModule Sys = new();

    [Theory]
    // 2026-03-02 is a Monday.
    [InlineData("2026-03-02 00:00:05", 1, 5)]
    [InlineData("2026-03-02 00:00:00", 1, 0)]
    [InlineData("2026-03-04 12:00:00", 3, 2 * 86400 + 43200)]
    [InlineData("2026-03-07 08:30:15", 6, 5 * 86400 + 8 * 3600 + 30 * 60 + 15)]
    [InlineData("2026-03-08 23:59:59", 7, 6 * 86400 + 86399)]
    public void Week_figures_count_from_Monday_midnight(string local, int dayOfWeek, long sinceWeek)
    {
        var when = DateTime.Parse(local, CultureInfo.InvariantCulture);
        // Sunday counts as 7 here, where the DayOfWeek of .NET has 0.
        Assert.Equal(dayOfWeek, DateTimeExt.GetDayOfWeek(when));
        using var g = At(when, zoneHours: -5);
        // Wednesday noon is two whole days and 43200 seconds after Monday midnight: 216000.
        Assert.Equal(sinceWeek, Sys.TicksSiceWeek);
        Assert.Equal(DateTimeExt.ToTimeStamp(new DateTime(2026, 3, 2)), Sys.WeekStart);
        Assert.Equal(Sys.NowTimeStamp - sinceWeek, Sys.WeekStart);
    }

    [Theory]
    [InlineData(8, 0)]
    [InlineData(0, -28800)]
    [InlineData(-5, -46800)]
    [InlineData(9.5, 5400)]
    public void The_game_stamp_is_the_local_clock_counted_as_if_in_UTC_plus_8(double zone, long gameMinusUnix)
    {
        using var g = At(new DateTime(2026, 7, 14, 21, 5, 9), zone);
        // The difference is (zone - 8) * 3600. In zone 0 the clock shows 21:05:09, which counted
        // as UTC+8 means 13:05:09 UTC, 28800 seconds behind the real instant; zone 9.5 gives 1.5
        // hours, or 5400.
        Assert.Equal(gameMinusUnix, Sys.NowTimeStamp - SUtility.Stamp_NowDateTime);
        Assert.Equal(SUtility.Stamp_NowDateTime, new DateTimeOffset(g.Host.Clock.UtcNow).ToUnixTimeSeconds());
        Assert.Equal(SUtility.Stamp_NowDateTime, SUtility.DateTimeToStamp(DateTimeExt.LocalNow));
        Assert.Equal(new DateTime(2026, 7, 14, 21, 5, 9), Sys.NowTime);
        Assert.Equal((2026, 7, 14), (Sys.CurrentYear, Sys.CurrentMonth, Sys.CurrentDay));
        Assert.Equal(DateTimeExt.ToTimeStamp(new DateTime(2026, 7, 14)), Sys.TodayStart);
        // The end of a day is its last second, 23:59:59, and not the next midnight.
        Assert.Equal(Sys.TodayStart + 86399, Sys.TodayEnd);
        // The Unix end of the day matches the game's only where the two stamps agree.
        Assert.Equal(Sys.TodayEnd - gameMinusUnix, SUtility.ZeroStamp(DateTimeExt.LocalNow));
    }

    [Fact]
    public void Stamps_convert_both_ways_and_truncate_toward_zero()
    {
        Assert.Equal(0, DateTimeExt.ToTimeStamp(DateTimeExt.BaseDataTime));
        Assert.Equal(0, DateTimeExt.ToTimeStamp(DateTimeExt.BaseDataTime.AddMilliseconds(999)));
        // Rounding down would give -1 here and -2 for the -1.5 seconds below.
        Assert.Equal(0, DateTimeExt.ToTimeStamp(DateTimeExt.BaseDataTime.AddMilliseconds(-999)));
        Assert.Equal(-1, DateTimeExt.ToTimeStamp(DateTimeExt.BaseDataTime.AddSeconds(-1.5)));
        var when = new DateTime(2031, 12, 31, 23, 59, 59);
        long stamp = DateTimeExt.ToTimeStamp(when);
        Assert.Equal(when, DateTimeExt.ToDateTime(stamp));
        Assert.Equal(DateTimeExt.ToTimeStamp(when.Date), DateTimeExt.GetDayStart(stamp));
        // The stamp is already at 23:59:59, so the day's end is the stamp itself.
        Assert.Equal(stamp, DateTimeExt.GetDayEnd(stamp));
        Assert.Equal(stamp - 86399, DateTimeExt.GetDayStart(stamp));
        // A UTC date-time is read as the calendar time it shows.
        Assert.Equal(stamp, DateTimeExt.ToTimeStamp(DateTime.SpecifyKind(when, DateTimeKind.Utc)));
    }

    [Fact]
    public void Time_spans_and_Unix_stamps_follow_the_engine_clock_not_the_machine()
    {
        using var g = At(new DateTime(2001, 2, 3, 4, 5, 6), zoneHours: 3);
        long then = Sys.NowTimeStamp;
        g.Host.Clock.Advance(TimeSpan.FromHours(30));
        Assert.Equal(30 * 3600, DateTimeExt.GetTimeSpan(then));
        // 04:05:06 on the 3rd plus 30 hours is 10:05:06 on the 4th, which in UTC+3 is 07:05:06
        // UTC.
        Assert.Equal(new DateTimeOffset(2001, 2, 4, 7, 5, 6, TimeSpan.Zero).ToUnixTimeSeconds(), SUtility.Stamp_NowDateTime);
        Assert.Equal(new DateTimeOffset(2001, 2, 4, 23, 59, 59, TimeSpan.FromHours(3)).ToUnixTimeSeconds(),
            SUtility.ZeroStamp(DateTimeExt.LocalNow));
    }

    [Fact]
    public void Unix_stamps_of_local_times_in_a_daylight_saving_zone()
    {
        TimeZoneInfo zone;
        // Skip ends the test by throwing; the return is there so that zone counts as assigned
        // after the catch.
        try { zone = TimeZoneInfo.FindSystemTimeZoneById("America/New_York"); }
        catch (TimeZoneNotFoundException) { Assert.Skip("no time zone database on this machine"); return; }
        using var g = new GameHost();
        g.Host.Clock.TimeZone = zone;
        // Summer and winter offsets, and 02:30 on the spring-forward day, which the wall clock skips.
        Assert.Equal(new DateTimeOffset(2026, 7, 1, 12, 0, 0, TimeSpan.FromHours(-4)).ToUnixTimeSeconds(),
            SUtility.Stamp_TimeToStamp(new DateTime(2026, 7, 1, 12, 0, 0)));
        Assert.Equal(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.FromHours(-5)).ToUnixTimeSeconds(),
            SUtility.Stamp_TimeToStamp(new DateTime(2026, 1, 1, 12, 0, 0)));
        // The skipped time is taken with the winter offset of -5, which makes it 07:30 UTC.
        Assert.Equal(new DateTimeOffset(2026, 3, 8, 2, 30, 0, TimeSpan.FromHours(-5)).ToUnixTimeSeconds(),
            SUtility.Stamp_TimeToStamp(new DateTime(2026, 3, 8, 2, 30, 0)));
        // The game stamp keeps 86400 seconds per local day through the change.
        Assert.Equal(86400, DateTimeExt.ToTimeStamp(new DateTime(2026, 3, 9)) - DateTimeExt.ToTimeStamp(new DateTime(2026, 3, 8)));
    }
}
