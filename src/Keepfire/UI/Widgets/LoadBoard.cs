using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>The loading page on the loading layer; it covers the screen while the hub starts and while scenes load.</summary>
public sealed class LoadBoard : UIBehaviour
{
    public const string Path = "UI/Load/LoadBoard";
    static readonly string[] Paths = { Path };

    public static UIGroup? Show() => ModLoad.Ins?.Overlay(Paths);

    /// <summary>Closes the loading page (one step back on the loading layer).</summary>
    public static void Close()
    {
        var load = ModLoad.Ins;
        if (load is not null && load.Pages.Count > 0) load.Back(true);
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "LoadBoard");
        var back = UISkin.Kit("backdrop_load");
        root.Node.AddComponent(new Image { Sprite = back, Color = back is null ? new Color(0.09f, 0.12f, 0.19f) : Color.White });
        var title = UISkin.Text(root.Node, "txtTitle", "Keepfire", 0.5f, 0.5f, 0, -260, 900, 220, 170, new Color(1f, 0.78f, 0.29f), bold: true);
        title.Effect = TextEffect.Shadow;
        var spin = RectTransform.Create("Spinner", root.Node);
        spin.Place(0.5f, 0.5f, 0, 120, 150, 150);
        spin.Node.AddComponent(new Image { Sprite = UIArt.Spinner(), Color = new Color(1f, 0.78f, 0.29f), RaycastTarget = false });
        spin.Node.AddComponent(new UIRotate { Speed = 300 });
        UISkin.Text(root.Node, "txtLoading", LocalizedUtil.T(LString.UI_LOADBOARD_LOADING), 0.5f, 0.5f, 0, 280, 800, 90, 46,
            new Color(0.92f, 0.94f, 1f));
        root.Node.AddComponent(new LoadBoard());
        return root.Node;
    }
}
