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

    /// <summary>The bar of the hub's start: the share of modules ready.</summary>
    public Image? imgProgress { get; set; }

    protected override void Update()
    {
        if (imgProgress is null) return;
        float p = Keepfire.Core.Client.Ins?.InitProgress ?? 0f;
        if (imgProgress.FillAmount != p) imgProgress.FillAmount = p;
    }

    public static UIGroup? Show() => ModLoad.Ins?.Overlay(Paths);

    /// <summary>Closes the loading page (one step back on the loading layer).</summary>
    public static void Close()
    {
        var load = ModLoad.Ins;
        if (load is not null && load.Pages.Count > 0) load.Back(true);
    }

    internal static Node Build(Node? parent)
    {
        // Made outside a layer (the hub shows it before the UI root exists), it brings its own canvas.
        if (parent is null)
        {
            var canvas = Canvas.Create("LoadBoard", UI.LoadSortOrder);
            BuildInto(canvas.Node);
            return canvas.Node;
        }
        return BuildInto(parent);
    }

    static Node BuildInto(Node parent)
    {
        var root = UISkin.PageRoot(parent, "LoadBoard");
        root.Node.AddComponent(new Image { Color = new Color(0.17f, 0.2f, 0.31f) });
        var card = RectTransform.Create("Card", root.Node);
        card.Place(0.5f, 0.5f, 0, 80, 940, 700);
        UISkin.KitImage(card.Node, "panel_dark", UIArt.RoundedRect(44), new Color(0.23f, 0.26f, 0.4f)).RaycastTarget = false;
        var title = UISkin.Text(root.Node, "txtTitle", "Keepfire", 0.5f, 0.5f, 0, -60, 900, 220, 180, new Color(1f, 0.78f, 0.29f), bold: true);
        title.Effect = TextEffect.Shadow;
        var spin = RectTransform.Create("Spinner", root.Node);
        spin.Place(0.5f, 0.5f, 0, 170, 130, 130);
        spin.Node.AddComponent(new Image { Sprite = UIArt.Spinner(), Color = new Color(1f, 0.78f, 0.29f), RaycastTarget = false });
        spin.Node.AddComponent(new UIRotate { Speed = 300 });
        UISkin.Text(root.Node, "txtLoading", LocalizedUtil.T(LString.UI_LOADBOARD_LOADING), 0.5f, 0.5f, 0, 320, 800, 90, 46,
            new Color(0.92f, 0.94f, 1f));
        var bar = RectTransform.Create("Bar", root.Node);
        bar.Place(0.5f, 0.5f, 0, 410, 720, 44);
        bar.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(20), Type = ImageType.Sliced, Color = new Color(0, 0, 0, 0.45f), RaycastTarget = false });
        var fill = RectTransform.Create("imgProgress", bar.Node);
        fill.Stretch(5, 5, 5, 5);
        var img = fill.Node.AddComponent(new Image
        {
            Sprite = UIArt.RoundedRect(16), Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0,
            Color = new Color(1f, 0.78f, 0.29f), RaycastTarget = false,
        });
        root.Node.AddComponent(new LoadBoard { imgProgress = img });
        return root.Node;
    }
}
