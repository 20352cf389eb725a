/*
 * Builds the shop dialog's nodes and styles its two tabs. Build creates the dialog object first,
 * because both lists need its bind methods, then fills its references, attaches it and wires the
 * tabs. Each tab calls BtnCannonPanel, which shows one list, hides the other and calls ShowTab for
 * both tabs.
 */
using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI.Sound;

namespace Keepfire.UI;

// The shop's layout on the 1080 × 1920 canvas: a tall panel with its title, two tabs, and under them one
// well that holds either list.
public sealed partial class ShopDialog
{
    public const float PanelWidth = 1000, PanelHeight = 1600;
    public const float CannonCellHeight = 236, BuffCellHeight = 330, CellGap = 16;
    /// <summary>
    /// Tints an unselected tab only when the kit has no sprite for it.
    /// </summary>
    static readonly Color TabOff = new(0.86f, 0.76f, 0.6f);

    /// <summary>Makes one cell of the cannon list: the shop's offer row.</summary>
    public static Node BuildCannonCell(Node parent) => Keepfire.Board.CannonItem.Create(parent);

    /// <summary>
    /// Attaches the dialog after its references are set, since opening the shop calls
    /// BtnCannonPanel, which uses the lists, panels and tabs without null checks.
    /// </summary>
    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "ShopDialog");
        var panel = UISkin.DialogPanel(root.Node, PanelWidth, PanelHeight, LocalizedUtil.T(LString.UI_SHOPDIALOG_TITLE), out _);
        UISkin.CloseButton(panel);
        var dialog = new ShopDialog();

        var cannonTab = Tab(panel.Node, "BtnCannonPanel", LString.UI_SHOPDIALOG_TAB_CANNON, -170, out var cannonImg, out var cannonText);
        var buffTab = Tab(panel.Node, "BtnBuffPanel", LString.UI_SHOPDIALOG_TAB_BUFF, 170, out var buffImg, out var buffText);
        dialog.imgTabCannon = cannonImg;
        dialog.imgTabBuff = buffImg;
        dialog.txtTabCannon = cannonText;
        dialog.txtTabBuff = buffText;

        // The well under the tabs; each panel fills it with its own list.
        var well = RectTransform.Create("ListWell", panel.Node);
        // The tabs end at 96 + 112 = 208 and the well starts at 206, so they overlap by 2 units
        // and the selected tab meets the well without a gap.
        well.Stretch(34, 206, 34, 44);
        UISkin.KitImage(well.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;

        var cannons = UISkin.ScrollList(well.Node, "CannonPanel", new Vector2(0, CannonCellHeight), 1, CellGap, BuildCannonCell, dialog.BindCannon);
        // Two columns are what BindBuff counts on: even indexes are attack levels on the left, odd
        // ones the other line on the right. Index 5 is level 3 of the second line. BuffScrollIndex
        // also assumes two cells per row.
        var buffs = UISkin.ScrollList(well.Node, "BuffPanel", new Vector2(0, BuffCellHeight), 2, CellGap, BuffItem.Build, dialog.BindBuff);
        dialog.lstCannon = cannons;
        dialog.lstBuff = buffs;
        dialog.goCannonPanel = cannons.Node;
        dialog.goBuffPanel = buffs.Node;

        var pop = root.Node.AddComponent(new TweenOnUIShow());
        pop.Tweens.Add(TweenOnUIShow.PopIn(panel.Node));
        root.Node.AddComponent(dialog);
        cannonTab.OnClick.AddListener(() => dialog.BtnCannonPanel(true));
        buffTab.OnClick.AddListener(() => dialog.BtnCannonPanel(false));
        return root.Node;
    }

    /// <summary>
    /// At x of -170 and 170 with a width of 320, the tabs leave 20 units between them. Both start
    /// with the selected look until ShowTab sets their real state.
    /// </summary>
    static Button Tab(Node panel, string name, string key, float x, out Image image, out UIText text)
    {
        var rt = RectTransform.Create(name, panel);
        rt.Place(0.5f, 0f, x, 96, 320, 112);
        image = UISkin.KitImage(rt.Node, "tab_on", UIArt.RoundedRect(30), UISkin.Paper);
        var button = rt.Node.AddComponent(new Button { TargetGraphic = image });
        rt.Node.AddComponent<AutoAudioBtn>();
        text = UISkin.Text(rt.Node, "Label", LocalizedUtil.T(key), 0.5f, 0.5f, 0, 2, 280, 80, UISkin.ButtonSize, UISkin.Ink, bold: true);
        text.RaycastTarget = false;
        return button;
    }

    // The selected tab joins the well; the other one lies back.
    static void ShowTab(Image image, UIText text, bool on)
    {
        // Uses the kit's sprite if there is one, otherwise colours the plain shape. The label
        // colour changes either way.
        var sprite = UISkin.Kit(on ? "tab_on" : "tab_off");
        if (sprite is not null) image.Sprite = sprite;
        else image.Color = on ? UISkin.Paper : TabOff;
        text.Color = on ? UISkin.Ink : UISkin.SubInk;
    }
}
