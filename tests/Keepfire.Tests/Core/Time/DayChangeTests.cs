using Keepfire.Core;

namespace Keepfire.Tests.Core.Time;

/// <summary>
/// The day-change rule as the game module runs it: a 2-second timer on the hub's timer module compares
/// today's start with the stored end of the last known day; pause and quit run the test, then store now.
/// </summary>
public sealed class DayChangeTests
{
    sealed class DayWatch
    {
        readonly SystemModule sys;
        public long TodayTime235959;
        public readonly List<DateTime> Changes = new();

        public DayWatch(Client client)
        {
            sys = client.System;
            TodayTime235959 = sys.TodayEnd;
            client.Timer.AddUpdateTimer(2, () => isTomorrow());
        }

        public bool isTomorrow()
        {
            if (sys.TodayStart < TodayTime235959) return false;
            TodayTime235959 = sys.TodayEnd;
            Changes.Add(sys.NowTime);
            return true;
        }

        public void Pause()
        {
            isTomorrow();
            TodayTime235959 = sys.NowTimeStamp;
        }
    }

    // Frames of half a second of running time with the wall clock 20 s further each frame: checks every
    // third frame, the 2-second day test at every second check, so every 2 minutes of wall time.
    static readonly TimeSpan WallPerFrame = TimeSpan.FromSeconds(20);

    static void Run(GameHost g, TimeSpan wall)
    {
        long frames = wall.Ticks / WallPerFrame.Ticks;
        for (long i = 0; i < frames; i++)
        {
            g.Host.Clock.Advance(WallPerFrame);
            g.Host.Step(0.5f);
        }
    }

    static (GameHost, DayWatch) Start(double zoneHours, DateTime local)
    {
        var g = new GameHost();
        g.Engine.Time.MaxDeltaTime = 1;
        g.Host.ClockFollowsFrames = false;
        g.Host.Clock.TimeZone = ClockTests.Zone(zoneHours);
        g.Host.Clock.SetLocal(local);
        var client = g.StartClient();
        new Keepfire.Engine.Core.Node("Scene").AddComponent<UpdateFix>();
        return (g, new DayWatch(client));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_game_left_running_changes_day_once_at_each_local_midnight(double zone)
    {
        var (g, watch) = Start(zone, new DateTime(2026, 5, 10, 21, 0, 0));
        using var _ = g;
        Run(g, TimeSpan.FromHours(75)); // to 00:00 on the 14th: three midnights
        Assert.Equal(3, watch.Changes.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(new DateTime(2026, 5, 11 + i), watch.Changes[i].Date);
            Assert.True(watch.Changes[i].TimeOfDay < TimeSpan.FromMinutes(2), "late: " + watch.Changes[i]);
        }
    }

    [Theory]
    [InlineData(8)]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_pause_after_midnight_keeps_that_day_counted_and_the_next_one_comes(double zone)
    {
        var (g, watch) = Start(zone, new DateTime(2026, 12, 31, 23, 0, 0));
        using var _ = g;
        Run(g, TimeSpan.FromHours(3)); // past midnight into the new year, to 02:00
        Assert.Equal(new[] { new DateTime(2027, 1, 1) }, watch.Changes.Select(c => c.Date));

        watch.Pause();
        Run(g, TimeSpan.FromHours(6)); // back the same morning
        watch.Pause();
        Assert.Single(watch.Changes);

        Run(g, TimeSpan.FromHours(17)); // past the next midnight
        Assert.Equal(new[] { new DateTime(2027, 1, 1), new DateTime(2027, 1, 2) }, watch.Changes.Select(c => c.Date));
    }

    [Fact]
    public void Coming_back_on_a_later_day_after_a_quit_changes_the_day_at_the_first_test()
    {
        var (g, watch) = Start(-5, new DateTime(2026, 6, 1, 18, 0, 0));
        using var _ = g;
        watch.Pause(); // quit at 18:00
        g.Host.Clock.SetLocal(new DateTime(2026, 6, 2, 7, 0, 0));
        Run(g, TimeSpan.FromMinutes(8));
        Assert.Equal(new[] { new DateTime(2026, 6, 2) }, watch.Changes.Select(c => c.Date));
    }

    [Fact]
    public void In_UTC_plus_8_the_stored_end_of_day_is_the_same_number_as_before()
    {
        var (g, watch) = Start(8, new DateTime(2026, 5, 10, 12, 0, 0));
        using var _ = g;
        Assert.Equal(SUtility.ZeroStamp(DateTimeExt.LocalNow), watch.TodayTime235959);
    }
}
