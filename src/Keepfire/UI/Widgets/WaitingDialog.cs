using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>
/// The wait overlay: blocks input (and the back key) until its opener closes the group it was handed,
/// which closes exactly this overlay whatever was opened above it meanwhile.
/// </summary>
public sealed class WaitingDialog : SingleUiBehaviour<WaitingDialog>
{
    public const string Path = "UI/Menu/WaitingDialog";
    static readonly string[] Paths = { Path };

    /// <summary>Opens the overlay; keep the group and close it with <see cref="Close"/> when the wait is over.</summary>
    public static UIGroup? Show() => ModMenu.Ins?.Overlay(Paths);

    /// <summary>Closes the overlay the opener was handed; nothing when it is closed already.</summary>
    public static void Close(UIGroup? group)
    {
        if (group is not null && group.IsOpen) group.Close(true);
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "WaitingDialog");
        root.Node.AddComponent(new Image { Color = new Color(0, 0, 0, 0.25f) });
        var box = RectTransform.Create("Box", root.Node);
        box.Place(0.5f, 0.5f, 0, 0, 420, 300);
        box.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(36), Type = ImageType.Sliced, Color = UISkin.TipBack, RaycastTarget = false });
        var spin = RectTransform.Create("Spinner", box.Node);
        spin.Place(0.5f, 0f, 0, 40, 120, 120);
        spin.Node.AddComponent(new Image { Sprite = UIArt.Spinner(), Color = Color.White, RaycastTarget = false });
        spin.Node.AddComponent(new UIRotate { Speed = 300 });
        var t = UISkin.Text(box.Node, "txtWait", LocalizedUtil.T(LString.UI_WAITINGDIALOG_WAIT), 0.5f, 1f, 0, -30, 380, 80, 40, Color.White);
        _ = t;
        root.Node.AddComponent(new WaitingDialog());
        return root.Node;
    }
}
