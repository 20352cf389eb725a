using Keepfire.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;
using Keepfire.Framework.Localization;
using Keepfire.UI;
using Keepfire.UI.Sound;

namespace Keepfire.Platform;

/// <summary>What a rewarded button offers: its analytics texts (none, a label, or full texts) and its reward.</summary>
public sealed class RewardedOffer
{
    /// <summary>The analytics parameter sent before the video ("…-点击"), or null.</summary>
    public string? ClickKey { get; init; }

    /// <summary>The analytics parameter sent after a completed view ("…-看完"), or null.</summary>
    public string? WatchedKey { get; init; }

    /// <summary>Asked when the finish arrives: false when the reward is no longer due (its dialog closed).</summary>
    public Func<bool>? StillDue { get; init; }

    /// <summary>Grants the reward, shows its tip, saves and closes its dialog.</summary>
    public required Action Grant { get; init; }

    /// <summary>An offer whose analytics pair is the label followed by "-点击" and "-看完".</summary>
    public static RewardedOffer Labelled(string? label, Action grant, Func<bool>? stillDue = null) => new()
    {
        ClickKey = label is null ? null : label + "-点击",
        WatchedKey = label is null ? null : label + "-看完",
        Grant = grant,
        StillDue = stillDue,
    };
}

/// <summary>
/// The one path every rewarded button takes: a readiness check with its tip, the click report, the video
/// on the "Default" placement with the effects muted from its start, and on the finish the reward only
/// when "Status" is true and the offer is still due, once; the effects come back in every outcome.
/// </summary>
public static class RewardedVideo
{
    /// <summary>A finished video whose reply arrives after its offer expired: nothing is granted.</summary>
    public const string ExpiredLog = "[AdModule]:a video finished after its offer was closed; nothing granted";

    /// <summary>Starts the offer; false when no video was ready (the tip was shown) or there are no ads.</summary>
    public static bool Show(RewardedOffer offer)
    {
        var ads = Client.Ins?.Ads;
        if (ads is null || !ads.IsVideoReady(""))
        {
            CommonTip.Show(LocalizedUtil.T(LString.UI_ADSDIAMONDDIALOG_BTNADS_1));
            return false;
        }
        if (offer.ClickKey is not null) ads.Report(offer.ClickKey);
        bool finished = false;
        ads.ShowVideo(AdsModule.DefaultPlacement,
            _ =>
            {
                if (!finished) AudioManager.Ins?.VideoPlayStart();
            },
            reply =>
            {
                if (finished) return;
                finished = true;
                try
                {
                    if (!Watched(reply)) return;
                    if (offer.StillDue is { } due && !due())
                    {
                        Log.Info(ExpiredLog);
                        return;
                    }
                    if (offer.WatchedKey is not null) ads.Report(offer.WatchedKey);
                    offer.Grant();
                }
                finally
                {
                    // Restored even when the start never arrived: a platform may answer only the finish.
                    AudioManager.Ins?.VideoPlayCancel();
                }
            });
        return true;
    }

    /// <summary>True only for a reply whose "Status" is the boolean true.</summary>
    public static bool Watched(JObject? reply) => reply is not null && reply["Status"] is JBool b && b.AsBool();
}
