using Keepfire.Battle;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>
/// The challenger's invitation, opened by the main board's challenge button: accepting fights that challenger
/// behind the loading page, declining sends the challenger away (the offer's cycle goes on). While it is open
/// the offer's timers stand still, so the challenger cannot leave under it. The close button only closes.
/// </summary>
public sealed class ChallengeDialog : SingleUiBehaviour<ChallengeDialog>
{
    public const string Path = UIPaths.ChallengeDialog;
    static readonly string[] Paths = UIPaths.WithBackdrop(Path);
    public const float PanelWidth = 880, PanelHeight = 820;

    public UIText txtDesc { get; set; } = null!;
    public Button btnOK { get; set; } = null!;
    public Button btnDefuse { get; set; } = null!;

    /// <summary>The controller that this opening stopped, released when the dialog goes.</summary>
    AIChallengeController? held;
    bool accepted;

    /// <summary>Opens the invitation; with no challenger waiting only a tip says so. Null when nothing opened.</summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        if (Client.Ins?.Battle?.ChallengePlayer is null)
        {
            if (ModTip.Ins is not null) CommonTip.Show(LocalizedUtil.T(LString.UI_CHALLENGEDIALOG_SHOW));
            return null;
        }
        if (Ins is not null) return null;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        return menu.Overlay(Paths);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        accepted = false;
        btnOK.Interactable = btnDefuse.Interactable = true;
        string name = Client.Ins?.Battle?.ChallengePlayer?.Nickname ?? "";
        txtDesc.Text = LocalizedUtil.T(LString.UI_CHALLENGEDIALOG_ONUISHOWARGS, name).Replace("\\n", "\n", StringComparison.Ordinal);
        held = AIChallengeController.Ins;
        if (held is not null) held.IsOpenChallenge = true;
    }

    public override void OnUIClose() => Release();

    protected override void OnDisable() => Release();

    protected override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    void Release()
    {
        var c = held;
        held = null;
        if (c is not null && !c.IsDestroyed) c.IsOpenChallenge = false;
    }

    /// <summary>Accepts: the challenger becomes the opponent and the battle scene loads behind the loading page.</summary>
    public void BtnOK()
    {
        if (accepted || Group is null) return;
        var client = Client.Ins;
        if (client?.Battle is not { ChallengePlayer: { } challenger } battle)
        {
            CloseSelf();
            return;
        }
        accepted = true;
        btnOK.Interactable = btnDefuse.Interactable = false;
        battle.CurMatchPlayer = challenger;
        if (client.Game.ChangeScene(GameMode.Battle)) return;
        // No battle scene (or another switch running): back to the board, the challenger still waiting.
        Log.Error("[Challenge] the battle could not start; back to the board");
        battle.CurMatchPlayer = null;
        CloseSelf();
    }

    /// <summary>Declines: the dialog closes and the challenger leaves at once.</summary>
    public void BtnDefuse()
    {
        if (accepted || Group is null) return;
        CloseSelf();
        Client.Ins?.Battle?.DefuseAIChallenge();
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "ChallengeDialog");
        var panel = UISkin.DialogPanel(root.Node, PanelWidth, PanelHeight, LocalizedUtil.T(LString.UI_CHALLENGEDIALOG_TITLE), out _);
        UISkin.CloseButton(panel);
        var dialog = new ChallengeDialog();

        var glow = RectTransform.Create("Glow", panel.Node);
        glow.Place(0.5f, 0f, 0, 100, 280, 280);
        glow.Node.AddComponent(new Image { Sprite = UIArt.Disc(), Color = new Color(1f, 0.86f, 0.45f, 0.55f), RaycastTarget = false });
        var icon = RectTransform.Create("icon", panel.Node);
        icon.Place(0.5f, 0f, 0, 140, 200, 200);
        UISkin.KitImage(icon.Node, "icon_battle", UIArt.Disc(), UISkin.Red, sliced: false).RaycastTarget = false;

        dialog.txtDesc = UISkin.Text(panel.Node, "txtDesc", "", 0.5f, 0f, 0, 400, PanelWidth - 100, 170, UISkin.BodySize, UISkin.Ink, bold: true);

        dialog.btnDefuse = UISkin.Button(panel.Node, "BtnDefuse", LocalizedUtil.T(LString.UI_CHALLENGEDIALOG_DEFUSE), 0.5f, 1f, -200, -56, 340, 130,
            UISkin.Grey, "btn_grey", out _);
        dialog.btnDefuse.OnClick.AddListener(dialog.BtnDefuse);
        dialog.btnOK = UISkin.Button(panel.Node, "BtnOK", LocalizedUtil.T(LString.UI_CHALLENGEDIALOG_OK), 0.5f, 1f, 200, -56, 340, 130,
            UISkin.Green, "btn_green", out _);
        dialog.btnOK.OnClick.AddListener(dialog.BtnOK);

        var pop = root.Node.AddComponent(new TweenOnUIShow());
        pop.Tweens.Add(TweenOnUIShow.PopIn(panel.Node));
        root.Node.AddComponent(dialog);
        return root.Node;
    }
}
