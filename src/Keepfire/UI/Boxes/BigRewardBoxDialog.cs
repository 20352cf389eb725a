using System.Globalization;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Platform;

namespace Keepfire.UI;

/// <summary>
/// The offer of a tapped big box: up to four cannons of its row for a video or for <c>BonusCost</c> diamonds
/// of the highest level obtained. The answer is true for diamonds (checked by the opening), false for a
/// watched video; it comes at most once per box, none when the offer is closed any other way. The box
/// has left the grid before this opens, so closing loses it.
/// </summary>
public sealed class BigRewardBoxDialog : UIBehaviour, IUIShowArgs<(CannonData Row, Action<bool> Answer)>
{
    public const string Path = UIPaths.BigRewardBoxDialog;
    static readonly string[] Paths = { UITemplates.AlphaBlock, Path };

    public UIText txtDiamondCost { get; set; } = null!;
    public UIText txtLine { get; set; } = null!;
    public CannonPicture imgCannon { get; set; } = null!;

    /// <summary>The row on offer.</summary>
    public CannonData? Row { get; private set; }

    Once? answer;

    // One box's answer. The dialog may be shown again from its arguments (a language change) while a video
    // started from the earlier showing is still running: both hold this, so the box pays once.
    sealed class Once
    {
        OnceAnswer answer;

        public Once(Action<bool> a) => answer.Set(a);

        public void Give(bool paid) => answer.Give(paid, "BigRewardBoxDialog");
    }

    /// <summary>The seam's filler: the offer for a tapped big box of <paramref name="row"/>.</summary>
    public static void Offer(CannonData row, Action<bool> answer)
    {
        if (Show(row, answer) is null) Log.Error("[BigRewardBox] no menu layer: the offer of a Lv." + row.Level.ToString(CultureInfo.InvariantCulture) + " box is not shown");
    }

    public static UIGroup? Show(CannonData row, Action<bool> answer)
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        var once = new Once(answer);
        return menu.Overlay<BigRewardBoxDialog, (CannonData, Action<bool>)>(Paths, (row, once.Give));
    }

    public void OnUIShowArgs((CannonData Row, Action<bool> Answer) args)
    {
        Row = args.Row;
        answer = args.Answer.Target as Once ?? new Once(args.Answer);
        imgCannon.SetLevel(Row.Level);
        txtLine.Text = LocalizedUtil.T(LString.UI_BIGREWARDBOXDIALOG_LINE, Row.Level);
        int cost = Client.Ins?.Cannon.UnlockMaxCannonData.BonusCost ?? 0;
        txtDiamondCost.Text = "x" + cost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The video: once watched (also after this closed) the box opens, then this closes.</summary>
    public void BtnAds()
    {
        var pay = answer;
        var showing = Group;
        if (pay is null) return;
        RewardedVideo.Show(new RewardedOffer
        {
            Grant = () =>
            {
                pay.Give(false);
                if (showing is { IsOpen: true }) showing.Close();
            },
        });
    }

    /// <summary>Diamonds: the opening checks and takes them (a tip when short, and the box is gone), then this closes.</summary>
    public void BtnDiamond()
    {
        answer?.Give(true);
        if (Group is not null) CloseSelf();
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "BigRewardBoxDialog");
        var panel = UISkin.DialogPanel(root.Node, 880, 1000, LocalizedUtil.T(LString.UI_BIGREWARDBOXDIALOG_TITLE), out _);
        // The close button carries the back key; the box is gone either way.
        UISkin.CloseButton(panel);

        var box = RectTransform.Create("imgBox", panel.Node);
        box.Place(0.5f, 0f, -230, 260, 250, 250);
        var boxSprite = UISkin.GameSprite("reward_box_big");
        box.Node.AddComponent(new Image
        {
            Sprite = boxSprite ?? UIArt.RoundedRect(24), PreserveAspect = true, RaycastTarget = false,
            Color = boxSprite is null ? UISkin.Header : Color.White,
        });
        var arrow = RectTransform.Create("imgArrow", panel.Node);
        arrow.Place(0.5f, 0f, 0, 260, 120, 120);
        UISkin.KitImage(arrow.Node, "icon_arrow", UIArt.Disc(), UISkin.Green, sliced: false).RaycastTarget = false;
        var cannon = CannonPicture.Create(panel.Node, "imgCannon", 0.5f, 0f, 200, 250, 220);
        UISkin.Text(panel.Node, "txtCount", "x" + CannonModule.BigBoxCannons.ToString(CultureInfo.InvariantCulture), 0.5f, 0f, 370, 330, 100, 80,
            UISkin.TitleSize, UISkin.Ink, bold: true);

        var line = UISkin.Text(panel.Node, "txtLine", "", 0.5f, 0f, 0, 500, 760, 150, UISkin.BodySize, UISkin.SubInk);
        line.Wrap = true;
        UISkin.Text(panel.Node, "txtCloseHint", LocalizedUtil.T(LString.UI_BIGREWARDBOXDIALOG_CLOSE), 0.5f, 0f, 0, 640, 760, 70, 38, UISkin.SubInk);

        var ads = UISkin.Button(panel.Node, "BtnAds", LocalizedUtil.T(LString.UI_BIGREWARDBOXDIALOG_BTNADS), 0.5f, 1f, -200, -70, 360, 140,
            UISkin.Blue, "btn_blue", out var adsLabel);
        var video = RectTransform.Create("imgVideo", ads.Node);
        video.Place(0f, 0.5f, 50, -4, 72, 72);
        UISkin.KitImage(video.Node, "icon_video", UIArt.Disc(), Color.White, sliced: false).RaycastTarget = false;
        adsLabel.Rect.Stretch(96, 0, 18, 8);

        var diamond = UISkin.Button(panel.Node, "BtnDiamond", "", 0.5f, 1f, 200, -70, 360, 140, UISkin.Green, "btn_green", out var cost);
        var gem = RectTransform.Create("imgDiamond", diamond.Node);
        gem.Place(0f, 0.5f, 60, -4, 76, 76);
        UISkin.KitImage(gem.Node, "icon_diamond", UIArt.Disc(), new Color(0.35f, 0.75f, 0.98f), sliced: false).RaycastTarget = false;
        cost.Rect.Stretch(104, 0, 18, 8);

        var dialog = root.Node.AddComponent(new BigRewardBoxDialog { txtDiamondCost = cost, txtLine = line, imgCannon = cannon });
        ads.OnClick.AddListener(dialog.BtnAds);
        diamond.OnClick.AddListener(dialog.BtnDiamond);
        return root.Node;
    }
}
