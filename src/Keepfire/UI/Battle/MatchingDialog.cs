using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>
/// The search for a rival, opened by the leaderboard's match button over a backdrop that takes every press:
/// a short random wait that the player may cancel, then the opponent nearest in score and the battle scene's
/// load, which cannot be cancelled. The dialog stays on screen while the scene loads; the switch closes it.
/// </summary>
public sealed class MatchingDialog : SingleUiBehaviour<MatchingDialog>
{
    public const string Path = UIPaths.MatchingDialog;
    static readonly string[] Paths = UIPaths.WithBackdrop(Path);
    public const float MinWait = 1.5f, MaxWait = 3f;
    public const float PanelWidth = 860, PanelHeight = 820;

    /// <summary>Seconds left to wait (unscaled).</summary>
    public float loadTime;
    /// <summary>The battle scene's load has been asked for.</summary>
    public bool isLoad;

    public UIText txtState { get; set; } = null!;
    public Button btnCancel { get; set; } = null!;

    /// <summary>
    /// Opens the search; null (and nothing opens) without a menu layer, while a search is open or while a
    /// scene is loading, so a second press never starts a second battle.
    /// </summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        if (Ins is not null || Client.Ins?.Game is { IsLoadingScene: true })
        {
            Log.Info("[Matching] a search is already running; the press is ignored");
            return null;
        }
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        return menu.Overlay(Paths);
    }

    // Each opening has its own wait and its own load, also when the page object is reused.
    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        loadTime = Engine.Random.Range(MinWait, MaxWait);
        isLoad = false;
        btnCancel.Interactable = true;
        txtState.Text = LocalizedUtil.T(LString.UI_MATCHINGDIALOG_WAIT);
    }

    protected override void Update()
    {
        if (isLoad) return;
        if (loadTime > 0)
        {
            loadTime -= Time.UnscaledDeltaTime;
            return;
        }
        isLoad = true;
        StartBattle();
    }

    void StartBattle()
    {
        btnCancel.Interactable = false;
        var client = Client.Ins;
        if (client?.Battle is not { } battle || client.LeaderBoard is not { } board)
        {
            Log.Error("[Matching] no battle or leaderboard module: no battle starts");
            CloseSelf();
            return;
        }
        txtState.Text = LocalizedUtil.T(LString.UI_MATCHINGDIALOG_FOUND);
        battle.CurMatchPlayer = board.MatchPlayer();
        // No loading page: this dialog stays up while the scene loads.
        if (client.Game.ChangeScene(GameMode.Battle, showLoading: false)) return;
        // No battle scene (or another switch running): the player stays on the board, nobody is matched.
        Log.Error("[Matching] the battle could not start; back to the board");
        battle.CurMatchPlayer = null;
        CloseSelf();
    }

    /// <summary>Gives up the search; once the load has started it goes on.</summary>
    public void BtnCancel()
    {
        if (isLoad || Group is null) return;
        CloseSelf();
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "MatchingDialog");
        var panel = UISkin.DialogPanel(root.Node, PanelWidth, PanelHeight, LocalizedUtil.T(LString.UI_MATCHINGDIALOG_TITLE), out _);
        var dialog = new MatchingDialog();

        // The crossed blades on a glow, a ring turning round them while the search runs.
        var search = RectTransform.Create("Search", panel.Node);
        search.Place(0.5f, 0f, 0, 110, 300, 300);
        search.Node.AddComponent(new Image { Sprite = UIArt.Disc(), Color = new Color(1f, 0.86f, 0.45f, 0.55f), RaycastTarget = false });
        var spin = RectTransform.Create("Spinner", search.Node);
        spin.Place(0.5f, 0.5f, 0, 0, 290, 290);
        spin.Node.AddComponent(new Image { Sprite = UIArt.Spinner(), Color = UISkin.Header, RaycastTarget = false });
        spin.Node.AddComponent(new UIRotate { Speed = 240 });
        var icon = RectTransform.Create("icon", search.Node);
        icon.Place(0.5f, 0.5f, 0, 0, 170, 170);
        UISkin.KitImage(icon.Node, "icon_battle", UIArt.Disc(), UISkin.Red, sliced: false).RaycastTarget = false;

        dialog.txtState = UISkin.Text(panel.Node, "txtState", "", 0.5f, 0f, 0, 450, PanelWidth - 100, 90, UISkin.BodySize + 4, UISkin.Ink, bold: true);

        // The cancel button is also the back key's: greyed and deaf once the load has started.
        dialog.btnCancel = UISkin.Button(panel.Node, "BtnCancel", LocalizedUtil.T(LString.UI_MATCHINGDIALOG_CANCEL), 0.5f, 1f, 0, -56, 400, 130,
            UISkin.Grey, "btn_grey", out _);
        dialog.btnCancel.Node.AddComponent(new MenuBackBtn());

        var pop = root.Node.AddComponent(new TweenOnUIShow());
        pop.Tweens.Add(TweenOnUIShow.PopIn(panel.Node));
        root.Node.AddComponent(dialog);
        return root.Node;
    }
}
