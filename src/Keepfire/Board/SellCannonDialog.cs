using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI;

namespace Keepfire.Board;

/// <summary>
/// Asks whether to sell a cannon dropped on the trash. The answer goes to the cannon exactly once:
/// OK is yes, Cancel is no, and closing the dialog any other way (the back key, a scene switch) is no.
/// </summary>
public sealed class SellCannonDialog : UIBehaviour, IUIShowArgs<(CannonData Row, Action<bool> Answer)>
{
    public const string Path = "UI/Menu/SellCannonDialog";
    static readonly string[] Paths = { UITemplates.AlphaBlock, Path };

    public UIText txtLevel { get; set; } = null!;
    public UIText txtSellPrice { get; set; } = null!;
    public CannonData? Row { get; private set; }
    Action<bool>? answer;

    /// <summary>Opens the dialog; without a menu layer the answer is "no" at once.</summary>
    public static void Ask(CannonData row, Action<bool> answer)
    {
        var menu = ModMenu.Ins;
        if (menu is null)
        {
            answer(false);
            return;
        }
        var engine = menu.Engine;
        if (!engine.Resources.HasTemplate(Path)) engine.Resources.RegisterTemplate(Path, Build);
        var manager = GameManager.Ins;
        if (manager is not null) manager.IsChangeUICameraDepth = false;
        menu.Overlay<SellCannonDialog, (CannonData, Action<bool>)>(Paths, (row, answer));
    }

    public void OnUIShowArgs((CannonData Row, Action<bool> Answer) args)
    {
        Row = args.Row;
        answer = args.Answer;
        txtLevel.Text = LocalizedUtil.T("UI_SELLCANNONDIALOG_ONUISHOWARGS", args.Row.Level);
        txtSellPrice.Text = " " + SUtility.FormatBigNum(args.Row.PriceFactor, 2);
        txtLevel.Color = SUtility.CannonColor(args.Row.Level);
    }

    public void BtnOK() => Answer(true, close: true);
    public void BtnCancel() => Answer(false, close: true);

    public override void OnUIClose()
    {
        var manager = GameManager.Ins;
        if (manager is not null) manager.IsChangeUICameraDepth = true;
        Answer(false, close: false);
    }

    void Answer(bool yes, bool close)
    {
        var a = answer;
        answer = null;
        if (a is not null)
        {
            try { a(yes); }
            catch (Exception ex) { Log.Exception(ex, this + ".answer"); }
        }
        if (close && Group is not null) CloseSelf();
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "SellCannonDialog");
        var panel = UISkin.DialogPanel(root.Node, 860, 640, LocalizedUtil.T(LString.UI_COMMONCHOOSEDIALOG_TITLE), out _);
        var level = UISkin.Text(panel.Node, "txtLevel", "", 0.5f, 0f, 0, 150, 740, 110, UISkin.TitleSize, UISkin.Ink, bold: true);
        var price = UISkin.Text(panel.Node, "txtSellPrice", "", 0.5f, 0f, 0, 290, 740, 100, UISkin.BodySize, UISkin.Ink);
        var dialog = new SellCannonDialog { txtLevel = level, txtSellPrice = price };
        // The close button carries the back key; either way the answer is "no".
        UISkin.CloseButton(panel);
        var cancel = UISkin.Button(panel.Node, "BtnCancel", LocalizedUtil.T(LString.UI_COMMONCHOOSEDIALOG_CANCEL), 0.5f, 1f, -200, -56, 330, 130,
            UISkin.Red, "btn_red", out _);
        var ok = UISkin.Button(panel.Node, "BtnOK", LocalizedUtil.T(LString.UI_COMMONCHOOSEDIALOG_OK), 0.5f, 1f, 200, -56, 330, 130,
            UISkin.Green, "btn_green", out _);
        root.Node.AddComponent(dialog);
        cancel.OnClick.AddListener(dialog.BtnCancel);
        ok.OnClick.AddListener(dialog.BtnOK);
        return root.Node;
    }
}
