using System.Globalization;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>The auto-merge dialog: the time left, 120 s more for a video or for diamonds.</summary>
public static class AutoComposeDialog
{
    public static UIGroup? Show() => BoostDialog.Show(Boost.AutoCompose);
}

/// <summary>The double-speed dialog: the time left, 120 s more for a video or for diamonds.</summary>
public static class DoubleSpeedDialog
{
    public static UIGroup? Show() => BoostDialog.Show(Boost.DoubleSpeed);
}

/// <summary>
/// The dialog both boosts share: the time left (and a bar of it against the cap), the diamond price of the
/// next purchase and the two purchase buttons. It stays open after a purchase and follows the time.
/// </summary>
public sealed class BoostDialog : UIBehaviour
{
    public Boost Boost { get; init; } = null!;
    public UIText txtTime { get; set; } = null!;
    public UIText txtDiamondCost { get; set; } = null!;
    public Slider sliTime { get; set; } = null!;

    // What the texts show, so a frame without a change formats nothing.
    int shownSecond = int.MinValue, shownCost = int.MinValue;

    /// <summary>Opens the boost's dialog over the dimmed backdrop; null without a menu layer.</summary>
    public static UIGroup? Show(Boost boost)
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(boost.DialogPath, p => Build(p, boost));
        return menu.Overlay(UIPaths.WithBackdrop(boost.DialogPath));
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        shownSecond = shownCost = int.MinValue;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (Client.Ins is not { } client) return;
        float left = Boost.Time(client), limit = Boost.Limit(client);
        int second = left > 0 ? (int)MathF.Min(left, int.MaxValue) : 0;
        if (second != shownSecond)
        {
            shownSecond = second;
            txtTime.Text = TimeUtil.GetSimpleFormatTime(left);
        }
        // The price of what fits now; the whole price once the boost is full again, for when it runs down.
        var price = Boost.PriceNow(client);
        int cost = price.IsFull ? Economy.BoostPrice.BonusCost(client) : price.Diamonds;
        if (cost != shownCost)
        {
            shownCost = cost;
            txtDiamondCost.Text = "x" + cost.ToString(CultureInfo.InvariantCulture);
        }
        sliTime.SetValueWithoutNotify(limit > 0 && left > 0 ? Math.Clamp(left / limit, 0f, 1f) : 0f);
    }

    /// <summary>The free purchase: a rewarded video.</summary>
    public void BtnAdsFree()
    {
        if (Client.Ins is { } client) Boost.PlayVideo(client);
    }

    /// <summary>The purchase with diamonds.</summary>
    public void BtnPayDiamond()
    {
        if (Client.Ins is { } client) Boost.Buy(client, true);
    }

    internal static Node Build(Node? parent, Boost boost)
    {
        var root = UISkin.PageRoot(parent, boost.Name + "Dialog");
        var panel = UISkin.DialogPanel(root.Node, 900, 940, LocalizedUtil.T(boost.TitleKey), out _);
        UISkin.CloseButton(panel);

        var iconRt = RectTransform.Create("imgIcon", panel.Node);
        iconRt.Place(0.5f, 0f, 0, 200, 200, 200);
        UISkin.KitImage(iconRt.Node, boost.Icon, UIArt.Disc(), new Color(1f, 0.8f, 0.3f), sliced: false).RaycastTarget = false;
        var time = UISkin.Text(panel.Node, "txtTime", "", 0.5f, 0f, 0, 380, 780, 110, UISkin.TitleSize, UISkin.Ink, bold: true);
        var slider = Keepfire.Board.CannonItem.StatBar(panel.Node, "sliTime", "", 130, 500, UISkin.Green, 0, 630);
        UISkin.Text(panel.Node, "txtLine", LocalizedUtil.T(boost.LineKey), 0.5f, 0f, 0, 600, 780, 80, UISkin.BodySize, UISkin.SubInk);
        UISkin.Text(panel.Node, "txtGain", LocalizedUtil.T(LString.UI_BOOSTDIALOG_GAIN, TimeUtil.GetSimpleFormatTime(boost.AddSeconds)),
            0.5f, 0f, 0, 675, 780, 70, UISkin.BodySize, UISkin.SubInk);

        var pay = UISkin.DiamondButton(panel.Node, "BtnPayDiamond", 0.5f, 1f, -200, -60, out var costText);
        var ads = UISkin.VideoButton(panel.Node, "BtnAdsFree", LocalizedUtil.T(LString.UI_BOOSTDIALOG_FREE), 0.5f, 1f, 200, -60,
            UISkin.Green, "btn_green", out _);

        var dialog = root.Node.AddComponent(new BoostDialog { Boost = boost, txtTime = time, txtDiamondCost = costText, sliTime = slider });
        pay.OnClick.AddListener(dialog.BtnPayDiamond);
        ads.OnClick.AddListener(dialog.BtnAdsFree);
        return root.Node;
    }
}
