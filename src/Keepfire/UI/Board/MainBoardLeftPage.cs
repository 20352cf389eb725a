using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI.Sound;

namespace Keepfire.UI;

/// <summary>
/// The side panel of the main board: a tab slides it in from the left with the secondary buttons. While
/// it is open and the board is the top of the menu layer, the back key closes it before anything else.
/// </summary>
public sealed class MainBoardLeftPage : Behaviour, IBackHandler
{
    public const float SlideTime = 0.5f;
    public const float PanelWidth = 300;

    public bool isOpen;
    public RectTransform rect = null!;
    /// <summary>The panel's x when open and when closed.</summary>
    public float traTarget, traFrom;
    public CommonRedPoint? redPoint, redPointSign, redPointTurn, redScan;
    public Node? goRedeem, goClose, goScan;

    protected override void OnEnable()
    {
        redPoint?.SetData(Client.Ins?.System?.MainLeftNotifyMark);
        redPointSign?.SetData(Client.Ins?.Sign?.NotifyMark);
        redPointTurn?.SetData(Client.Ins?.LuckyTurn?.NotifyMark);
        UpdateClientConfig();
    }

    protected override void OnDisable() => BackDispatcher.For(Engine).Remove(this);

    /// <summary>
    /// The back key: closes the open panel when nothing stands over the board. A dialog opened from the
    /// panel is closed first by its own back button; the wait overlay, the loading page or a scene load
    /// swallow the key as they do for dialogs.
    /// </summary>
    public bool OnBack()
    {
        if (!isOpen) return false;
        var menu = ModMenu.Ins;
        if (menu is null || menu.TopGroup is not { } top || menu.GroupOf(Node) != top) return false;
        if (UI.Ins?.Node.GetComponent<BackKeyDispatcher>() is { } keys && keys.IsBlocked()) return false;
        BtnClose();
        return true;
    }

    /// <summary>The redeem and scan buttons come with their screens; until then neither shows.</summary>
    public void UpdateClientConfig()
    {
        goScan?.SetActive(false);
        goRedeem?.SetActive(false);
    }

    public void BtnOpen()
    {
        isOpen = !isOpen;
        Slide(isOpen ? traTarget : traFrom);
        goClose?.SetActive(isOpen);
        // The newest handler is asked first: an open panel before the dialogs' dispatcher.
        if (isOpen) BackDispatcher.For(Engine).Add(this);
        else BackDispatcher.For(Engine).Remove(this);
    }

    /// <summary>Stands open at once, without the slide (a board built again where its panel was open).</summary>
    public void ShowOpen()
    {
        if (isOpen) return;
        isOpen = true;
        rect.AnchoredPosition = rect.AnchoredPosition with { X = traTarget };
        goClose?.SetActive(true);
        BackDispatcher.For(Engine).Add(this);
    }

    public void BtnClose()
    {
        if (!isOpen) return;
        isOpen = false;
        Slide(traFrom);
        goClose?.SetActive(false);
        BackDispatcher.For(Engine).Remove(this);
    }

    public void BtnSetting() => SettingDialog.Show();

    public void BtnSign() => DailySignDialog.Show();
    public void BtnLuckyTurn() => LuckyTurnDialog.Show();

    void Slide(float x)
    {
        var r = rect;
        Tweens.To(() => r.AnchoredPosition.X, v => r.AnchoredPosition = r.AnchoredPosition with { X = v }, x, SlideTime, r.Node);
    }

    internal static void Build(Node board)
    {
        var page = new MainBoardLeftPage { traFrom = -PanelWidth - 12, traTarget = 0 };
        // The catcher under the panel closes it on any press beside it.
        var close = RectTransform.Create("goClose", board);
        close.Stretch();
        close.Node.AddComponent(new Image { Color = new Color(0, 0, 0, 0.25f) });
        close.Node.AddComponent(new Button()).OnClick.AddListener(page.BtnClose);
        close.Node.SetActive(false);
        page.goClose = close.Node;

        var panel = RectTransform.Create("LeftPage", board);
        panel.Place(0f, 0.5f, page.traFrom, 0, PanelWidth, 560);
        page.rect = panel;
        var back = RectTransform.Create("Back", panel.Node);
        back.Stretch();
        UISkin.KitImage(back.Node, "panel_dark", UIArt.RoundedRect(40), new Color(0.15f, 0.17f, 0.28f, 0.94f));

        var setting = UISkin.Button(panel.Node, "BtnSetting", LocalizedUtil.T(LString.UI_SETTINGDIALOG_TITLE), 0.5f, 0f, 0, 60, 240, 110,
            UISkin.Blue, "btn_blue", out _);
        setting.OnClick.AddListener(page.BtnSetting);
        var sign = UISkin.Button(panel.Node, "BtnSign", LocalizedUtil.T(LString.UI_MAINLEFTPAGE_SIGN), 0.5f, 0f, 0, 190, 240, 110,
            UISkin.Green, "btn_green", out _);
        sign.OnClick.AddListener(page.BtnSign);
        page.redPointSign = MainBoard.RedDot(sign.Node, 0, 0);
        var turn = UISkin.Button(panel.Node, "BtnLuckyTurn", LocalizedUtil.T(LString.UI_MAINLEFT_LUCKYTURN), 0.5f, 0f, 0, 320, 240, 110,
            UISkin.Green, "btn_green", out _);
        turn.OnClick.AddListener(page.BtnLuckyTurn);
        page.redPointTurn = MainBoard.RedDot(turn.Node, 0, 0);

        // The tab sticks out of the panel's right edge, so it stays reachable while the panel is closed.
        var tab = RectTransform.Create("BtnOpen", panel.Node);
        tab.Place(1f, 0.5f, 96, 0, 96, 150);
        var img = UISkin.KitImage(tab.Node, "tab_on", UIArt.RoundedRect(30), new Color(0.15f, 0.17f, 0.28f, 0.94f));
        tab.Node.AddComponent(new Button { TargetGraphic = img }).OnClick.AddListener(page.BtnOpen);
        tab.Node.AddComponent<AutoAudioBtn>();
        var arrow = RectTransform.Create("icon", tab.Node);
        arrow.Place(0.5f, 0.5f, 0, 0, 64, 64);
        UISkin.KitImage(arrow.Node, "icon_settings", UIArt.Disc(), Color.White, sliced: false).RaycastTarget = false;
        page.redPoint = MainBoard.RedDot(tab.Node, 0, 0);

        panel.Node.AddComponent(page);
    }
}
