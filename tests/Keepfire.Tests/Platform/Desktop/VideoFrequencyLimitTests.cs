using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Storage;
using Keepfire.Framework.Json;
using Keepfire.Framework.Localization;
using Keepfire.Platform;
using Keepfire.Platform.Desktop;
using Keepfire.UI;
using Keepfire.UI.Sound;

namespace Keepfire.Tests.Platform.Desktop;

public sealed class VideoFrequencyLimitTests
{
    sealed class Run : IDisposable
    {
        public readonly GameHost G = new();
        public readonly DesktopPlatform Platform;
        public readonly Client Client;
        public int Granted;

        public Run(int perHour, float gap = 0)
        {
            LocalizationStartup.Run("en");
            var settings = DesktopSettings.Load(G.Engine);
            settings.Data["AdSeconds"] = 1;
            settings.Data["VideosPerHour"] = perHour;
            settings.Data["VideoGapSeconds"] = gap;
            Platform = new DesktopPlatform(G.Engine, settings);
            new Node("GameManager").AddComponent<GameManager>();
            AudioManager.Create();
            Client = Client.Create(Platform);
            Client.Init(null);
            Assert.True(G.Host.StepUntil(() => Client.Inited, 120));
            // The tip layer, where the "no video" tip shows.
            Keepfire.UI.UI.Create();
        }

        public static string? Tip => CommonTip.Ins is { } t && t.Node.ActiveSelf ? t.Content.Text : null;

        /// <summary>A rewarded button's press, through the game's own path; true when a card opened and paid.</summary>
        public bool Watch()
        {
            int before = Granted;
            if (!RewardedVideo.Show(new RewardedOffer { Grant = () => Granted++ })) return false;
            G.Host.StepSeconds(1.5f);
            Assert.Null(Platform.Sponsor);
            return Granted == before + 1;
        }

        public void Wait(double seconds) => G.Host.Clock.Advance(TimeSpan.FromSeconds(seconds));

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void Over_the_hourly_limit_no_video_is_ready_the_player_gets_the_tip_and_the_hour_slides()
    {
        using var r = new Run(perHour: 3);
        Assert.True(r.Watch());
        r.Wait(600);
        Assert.True(r.Watch());
        Assert.True(r.Watch());
        Assert.False(r.Client.Ads!.IsVideoReady(""));

        // The fourth press opens no card and pays nothing: the game's own "no video" tip shows instead.
        Assert.False(r.Watch());
        r.G.Host.StepFrames(2);
        Assert.Null(r.Platform.Sponsor);
        Assert.Equal(LocalizedUtil.T(LString.UI_ADSDIAMONDDIALOG_BTNADS_1), Run.Tip);
        Assert.Equal(3, r.Granted);

        // A video asked past the readiness check finishes unwatched without a card.
        var replies = new List<string>();
        r.Client.Ads.ShowVideo(AdsModule.DefaultPlacement, _ => replies.Add("start"), x => replies.Add(x!.ToJsonString()));
        r.G.Host.StepFrames(2);
        Assert.Equal(new[] { "{\"Status\":false}" }, replies);
        Assert.Equal(3, r.Platform.VideoLimit.CountIn(r.G.Engine.Clock.UtcNow));

        // Interstitials are not held back by the rewarded limit.
        r.Client.Ads.ShowInter(AdsModule.DefaultPlacement, null, null);
        r.G.Host.StepFrames(2);
        Assert.NotNull(r.Platform.Sponsor);
        r.Platform.Sponsor!.Skip();

        // An hour after the first card one slot frees, not all three.
        r.Wait(3600 - 600 - 30);
        Assert.False(r.Client.Ads.IsVideoReady(""));
        r.Wait(40);
        Assert.True(r.Watch());
        Assert.False(r.Client.Ads.IsVideoReady(""));
        r.Wait(600);
        Assert.True(r.Watch());
        Assert.True(r.Watch());
        Assert.False(r.Watch());
    }

