using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Platform;

namespace Keepfire.UI;

/// <summary>
/// Taking the next career rank, or stepping one rank down after a video. Opened from the career dialog,
/// and by itself (through the player module's rank outlets) when a kill makes a rank-up possible.
/// The rank-up button stays pressable while greyed: a press then says why it is refused.
/// </summary>
public sealed class ChangeRankDialog : SingleUiBehaviour<ChangeRankDialog>
{
    public const string Path = UIPaths.ChangeRankDialog;
    static readonly string[] Paths = UIPaths.WithBackdrop(Path);
    public const string DownRankLabel = "降低段位";

    /// <summary>Raised without arguments each time the dialog is opened (the tutorial listens).</summary>
    public static readonly ClientEvent EventShowChangeRankDialog = new();

    public UIText txtCurrentATK { get; set; } = null!;
    public UIText txtRecommendATK { get; set; } = null!;
    public UIText txtCurrentRank { get; set; } = null!;
    public UIText txtNextRank { get; set; } = null!;
    public Image imgCurrentRank { get; set; } = null!;
    public Image imgNextRank { get; set; } = null!;
    /// <summary>The rank-up button's image, grey while no rank-up is possible.</summary>
    public Image imgUpRankBtn { get; set; } = null!;
    public Button btnUpRank { get; set; } = null!;
    public Button btnDownRank { get; set; } = null!;
    /// <summary>The row shown as the next rank (the current one at the table's top).</summary>
    public RankData? nextRankData { get; private set; }

    bool? shownCanUp;
    long shownATK = long.MinValue;
    bool? shownEnough;

