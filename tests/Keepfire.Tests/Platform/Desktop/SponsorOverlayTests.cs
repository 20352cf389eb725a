/*
 * Tests the sponsor card that stands in for video ads on the desktop, from the request through
 * countdown or skip to the replies. Run starts a complete client on a DesktopPlatform with a
 * chosen ad length, and Video asks for an ad through the client's ads module, logging both
 * callbacks into Replies. The tests then step frames and check the card, the paused time scale,
 * the muted music and the back key. The last test calls the platform directly, with ads set as not
 * ready.
 */
using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.UI;
using Keepfire.Framework.Json;
using Keepfire.Framework.Localization;
using Keepfire.Platform;
using Keepfire.Platform.Desktop;
using Keepfire.UI.Sound;

namespace Keepfire.Tests.Platform.Desktop;

public sealed class SponsorOverlayTests
{
    sealed class Run : IDisposable
    {
        public readonly GameHost G = new();
        public readonly DesktopPlatform Platform;
        public readonly Client Client;
        public readonly AudioManager Sound;
        public readonly List<string> Replies = new();

        /// <summary>
        /// AdSeconds is set before the platform is built from the settings. The constructor returns
        /// once the client is initialised, so a test can ask for an ad straight away.
        /// </summary>
        public Run(float seconds = 3)
        {
            LocalizationStartup.Run("en");
            var settings = DesktopSettings.Load(G.Engine);
            settings.Data["AdSeconds"] = seconds;
            Platform = new DesktopPlatform(G.Engine, settings);
            new Node("GameManager").AddComponent<GameManager>();
            Sound = AudioManager.Create();
            Client = Client.Create(Platform);
            Client.Init(null);
            Assert.True(G.Host.StepUntil(() => Client.Inited, 120));
        }

        /// <summary>
        /// Writes the callbacks in the order they run, with a missing reply as "null", so one list
        /// shows both order and content.
        /// </summary>
        public void Video() => Client.Ads!.ShowVideo(AdsModule.DefaultPlacement,
            r => Replies.Add("start " + (r?.ToJsonString() ?? "null")),
            r => Replies.Add("finish " + (r?.ToJsonString() ?? "null")));

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void A_video_runs_its_countdown_with_the_game_paused_and_the_back_key_swallowed_then_finishes_watched()
    {
        using var r = new Run(seconds: 3);
        Assert.True(r.Client.Ads!.IsVideoReady(""));
        var back = BackDispatcher.For(r.G.Engine);
        int unhandled = 0;
        back.Unhandled += () => unhandled++;
        r.Video();
        r.G.Host.StepFrames(3);
        var overlay = r.Platform.Sponsor!;
        Assert.Equal(new[] { "start {}" }, r.Replies);
        // Game time stands still while the card is up, so the countdown has to run on unscaled
        // time to end at all.
        Assert.Equal(0f, r.G.Engine.Time.TimeScale);
        Assert.True(r.Sound.MusciSource.Mute);
        Assert.Equal("3 s", overlay.txtCountdown.Text);

        back.Press();
        Assert.Equal(1, overlay.SwallowedBacks);
        Assert.Equal(0, unhandled);
        // A second ad while one runs finishes at once, unwatched.
        r.Client.Ads.ShowVideo(AdsModule.DefaultPlacement, null, x => r.Replies.Add("second " + x!.ToJsonString()));
        r.G.Host.StepFrames(2);
        // The refused request gets its own reply, and the first card carries on to its normal end
        // below.
        Assert.Contains("second {\"Status\":false}", r.Replies);

        // Slightly longer than the 3 second card, so it has closed and its finish reply has been
        // delivered.
        r.G.Host.StepSeconds(3.2f);
        Assert.Null(r.Platform.Sponsor);
        Assert.Contains("finish {\"Status\":true}", r.Replies);
        Assert.Equal(1f, r.G.Engine.Time.TimeScale);
        Assert.False(r.Sound.MusciSource.Mute);
        // The same press that the card swallowed now reaches the unhandled event, so the card has
        // let go of the back key.
        back.Press();
        Assert.Equal(1, unhandled);
    }

    /// <summary>
    /// Ten seconds is far more than the few frames stepped here, so the card can close through the
    /// button alone.
    /// </summary>
    [Fact]
    public void The_skip_button_ends_the_card_at_once_and_forfeits_the_reward()
    {
        using var r = new Run(seconds: 10);
        r.Video();
        r.G.Host.StepFrames(3);
        var overlay = r.Platform.Sponsor!;
        var rect = overlay.btnSkip.Node.GetComponent<RectTransform>()!.WorldRect;
        var input = r.G.Host.Input.State;
        // Aims at the button's centre, then holds the pointer down for one frame and releases it
        // in the next, so the input code sees a press followed by a release.
        input.PointerScreen = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        input.PointerDown = true;
        r.G.Host.Step();
        input.PointerDown = false;
        r.G.Host.StepFrames(3);
        Assert.Null(r.Platform.Sponsor);
        Assert.Equal(new[] { "start {}", "finish {\"Status\":false}" }, r.Replies);
        Assert.Equal(1f, r.G.Engine.Time.TimeScale);
    }

    [Fact]
    public void Ads_set_as_not_ready_answer_no_and_a_video_asked_anyway_finishes_unwatched()
    {
        using var g = new GameHost();
        var settings = DesktopSettings.Load(g.Engine);
        settings.Data["AdsReady"] = false;
        var platform = new DesktopPlatform(g.Engine, settings);
        Assert.Equal(false, platform.Call("isVideoAdsReady", new object?[] { "" }));
        platform.Call("showVideoAds", new object?[] { "Default", 1, 2 });
        Assert.Null(platform.Sponsor);
        // The one queued reply is the finish, id 2; the start callback, id 1, goes unanswered
        // because no card opened.
        Assert.Equal(1, platform.PendingReplies);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
    }
}
