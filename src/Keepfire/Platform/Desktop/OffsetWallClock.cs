using Keepfire.Engine.Time;

namespace Keepfire.Platform.Desktop;

/// <summary>Another clock moved by a fixed span: the desktop setting "ClockOffsetHours".</summary>
public sealed class OffsetWallClock(IWallClock inner, TimeSpan offset) : IWallClock
{
    public IWallClock Inner { get; } = inner;
    public TimeSpan Offset { get; } = offset;

    public DateTime UtcNow
    {
        get
        {
            var now = Inner.UtcNow;
            // Kept inside the calendar: a silly offset must not throw on every read of the time.
            if (Offset > TimeSpan.Zero && now > DateTime.MaxValue - Offset) return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
            if (Offset < TimeSpan.Zero && now < DateTime.MinValue - Offset) return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
            return DateTime.SpecifyKind(now + Offset, DateTimeKind.Utc);
        }
    }

    public TimeZoneInfo TimeZone => Inner.TimeZone;
}
