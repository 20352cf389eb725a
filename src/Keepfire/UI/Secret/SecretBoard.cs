using System.Globalization;
using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>
/// The secret scene's page: the level's number, the hint, and the aim. A hold longer than 0.15 s puts the
/// cannon on manual aim towards the held point (the cannon itself never turns behind it) and shows the
/// reticle there; letting go hands the aim back and hides it.
/// </summary>
public sealed class SecretBoard : SingleUiBehaviour<SecretBoard>
{
    public const string Path = UIPaths.SecretBoard;
    static readonly string[] Paths = { Path };

    /// <summary>Seconds a hold lasts before it aims.</summary>
    public const float AimDelay = 0.15f;

    public RectTransform rectAim { get; set; } = null!;
    public RectTransform rect { get; set; } = null!;
    public UIText txtLv { get; set; } = null!;

    /// <summary>The last aimed point in the page's local coordinates.</summary>
    public Vector2 pos;

    /// <summary>Seconds the current hold has lasted.</summary>
    public float time;

    public static void RegisterTemplate(GameEngine engine)
    {
        engine.Resources.EnsureTemplate(Path, Build);
    }

    /// <summary>Covers the menu layer with the page; null without a menu layer.</summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        RegisterTemplate(menu.Engine);
        return menu.Cover(Paths, false);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        int level = Client.Ins?.Secret?.CurrentPointLv ?? 0;
        txtLv.Text = "Lv." + level.ToString(CultureInfo.InvariantCulture);
        CancelAim();
    }

    public override void OnUIClose() => CancelAim();

    protected override void Update()
    {
        var module = Client.Ins?.Cannon;
        var ui = Engine.UI;
        // A press that began on a button is the button's.
        if (!Engine.Input.PointerHeld || module is null || module.IsAnyCannonDrag || ui.PointerCapturedByUI)
        {
            CancelAim();
            return;
        }
        time += Time.DeltaTime;
        if (time <= AimDelay) return;
        module.IsFireOnCommand = true;
        pos = rect.CanvasToLocal(Engine.Input.PointerCanvas);
        rectAim.AnchoredPosition = pos - rect.LocalRect.Center;
        if (!rectAim.Node.ActiveSelf) rectAim.Node.SetActive(true);
    }

    void CancelAim()
    {
        time = 0;
        if (Client.Ins?.Cannon is { } module) module.IsFireOnCommand = false;
        if (rectAim is not null && rectAim.Node.ActiveSelf) rectAim.Node.SetActive(false);
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "SecretBoard");

        // The level's ribbon along the top.
        var band = RectTransform.Create("Ribbon", root.Node);
        band.Place(0.5f, 0f, 0, 150, 520, 120);
        UISkin.KitImage(band.Node, "ribbon_title", UIArt.RoundedRect(40), UISkin.Header).RaycastTarget = false;
        var icon = RectTransform.Create("imgSecret", band.Node);
        icon.Place(0f, 0.5f, 70, -8, 84, 84);
        UISkin.KitImage(icon.Node, "icon_secret", UIArt.Disc(), UISkin.Blue, sliced: false).RaycastTarget = false;
        var lv = UISkin.Text(band.Node, "txtLv", "", 0.5f, 0.5f, 30, -8, 300, 90, UISkin.TitleSize, Color.White, bold: true);
        UISkin.Outlined(lv, new Color(0.45f, 0.18f, 0.05f, 0.9f), 3);

        var hint = UISkin.Text(root.Node, "txtHint", LocalizedUtil.T(LString.UI_SECRETBOARD_HINT), 0.5f, 1f, 0, -150, 900, 80, UISkin.BodySize, Color.White, bold: true);
        UISkin.Outlined(hint, new Color(0, 0, 0, 0.7f));

        var aim = UISkin.AimMarker(root.Node);

        root.Node.AddComponent(new SecretBoard { rect = root, rectAim = aim, txtLv = lv });
        return root.Node;
    }
}
