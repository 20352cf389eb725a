using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>Free coins for a video: three quarters of the price of the cannon the buy button offers.</summary>
public sealed class AdsCoinDialog : AdsRewardDialog
{
    public const string Path = UIPaths.Menu + "AdsCoinDialog";
    public const double RewardShare = 0.75;
    static readonly string[] Paths = { UITemplates.AlphaBGBlock, Path };

    public UIText txtCoin { get; set; } = null!;
    public double RewardCoin { get; private set; }

    /// <summary>Opens the dialog over the dimmed backdrop; null without a menu layer.</summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        return menu.Overlay(Paths);
    }

    /// <summary>The reward: 0.75 × the current price of the buy level of the highest unlocked cannon.</summary>
    public static double CurrentReward()
    {
        var client = Client.Ins;
        if (client?.Cannon is not { } cannons || client.Shop is not { } shop) return 0;
        int level = Math.Max(1, cannons.UnlockMaxCannonData.BuyCannonLv);
        return shop.GetCannonPrice(level) * RewardShare;
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        RewardCoin = CurrentReward();
        txtCoin.Text = "+" + SUtility.FormatBigNum(RewardCoin, 2);
    }

    public override void BtnAds() => PlayVideo(null);

    protected override void GiveReward()
    {
        // Coins ride with the next save, as every coin change does.
        Client.Ins?.Player?.GetCoin(RewardCoin);
        CommonTip.Show(LocalizedUtil.TCount(LString.UI_LUCKYTURNITEM_GETREWARD_1, RewardCoin, SUtility.FormatBigNum(RewardCoin, 2)));
    }

    internal static Node Build(Node? parent)
    {
        var (root, amount, line, ads) = BuildLayout(parent, "AdsCoinDialog", LocalizedUtil.T(LString.UI_ADSCOINDIALOG_TITLE), "icon_coin",
            UIArt.Disc(), new Color(0.98f, 0.78f, 0.2f));
        line.Text = LocalizedUtil.T(LString.UI_ADSCOINDIALOG_LINE);
        var dialog = root.AddComponent(new AdsCoinDialog { txtCoin = amount });
        ads.OnClick.AddListener(dialog.BtnAds);
        return root;
    }
}
