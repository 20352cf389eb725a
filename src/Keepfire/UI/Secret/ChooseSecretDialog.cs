using System.Globalization;
using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Platform;
using Keepfire.Secret;
using Keepfire.UI.Sound;

namespace Keepfire.UI;

/// <summary>
/// The secret levels' chooser: levels passed out of all, today's free challenges, and one cell per level.
/// Tapping an open level spends a free challenge and starts it; with none left a video grants one more.
/// </summary>
public sealed class ChooseSecretDialog : SingleUiBehaviour<ChooseSecretDialog>
{
    public const string Path = UIPaths.ChooseSecretDialog;
    static readonly string[] Paths = UIPaths.WithBackdrop(Path);
    public const float PanelWidth = 940, PanelHeight = 1500;
    public const float CellHeight = 220, CellGap = 16;
    public const int Columns = 3;

    public RecyclingList lstSecret { get; set; } = null!;
    public UIText txtProgress { get; set; } = null!;
    public UIText txtTimes { get; set; } = null!;
    public Slider sliProgress { get; set; } = null!;

    // What txtTimes shows, so a frame without a change builds no text.
    int shownFree = -1, shownDay = -1;

    /// <summary>Opens the chooser over the dimmed backdrop; null without a menu layer.</summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        ToturialDialog.CloseHint();
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        return menu.Overlay(Paths);
    }

    /// <summary>The slider's share: passed over all, 0 for an empty table.</summary>
    public static float ProgressOf(int passed, int all) => all <= 0 ? 0f : Math.Clamp((float)passed / all, 0f, 1f);

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        var client = Client.Ins;
        // A new day gives back the free challenges before they are shown.
        client?.Game?.isTomorrow();
        if (client?.Secret is not { } secret) return;
        txtProgress.Text = LocalizedUtil.T(LString.UI_CHOOSESECRETDIALOG_ONUISHOW, secret.GetPassCount(), secret.MaxLv);
        sliProgress.SetValueWithoutNotify(ProgressOf(secret.GetPassCount(), secret.MaxLv));
        shownFree = shownDay = -1;
        InitPanel();
        RefreshTimes();
    }

    /// <summary>Opens what the cannons now allow, then lists every level.</summary>
    public void InitPanel()
    {
        var secret = Client.Ins?.Secret;
        secret?.RefreshInfo();
        lstSecret.Count = secret?.Infos.Count ?? 0;
        lstSecret.RebindAll();
    }

    protected override void Update()
    {
        // The chooser may stay open across midnight.
        Client.Ins?.Game?.isTomorrow();
        RefreshTimes();
    }

    void RefreshTimes()
    {
        if (Client.Ins?.Secret is not { } secret) return;
        if (secret.FreeChallengeNum == shownFree && secret.DayFreeChallengeNum == shownDay) return;
        shownFree = secret.FreeChallengeNum;
        shownDay = secret.DayFreeChallengeNum;
        txtTimes.Text = shownFree.ToString(CultureInfo.InvariantCulture) + "/" + shownDay.ToString(CultureInfo.InvariantCulture);
    }

    void BindCell(Node cell, int index)
    {
        var infos = Client.Ins?.Secret?.Infos;
        if (infos is null || (uint)index >= (uint)infos.Count) return;
        cell.GetComponent<SecretItem>()?.UpdateCell(this, infos[index]);
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "ChooseSecretDialog");
        var panel = UISkin.DialogPanel(root.Node, PanelWidth, PanelHeight, LocalizedUtil.T(LString.UI_CHOOSESECRETDIALOG_TITLE), out _);
        UISkin.CloseButton(panel);

        var progress = UISkin.Text(panel.Node, "txtProgress", "", 0.5f, 0f, 0, 96, 800, 70, UISkin.BodySize, UISkin.Ink, bold: true);
        var slider = Keepfire.Board.CannonItem.StatBar(panel.Node, "sliProgress", "", 85, 176, UISkin.Green, 0, 760);
        var timesLabel = UISkin.Text(panel.Node, "txtTimesLabel", LocalizedUtil.T(LString.UI_CHOOSESECRETDIALOG_TIMES), 0.5f, 0f, -90, 240, 560, 70,
            UISkin.BodySize, UISkin.SubInk, HorizontalAlign.Right);
        timesLabel.RaycastTarget = false;
        var times = UISkin.Text(panel.Node, "txtTimes", "", 0.5f, 0f, 280, 240, 160, 70, UISkin.BodySize, UISkin.Header, HorizontalAlign.Left, bold: true);

        // The well under the figures holds the levels.
        var well = RectTransform.Create("ListWell", panel.Node);
        well.Stretch(34, 310, 34, 44);
        UISkin.KitImage(well.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        var dialog = new ChooseSecretDialog { txtProgress = progress, txtTimes = times, sliProgress = slider };
        dialog.lstSecret = UISkin.ScrollList(well.Node, "lstSecret", new Vector2(0, CellHeight), Columns, CellGap, SecretItem.Build, dialog.BindCell);

        var pop = root.Node.AddComponent(new TweenOnUIShow());
        pop.Tweens.Add(TweenOnUIShow.PopIn(panel.Node));
        root.Node.AddComponent(dialog);
        return root.Node;
    }
}