    [Fact]
    public void The_gap_holds_the_next_card_back_from_the_last_cards_start()
    {
        using var r = new Run(perHour: 20, gap: 60);
        Assert.True(r.Watch());
        Assert.False(r.Client.Ads!.IsVideoReady(""));
        // The card ran 1.5 s of the 60.
        Assert.InRange(r.Platform.VideoLimit.Wait(r.G.Engine.Clock.UtcNow).TotalSeconds, 58.3, 58.6);
        r.Wait(57);
        Assert.False(r.Watch());
        r.Wait(2);
        Assert.True(r.Watch());
        // A skipped card counts as well: the gap follows every start.
        Assert.False(r.Client.Ads.IsVideoReady(""));
    }

    [Fact]
    public void The_limit_survives_a_relaunch_and_a_clock_set_back_does_not_lock_videos_out()
    {
        string folder = Path.Combine(Path.GetTempPath(), "keepfire-limit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "prefs.json");
            using var logger = new Keepfire.Engine.Diagnostics.Logger();
            var t0 = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
            var first = new VideoFrequencyLimit(2, 0, new Preferences(file, logger));
            first.Record(t0);
            first.Record(t0.AddMinutes(5));

            // Written at once: a new game on the same folder reads both starts.
            var again = new VideoFrequencyLimit(2, 0, new Preferences(file, logger));
            Assert.False(again.Allows(t0.AddMinutes(10)));
            Assert.Equal(TimeSpan.FromMinutes(50), again.Wait(t0.AddMinutes(10)));
            // Read with a smaller limit, only the newest starts are kept.
            Assert.Equal(1, new VideoFrequencyLimit(1, 0, new Preferences(file, logger)).CountIn(t0.AddMinutes(10)));

            // The clock set back a day: starts "in the future" are dropped, not waited for.
            Assert.True(again.Allows(t0.AddDays(-1)));
            Assert.Equal(0, again.CountIn(t0.AddDays(-1)));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Over_the_daily_limit_videos_wait_for_the_day_to_slide_whatever_the_hour_allows()
    {
        var t0 = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var limit = new VideoFrequencyLimit(3, 0, perDay: 5);
        for (int i = 0; i < 3; i++) limit.Record(t0.AddMinutes(i));
        Assert.False(limit.Allows(t0.AddMinutes(10)));
        // The hour has slid: two more, then the day is full although the hour is not.
        limit.Record(t0.AddHours(2));
        limit.Record(t0.AddHours(2).AddMinutes(1));
        Assert.Equal(2, limit.CountIn(t0.AddHours(2).AddMinutes(2)));
        Assert.False(limit.Allows(t0.AddHours(5)));
        // Until a day after the first start.
        Assert.Equal(TimeSpan.FromHours(19), limit.Wait(t0.AddHours(5)));
        Assert.True(limit.Allows(t0.AddDays(1)));
    }

    [Theory]
    [InlineData("{}", 20, 30, 0f)]
    [InlineData("{\"VideosPerHour\":5,\"VideosPerDay\":12,\"VideoGapSeconds\":30}", 5, 12, 30f)]
    [InlineData("{\"VideosPerHour\":0,\"VideosPerDay\":0,\"VideoGapSeconds\":-5}", 1, 1, 0f)]
    [InlineData("{\"VideosPerHour\":100000,\"VideosPerDay\":1e9,\"VideoGapSeconds\":100000}", 720, 17280, 3600f)]
    [InlineData("{\"VideosPerHour\":2.6,\"VideosPerDay\":40.4,\"VideoGapSeconds\":0.5}", 3, 40, 0.5f)]
    [InlineData("{\"VideosPerHour\":\"many\",\"VideosPerDay\":\"lots\",\"VideoGapSeconds\":\"soon\"}", 20, 30, 0f)]
    public void The_settings_keep_to_their_bounds(string json, int perHour, int perDay, float gap)
    {
        var settings = new DesktopSettings(JObject.Parse(json)!);
        Assert.Equal(perHour, settings.VideosPerHour);
        Assert.Equal(perDay, settings.VideosPerDay);
        Assert.Equal(gap, settings.VideoGapSeconds);
    }
}
