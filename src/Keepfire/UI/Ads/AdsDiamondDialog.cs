/*
 * Pays RewardDiamond diamonds for a watched video while the day's allowance lasts. The remaining
 * count is stored in SecurePrefs and mirrored in FreeNum: OnUIShow loads it, a day change refills
 * it and GiveReward lowers it. A tap goes through BtnAds to the base class's PlayVideo, whose
 * finish leads to GiveReward. Show registers Build as the template before it opens the overlay.
 */
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Combat;

namespace Keepfire.UI;

/// <summary>Free diamonds for a video, a few times a day (the count lives in the "FreeNum" preference).</summary>
public sealed class AdsDiamondDialog : AdsRewardDialog
{
    public const string Path = UIPaths.Menu + "AdsDiamondDialog";
    public const string Label = "免费获得";
    static readonly string[] Paths = { UITemplates.AlphaBGBlock, Path };

    public int FreeNum { get; set; } = 2;
    public int MaxFreeNum { get; set; } = GameModule.FreeNumPerDay;
    public int RewardDiamond { get; set; } = 5;

    public UIText txtDiamond { get; set; } = null!;
    public UIText txtWatchTimes { get; set; } = null!;

    /// <summary>
    /// The numbers last written to txtWatchTimes; starting at -1 makes a first count of 0 still
    /// differ and be shown.
    /// </summary>
    int shownFree = -1, shownMax = -1;

    /// <summary>Opens the dialog over the dimmed backdrop; null without a menu layer.</summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        return menu.Overlay(Paths);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        txtDiamond.Text = "+" + RewardDiamond.ToString(Localization.Culture);
        // A missing key reads as the full allowance. Loading comes before the day check, so a
        // refill replaces the old day's count.
        FreeNum = SecurePrefs.GetInt(GameModule.FreeNumKey, MaxFreeNum);
        if (Client.Ins?.Game?.isTomorrow() == true) ResetFree();
        Refresh();
    }

    protected override void Update()
    {
        // OnUIShow checks the day once per showing; this catches a change while the dialog stays
        // open.
        if (Client.Ins?.Game?.isTomorrow() != true) return;
        ResetFree();
        Refresh();
    }

    /// <summary>
    /// Stores the refill at once, because GiveReward counts down from the stored number, not from
    /// FreeNum.
    /// </summary>
    void ResetFree()
    {
        FreeNum = MaxFreeNum;
        SecurePrefs.SetInt(GameModule.FreeNumKey, FreeNum);
        SecurePrefs.Save();
    }

    void Refresh()
    {
        if (shownFree == FreeNum && shownMax == MaxFreeNum) return;
        shownFree = FreeNum;
        shownMax = MaxFreeNum;
        txtWatchTimes.Text = LocalizedUtil.T(LString.UI_ADSDIAMONDDIALOG_TIMES, FreeNum, MaxFreeNum);
    }

    public override void BtnAds()
    {
        // Only checks the allowance; GiveReward lowers it, so a video that never finishes costs no
        // try.
        if (FreeNum <= 0)
        {
            CommonTip.Show(LocalizedUtil.T(LString.UI_ADSDIAMONDDIALOG_BTNADS));
            return;
        }
        PlayVideo(Label);
    }

    protected override void GiveReward()
    {
        // From the stored count: the dialog may have been closed (and the day changed) while the video ran.
        FreeNum = Math.Max(0, SecurePrefs.GetInt(GameModule.FreeNumKey, MaxFreeNum) - 1);
        // A stored 3 becomes 2; 0 stays 0.
        SecurePrefs.SetInt(GameModule.FreeNumKey, FreeNum);
        SecurePrefs.Save();
        if (!IsDestroyed) Refresh();
        // Every diamond change saves.
        Client.Ins?.Player?.GetDiamond(RewardDiamond);
        CommonTip.Show(LocalizedUtil.T(LString.UI_DAILYSIGNDIALOG_SIGNCLICK, RewardDiamond));
    }

    internal static Node Build(Node? parent)
    {
        var (root, amount, line, ads) = BuildLayout(parent, "AdsDiamondDialog", LocalizedUtil.T(LString.UI_ADSDIAMONDDIALOG_TITLE), "icon_diamond",
            UIArt.Disc(), new Color(0.35f, 0.75f, 0.98f));
        // The layout's line starts empty and serves as the counter that Refresh fills.
        var dialog = root.AddComponent(new AdsDiamondDialog { txtDiamond = amount, txtWatchTimes = line });
        ads.OnClick.AddListener(dialog.BtnAds);
        return root;
    }
}