/// <summary>One level of the chooser: its number while open, a lock while locked, the cleared mark once passed.</summary>
public sealed class SecretItem : Behaviour
{
    static readonly Color Open = new(1f, 0.93f, 0.74f), Passed = new(0.78f, 0.92f, 0.76f), Locked = new(0.78f, 0.76f, 0.74f);

    public SecretPointInfo? Info { get; private set; }
    public UIText txtLv { get; set; } = null!;
    public Node goLock { get; set; } = null!;
    public Image imgBack { get; set; } = null!;
    public ChooseSecretDialog? Holder { get; private set; }

    public void UpdateCell(ChooseSecretDialog holder, SecretPointInfo info)
    {
        Holder = holder;
        Info = info;
        goLock.SetActive(false);
        txtLv.Text = "";
        switch (info.State)
        {
            case PointState.CanIn:
                txtLv.Text = "Lv." + info.Level.ToString(CultureInfo.InvariantCulture);
                imgBack.Color = Open;
                break;
            case PointState.Lock:
                goLock.SetActive(true);
                imgBack.Color = Locked;
                break;
            case PointState.Pass:
                txtLv.Text = LocalizedUtil.T(LString.SECRETITEM_UPDATECELL_1);
                imgBack.Color = Passed;
                break;
        }
    }

    /// <summary>
    /// The tap: with no free challenge left (whatever the level) the offer of a video; otherwise an open
    /// level is entered, a locked or passed one does nothing.
    /// </summary>
    public void BtnClick()
    {
        if (Info is null || Client.Ins?.Secret is not { } secret) return;
        if (secret.TryEnter(Info.Level) != SecretEntry.NoChallenge) return;
        CommonTip.Show(LocalizedUtil.T(LString.UI_CommonTip_5));
        CommonChooseDialog.Show(yes =>
        {
            if (yes) Ads();
        }, LocalizedUtil.T(LString.UI_CommonTip_4));
    }

    /// <summary>A video for one more free challenge; the player then taps the level again. No analytics.</summary>
    public static bool Ads() =>
        RewardedVideo.Show(new RewardedOffer { Grant = () => Client.Ins?.Secret?.GrantChallenge() });

    internal static Node Build(Node parent)
    {
        var rt = RectTransform.Create("SecretItem", parent);
        var back = rt.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(30), Type = ImageType.Sliced, Color = Open });
        var button = rt.Node.AddComponent(new Button { TargetGraphic = back });
        rt.Node.AddComponent(new UIButtonScale());
        rt.Node.AddComponent<AutoAudioBtn>();
        var icon = RectTransform.Create("imgSecret", rt.Node);
        icon.Place(0.5f, 0f, 0, 18, 80, 80);
        UISkin.KitImage(icon.Node, "icon_secret", UIArt.Disc(), UISkin.Blue, sliced: false).RaycastTarget = false;
        var lv = RectTransform.Create("txtLv", rt.Node);
        lv.Stretch(12, 104, 12, 16);
        var text = lv.Node.AddComponent(new UIText
        {
            FontSize = UISkin.ButtonSize, Bold = true, Color = UISkin.Ink, Align = HorizontalAlign.Center, VerticalAlign = VerticalAlign.Middle,
            Wrap = false, BestFit = true, MinSize = 24, MaxSize = UISkin.ButtonSize, RaycastTarget = false,
        });
        var lockRt = RectTransform.Create("goLock", rt.Node);
        lockRt.Place(0.5f, 1f, 0, -20, 84, 84);
        UISkin.KitImage(lockRt.Node, "icon_lock", UIArt.Disc(), UISkin.Grey, sliced: false).RaycastTarget = false;
        lockRt.Node.SetActive(false);
        var item = rt.Node.AddComponent(new SecretItem { txtLv = text, goLock = lockRt.Node, imgBack = back });
        button.OnClick.AddListener(item.BtnClick);
        return rt.Node;
    }
}
