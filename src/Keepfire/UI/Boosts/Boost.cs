using System.Collections;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Routines;
using Keepfire.Framework.Localization;
using Keepfire.Platform;

namespace Keepfire.UI;

/// <summary>
/// One timed boost as its dialog and effect page see it: where its time lives, its cap, its texts and art,
/// its analytics label and what a purchase does besides adding time. The two boosts differ only in this data.
/// </summary>
public sealed class Boost
{
    public required string Name { get; init; }
    public required string DialogPath { get; init; }
    public required string EffectPath { get; init; }
    /// <summary>The rewarded video's analytics label (the pair is label + "-点击" / "-看完").</summary>
    public required string AdsLabel { get; init; }
    public required string TitleKey { get; init; }
    public required string LineKey { get; init; }
    public required string Icon { get; init; }
    /// <summary>Seconds one purchase adds.</summary>
    public required float AddSeconds { get; init; }
    public required Func<Client, float> Time { get; init; }
    public required Func<Client, float> Limit { get; init; }
    /// <summary>The purchase itself: the module's add, paid with diamonds or not.</summary>
    public required Func<Client, bool, BoostBuy> Add { get; init; }
    /// <summary>What follows every purchase, after the time was added.</summary>
    public Action? AfterAdd { get; init; }

    /// <summary>Auto-merge: the player module's time; a purchase asks the grid for a pass at once.</summary>
    public static readonly Boost AutoCompose = new()
    {
        Name = "AutoCompose",
        DialogPath = UIPaths.AutoComposeDialog,
        EffectPath = UIPaths.AutoComposeEffect,
        AdsLabel = "自动合成",
        TitleKey = LString.UI_AUTOCOMPOSEDIALOG_TITLE,
        LineKey = LString.UI_AUTOCOMPOSEDIALOG_LINE,
        Icon = "icon_auto_merge",
        AddSeconds = PlayerModule.AUTOCOMPOSE_TIME,
        Time = static c => c.Player?.AutoComposeTime ?? 0,
        Limit = static c => c.Player?.TimeLimit ?? 0,
        Add = static (c, diamonds) => c.Player?.AddAutoComposeTime(diamonds) ?? BoostBuy.Full,
        // Pending merges start now, not at the next board change.
        AfterAdd = static () => RestingBaseManager.Ins?.AutoCompose(true),
    };

    /// <summary>Double speed: the game module's time.</summary>
    public static readonly Boost DoubleSpeed = new()
    {
        Name = "DoubleSpeed",
        DialogPath = UIPaths.DoubleSpeedDialog,
        EffectPath = UIPaths.DoubleSpeedEffect,
        AdsLabel = "双倍射速",
        TitleKey = LString.UI_DOUBLESPEEDDIALOG_TITLE,
        LineKey = LString.UI_DOUBLESPEEDDIALOG_LINE,
        Icon = "icon_speed_x2",
        AddSeconds = Combat.GameModule.DOUBLESPEED_TIME,
        Time = static c => c.Game?.DoubleSpeedTime ?? 0,
        Limit = static c => c.Game?.TimeLimit ?? 0,
        Add = static (c, diamonds) => c.Game?.AddDoubleSpeedTime(diamonds) ?? BoostBuy.Full,
    };

    /// <summary>What a diamond purchase would add and cost now.</summary>
    public BoostPrice PriceNow(Client client) => BoostPrice.Of(Time(client), Limit(client), AddSeconds, BoostPrice.BonusCost(client));

    /// <summary>
    /// A purchase with diamonds or for a watched video: the time, the effect page, then what follows. A full
    /// boost shows its tip; too few diamonds show theirs and, where purchases are offered, the purchase dialog.
    /// </summary>
    public BoostBuy Buy(Client client, bool withDiamonds)
    {
        var result = Add(client, withDiamonds);
        switch (result)
        {
            case BoostBuy.Added:
                BoostEffect.Show(this);
                AfterAdd?.Invoke();
                break;
            case BoostBuy.Full:
                Tip(LString.UI_BOOSTDIALOG_FULL);
                break;
            case BoostBuy.NoDiamonds:
                Tip(LString.UI_AUTOCOMPOSEDIALOG_BTNPAYDIAMOND);
                if (client.Config is { SupportIAP: true }) client.Seams.OpenIAP.Reach()?.Invoke();
                break;
        }
        return result;
    }

    /// <summary>
    /// The free purchase: a rewarded video whose reward comes at the end of the frame the video ended in,
    /// also when the dialog has closed since (the player watched it). A full boost plays no video.
    /// </summary>
    public bool PlayVideo(Client client)
    {
        if (PriceNow(client).IsFull)
        {
            Tip(LString.UI_BOOSTDIALOG_FULL);
            return false;
        }
        var engine = client.Engine;
        return RewardedVideo.Show(RewardedOffer.Labelled(AdsLabel, () => engine.Routines.StartInScene(GrantAtEndOfFrame(client), engine.Scenes.Active)));
    }

    IEnumerator GrantAtEndOfFrame(Client client)
    {
        yield return Wait.EndOfFrame;
        Buy(client, false);
    }

    static void Tip(string key)
    {
        if (ModTip.Ins is null) return;
        CommonTip.Show(LocalizedUtil.T(key));
    }

    public override string ToString() => Name;
}
