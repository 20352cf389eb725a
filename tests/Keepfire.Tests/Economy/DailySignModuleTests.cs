/*
 * Runs the daily sign-in through a started client and checks its status, day count, payout and red
 * dot as the local date moves. Fixture holds the host and the current client; its wall clock
 * stands still unless a test sets it. A test moves to another day either with SetLocal, which runs
 * the game's day test on the live client, or with Relaunch, which saves, destroys the client and
 * starts a new one on the written save. Payouts are compared with Table, indexed by the days
 * already signed.
 */
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Tests.Core.Time;

namespace Keepfire.Tests.Economy;

/// <summary>The sign-in through the real hub, table and save file, on a fake wall clock in a chosen zone.</summary>
public sealed class DailySignModuleTests
{
    sealed class Fixture : IDisposable
    {
        public readonly GameHost G;
        /// <summary>
        /// Not readonly: Relaunch replaces it. Read it through the fixture each time, since a copy
        /// kept across a relaunch is the destroyed client.
        /// </summary>
        public Client Client;

        public Fixture(double zoneHours, DateTime local, string? sign = null)
        {
            G = new GameHost(null, sign is null ? null : d => File.WriteAllText(Path.Combine(d, SaveDataFile.FileName), "{\"DailySign\":" + sign + "}"));
            // Stepping frames must not move the wall clock, or times such as 23:59 could slip into
            // the next day. The zone is set before the local time, which is meant in that zone,
            // and both before the client starts and reads the day.
            G.Host.ClockFollowsFrames = false;
            G.Host.Clock.TimeZone = ClockTests.Zone(zoneHours);
            G.Host.Clock.SetLocal(local);
            Client = G.StartClient();
        }

        public DailySignModule Sign => Client.Sign;

        public void SetLocal(DateTime local)
        {
            G.Host.Clock.SetLocal(local);
            Client.Game.isTomorrow(); // the game's day test, as the timer runs it
        }

        /// <summary>Quits and starts again on the save just written, at <paramref name="local"/>.</summary>
        public void Relaunch(DateTime local)
        {
            // The order matters: the save is flushed before the client is destroyed, a frame lets
            // the destruction finish, and the clock moves before the new client starts, so the new
            // day is first seen at launch.
            Client.Save(null);
            Client.Flush();
            Client.Destroy();
            G.Host.Step();
            G.Host.Clock.SetLocal(local);
            Client = G.StartClient();
        }

