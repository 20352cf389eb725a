using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>
/// What a new best rank brought: the rank before and after, its attack bonus and the diamonds the rank-up
/// has just paid, with a video that pays them once more (once per showing, also when the video ends
/// after the dialog was closed).
/// </summary>
public sealed class RankRewardDialog : AdsRewardDialog
{
    public const string Path = UIPaths.RankRewardDialog;
    static readonly string[] Paths = UIPaths.WithBlock(Path);
    public const string DoubleLabel = "升段奖励双倍";

    public UIText txtCurRankName { get; set; } = null!;
    public UIText txtATKBuff { get; set; } = null!;
    public UIText txtDiamond { get; set; } = null!;
    public UIText txtBeforeRank { get; set; } = null!;
    public UIText txtAfterRank { get; set; } = null!;
    public Image imgBeforeRank { get; set; } = null!;
    public Image imgAfterRank { get; set; } = null!;
    public Button btnGet { get; set; } = null!;
    public Button btnAds { get; set; } = null!;
    /// <summary>The rank shown; the video pays its diamonds.</summary>
    public RankData? Rank { get; private set; }

    /// <summary>Opens the dialog over the light block; null without a menu layer.</summary>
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
        if (Client.Ins?.Player is not { } player) return;
        var rank = Rank = player.CurrentRank;
        // It opens after a rank-up only, so the rank below exists.
        var before = player.GetRankData(rank.Rank - 1);
        txtCurRankName.Text = rank.RankName;
        txtAfterRank.Text = rank.RankName;
        txtBeforeRank.Text = before?.RankName ?? "";
        RankArt.ShowIcon(imgBeforeRank, before);
        RankArt.ShowIcon(imgAfterRank, rank);
        txtATKBuff.Text = LocalizedUtil.T(LString.UI_RANKREWARDDIALOG_ONENABLE, RankArt.Percent(rank.ATKBuff));
        txtDiamond.Text = "+ " + rank.RewardDiamond.ToString(Localization.Culture);
    }

    public void BtnGet()
    {
        if (Group is not null) CloseSelf();
    }

    public override void BtnAds() => PlayVideo(DoubleLabel);

    protected override void GiveReward()
    {
        if (Rank is not { } rank || Client.Ins?.Player is not { } player) return;
        // Every diamond change saves.
        player.GetDiamond(rank.RewardDiamond);
        if (ModTip.Ins is not null) CommonTip.Show(LocalizedUtil.T(LString.UI_DAILYSIGNDIALOG_SIGNCLICK, rank.RewardDiamond));
    }

    // At the tutorial's rank with no attack buff bought yet, the tutorial takes the player to the shop.
    public override void OnUIClose()
    {
        var client = Client.Ins;
        if (client?.Player is { CurrentRank.Rank: PlayerModule.TOTURIAL_RANK } && client.Shop is { MaxUnlockATKBuffLv: <= 0 })
            PlayerModule.EventOnOpenShop.Trigger();
    }

    // ---- layout ----

    const float Width = 860, Height = 1000, Side = 210;

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "RankRewardDialog");
        var panel = UISkin.DialogPanel(root.Node, Width, Height, LocalizedUtil.T(LString.UI_RANKREWARDDIALOG_TITLE), out _);
        var p = panel.Node;
        var d = new RankRewardDialog
        {
            txtCurRankName = UISkin.Text(p, "txtCurRankName", "", 0.5f, 0f, 0, 84, 760, 90, UISkin.TitleSize, UISkin.Header, bold: true),
            imgBeforeRank = RankArt.Icon(p, "imgBeforeRank", 0.5f, 0f, -Side, 190, 190),
            imgAfterRank = RankArt.Icon(p, "imgAfterRank", 0.5f, 0f, Side, 190, 190),
            txtBeforeRank = UISkin.Text(p, "txtBeforeRank", "", 0.5f, 0f, -Side, 390, 360, 64, 42, UISkin.SubInk, bold: true),
            txtAfterRank = UISkin.Text(p, "txtAfterRank", "", 0.5f, 0f, Side, 390, 360, 64, 42, UISkin.Ink, bold: true),
            txtATKBuff = UISkin.Text(p, "txtATKBuff", "", 0.5f, 0f, 0, 480, 760, 80, UISkin.BodySize, UISkin.Green, bold: true),
        };
        RankArt.Arrow(p, 0, 238, 96);

        // The diamonds the new rank paid.
        var well = RectTransform.Create("Reward", p);
        well.Place(0.5f, 0f, 0, 580, 440, 130);
        UISkin.KitImage(well.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        var gem = RectTransform.Create("imgDiamond", well.Node);
        gem.Place(0.5f, 0.5f, -90, 0, 100, 100);
        UISkin.KitImage(gem.Node, "icon_diamond", UIArt.Disc(), new Color(0.35f, 0.75f, 0.98f), sliced: false).RaycastTarget = false;
        d.txtDiamond = UISkin.Text(well.Node, "txtDiamond", "", 0.5f, 0.5f, 70, 0, 200, 100, UISkin.TitleSize, UISkin.Ink, HorizontalAlign.Left, bold: true);

        UISkin.CloseButton(panel);
        d.btnGet = UISkin.Button(p, "BtnGet", LocalizedUtil.T(LString.UI_RANKREWARDDIALOG_GET), 0.5f, 1f, -200, -64, 350, 140,
            UISkin.Green, "btn_green", out _);
        d.btnAds = UISkin.Button(p, "BtnAds", LocalizedUtil.T(LString.UI_RANKREWARDDIALOG_DOUBLE), 0.5f, 1f, 200, -64, 350, 140,
            UISkin.Blue, "btn_blue", out var adsLabel);
        ChangeRankDialog.VideoMark(d.btnAds.Node, adsLabel);

        var pop = root.Node.AddComponent(new TweenOnUIShow());
        pop.Tweens.Add(TweenOnUIShow.PopIn(panel.Node));
        root.Node.AddComponent(d);
        d.btnGet.OnClick.AddListener(d.BtnGet);
        d.btnAds.OnClick.AddListener(d.BtnAds);
        return root.Node;
    }
}
