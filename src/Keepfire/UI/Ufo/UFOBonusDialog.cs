using System.Collections;
using System.Globalization;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.Routines;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Platform;

namespace Keepfire.UI;

/// <summary>
/// The flying bonus's offer: its bonus, for diamonds or a video. The answer (true: diamonds, false: a
/// video) comes at most once per showing; a video that ends after the dialog was closed still pays, since
/// the player watched it. Closed without an answer, the bonus is lost.
/// </summary>
public sealed class UFOBonusDialog : UIBehaviour, IUIShowArgs<(UFOBonus Bonus, Action<bool> Answer)>
{
    public const string Path = UIPaths.UFOBonusDialog;
    static readonly string[] Paths = { UITemplates.AlphaBGBlock, Path };
    public const string AdsLabel = "UFO奖励";

    // The bonus names are the wheel's, one per kind.
    const string FourCannonText = "UI_LuckyTurnDialog_2", DoubleSpeedText = "UI_LuckyTurnDialog_1", FiveCoinText = "UI_LuckyTurnDialog_3";

    public UIText txtBonus { get; set; } = null!;
    public UIText txtDiamondCost { get; set; } = null!;
    public Node imgBouns_1 { get; set; } = null!;
    public Node imgBouns_2 { get; set; } = null!;
    public Node imgBouns_3 { get; set; } = null!;

    public UFOBonus Bonus { get; private set; }

    // One per showing: a pooled dialog shown again must not answer an older showing's caller.
    sealed class Offer
    {
        Action<bool>? answer;
        public Offer(Action<bool> a) => answer = a;

        public void Give(bool paidWithDiamonds, object source)
        {
            var a = answer;
            answer = null;
            if (a is null) return;
            try { a(paidWithDiamonds); }
            catch (Exception ex) { Log.Exception(ex, source + ".answer"); }
        }
    }

    Offer? offer;

    /// <summary>Opens the offer of <paramref name="bonus"/> over the dimmed backdrop; null without a menu layer.</summary>
    public static UIGroup? Show(UFOBonus bonus, Action<bool> answer)
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        return menu.Overlay<UFOBonusDialog, (UFOBonus, Action<bool>)>(Paths, (bonus, answer));
    }

    public void OnUIShowArgs((UFOBonus Bonus, Action<bool> Answer) args)
    {
        Bonus = args.Bonus;
        offer = new Offer(args.Answer);
        int cost = Client.Ins?.Cannon.UnlockMaxCannonData.BonusCost ?? 0;
        txtDiamondCost.Text = "x" + cost.ToString(CultureInfo.InvariantCulture);
        imgBouns_1.SetActive(Bonus == UFOBonus.FourCannon);
        imgBouns_2.SetActive(Bonus == UFOBonus.DoubleSpeed);
        imgBouns_3.SetActive(Bonus == UFOBonus.FiveCoin);
        txtBonus.Text = LocalizedUtil.T(Bonus switch
        {
            UFOBonus.FourCannon => FourCannonText,
            UFOBonus.DoubleSpeed => DoubleSpeedText,
            _ => FiveCoinText,
        });
    }

    /// <summary>The video: paid at the end of the frame the video ended in, then the dialog closes.</summary>
    public void BtnAds()
    {
        var showing = offer;
        var group = Group;
        if (showing is null) return;
        var engine = Engine;
        RewardedVideo.Show(RewardedOffer.Labelled(AdsLabel,
            () => engine.Routines.StartInScene(PaidByVideo(showing, group), engine.Scenes.Active)));
    }

    IEnumerator PaidByVideo(Offer showing, UIGroup? group)
    {
        yield return Wait.EndOfFrame;
        showing.Give(false, this);
        if (group is { IsOpen: true }) group.Close();
    }

    /// <summary>Diamonds: the answer, then the dialog closes (the price is checked by the answer).</summary>
    public void BtnCost()
    {
        offer?.Give(true, this);
        CloseSelf();
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "UFOBonusDialog");
        var panel = UISkin.DialogPanel(root.Node, 860, 900, LocalizedUtil.T(LString.UI_UFOBONUSDIALOG_TITLE), out _);
        UISkin.CloseButton(panel);
        UISkin.Text(panel.Node, "txtLine", LocalizedUtil.T(LString.UI_UFOBONUSDIALOG_LINE), 0.5f, 0f, 0, 130, 740, 80, UISkin.BodySize, UISkin.SubInk);

        var well = RectTransform.Create("Well", panel.Node);
        well.Place(0.5f, 0f, 0, 240, 300, 300);
        UISkin.KitImage(well.Node, "panel_inset", UIArt.RoundedRect(40), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        var box = Picture(well.Node, "imgBouns_1", UISkin.GameSprite("reward_box_little"), UISkin.Header);
        var speed = Picture(well.Node, "imgBouns_2", UISkin.Kit("icon_speed_x2"), UISkin.Blue);
        var coin = Picture(well.Node, "imgBouns_3", UISkin.Kit("icon_coin"), new Color(1f, 0.8f, 0.3f));
        var bonus = UISkin.Text(panel.Node, "txtBonus", "", 0.5f, 0f, 0, 560, 740, 90, UISkin.TitleSize, UISkin.Ink, bold: true);

        var cost = UISkin.DiamondButton(panel.Node, "BtnCost", 0.5f, 1f, -200, -70, out var costText);
        var ads = UISkin.VideoButton(panel.Node, "BtnAds", LocalizedUtil.T(LString.UI_ADSDIALOG_WATCH), 0.5f, 1f, 200, -70,
            UISkin.Green, "btn_green", out _);

        var dialog = root.Node.AddComponent(new UFOBonusDialog
        {
            txtBonus = bonus, txtDiamondCost = costText, imgBouns_1 = box, imgBouns_2 = speed, imgBouns_3 = coin,
        });
        cost.OnClick.AddListener(dialog.BtnCost);
        ads.OnClick.AddListener(dialog.BtnAds);
        return root.Node;
    }

    // One bonus picture in the well, hidden until its kind is shown.
    static Node Picture(Node well, string name, Sprite? sprite, Color fallback)
    {
        var rt = RectTransform.Create(name, well);
        rt.Place(0.5f, 0.5f, 0, 0, 230, 230);
        rt.Node.AddComponent(new Image { Sprite = sprite ?? UIArt.Disc(), Color = sprite is null ? fallback : Color.White, PreserveAspect = true, RaycastTarget = false });
        rt.Node.SetActive(false);
        return rt.Node;
    }
}
