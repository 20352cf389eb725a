using System.Globalization;
using Keepfire.Engine.UI;
using Keepfire.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;
using Keepfire.UI.Sound;

namespace Keepfire.Platform;

/// <summary>
/// A thin facade over the bridge's ad functions, and the four interstitial moments with their pacing.
/// No save section: the pacing counters live in <see cref="GameInfo"/> and start at 0 every run.
/// </summary>
public sealed class AdsModule : BaseModule
{
    public const string DefaultPlacement = "Default";
    public const string WatchEvent = "观看广告";

    /// <summary>Sent to the platform by <see cref="UpdateAdsConfig"/>; nothing in the game turns it on.</summary>
    public bool IsRemoveAds { get; set; }

    /// <summary>Where the ad analytics go until the analytics module exists: logged, or a test's recorder.</summary>
    public IAdAnalytics Analytics { get; set; } = new LoggedAdAnalytics();

    NativeModule? native;

    NativeModule Native => native ?? Client.Ins?.Native ?? throw new InvalidOperationException("the ads module has no native bridge");

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        native = Client.Ins?.Native;
        cb?.Invoke();
        if (native is null)
        {
            Log.Error("[AdModule]:no native bridge; ads are off");
            return;
        }
        native.InitAds();
    }

    public void Ready() { }
    public void Destroy() => native = null;

    public ModuleSlot Slot => ModuleSlot.Ads;
    public string? ToJsonKey() => null;
    public JObject? ToJsonValue() => null;

    public bool IsVideoReady(string placement) => native is not null && native.IsVideoAdsReady(placement ?? "");

    public void ShowVideo(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Native.ShowVideoAds(placement, start, finish);

    public void ShowInter(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Native.ShowInterAds(placement, start, finish);

    public void ShowBanner(string placement) => Native.ShowBannerAds(placement);
    public void HideBanner() => Native.HideBannerAds();

    /// <summary>A native ad in the screen rectangle of <paramref name="rect"/>; a missing rectangle is logged and nothing shown.</summary>
    public void ShowNative(RectTransform? rect, string placement)
    {
        if (rect is null) { Log.Error("[AdModule]:ShowNative Rect is NULL"); return; }
        Native.ShowNativeAds(placement, GetCornerInfo(rect));
    }

    public void ShowFloat(RectTransform? rect, string placement)
    {
        if (rect is null) { Log.Error("[AdModule]:ShowFloat Rect is NULL"); return; }
        Native.ShowFloatAds(placement, GetCornerInfo(rect));
    }

    public void ShowBox(RectTransform? rect, string placement)
    {
        if (rect is null) { Log.Error("[AdModule]:ShowBox Rect is NULL"); return; }
        Native.ShowBoxAds(placement, GetCornerInfo(rect));
    }

    public void HideNative() => Native.HideNativeAds();
    public void HideFloat() => Native.HideFloatAds();
    public void HideBox() => Native.HideBoxAds();

    /// <summary>
    /// "left|top|width|height" of the rectangle as fractions of the screen, the top measured from the top edge:
    /// the platform places its own view there.
    /// </summary>
    public static string GetCornerInfo(RectTransform rect)
    {
        var canvas = rect.Engine.UI.CanvasSize;
        var r = rect.WorldRect;
        // Canvas y runs down, so the top's distance from the top edge is its own fraction; the width and
        // height are taken whole rather than as differences of corners, which would add rounding.
        var c = CultureInfo.InvariantCulture;
        return (r.X / canvas.X).ToString(c) + "|" + (r.Y / canvas.Y).ToString(c) + "|"
            + (r.Width / canvas.X).ToString(c) + "|" + (r.Height / canvas.Y).ToString(c);
    }

    public void UpdateAdsConfig() => Native.UpdateAdsConfig(new JObject { ["IsRemoveAds"] = IsRemoveAds });

    /// <summary>Reports the ad event with one parameter (a label and its "-点击" / "-看完" ending) at value 1.</summary>
    public void Report(string key)
    {
        try { Analytics.Report(WatchEvent, key); }
        catch (Exception ex) { Log.Exception(ex, "[AdModule]:analytics"); }
    }

    // ---- interstitials ----

    /// <summary>An interstitial whose start mutes the effects and whose finish brings them back.</summary>
    public void ShowInterstitial(string placement)
    {
        if (native is null) return;
        AudioManager.Ins?.VideoPlayStart();
        native.ShowInterAds(placement, null, _ => AudioManager.Ins?.VideoPlayCancel());
    }

    static GameInfo? Info => GameManager.Ins?.GameInfo;

    /// <summary>The career dialog opens: every <c>CareerADInterval</c>-th opening shows one.</summary>
    public bool OnCareerDialogOpened()
    {
        var info = Info;
        if (info is null) return false;
        info.CareerClick++;
        if (info.CareerClick != Interval(c => c.CareerADInterval)) return false;
        info.CareerClick = 0;
        ShowInterstitial("CareerDialog");
        return true;
    }

    /// <summary>A battle is won and its end dialog opens.</summary>
    public bool OnBattleWon()
    {
        var info = Info;
        if (info is null) return false;
        info.BattleWinTimes++;
        if (info.BattleWinTimes != Interval(c => c.BattleADInterval)) return false;
        info.BattleWinTimes = 0;
        ShowInterstitial("BattleEndDialog");
        return true;
    }

    /// <summary>A secret level is won and its end dialog opens.</summary>
    public bool OnSecretWon(int level)
    {
        var config = Client.Ins?.Config;
        if (config is null || !SecretShowsInter(level, config.SecretADStart, config.SecretADInterval)) return false;
        ShowInterstitial("SecretEndDialog");
        return true;
    }

    /// <summary>A cannon level is unlocked and its dialog opens.</summary>
    public bool OnCannonUnlocked(int level)
    {
        if (!UnlockShowsInter(level)) return false;
        ShowInterstitial("UnlockCannonDialog");
        return true;
    }

    public static bool SecretShowsInter(int level, int start, int interval)
    {
        if (level <= start) return false;
        int d = level - start;
        int rest = interval == 0 ? d : d % interval;
        return rest == 1;
    }

    public static bool UnlockShowsInter(int level) => level == 5 || level >= 10;

    static int Interval(Func<ClientConfig, int> pick) => Client.Ins?.Config is { } c ? pick(c) : int.MinValue;

    public override string ToString() => "AdsModule";
}

/// <summary>The seam the ad analytics go through until the analytics module takes them.</summary>
public interface IAdAnalytics
{
    void Report(string evt, string key);
}

/// <summary>Logs each ad event as it would be sent.</summary>
public sealed class LoggedAdAnalytics : IAdAnalytics
{
    public void Report(string evt, string key) => Log.Info("[AdModule]:" + evt + " {" + key + ":1}");
}
