using Keepfire.Core;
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

    /// <summary>
    /// Grants the reward, shows its tip, saves and closes its dialog if that is still open. Called once
    /// per watched video, also when the finish comes after the dialog was closed: the player watched it.
    /// </summary>
    public required Action Grant { get; init; }

    /// <summary>An offer whose analytics pair is the label followed by "-点击" and "-看完".</summary>
    public static RewardedOffer Labelled(string? label, Action grant) => new()
    {
        ClickKey = label is null ? null : label + "-点击",
        WatchedKey = label is null ? null : label + "-看完",
        Grant = grant,
    };
}

/// <summary>
/// The one path every rewarded button takes: a readiness check with its tip, the click report, the video
/// on the "Default" placement with the effects muted from its start, and on the finish the reward only
/// when "Status" is true, once per video; the effects come back in every outcome.
/// </summary>
public static class RewardedVideo
{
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
