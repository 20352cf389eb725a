/*
 * Shows the player's career page and keeps its figures current while the game runs on beneath it.
 * Show registers Build as the template for the page's path and opens it; Build creates the nodes
 * and hands the widgets to one CareerDialog component. OnEnable takes hold of the display stand
 * and OnDisable gives it back. Between the two, Update calls Refresh every frame, which reads the
 * client anew and compares each figure with its shown field before touching a widget.
 */
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI.Sound;

namespace Keepfire.UI;

/// <summary>
/// The career overview behind the rank badge: the rank's icon and name, the kills towards the next rank,
/// the attack, the two bonuses, coins and diamonds, and the way to the rank change. While it is open the
/// display stand shows the best cannon turning.
/// </summary>
public sealed class CareerDialog : SingleUiBehaviour<CareerDialog>
{
    public const string Path = UIPaths.CareerDialog;
    static readonly string[] Paths = UIPaths.WithBackdrop(Path);

    /// <summary>Raised without arguments each time the dialog is opened (the tutorial listens).</summary>
    public static readonly ClientEvent EventShowCareerDialog = new();

    public UIText txtCoin { get; set; } = null!;
    public UIText txtDiamond { get; set; } = null!;
    public UIText txtATK { get; set; } = null!;
    public UIText txtRankName { get; set; } = null!;
    public UIText txtATKBuff { get; set; } = null!;
    public UIText txtBuyBuff { get; set; } = null!;
    public UIText txtKills { get; set; } = null!;
    public Image imgRank { get; set; } = null!;
    public Slider sliExp { get; set; } = null!;
    public CommonRedPoint redPoint { get; set; } = null!;
    public Button btnChangeRank { get; set; } = null!;
    public Button btnAddDiamond { get; set; } = null!;

    // The stand's hold this dialog took, given back to the same stand only.
    Action<bool>? standHeld;
    // What the texts show now: each is formatted again only when its figure changes.
    RankData? shownRank;
    /// <summary>
    /// NaN differs from every number, itself included, so the first Refresh writes both bonuses
    /// even when they are 0.
    /// </summary>
    float shownATKBuff = float.NaN, shownBuyBuff = float.NaN;
    (int, double) shownCoin = (int.MinValue, 0);
    /// <summary>
    /// The lowest int stands for "nothing shown yet", so a first figure of 0 still counts as a
    /// change.
    /// </summary>
    int shownDiamond = int.MinValue, shownKills = int.MinValue, shownTarget = int.MinValue;

