using Keepfire.Core;
using Keepfire.Engine.Hosting;
using Keepfire.UI;

namespace Keepfire.Tests.Core;

/// <summary>The launch dialogs of a real start: offline income half a second after the board, then the sign-in.</summary>
public sealed class LaunchDialogsTests
{
    [Theory]
    // tutorial step (null: no tutorial), hours away -> the offline dialog and the sign-in open
    [InlineData(null, 2, true, true)]
    [InlineData(-1, 2, true, true)]
    [InlineData(null, 0, false, true)]
    [InlineData(3, 2, false, false)]
    public void After_the_tutorial_the_offline_income_opens_half_a_second_after_the_board_then_the_sign_in(int? step, int hours, bool offline, bool signIn)
    {
        var clock = new Keepfire.Engine.Time.ManualWallClock(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        long stamp = DateTimeExt.ToTimeStamp(Keepfire.Engine.Time.WallClockExtensions.LocalNow(clock)) - hours * 3600L;
        using var g = new GameHost(prepareData: d => File.WriteAllText(Path.Combine(d, SaveDataFile.FileName),
            "{\"ModPlayer\":{\"Coin\":0,\"OfflineTime\":" + stamp + "}}"));
        g.Host.Clock.UtcNow = clock.UtcNow;
        TitleScene.Register(g.Engine);
        g.Engine.Scenes.LoadNow(TitleScene.Name);
        var client = GameStart.Run(g.Engine, g.Platform);
        if (step is { } s) client.Cannon.NowToturial = () => s;
        var order = new List<string>();
        float boardAt = -1, t = 0;
        client.Seams.BoardShown.Fill(() => boardAt = t);
        client.Seams.SignInDue.Fill(() => true);
        float signInAt = -1;
        // The sign-in opens right after the offline dialog, in the same frame: it finds that dialog on top.
        client.Seams.OpenSignIn.Fill(() =>
        {
            signInAt = t;
            order.Add(ModMenu.Ins?.TopGroup?.Find<OfflineRewardDialog>() is null ? "sign-in" : "sign-in over offline");
        });
        for (int frame = 0; frame < 120; frame++)
        {
            g.Host.Step();
            t += HeadlessHost.DefaultFrame;
        }
        Assert.True(boardAt >= 0);
        Assert.Equal(offline, ModMenu.Ins?.TopGroup?.Find<OfflineRewardDialog>() is not null);
        Assert.Equal(signIn ? new[] { offline ? "sign-in over offline" : "sign-in" } : Array.Empty<string>(), order);
        if (signIn) Assert.True(signInAt - boardAt >= GameStart.LaunchDialogsDelay - 0.001f, "opened " + (signInAt - boardAt) + " s after the board");
        Assert.Equal(offline ? client.Player.NowOfflineReward : 0, client.Player.Coin);
        if (offline) Assert.True(client.Player.Coin > 0);
        // The headless host has no font files; the dialog's texts say so, nothing else may fail.
        Assert.DoesNotContain(g.Errors(), e => !e.Message.StartsWith("font file missing", StringComparison.Ordinal));
    }

    public enum Launch { First, Later, LaterInTutorial }

    /// <summary>
    /// The real modules, not their seams: a first launch has no save, so no time away and the first day's
    /// sign-in; a later one pays two hours away and finds yesterday's sign-in, so the sign-in opens over
    /// the offline dialog; during the tutorial neither opens.
    /// </summary>
    [Theory]
    [InlineData(Launch.First)]
    [InlineData(Launch.Later)]
    [InlineData(Launch.LaterInTutorial)]
    public void The_launch_opens_the_offline_income_then_the_sign_in_over_it(Launch launch)
    {
        var clock = new Keepfire.Engine.Time.ManualWallClock(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        long now = DateTimeExt.ToTimeStamp(Keepfire.Engine.Time.WallClockExtensions.LocalNow(clock));
        using var g = new GameHost(prepareData: launch == Launch.First ? null : d => File.WriteAllText(Path.Combine(d, SaveDataFile.FileName),
            "{\"ModPlayer\":{\"Coin\":100,\"OfflineTime\":" + (now - 2 * 3600) + "},\"DailySign\":{\"LastSignTime\":" + (now - 86400) + ",\"SignDayNum\":1}}"));
        g.Host.Clock.UtcNow = clock.UtcNow;
        TitleScene.Register(g.Engine);
        g.Engine.Scenes.LoadNow(TitleScene.Name);
        var client = GameStart.Run(g.Engine, g.Platform);
        if (launch == Launch.LaterInTutorial) client.Cannon.NowToturial = () => 3;
        float t = 0, boardAt = -1, offlineAt = -1, signAt = -1;
        client.Seams.BoardShown.Fill(() => boardAt = t);
        for (int frame = 0; frame < 120; frame++)
        {
            g.Host.Step();
            t += Keepfire.Engine.Hosting.HeadlessHost.DefaultFrame;
            var groups = ModMenu.Ins?.TopPage?.Groups;
            if (groups is null) continue;
            int offline = groups.FindIndex(x => x.Find<OfflineRewardDialog>() is not null);
            int sign = groups.FindIndex(x => x.Find<DailySignDialog>() is not null);
            if (offline >= 0 && offlineAt < 0) offlineAt = t;
            if (sign >= 0 && signAt < 0)
            {
                signAt = t;
                // Opened over the offline dialog, not under it.
                if (offline >= 0) Assert.True(sign > offline, "the sign-in opened under the offline dialog");
            }
        }
        Assert.True(boardAt >= 0, "the board was never shown");
        switch (launch)
        {
            case Launch.First:
                Assert.Equal(-1, offlineAt);
                Assert.Equal(Keepfire.Economy.PlayerModule.StartCoin, client.Player.Coin);
                Assert.True(signAt - boardAt >= GameStart.LaunchDialogsDelay - 0.001f, "the sign-in opened " + (signAt - boardAt) + " s after the board");
                break;
            case Launch.Later:
                Assert.Equal(offlineAt, signAt);
                Assert.True(signAt - boardAt >= GameStart.LaunchDialogsDelay - 0.001f, "the dialogs opened " + (signAt - boardAt) + " s after the board");
                Assert.True(client.Player.NowOfflineReward > 0);
                Assert.Equal(100 + client.Player.NowOfflineReward, client.Player.Coin);
                break;
            default:
                Assert.Equal(-1, offlineAt);
                Assert.Equal(-1, signAt);
                Assert.Equal(100, client.Player.Coin);
                Assert.False(client.Sign.HasShowDailySign);
                break;
        }
        Assert.DoesNotContain(g.Errors(), e => !e.Message.StartsWith("font file missing", StringComparison.Ordinal));
    }
}
