using System.Globalization;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI;

namespace Keepfire.Board;

/// <summary>
/// The main board's up-level offer, every so many purchases: a video turns the purchase of the buy level
/// into a cannon two levels higher for the same price. The answer comes once: yes after a watched video;
/// no on the close button, the back key or any other closing, and the board then buys the buy level as usual.
/// </summary>
public sealed class UpCannonLvDialog : AdsRewardDialog, IUIShowArgs<(int Level, Action<bool> Answer)>
{
    public const string Path = UIPaths.UpCannonLvDialog;
    static readonly string[] Paths = { UITemplates.AlphaBlock, Path };
    /// <summary>The video's analytics label.</summary>
    public const string AdsLabel = "免费升级炮塔";

    public UIText txtBeforeName { get; set; } = null!;
    public UIText txtAfterName { get; set; } = null!;
    public CannonPicture imgBefore { get; set; } = null!;
    public CannonPicture imgAfter { get; set; } = null!;
    public UIText txtCloseHint { get; set; } = null!;

    /// <summary>The buy level offered (B); the video gives B + 2.</summary>
    public int Level { get; private set; }

    OnceAnswer answer;

    /// <summary>
    /// The offer for a purchase of <paramref name="level"/>. Without a menu layer, or when the table has no
    /// level two higher, there is nothing to offer and the answer is "no" at once.
    /// </summary>
    public static void Offer(int level, Action<bool> answer)
    {
        if (ModMenu.Ins is null || Client.Ins?.Cannon?.GetCannonData(level + 2) is null)
        {
            answer(false);
            return;
        }
        Show(level, answer);
    }

    public static UIGroup? Show(int level, Action<bool> answer)
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        return menu.Overlay<UpCannonLvDialog, (int, Action<bool>)>(Paths, (level, answer));
    }

    public void OnUIShowArgs((int Level, Action<bool> Answer) args)
    {
        Level = args.Level;
        answer.Set(args.Answer);
        txtBeforeName.Text = "Lv." + Level.ToString(CultureInfo.InvariantCulture);
        txtAfterName.Text = "Lv." + (Level + 2).ToString(CultureInfo.InvariantCulture);
        txtCloseHint.Text = LocalizedUtil.T(LString.UI_UPCANNONLVDIALOG_CLOSE, Level);
        imgBefore.SetLevel(Level);
        imgAfter.SetLevel(Level + 2);
    }

    public override void BtnAds() => PlayVideo(AdsLabel);

    /// <summary>No upgrade: the purchase goes through as it is.</summary>
    public void BtnClose() => Answer(false, close: true);

    protected override void GiveReward() => Answer(true, close: false);

    // Closed by the back key, the close button or anything else: the board buys the buy level.
    public override void OnUIClose() => Answer(false, close: false);

    void Answer(bool up, bool close)
    {
        answer.Give(up, this);
        if (close && Group is not null) CloseSelf();
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "UpCannonLvDialog");
        var panel = UISkin.DialogPanel(root.Node, 880, 1000, LocalizedUtil.T(LString.UI_UPCANNONLVDIALOG_TITLE), out _);
        // The close button carries the back key; either way the purchase goes through as it is.
        UISkin.CloseButton(panel);

        var before = CannonPicture.Create(panel.Node, "imgBefore", 0.5f, 0f, -240, 120, 260);
        var after = CannonPicture.Create(panel.Node, "imgAfter", 0.5f, 0f, 240, 120, 260);
        var arrow = RectTransform.Create("imgArrow", panel.Node);
        arrow.Place(0.5f, 0f, 0, 190, 130, 130);
        UISkin.KitImage(arrow.Node, "icon_arrow", UIArt.Disc(), UISkin.Green, sliced: false).RaycastTarget = false;
        var beforeName = UISkin.Text(panel.Node, "txtBeforeName", "", 0.5f, 0f, -240, 390, 280, 80, UISkin.TitleSize, UISkin.Ink, bold: true);
        var afterName = UISkin.Text(panel.Node, "txtAfterName", "", 0.5f, 0f, 240, 390, 280, 80, UISkin.TitleSize, UISkin.Ink, bold: true);
        var line = UISkin.Text(panel.Node, "txtLine", LocalizedUtil.T(LString.UI_UPCANNONLVDIALOG_LINE), 0.5f, 0f, 0, 500, 760, 160, UISkin.BodySize, UISkin.SubInk);
        line.Wrap = true;
        // Closing is no refusal of the purchase: say so, or a player may think the cannon is lost.
        var hint = UISkin.Text(panel.Node, "txtCloseHint", "", 0.5f, 0f, 0, 680, 760, 70, 38, UISkin.SubInk);

        var ads = UISkin.Button(panel.Node, "BtnAds", LocalizedUtil.T(LString.UI_UPCANNONLVDIALOG_BTNADS), 0.5f, 1f, 0, -64, 520, 140,
            UISkin.Blue, "btn_blue", out var label);
        var video = RectTransform.Create("imgVideo", ads.Node);
        video.Place(0f, 0.5f, 40, -4, 76, 76);
        UISkin.KitImage(video.Node, "icon_video", UIArt.Disc(), Color.White, sliced: false).RaycastTarget = false;
        label.Rect.Stretch(124, 0, 24, 8);

        var dialog = root.Node.AddComponent(new UpCannonLvDialog
        {
            txtBeforeName = beforeName, txtAfterName = afterName, imgBefore = before, imgAfter = after, txtCloseHint = hint,
        });
        ads.OnClick.AddListener(dialog.BtnAds);
        return root.Node;
    }
}
