using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>
/// The income of the time away, already credited when this opens; it offers the amount once more for
/// diamonds or twice more for a video. A video that finishes after the dialog went still pays, once.
/// </summary>
public sealed class OfflineRewardDialog : AdsRewardDialog
{
    public const string Path = UIPaths.OfflineRewardDialog;
    /// <summary>The analytics label of the video option.</summary>
    public const string AdsLabel = "离线收益三倍";
    static readonly string[] Paths = { UITemplates.AlphaBGBlock, Path };

    public UIText txtCoin { get; set; } = null!;
    public UIText txtDiamondCost { get; set; } = null!;

    /// <summary>
    /// The grant at launch: credits the time away (nothing under 30 s or with the clock set back) and opens
    /// the dialog when something was paid. Returns the dialog's group, or null when nothing opened.
    /// </summary>
    public static UIGroup? Show()
    {
        var player = Client.Ins?.Player;
        if (player is null) return null;
        double coin = player.GrantOfflineAtLaunch();
        if (coin <= 0) return null;
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        var group = menu.Overlay(Paths);
        CommonTip.Show(LocalizedUtil.TCount(LString.UI_LUCKYTURNITEM_GETREWARD_1, coin, SUtility.FormatBigNum(coin, 2)));
        return group;
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        double amount = Client.Ins?.Player?.NowOfflineReward ?? 0;
        txtCoin.Text = "+" + SUtility.FormatBigNum(amount, 2);
        txtDiamondCost.Text = "x" + (Client.Ins?.Player?.OfflineDoubleRewardCost ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The double option: the amount once more for diamonds.</summary>
    public void BtnDiamond()
    {
        var player = Client.Ins?.Player;
        if (player is null) return;
        if (player.Diamond < player.OfflineDoubleRewardCost)
        {
            CommonTip.Show(LocalizedUtil.T(LString.UI_LUCKYTURNUPGRADEDIALOG_BTNOK));
            return;
        }
        player.DiamondGetOfflineReward(a => CommonTip.Show(LocalizedUtil.TCount(LString.UI_LUCKYTURNITEM_GETREWARD_1, a, SUtility.FormatBigNum(a, 2))));
        if (Group is { IsOpen: true } g) g.Close();
    }

    /// <summary>The video option: the amount twice more.</summary>
    public override void BtnAds() => PlayVideo(AdsLabel);

    protected override void GiveReward()
    {
        // Coins ride with the next save; mark it so the tripled balance is not left to chance.
        var client = Client.Ins;
        client?.Player?.AdsGetOfflineReward(a => CommonTip.Show(LocalizedUtil.TCount(LString.UI_LUCKYTURNITEM_GETREWARD_1, a, SUtility.FormatBigNum(a, 2))));
        client?.Save(null);
    }

    internal static Node Build(Node? parent)
    {
        var (root, amount, line, ads) = BuildLayout(parent, "OfflineRewardDialog", LocalizedUtil.T(LString.UI_OFFLINEREWARDDIALOG_TITLE), "icon_coin",
            UIArt.Disc(), new Color(0.98f, 0.78f, 0.2f));
        line.Text = LocalizedUtil.T(LString.UI_OFFLINEREWARDDIALOG_LINE);
        var panel = ads.Node.Parent!;
        // Everything moves up to make room for the line above each option.
        panel.Find("imgIcon")?.GetComponent<RectTransform>()?.Place(0.5f, 0f, 0, 150, 200, 200);
        amount.Node.GetComponent<RectTransform>()!.Place(0.5f, 0f, 0, 350, 740, 110);
        line.Node.GetComponent<RectTransform>()!.Place(0.5f, 0f, 0, 460, 740, 80);
        // Two options side by side: diamonds on the left, the video on the right.
        var adsRt = ads.Node.GetComponent<RectTransform>()!;
        adsRt.Place(0.5f, 1f, 200, -70, 380, 140);
        ads.Node.Find("imgVideo")?.GetComponent<RectTransform>()?.Place(0f, 0.5f, 22, -4, 56, 56);
        ads.Node.Find("Label")?.GetComponent<RectTransform>()?.Stretch(84, 0, 12, 8);
        var diamond = UISkin.Button(panel, "BtnDiamond", LocalizedUtil.T(LString.UI_OFFLINEREWARDDIALOG_DOUBLE), 0.5f, 1f, -200, -70, 380, 140,
            UISkin.Blue, "btn_blue", out _);
        var cost = UISkin.Text(panel, "txtDiamondCost", "", 0.5f, 1f, -200, -215, 380, 60, UISkin.BodySize, UISkin.Blue, bold: true);
        var triple = UISkin.Text(panel, "txtTriple", LocalizedUtil.T(LString.UI_OFFLINEREWARDDIALOG_TRIPLE), 0.5f, 1f, 200, -215, 380, 60,
            UISkin.BodySize, UISkin.Green, bold: true);
        triple.RaycastTarget = false;
        cost.RaycastTarget = false;
        var dialog = root.AddComponent(new OfflineRewardDialog { txtCoin = amount, txtDiamondCost = cost });
        ads.OnClick.AddListener(dialog.BtnAds);
        diamond.OnClick.AddListener(dialog.BtnDiamond);
        return root;
    }
}
