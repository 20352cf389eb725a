using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>The yes/no question: the answer goes to the opener's action, then the dialog closes its own group.</summary>
public sealed class CommonChooseDialog : UIBehaviour, IUIShowArgs<(Action<bool> Action, string Tip)>
{
    public const string Path = "UI/Menu/CommonChooseDialog";
    static readonly string[] Paths = { UITemplates.AlphaBlock, Path };

    public UIText txtTip { get; set; } = null!;
    public Action<bool>? action { get; private set; }

    /// <summary>Opens the question over a block; <paramref name="_action"/> gets true for yes, false for no.</summary>
    public static UIGroup? Show(Action<bool> _action, string tip) =>
        ModMenu.Ins?.Overlay<CommonChooseDialog, (Action<bool>, string)>(Paths, (_action, tip));

    public void OnUIShowArgs((Action<bool> Action, string Tip) args)
    {
        action = args.Action;
        txtTip.Text = args.Tip;
    }

    public void BtnOK() => Answer(true);
    public void BtnCancel() => Answer(false);

    void Answer(bool yes)
    {
        var a = action;
        action = null;
        // The action runs first; whatever it opens stays open, only this question closes.
        if (a is not null)
        {
            try { a(yes); }
            catch (Exception ex) { Log.Exception(ex, this + ".action"); }
        }
        CloseSelf();
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "CommonChooseDialog");
        var panel = UISkin.DialogPanel(root.Node, 860, 600, LocalizedUtil.T(LString.UI_COMMONCHOOSEDIALOG_TITLE), out _);
        var tip = UISkin.Text(panel.Node, "txtTip", "", 0.5f, 0f, 0, 110, 740, 270, UISkin.BodySize, UISkin.Ink);
        tip.VerticalAlign = VerticalAlign.Middle;
        var dialog = new CommonChooseDialog { txtTip = tip };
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
