using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Economy;

/// <summary>Offline income through the real hub and tables, the idle time set on the fake wall clock.</summary>
public sealed class OfflineRewardTests
{
    // Rank 1 fights enemies of 10 to 20 life: S = 30, paid in single precision as the rate was tuned.
    static double Expected(float s, float hours) => Math.Truncate((double)(s * 0.5f * 90f * 0.8f * 8.571428f * 60f * hours));

    sealed class Fixture : IDisposable
    {
        public readonly GameHost G;
        public readonly Client Client;

        public Fixture(string? assets = null, int diamonds = 0)
        {
            G = new GameHost(assets, d => File.WriteAllText(Path.Combine(d, SaveDataFile.FileName),
                "{\"ModPlayer\":{\"Coin\":0,\"Diamond\":" + diamonds + ",\"CurrentRank\":1,\"OnceMaxRank\":1}}"));
            Client = G.StartClient();
        }

        public PlayerModule Player => Client.Player;
        public long Now => Client.System.NowTimeStamp;

        /// <summary>Stamps the last grant <paramref name="seconds"/> ago and makes the launch grant.</summary>
        public double AwayFor(long seconds)
        {
            Player.OfflineTime = Now - seconds;
            return Player.GrantOfflineAtLaunch();
        }

        public void Dispose() => G.Dispose();
    }

    [Theory]
    // seconds away -> hours paid (0: nothing, the stamp kept)
    [InlineData(29, 0f)]
    [InlineData(30, 30f / 3600f)]
    [InlineData(3600, 1f)]
    [InlineData(10 * 3600, 6f)]
    [InlineData(21 * 24 * 3600, 6f)]
    public void The_launch_grant_pays_the_idle_time_from_30_seconds_up_to_six_hours(long away, float hours)
    {
        using var f = new Fixture();
        long stamp = f.Now - away;
        double paid = f.AwayFor(away);
        Assert.Equal(Expected(30, hours), paid);
        Assert.Equal(paid, f.Player.Coin);
        if (hours == 0) Assert.Equal(stamp, f.Player.OfflineTime);
        else
        {
            Assert.Equal(f.Now, f.Player.OfflineTime);
            Assert.Equal(paid, f.Player.NowOfflineReward);
        }
    }

    [Fact]
    public void A_clock_set_forward_by_weeks_pays_the_cap_once_and_a_clock_set_back_pays_nothing()
    {
        using var f = new Fixture();
        f.Player.OfflineTime = f.Now;
        f.G.Host.Clock.Advance(TimeSpan.FromDays(30));
        double cap = Expected(30, 6);
        Assert.Equal(cap, f.Player.GrantOfflineAtLaunch());
        // The next launch a moment later: the stamp was renewed, nothing more.
        f.G.Host.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(0, f.Player.GrantOfflineAtLaunch());

        // The clock goes back a day: negative idle time, nothing paid, the stamp stays in the "future".
        long stamp = f.Player.OfflineTime;
        f.G.Host.Clock.Advance(TimeSpan.FromDays(-1));
        Assert.True(f.Player.GetOfflineTime() < 0);
        Assert.Equal(0, f.Player.GrantOfflineAtLaunch());
        Assert.Equal(stamp, f.Player.OfflineTime);
        Assert.Equal(cap, f.Player.Coin);
        Assert.Empty(f.G.Errors());

        // Once the clock has caught up past the stamp, income is counted from it again (5 s were before the set-back).
        f.G.Host.Clock.Advance(TimeSpan.FromDays(1) + TimeSpan.FromHours(1));
        Assert.Equal(Expected(30, 3605f / 3600f), f.Player.GrantOfflineAtLaunch());
    }

    [Fact]
    public void The_stamp_is_saved_and_a_hub_not_ready_or_without_a_stamp_has_no_idle_time()
    {
        using var f = new Fixture();
        f.AwayFor(3600);
        f.Client.Save(null);
        f.Client.Flush();
        Assert.Equal(f.Now, f.G.ReadSave()["ModPlayer"]["OfflineTime"].AsLong());
        f.Player.OfflineTime = 0;
        Assert.Equal(0, f.Player.GetOfflineTime());
        Assert.Equal(0, f.Player.GrantOfflineAtLaunch());
    }

    [Fact]
    public void Late_game_income_past_a_64_bit_count_is_held_whole_as_a_double()
    {
        string assets = GameHost.CopyOfAssets(Path.Combine(Path.GetTempPath(), "keepfire-assets-" + Guid.NewGuid().ToString("N")));
        try
        {
            string dataPath = Path.Combine(assets, "Data.json");
            var data = JObject.Parse(File.ReadAllText(dataPath))!;
            var row = data["Enemy"]["Values"].AsArray()[0].AsArray();
            row[2] = 1_000_000_000_000_000_000L;
            row[3] = 2_000_000_000_000_000_000L;
            File.WriteAllText(dataPath, data.ToJsonString());
            using var f = new Fixture(assets);
            double paid = f.AwayFor(10 * 3600);
            Assert.True(paid > long.MaxValue, "paid " + paid);
            Assert.Equal(Expected(3e18f, 6), paid);
            Assert.Equal(paid, f.Player.NowOfflineReward);
            Assert.Equal(paid, f.Player.Coin);
        }
        finally { Directory.Delete(assets, true); }
    }

    [Fact]
    public void The_double_option_pays_the_grant_once_more_for_diamonds_and_the_video_twice_more()
    {
        using var f = new Fixture(diamonds: 50);
        double grant = f.AwayFor(3600);
        int cost = f.Player.OfflineDoubleRewardCost;
        Assert.True(cost > 0);
        double told = 0;
        f.Player.DiamondGetOfflineReward(a => told = a);
        Assert.Equal(grant, told);
        Assert.Equal(2 * grant, f.Player.Coin);
        Assert.Equal(50 - cost, f.Player.Diamond);

        f.Player.AdsGetOfflineReward(a => told = a);
        Assert.Equal(2 * grant, told);
        Assert.Equal(4 * grant, f.Player.Coin);
    }
}
