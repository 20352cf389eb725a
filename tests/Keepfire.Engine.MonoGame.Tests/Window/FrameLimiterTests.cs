using Keepfire.Engine.MonoGame;

namespace Keepfire.Engine.Tests.Window;

public sealed class FrameLimiterTests
{
    [Theory]
    [InlineData(null, 0, false, 60)]    // refresh rate unknown
    [InlineData(null, 144, false, 144)]
    [InlineData(null, 5000, false, 60)] // a display that reports nonsense
    [InlineData(30, 144, false, 30)]    // --fps 30
    [InlineData(0, 60, false, 0)]       // --fps 0: no limit
    [InlineData(null, 144, true, FrameLimiter.BackgroundRate)]
    [InlineData(30, 60, true, FrameLimiter.BackgroundRate)]
    [InlineData(0, 60, true, 0)]        // no limit means none, in the background too
    public void The_rate_is_the_chosen_limit_else_the_display_else_60_and_a_few_in_the_background(int? chosen, int refresh, bool background, int expected) =>
        Assert.Equal(expected, FrameLimiter.ChooseRate(chosen, refresh, background));

    // A minute of frames that each take a fifth of the period to make: the beat holds to the rate.
    [Theory]
    [InlineData(60, 2)]
    [InlineData(60, 9)]
    [InlineData(5, 1)]
    public void A_minute_holds_the_rate_whatever_the_frames_cost(int rate, int workTicks)
    {
        const long perSecond = 600 * 60;
        var limiter = new FrameLimiter(perSecond);
        limiter.SetRate(rate);
        long now = 0;
        int frames = 0;
        while (now < 60 * perSecond)
        {
            now += limiter.TicksToWait(now);
            frames++;
            now += workTicks * perSecond / 600;
        }
        Assert.InRange(frames, rate * 60, rate * 60 + 1);
    }

    [Fact]
    public void A_late_frame_moves_the_beat_instead_of_bringing_a_burst_of_frames()
    {
        var limiter = new FrameLimiter(600);
        limiter.SetRate(60); // a frame every 10 ticks
        Assert.Equal(0, limiter.TicksToWait(0));
        Assert.Equal(7, limiter.TicksToWait(3));
        // Slightly late: the beat keeps its place (due at 20, then 30).
        Assert.Equal(0, limiter.TicksToWait(22));
        Assert.Equal(5, limiter.TicksToWait(25));
        // Far behind (a long save): no catching up, the next frame is a whole period on.
        Assert.Equal(0, limiter.TicksToWait(95));
        Assert.Equal(10, limiter.TicksToWait(95));
        Assert.Equal(0, new FrameLimiter(600).TicksToWait(5));
    }
}