        /// <summary>Diamonds paid by one sign-in.</summary>
        public int Paid(bool video)
        {
            // Measured as a difference, so the diamonds the player already holds do not matter. It
            // also asserts that the sign-in was accepted.
            int before = Client.Player.Diamond;
            Assert.True(Sign.Sign(video));
            return Client.Player.Diamond - before;
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Diamonds expected for days 1 to 7. DayNum counts days already signed, so before a sign-in
    /// Table[DayNum] is the reward due: with DayNum 3 it is 25.
    /// </summary>
    static readonly int[] Table = { 10, 15, 20, 25, 30, 40, 60 };

    [Theory]
    [InlineData(8)]
    [InlineData(0)]
    [InlineData(-5)]
    public void One_sign_in_per_local_calendar_day_23_59_and_00_01_are_two_days(double zone)
    {
        using var f = new Fixture(zone, new DateTime(2026, 3, 1, 23, 59, 0));
        Assert.Equal((DailyStatus.CanGet, 0), (f.Sign.DailyStatus, f.Sign.DayNum)); // first launch: day 1 is today's
        Assert.True(f.Sign.NotifyMark.IsNotify);
        Assert.True(f.Client.System.MainLeftNotifyMark.IsNotify);
        Assert.Equal(Table[0], f.Paid(false));
        Assert.Equal((DailyStatus.AlreadyGet, 1, false), (f.Sign.DailyStatus, f.Sign.DayNum, f.Sign.NotifyMark.IsNotify));

        int diamonds = f.Client.Player.Diamond;
        Assert.False(f.Sign.Sign(true)); // the limit holds when paying, whatever asks
        Assert.Equal(diamonds, f.Client.Player.Diamond);

        // Only two minutes after the first sign-in, yet a new calendar day: the date decides, not
        // 24 hours elapsed.
        f.SetLocal(new DateTime(2026, 3, 2, 0, 1, 0));
        Assert.Equal(DailyStatus.CanGet, f.Sign.DailyStatus);
        Assert.True(f.Sign.NotifyMark.IsNotify); // lit again by the day change
        // Day 2 pays 15, doubled to 30.
        Assert.Equal(Table[1] * 2, f.Paid(true)); // the video doubles
        Assert.Equal(2, f.Sign.DayNum);

        // Almost 24 hours after the second sign-in but still the same date, so nothing is due.
        f.SetLocal(new DateTime(2026, 3, 2, 23, 59, 59));
        Assert.Equal(DailyStatus.AlreadyGet, f.Sign.DailyStatus);
        Assert.Empty(f.G.Errors());
    }

    [Fact]
    public void A_sign_in_is_saved_in_its_order_and_read_back_after_a_relaunch()
    {
        using var f = new Fixture(8, new DateTime(2026, 3, 1, 10, 0, 0));
        f.Sign.Sign(false);
        long stamp = f.Sign.LastSignTime;
        Assert.Equal(f.Client.System.NowTimeStamp, stamp);
        // Eight hours later on the same date, so the reward must still read as taken.
        f.Relaunch(new DateTime(2026, 3, 1, 18, 0, 0));
        var saved = f.G.ReadSave()["DailySign"].AsObject();
        // Compares the keys in sequence, so the order in which they are written is checked as
        // well.
        Assert.Equal(new[] { "LastSignTime", "SignDayNum" }, saved.Keys);
        Assert.Equal((stamp, 1), (saved["LastSignTime"].AsLong(), saved["SignDayNum"].AsInt()));
        Assert.Equal((DailyStatus.AlreadyGet, 1, stamp), (f.Sign.DailyStatus, f.Sign.DayNum, f.Sign.LastSignTime));
        Assert.False(f.Sign.NotifyMark.IsNotify);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(0)]
    [InlineData(-5)]
    public void Missed_days_break_nothing_the_next_sign_in_takes_the_next_day(double zone)
    {
        using var f = new Fixture(zone, new DateTime(2026, 3, 1, 12, 0, 0));
        for (int day = 0; day < 3; day++)
        {
            f.SetLocal(new DateTime(2026, 3, 1 + day, 12, 0, 0));
            Assert.Equal(Table[day], f.Paid(false));
        }
        f.Relaunch(new DateTime(2026, 3, 8, 9, 0, 0)); // four whole days missed
        // The last sign-in was on 3 March, so 4 to 7 March were missed. The count stays at 3 and
        // signing is still allowed; the next reward is the fourth, 25, not the first.
        Assert.Equal((DailyStatus.Break, 3), (f.Sign.DailyStatus, f.Sign.DayNum));
        Assert.True(f.Sign.CanSign);
        Assert.True(f.Sign.NotifyMark.IsNotify);
        Assert.Equal(Table[3], f.Paid(false));
        Assert.Equal((DailyStatus.AlreadyGet, 4), (f.Sign.DailyStatus, f.Sign.DayNum));
    }

    [Fact]
    public void After_the_seventh_day_the_cycle_waits_out_the_day_then_starts_again_at_day_1()
    {
        using var f = new Fixture(0, new DateTime(2026, 3, 1, 12, 0, 0));
        for (int day = 0; day < 7; day++)
        {
            f.SetLocal(new DateTime(2026, 3, 1 + day, 12, 0, 0));
            Assert.Equal(Table[day], f.Paid(false));
        }
        f.Sign.CheckSign(); // the dialog's check on the same day keeps all seven ticks
        Assert.Equal((DailyStatus.AlreadyGet, 7), (f.Sign.DailyStatus, f.Sign.DayNum));
        // A relaunch on the evening of the seventh day must not start the new cycle early.
        f.Relaunch(new DateTime(2026, 3, 7, 20, 0, 0));
        Assert.Equal(7, f.Sign.DayNum);

        // Midnight exactly already belongs to the new day: the count drops from 7 to 0 and the
        // first reward, 10, is due again.
        f.SetLocal(new DateTime(2026, 3, 8, 0, 0, 0));
        f.Sign.CheckSign();
        Assert.Equal((DailyStatus.CanGet, 0, Table[0]), (f.Sign.DailyStatus, f.Sign.DayNum, f.Sign.TodayReward));
        Assert.Equal(Table[0], f.Paid(false));
    }

    [Theory]
    // saved "DailySign" -> day count read, status at noon on 2026-03-10 (UTC+8)
    [InlineData("5", 0, DailyStatus.CanGet)]
    [InlineData("{}", 0, DailyStatus.CanGet)]
    [InlineData("{\"LastSignTime\":\"x\",\"SignDayNum\":-4}", 0, DailyStatus.CanGet)]
    [InlineData("{\"LastSignTime\":1,\"SignDayNum\":99}", 0, DailyStatus.Break)] // a full cycle long ago starts again
    [InlineData("{\"LastSignTime\":4102444800,\"SignDayNum\":2}", 2, DailyStatus.AlreadyGet)] // a stamp in 2100: a clock set back signs nothing
    public void A_damaged_save_reads_as_a_valid_cycle(string saved, int dayNum, DailyStatus status)
    {
        // The save is written before the launch, so these values are what the client makes of it
        // while loading, without logging an error.
        using var f = new Fixture(8, new DateTime(2026, 3, 10, 12, 0, 0), saved);
        Assert.Equal((dayNum, status), (f.Sign.DayNum, f.Sign.DailyStatus));
        Assert.Empty(f.G.Errors());
    }

    [Fact]
    public void The_launch_seam_says_due_until_shown_or_signed()
    {
        using var f = new Fixture(0, new DateTime(2026, 3, 1, 12, 0, 0));
        // One delegate is fetched and called repeatedly, so it must read the current state on each
        // call, not the state when it was fetched.
        var due = f.Client.Seams.SignInDue.Reach()!;
        Assert.True(due());
        f.Sign.HasShowDailySign = true;
        Assert.False(due());
        // Reset so that the last answer of false can come only from the sign-in, not from the
        // dialog having been shown.
        f.Sign.HasShowDailySign = false;
        f.Sign.Sign(false);
        Assert.False(due());
    }
}