    /// <summary>Opens the dialog over the dimmed backdrop and tells who listens; null without a menu layer.</summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        ToturialDialog.CloseHint();
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        var group = menu.Overlay(Paths);
        EventShowChangeRankDialog.Trigger();
        return group;
    }

    protected override void OnEnable()
    {
        if (Client.Ins?.Player is not { } player) return;
        var current = player.CurrentRank;
        nextRankData = player.NextRankShown;
        RankArt.ShowIcon(imgCurrentRank, current);
        RankArt.ShowIcon(imgNextRank, nextRankData);
        txtCurrentRank.Text = current.RankName;
        txtNextRank.Text = nextRankData.RankName;
        txtRecommendATK.Text = SUtility.FormatBigNum(nextRankData.RecommendATK, 2);
        shownCanUp = null;
        shownATK = long.MinValue;
        shownEnough = null;
        SetData();
        Refresh();
    }

    /// <summary>Greys the rank-up button while no rank-up is possible.</summary>
    public void SetData()
    {
        bool can = Client.Ins?.Player?.IsUpgradeRank(true) ?? false;
        if (shownCanUp == can) return;
        shownCanUp = can;
        UGUIGrey.SetGreyMaterailAll(imgUpRankBtn.Node, !can);
    }

    // The game goes on under the dialog: a kill may make the rank-up possible while it is open.
    protected override void Update()
    {
        SetData();
        Refresh();
    }

    void Refresh()
    {
        if (Client.Ins?.Player is not { } player || nextRankData is null) return;
        long atk = player.CurrentATK;
        if (atk == shownATK) return;
        shownATK = atk;
        txtCurrentATK.Text = SUtility.FormatBigNum(atk, 2);
        bool enough = nextRankData.RecommendATK <= atk;
        if (shownEnough == enough) return;
        shownEnough = enough;
        txtRecommendATK.Color = enough ? RankArt.Enough : RankArt.Short;
    }

    public void BtnUpRank()
    {
        var player = Client.Ins?.Player;
        ToturialDialog.CloseHint();
        CareerDialog.Ins?.CloseSelf();
        if (Group is not null) CloseSelf();
        if (player is null) return;
        if (!player.IsUpgradeRank(true))
        {
            Tip(LString.UI_CHANGERANKDIALOG_BTNUPRANK_1);
            return;
        }
        player.UpgradeRank(true);
        Tip(LString.UI_CHANGERANKDIALOG_BTNUPRANK);
        // A new best rank has just paid its diamonds: show what it brought.
        if (!player.IsAlreadyGetReward) RankRewardDialog.Show();
    }

    public void BtnDownRank()
    {
        if (Group is not null) CloseSelf();
        if (Client.Ins?.Player is not { } player) return;
        if (!player.IsUpgradeRank(false))
        {
            Tip(LString.UI_CHANGERANKDIALOG_BTNDOWNRANK);
            return;
        }
        int from = player.CurrentRank.Rank;
        RewardedVideo.Show(RewardedOffer.Labelled(DownRankLabel, () => StepDown(from)));
    }

    // The video may end after the rank moved some other way: only the rank it was watched for steps down.
    static void StepDown(int from)
    {
        if (Client.Ins?.Player is not { } player || player.CurrentRank.Rank != from || !player.IsUpgradeRank(false)) return;
        player.UpgradeRank(false);
        Tip(LString.UI_CHANGERANKDIALOG_BTNDOWNRANK_1);
    }

    static void Tip(string key)
    {
        if (ModTip.Ins is not null) CommonTip.Show(LocalizedUtil.T(key));
    }

    // ---- layout ----

    const float Width = 900, Height = 980, Side = 220;

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "ChangeRankDialog");
        var panel = UISkin.DialogPanel(root.Node, Width, Height, LocalizedUtil.T(LString.UI_CHANGERANKDIALOG_TITLE), out _);
        var p = panel.Node;
        var d = new ChangeRankDialog
        {
            imgCurrentRank = RankArt.Icon(p, "imgCurrentRank", 0.5f, 0f, -Side, 96, 220),
            imgNextRank = RankArt.Icon(p, "imgNextRank", 0.5f, 0f, Side, 96, 220),
            txtCurrentRank = UISkin.Text(p, "txtCurrentRank", "", 0.5f, 0f, -Side, 326, 380, 70, UISkin.BodySize, UISkin.Ink, bold: true),
            txtNextRank = UISkin.Text(p, "txtNextRank", "", 0.5f, 0f, Side, 326, 380, 70, UISkin.BodySize, UISkin.Header, bold: true),
        };
        RankArt.Arrow(p, 0, 156, 100);

        // Your attack against the next rank's recommendation.
        var well = RectTransform.Create("ATK", p);
        well.Place(0.5f, 0f, 0, 430, 780, 230);
        UISkin.KitImage(well.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        UISkin.Text(well.Node, "txtCurrentLabel", LocalizedUtil.T(LString.UI_CHANGERANKDIALOG_CURRENTATK), 0f, 0f, 36, 22, 400, 86, UISkin.BodySize,
            UISkin.SubInk, HorizontalAlign.Left).RaycastTarget = false;
        UISkin.Text(well.Node, "txtRecommendLabel", LocalizedUtil.T(LString.UI_CHANGERANKDIALOG_RECOMMENDATK), 0f, 0f, 36, 122, 400, 86,
            UISkin.BodySize, UISkin.SubInk, HorizontalAlign.Left).RaycastTarget = false;
        d.txtCurrentATK = UISkin.Text(well.Node, "txtCurrentATK", "", 1f, 0f, -36, 22, 300, 86, UISkin.TitleSize, UISkin.Ink, HorizontalAlign.Right, bold: true);
        d.txtRecommendATK = UISkin.Text(well.Node, "txtRecommendATK", "", 1f, 0f, -36, 122, 300, 86, UISkin.TitleSize, RankArt.Short,
            HorizontalAlign.Right, bold: true);

        UISkin.CloseButton(panel);
        d.btnDownRank = UISkin.Button(p, "BtnDownRank", LocalizedUtil.T(LString.UI_CHANGERANKDIALOG_DOWN), 0.5f, 1f, -205, -64, 370, 140,
            UISkin.Header, "btn_orange", out var downLabel);
        VideoMark(d.btnDownRank.Node, downLabel);
        d.btnUpRank = UISkin.Button(p, "BtnUpRank", LocalizedUtil.T(LString.UI_CHANGERANKDIALOG_UP), 0.5f, 1f, 205, -64, 370, 140,
            UISkin.Green, "btn_green", out _);
        d.imgUpRankBtn = d.btnUpRank.Node.GetComponent<Image>()!;

        var pop = root.Node.AddComponent(new TweenOnUIShow());
        pop.Tweens.Add(TweenOnUIShow.PopIn(panel.Node));
        root.Node.AddComponent(d);
        d.btnUpRank.OnClick.AddListener(d.BtnUpRank);
        d.btnDownRank.OnClick.AddListener(d.BtnDownRank);
        return root.Node;
    }

    /// <summary>The video icon at a button's left, its label moved right of it.</summary>
    internal static void VideoMark(Node button, UIText label)
    {
        var video = RectTransform.Create("imgVideo", button);
        video.Place(0f, 0.5f, 26, -4, 72, 72);
        UISkin.KitImage(video.Node, "icon_video", UIArt.Disc(), Color.White, sliced: false).RaycastTarget = false;
        label.Rect.Stretch(104, 0, 22, 8);
    }
}
