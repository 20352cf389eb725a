/*
 * Shows the wheel's current multiplier, the multiplier after one upgrade and the diamond price,
 * and starts the purchase when the player confirms. Show registers Build as the template for Path
 * and overlays it on a backdrop block. Build creates the nodes with empty texts, and OnUIShow
 * fills them from the wheel's state at each showing. BtnOK leaves the purchase itself to the
 * wheel's TryUpgrade, so no balance or multiplier is changed here.
 */
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>The multiplier's upgrade: from, to and the diamond price.</summary>
public sealed class LuckyTurnUpgradeDialog : UIBehaviour
{
    public const string Path = UIPaths.LuckyTurnUpgradeDialog;
    static readonly string[] Paths = { UITemplates.AlphaBGBlock, Path };

    public UIText txtBefore = null!, txtAfter = null!, txtCost = null!;

    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        // Must come before Overlay, which asks for the template by its path.
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        return menu.Overlay(Paths);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        var wheel = Client.Ins?.LuckyTurn;
        if (wheel is null) return;
        float t = wheel.UpgradeTimes;
        txtBefore.Text = "x" + LuckyTurnModule.Shortest(t);
        // At the maximum no step is added, so both texts show the same number; below it, 2 with a
        // step of 0.5 gives 2.5.
        txtAfter.Text = "x" + LuckyTurnModule.Shortest(t >= LuckyTurnModule.MaxUpgradeTimes ? t : t + wheel.UpgradeValue);
        txtCost.Text = "x" + wheel.UpgradeCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void BtnOK()
    {
        var client = Client.Ins;
        var wheel = client?.LuckyTurn;
        var player = client?.Player;
        if (wheel is null || player is null) return;
        // The refusals leave this open; a purchase closes it first, then the wheel shows the new multiplier.
        if (player.Diamond < wheel.UpgradeCost || wheel.UpgradeTimes >= LuckyTurnModule.MaxUpgradeTimes)
        {
            // Reached with too few diamonds or at the maximum; holding exactly the price, say 40
            // of 40, counts as enough.
            wheel.TryUpgrade(player.Outlets);
            return;
        }
        // The wheel and player are already held in locals, so the purchase does not depend on this
        // dialog staying open.
        ModMenu.Ins?.Back(true);
        wheel.TryUpgrade(player.Outlets);
        LuckyTurnDialog.Ins?.RefreshInfo();
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "LuckyTurnUpgradeDialog");
        var panel = UISkin.DialogPanel(root.Node, 800, 640, LocalizedUtil.T(LString.UI_LUCKYTURNUPGRADEDIALOG_TITLE), out _);
        UISkin.CloseButton(panel);
        var dialog = new LuckyTurnUpgradeDialog
        {
            txtBefore = UISkin.Text(panel.Node, "txtBefore", "", 0.5f, 0f, -200, 230, 280, 110, UISkin.TitleSize, UISkin.Ink, bold: true),
            txtAfter = UISkin.Text(panel.Node, "txtAfter", "", 0.5f, 0f, 200, 230, 280, 110, UISkin.TitleSize, UISkin.Green, bold: true),
            txtCost = UISkin.Text(panel.Node, "txtCost", "", 0.5f, 0f, 70, 345, 180, 80, UISkin.BodySize, UISkin.SubInk, HorizontalAlign.Left, bold: true),
        };
        // The price is in diamonds: the icon stands left of the "x40".
        var gem = RectTransform.Create("imgDiamond", panel.Node);
        gem.Place(0.5f, 0f, -60, 350, 70, 70);
        UISkin.KitImage(gem.Node, "icon_diamond", UIArt.Disc(), new Color(0.33f, 0.85f, 0.96f), sliced: false).RaycastTarget = false;
        // Sits at x 0, midway between txtBefore at -200 and txtAfter at 200.
        UISkin.Text(panel.Node, "arrow", "→", 0.5f, 0f, 0, 230, 100, 110, UISkin.TitleSize, UISkin.Ink, bold: true);
        var ok = UISkin.Button(panel.Node, "BtnOK", LocalizedUtil.T(LString.UI_LUCKYTURNUPGRADEDIALOG_OK), 0.5f, 1f, 0, -70, 480, 130,
            UISkin.Green, "btn_green", out _);
        // Binds the same instance that joins the root below, so button and texts share one dialog.
        ok.OnClick.AddListener(dialog.BtnOK);
        root.Node.AddComponent(dialog);
        return root.Node;
    }
}
