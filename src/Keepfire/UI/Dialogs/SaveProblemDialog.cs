using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>
/// Tells the player what happened to their save: restored from the backup, started afresh, or not being
/// kept at all, with the folder or file concerned. One notice at a time, once a board is up to show it over.
/// </summary>
public sealed class SaveProblemDialog : UIBehaviour, IUIShowArgs<SaveNotice>
{
    public const string Path = UIPaths.Menu + "SaveProblemDialog";
    static readonly string[] Paths = { UITemplates.AlphaBGBlock, Path };

    public UIText txtMessage { get; set; } = null!;
    public SaveNotice Notice { get; private set; }

    public static UIGroup? Show(SaveNotice notice)
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        return menu.Overlay<SaveProblemDialog, SaveNotice>(Paths, notice);
    }

    /// <summary>
    /// Opens the hub's next notice when a board shows on the menu layer, no loading page or scene load is
    /// under way and no other notice is open. Cheap when there is nothing to wait for.
    /// </summary>
    public static void ShowPending(Client client)
    {
        if (!client.Inited || !client.SaveFile.HasNotice) return;
        var menu = ModMenu.Ins;
        if (menu is null || menu.Pages.Count == 0) return;
        if (ModLoad.Ins is { Pages.Count: > 0 }) return;
        if (client.Game is { IsLoadingScene: true }) return;
        foreach (var page in menu.Pages)
            foreach (var group in page.Groups)
                if (group.Find<SaveProblemDialog>() is not null) return;
        if (client.SaveFile.TryTakeNotice(out var notice)) Show(notice);
    }

    /// <summary>The notice in the player's language.</summary>
    public static string MessageOf(SaveNotice notice) => notice.Kind switch
    {
        SaveNoticeKind.RestoredFromBackup => notice.Kept is null
            ? LocalizedUtil.T(LString.UI_SAVEPROBLEMDIALOG_RESTORED_MISSING)
            : LocalizedUtil.T(LString.UI_SAVEPROBLEMDIALOG_RESTORED, notice.Kept),
        SaveNoticeKind.StartedAfresh => LocalizedUtil.T(LString.UI_SAVEPROBLEMDIALOG_AFRESH, notice.Kept ?? notice.Folder),
        SaveNoticeKind.NotSavingDamaged => LocalizedUtil.T(LString.UI_SAVEPROBLEMDIALOG_NOTSAVING_DAMAGED, notice.Folder),
        _ => LocalizedUtil.T(LString.UI_SAVEPROBLEMDIALOG_NOTSAVING, notice.Folder),
    };

    public void OnUIShowArgs(SaveNotice notice)
    {
        Notice = notice;
        txtMessage.Text = MessageOf(notice);
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "SaveProblemDialog");
        var panel = UISkin.DialogPanel(root.Node, 940, 820, LocalizedUtil.T(LString.UI_SAVEPROBLEMDIALOG_TITLE), out _);
        var message = UISkin.Text(panel.Node, "txtMessage", "", 0.5f, 0f, 0, 100, 820, 500, UISkin.BodySize, UISkin.Ink,
            HorizontalAlign.Left);
        // Paths are long: the text shrinks before it spills out of the panel.
        message.MinSize = 26;
        var ok = UISkin.Button(panel.Node, "BtnOK", LocalizedUtil.T(LString.UI_COMMONCHOOSEDIALOG_OK), 0.5f, 1f, 0, -60, 380, 130,
            UISkin.Green, "btn_green", out _);
        // The button is the dialog's back button, so the back key closes it too.
        ok.Node.AddComponent(new MenuBackBtn());
        root.Node.AddComponent(new SaveProblemDialog { txtMessage = message });
        return root.Node;
    }
}
