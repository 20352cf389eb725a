/*
 * Boots the game in a test host and checks when the content-update service is asked for an update,
 * and what the menu does with the answers. Launch writes the settings file before the host starts
 * and returns once the client is initialised; the tests then read UpdateManager and the static
 * ModMenu.Ins that the start-up leaves in place. Time passes only as the host steps frames or a
 * test moves its clock, and CheckRequests is the measure of whether a check was made. The last
 * test uses the same settings file to shift the game's time.
 */
using Keepfire.Core;
using Keepfire.Core.Update;
using Keepfire.Framework.Json;
using Keepfire.Platform.Desktop;
using Keepfire.UI;

namespace Keepfire.Tests.Core;

/// <summary>The content-update service at start-up and on a return to the front, switched off and on.</summary>
public sealed class UpdateServiceTests
{
    /// <summary>
    /// Records each callback as a short word, so one assertion on an empty list shows that no
    /// callback of any kind arrived.
    /// </summary>
    sealed class Ear : IUpdateListener
    {
        public readonly List<string> Heard = new();
        public void OnPassUpdate() => Heard.Add("pass");
        public void OnFindMainUpdate(string info) => Heard.Add("main");
        public void OnFindPatchUpdate(string info, float size) => Heard.Add("patch");
        public void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch) => Heard.Add("progress");
        public void OnPatchDownloadFail(string error) => Heard.Add("fail");
        public void OnPatchDownloadFinish() => Heard.Add("finish");
        public void OnVerifyStart() => Heard.Add("verify");
        public void OnVerifyFail() => Heard.Add("verify fail");
        public void OnVerifySuccess() => Heard.Add("verified");
        public void OnError(string error) => Heard.Add("error");
    }

    /// <summary>
    /// Matched as a substring of the logged message: its absence shows the switched-off service
    /// stayed silent, its count shows how often the switched-on one spoke.
    /// </summary>
    const string NoServer = "[UpdateManager]content updates are switched on, but this build has no update server";

    /// <summary>
    /// Null settings leave the settings file unwritten, so the defaults apply. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
    static (GameHost g, Client client) Launch(string? settings)
    {
        var g = new GameHost(prepareData: settings is null ? null : d => File.WriteAllText(Path.Combine(d, DesktopSettings.FileName), settings));
        TitleScene.Register(g.Engine);
        g.Engine.Scenes.LoadNow(TitleScene.Name);
        // Registered with an empty builder before the game starts, so the main scene's name is
        // known but entering it builds nothing.
        g.Engine.Scenes.Register(Client.MainSceneName, _ => { });
        var client = GameStart.Run(g.Engine);
        Assert.True(g.Host.StepUntil(() => Client.IsInited, 30));
        // A few more frames after initialisation, so that work left to the first frames is done
        // before a test looks.
        g.Host.StepFrames(3);
        return (g, client);
    }

    static void ReturnToFront(GameHost g)
    {
        g.Engine.Pause();
        g.Engine.Resume();
        // One frame after resuming, so a check put off to the next frame would also be counted.
        g.Host.Step();
    }

    [Fact]
    public void Switched_off_by_default_nothing_is_checked_at_launch_or_on_a_return_to_the_front()
    {
        var (g, _) = Launch(null);
        using (g)
        {
            var updates = UpdateManager.For(g.Engine);
            Assert.Same(updates, UpdateManager.Ins);
            Assert.False(updates.isEnable);
            Assert.Equal(-1, updates.PatchVersionCode);
            var menu = ModMenu.Ins!;
            Assert.Equal(0, menu.passUpdateTime);

            // A check long overdue, a return to the front, and direct calls: the service stays silent.
            menu.passUpdateTime = 1;
            ReturnToFront(g);
            menu.CheckUpdateIfNeed();
            var ear = new Ear();
            // The .invalid domain is reserved and never resolves, so even a request that got out
            // would reach no server.
            updates.CheckUpdate("http://updates.invalid/", new JObject(), ear);
            updates.GoToMainUpdate();
            updates.GotoPatchUpdate();
            g.Host.StepFrames(3);
            Assert.Equal(0, updates.CheckRequests);
            Assert.Empty(ear.Heard);
            Assert.Equal(0, menu.hasPatch);
            Assert.False(g.Logged(NoServer));
            Assert.Empty(g.Errors());
        }
    }

    [Fact]
    public void Switched_on_it_is_asked_at_launch_and_again_on_a_return_only_after_a_pass_and_three_hours()
    {
        var (g, _) = Launch("{\"ContentUpdates\":true}");
        using (g)
        {
            var updates = UpdateManager.For(g.Engine);
            var menu = ModMenu.Ins!;
            Assert.True(updates.isEnable);
            // Asked once at launch, by the layer; this build has no server and says so.
            Assert.Equal(1, updates.CheckRequests);
            Assert.Same(menu, updates.Listener);
            Assert.Equal("desktop", updates.CustomData["pkgType"].OptString());
            Assert.NotEqual("", updates.CustomData["udid"].OptString());

            // Never passed: a return to the front asks nothing.
            ReturnToFront(g);
            Assert.Equal(1, updates.CheckRequests);
            // Passed: nothing within three hours, then the next return asks again.
            menu.OnPassUpdate();
            Assert.NotEqual(0, menu.passUpdateTime);
            // Two hours after the pass the count stays at 1; a further hour and a half makes 3.5,
            // past the three-hour wait, and the next return raises it to 2.
            g.Host.Clock.UtcNow += TimeSpan.FromHours(2);
            ReturnToFront(g);
            Assert.Equal(1, updates.CheckRequests);
            g.Host.Clock.UtcNow += TimeSpan.FromHours(1.5);
            ReturnToFront(g);
            Assert.Equal(2, updates.CheckRequests);
            // Two requests but one log line: the missing server is reported the first time only.
            Assert.Equal(1, g.Engine.Logger.Entries().Count(e => e.Message.Contains(NoServer, StringComparison.Ordinal)));

            menu.OnFindPatchUpdate("p7", 1.5f);
            Assert.True(g.Logged("Find patch: p7, 1.5"));
            Assert.Equal(1, menu.hasPatch);
            // Must come before OnError, which itself logs an error and would fail this assertion.
            Assert.Empty(g.Errors());
            menu.OnError("boom");
            Assert.Contains(g.Errors(), e => e.Message.Contains("热更新出错: boom", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_patch_in_place_restarts_the_game_when_the_next_check_passes()
    {
        var (g, client) = Launch("{\"ContentUpdates\":true}");
        using (g)
        {
            var menu = ModMenu.Ins!;
            // Finding a patch sets hasPatch to 1; the pass that follows must clear it and bring
            // the running client down within three frames.
            menu.OnFindPatchUpdate("p1", 2);
            menu.OnPassUpdate();
            Assert.Equal(0, menu.hasPatch);
            g.Host.StepFrames(3);
            // This is the client that Launch returned, so its destruction is what shows the
            // restart.
            Assert.True(client.IsDestroyed, "the hub was not restarted");
        }
    }

    [Theory]
    [InlineData(5, 5 * 3600)]
    [InlineData(-3, -3 * 3600)]
    [InlineData(0, 0)]
    public void The_clock_offset_setting_moves_the_time_the_game_reads(double hours, long seconds)
    {
        // The invariant culture keeps the number valid JSON on machines whose culture writes a
        // decimal comma or another minus sign.
        using var g = new GameHost(prepareData: d => File.WriteAllText(Path.Combine(d, DesktopSettings.FileName),
            "{\"ClockOffsetHours\":" + hours.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}"));
        // Read from the host's clock before the game starts, as the base the offset is measured
        // from.
        long real = DateTimeExt.ToTimeStamp(Keepfire.Engine.Time.WallClockExtensions.LocalNow(g.Host.Clock));
        TitleScene.Register(g.Engine);
        g.Engine.Scenes.LoadNow(TitleScene.Name);
        g.Engine.Scenes.Register(Client.MainSceneName, _ => { });
        var client = GameStart.Run(g.Engine);
        Assert.True(g.Host.StepUntil(() => Client.IsInited, 30));
        // Start-up frames may move the clock on, hence two seconds of slack upwards only: an
        // offset of 5 hours must give 18000 to 18002.
        Assert.InRange(client.System.NowTimeStamp - real, seconds, seconds + 2);
        Assert.Empty(g.Errors());
    }
}
