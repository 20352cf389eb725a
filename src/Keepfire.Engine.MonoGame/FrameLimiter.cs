namespace Keepfire.Engine.MonoGame;

/// <summary>
/// Holds the window to a frame rate whatever vsync does (a virtual display, some drivers and remote
/// desktops never block on present): frames are due on a fixed beat and the host sleeps until the next one.
/// A frame that comes late moves the beat instead of being followed by a burst of catch-up frames.
/// Times are stopwatch ticks, so the schedule can be checked without a clock.
/// </summary>
public sealed class FrameLimiter
{
    public const int UnknownRefreshRate = 60;
    public const int BackgroundRate = 5;

    readonly long ticksPerSecond;
    long next;
    bool started;

    public FrameLimiter(long ticksPerSecond) => this.ticksPerSecond = ticksPerSecond;

    /// <summary>Frames a second now; 0 means no limit.</summary>
    public int Rate { get; private set; }

    /// <summary>
    /// The rate for these conditions: no limit when 0 was chosen; in the background (unfocused or
    /// minimised, the game paused) a few frames a second; otherwise the chosen limit, else the display's
    /// refresh rate, else 60.
    /// </summary>
    public static int ChooseRate(int? chosen, int displayRefresh, bool background)
    {
        if (chosen is <= 0) return 0;
        if (background) return BackgroundRate;
        if (chosen is int c) return c;
        return displayRefresh is >= 24 and <= 1000 ? displayRefresh : UnknownRefreshRate;
    }

    public void SetRate(int rate)
    {
        if (rate == Rate) return;
        Rate = rate;
        // A new beat starts from the next frame.
        started = false;
    }

    /// <summary>Ticks to wait before starting the frame, at <paramref name="now"/>; 0 when it is due.</summary>
    public long TicksToWait(long now)
    {
        if (Rate <= 0) return 0;
        long period = ticksPerSecond / Rate;
        if (!started)
        {
            started = true;
            next = now + period;
            return 0;
        }
        if (now >= next)
        {
            // Late by more than a frame: start the beat again from now.
            next = now - next >= period ? now + period : next + period;
            return 0;
        }
        long wait = next - now;
        next += period;
        return wait;
    }
}