    /// <summary>Opens the dialog over the dimmed backdrop and tells who listens; null without a menu layer.</summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        ToturialDialog.CloseHint();
        // The template must be known under Path before Overlay is asked to open that path.
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        var group = menu.Overlay(Paths);
        // Triggered after Overlay, so listeners run once the opening has been requested, not
        // before.
        EventShowCareerDialog.Trigger();
        // Every so many openings bring an interstitial.
        Client.Ins?.Ads?.OnCareerDialogOpened();
        return group;
    }

    protected override void OnEnable()
    {
        var client = Client.Ins;
        if (client?.Seams.CareerView.Reach() is { } stand)
        {
            // Kept so that OnDisable can release this very delegate; a fresh lookup then could
            // return another scene's stand.
            standHeld = stand;
            stand(true);
        }
        var player = client?.Player;
        // The attack is written here only. Refresh leaves it alone, so it stays at the value read
        // on enabling, or 0 without a player.
        txtATK.Text = LocalizedUtil.T(LString.UI_RankingItem_1, SUtility.FormatBigNum(player?.CurrentATK ?? 0, 2));
        redPoint.SetData(player?.NotifyMark);
        Refresh();
    }

    protected override void OnDisable()
    {
        // The field is emptied before the release, so one hold is given back at most once.
        var held = standHeld;
        standHeld = null;
        // A stand that went with its scene is not told; a new one never had this hold.
        if (held is not null && ReferenceEquals(Client.Ins?.Seams.CareerView.Value, held)) held(false);
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        var client = Client.Ins;
        // Without a player or a current rank nothing below runs, and every text keeps what it last
        // showed.
        if (client?.Player is not { CurrentRank: { } rank } player) return;
        // Ranks are compared by reference: icon and name are redrawn when CurrentRank hands out a
        // different row object, not when a field inside the same row changes.
        if (!ReferenceEquals(rank, shownRank))
        {
            shownRank = rank;
            RankArt.ShowIcon(imgRank, rank);
            txtRankName.Text = rank.RankName;
        }
        // A missing Game counts as no bonus, so both lines show zero percent instead of being
        // skipped.
        float atkBuff = client.Game?.ATKBuff ?? 0, buyBuff = client.Game?.BuyBuff ?? 0;
        if (atkBuff != shownATKBuff)
        {
            shownATKBuff = atkBuff;
            txtATKBuff.Text = RankArt.Lines(LString.BUFFITEM_UPDATECELL) + RankArt.Percent(atkBuff);
        }
        if (buyBuff != shownBuyBuff)
        {
            shownBuyBuff = buyBuff;
            txtBuyBuff.Text = RankArt.Lines(LString.BUFFITEM_UPDATECELL_1) + RankArt.Percent(buyBuff);
        }
        // The comparison uses the pair from BigNumShown, not the raw coin amount, so the text is
        // rewritten only when that pair moves. Keep its 2 equal to the one passed to FormatBigNum
        // below, or the check would no longer match the text.
        var coin = SUtility.BigNumShown(player.Coin, 2);
        if (coin != shownCoin)
        {
            shownCoin = coin;
            txtCoin.Text = SUtility.FormatBigNum(player.Coin, 2);
        }
        if (player.Diamond != shownDiamond)
        {
            shownDiamond = player.Diamond;
            txtDiamond.Text = SUtility.FormatBigNum(player.Diamond, 2);
        }
        int kills = player.DestroyEnemyNum, target = rank.UpgradeNum;
        // Bar and text depend on both numbers. If a rank change moves the target from 50 to 80
        // while kills stay at 30, the target alone must trigger the redraw.
        if (kills != shownKills || target != shownTarget)
        {
            shownKills = kills;
            shownTarget = target;
            sliExp.SetValueWithoutNotify(MainBoard.RankProgress(kills, target));
            txtKills.Text = LocalizedUtil.T(LString.UI_CAREERDIALOG_KILLS, kills, target);
        }
    }

    /// <summary>
    /// The career page stays open underneath; ChangeRankDialog closes it through CareerDialog.Ins
    /// when its rank-up button is pressed.
    /// </summary>
    public void BtnChangeRank() => ChangeRankDialog.Show();

    public void BtnAddDiamond() => AdsDiamondDialog.Show();

    // ---- layout ----

    const float Width = 900, Height = 1200;

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "CareerDialog");
        var panel = UISkin.DialogPanel(root.Node, Width, Height, LocalizedUtil.T(LString.UI_CAREERDIALOG_TITLE), out _);
        var p = panel.Node;
        var d = new CareerDialog
        {
            imgRank = RankArt.Icon(p, "imgRank", 0.5f, 0f, 0, 84, 260),
            txtRankName = UISkin.Text(p, "txtRankName", "", 0.5f, 0f, 0, 350, 760, 90, UISkin.TitleSize, UISkin.Header, bold: true),
        };

        // The kills towards the next rank: a bar with the count written over it.
        var (slider, kills) = ProgressBar(p, 460);
        d.sliExp = slider;
        d.txtKills = kills;
        d.txtATK = UISkin.Text(p, "txtATK", "", 0.5f, 0f, 0, 540, 760, 80, UISkin.BodySize, UISkin.Ink, bold: true);

        // The two bonuses, each in its well on two lines.
        d.txtATKBuff = Well(p, "ATKBuff", -205, 640, 390, 170, "icon_battle");
        // The wells sit 410 apart (-205 to 205) and are 390 wide, which leaves a gap of 20. The
        // counters below use the same columns.
        d.txtBuyBuff = Well(p, "BuyBuff", 205, 640, 390, 170, "icon_coin");

        // Coins and diamonds; the plus opens the diamonds-for-video offer.
        d.txtCoin = Counter(p, "Coin", -205, 850, "icon_coin", new Color(0.98f, 0.78f, 0.2f), out _);
        d.txtDiamond = Counter(p, "Diamond", 205, 850, "icon_diamond", new Color(0.35f, 0.75f, 0.98f), out var plus);
        // Counter makes the button only for the name "Diamond". Renaming that counter would leave
        // this null, and the AddListener call below would throw.
        d.btnAddDiamond = plus!;

        UISkin.CloseButton(panel);
        d.btnChangeRank = UISkin.Button(p, "BtnChangeRank", LocalizedUtil.T(LString.UI_CAREERDIALOG_CHANGERANK), 0.5f, 1f, 0, -64, 560, 140,
            UISkin.Green, "btn_green", out _);
        d.redPoint = MainBoard.RedDot(d.btnChangeRank.Node, -4, 4);

        var pop = root.Node.AddComponent(new TweenOnUIShow());
        pop.Tweens.Add(TweenOnUIShow.PopIn(panel.Node));
        // Added after all its widgets are assigned, because OnEnable and Refresh use them without
        // null checks.
        root.Node.AddComponent(d);
        d.btnChangeRank.OnClick.AddListener(d.BtnChangeRank);
        d.btnAddDiamond.OnClick.AddListener(d.BtnAddDiamond);
        return root.Node;
    }

    internal static (Slider, UIText) ProgressBar(Node parent, float y)
    {
        var frame = RectTransform.Create("sliExp", parent);
        frame.Place(0.5f, 0f, 0, y, 680, 64);
        UISkin.KitImage(frame.Node, "bar_frame", UIArt.RoundedRect(24), new Color(0.3f, 0.26f, 0.22f)).RaycastTarget = false;
        var fillRt = RectTransform.Create("Fill", frame.Node);
        // An inset of 8 on each side leaves 664 by 48 of the 680 by 64 frame for the fill, so the
        // border stays visible at full progress.
        fillRt.Stretch(8, 8, 8, 8);
        var fill = fillRt.Node.AddComponent(new Image
        {
            Sprite = UIArt.RoundedRect(16), Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0,
            Color = UISkin.Green, RaycastTarget = false,
        });
        // The slider only displays: it takes no input, and the colour transition is off so that
        // being non-interactable does not tint it.
        var slider = frame.Node.AddComponent(new Slider { Fill = fill, Interactable = false, ColorTransition = false });
        var text = UISkin.Text(frame.Node, "txtKills", "", 0.5f, 0.5f, 0, 0, 640, 56, 36, Color.White, bold: true);
        text.RaycastTarget = false;
        // The outline keeps the white count readable over both the green fill and the frame.
        text.Effect = TextEffect.Outline;
        text.EffectColor = new Color(0.1f, 0.1f, 0.1f, 0.8f);
        return (slider, text);
    }

    static UIText Well(Node parent, string name, float x, float y, float w, float h, string icon)
    {
        var well = RectTransform.Create(name, parent);
        well.Place(0.5f, 0f, x, y, w, h);
        UISkin.KitImage(well.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        var iconRt = RectTransform.Create("icon", well.Node);
        iconRt.Place(0f, 0.5f, 18, 0, 80, 80);
        UISkin.KitImage(iconRt.Node, icon, UIArt.Disc(), UISkin.Header, sliced: false).RaycastTarget = false;
        // The icon covers 18 to 98, so the text starts at 108. Taking 124 off the width leaves 16
        // free at the right: in a 390 well the text is 266 wide and ends at 374.
        var t = UISkin.Text(well.Node, "txt" + name, "", 0f, 0.5f, 108, 0, w - 124, h - 20, 42, UISkin.Ink, HorizontalAlign.Center, bold: true);
        t.RaycastTarget = false;
        return t;
    }

    static UIText Counter(Node parent, string name, float x, float y, string icon, Color iconColor, out Button? plus)
    {
        var well = RectTransform.Create(name, parent);
        well.Place(0.5f, 0f, x, y, 390, 110);
        UISkin.KitImage(well.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        var iconRt = RectTransform.Create("icon", well.Node);
        iconRt.Place(0f, 0.5f, 14, 0, 84, 84);
        UISkin.KitImage(iconRt.Node, icon, UIArt.Disc(), iconColor, sliced: false).RaycastTarget = false;
        // The name decides the layout as well as the node names: only "Diamond" gets a plus
        // button, and for other names the out value is null.
        bool withPlus = name == "Diamond";
        // With the plus the text ends at 298, just short of the button, which spans 302 to 378 of
        // the 390. Without it the text may run on to 370.
        var t = UISkin.Text(well.Node, "txt" + name, "", 0f, 0.5f, 108, 0, withPlus ? 190 : 262, 80, UISkin.BodySize, UISkin.Ink, HorizontalAlign.Left, bold: true);
        t.RaycastTarget = false;
        plus = null;
        if (withPlus)
        {
            var add = RectTransform.Create("BtnAddDiamond", well.Node);
            add.Place(1f, 0.5f, -12, 0, 76, 76);
            var img = UISkin.KitImage(add.Node, "icon_plus", UIArt.Disc(), UISkin.Green, sliced: false);
            plus = add.Node.AddComponent(new Button { TargetGraphic = img });
            // This button is assembled by hand and not through UISkin.Button, so its scale and
            // audio components are attached here.
            add.Node.AddComponent(new UIButtonScale());
            add.Node.AddComponent<AutoAudioBtn>();
        }
        return t;
    }
}
