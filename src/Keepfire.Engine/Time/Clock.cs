namespace Keepfire.Engine.Time;

/// <summary>
/// The wall clock the game reads for dates and time stamps. Game code never reads DateTime.Now itself,
/// so tests can move days and time zones.
/// </summary>
public interface IWallClock
{
    /// <summary>Current instant in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>The zone that turns the instant into local date and time.</summary>
    TimeZoneInfo TimeZone { get; }
}

public static class WallClockExtensions
{
    /// <summary>Local date and time of the clock's zone (Kind is Unspecified).</summary>
    public static DateTime LocalNow(this IWallClock clock) =>
        TimeZoneInfo.ConvertTimeFromUtc(clock.UtcNow, clock.TimeZone);
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo TimeZone => TimeZoneInfo.Local;
}

/// <summary>A clock that tests set and move by hand.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        TimeZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow { get; set; }
    public TimeZoneInfo TimeZone { get; set; }

    public void Advance(TimeSpan span) => UtcNow += span;

    /// <summary>Sets the clock so that the local time in its zone reads <paramref name="local"/>.</summary>
    public void SetLocal(DateTime local) =>
        UtcNow = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), TimeZone);
}
