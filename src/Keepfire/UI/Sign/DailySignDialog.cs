/*
 * Builds the sign-in dialog in code and keeps its view in step with the sign module. Show
 * registers Build as the template before opening it, then OnUIShow reads status, day number and
 * rewards from the module and paints the cells. Both buttons end in the module's Sign, and only
 * when it returns true does Signed repaint today's cell and swap the buttons for the note.
 * SignItem holds no sign-in state: it only switches nodes and text as the dialog tells it.
 */
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Platform;

namespace Keepfire.UI;

/// <summary>
/// The daily sign-in: seven day cells, today's lit, with a plain and a doubled (video) sign button, or the
/// note to come back tomorrow once today is taken. It stays open after a sign-in. The module checks the
/// day's limit again when paying, so a video that finishes late (even after the dialog closed) pays once.
/// </summary>
public sealed class DailySignDialog : UIBehaviour
{
    public const string Path = UIPaths.DailySignDialog;
    static readonly string[] Paths = UIPaths.WithBlock(Path);
    public const string DoubleLabel = "签到双倍";

    public SignItem[] days { get; set; } = Array.Empty<SignItem>();
    public Node buttons { get; set; } = null!;
    public Node tip { get; set; } = null!;

    /// <summary>
    /// Count of leading cells shown as signed; today's cell, while still open, is the one after it.
    /// </summary>
    int dayNum;
    /// <summary>
    /// Today's cell while it can still be signed, else null, which makes the updates in Signed do
    /// nothing.
    /// </summary>
    SignItem? todayItem;
    int todayAmount;

    /// <summary>Opens the dialog over the light block and marks it shown for this run; null without a menu layer.</summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        // Must come before Overlay, which looks the template up by path and logs an error when
        // none is registered.
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        if (Client.Ins?.Sign is { } sign) sign.HasShowDailySign = true;
        return menu.Overlay(Paths);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        if (Client.Ins?.Sign is not { } sign) return;
        // Runs before the status and day number are read, so the cells are painted from the state
        // it leaves behind.
        sign.CheckSign();
        var status = sign.DailyStatus;
        SetButtons(status != DailyStatus.AlreadyGet);
        dayNum = sign.DayNum;
        todayItem = null;
        todayAmount = 0;
        for (int i = 1; i <= days.Length; i++)
        {
            var item = days[i - 1];
            int amount = sign.GetReward(i);
            // Reset first: SetTick and SetToday only add to the plain look, so marks from an
            // earlier showing would otherwise remain.
            item.SetOrigin();
            item.SetAmount(amount);
            // With dayNum 2 and today open, cells 1 and 2 are ticked, cell 3 is lit and 4 to 7
            // stay plain. With today taken, no cell is lit.
            if (i <= dayNum) item.SetTick();
            else if (status != DailyStatus.AlreadyGet && i == dayNum + 1)
            {
                todayItem = item;
                todayAmount = amount;
                item.SetToday(true);
            }
        }
    }

    public void BtnSign()
    {
        // A refused sign-in leaves the view untouched and shows no message.
        if (Client.Ins?.Sign is not { } sign || !sign.Sign(false)) return;
        Signed();
        if (ModTip.Ins is not null) CommonTip.Show(LocalizedUtil.T(LString.UI_DAILYSIGNDIALOG_SIGNCLICK, todayAmount));
    }

    public void BtnAdsSign() => RewardedVideo.Show(RewardedOffer.Labelled(DoubleLabel, OnVideoPlayFinish));

    /// <summary>A watched video: pays double unless today was taken meanwhile (by the plain button, or before a day change).</summary>
    void OnVideoPlayFinish()
    {
        if (Client.Ins?.Sign is not { } sign) return;
        // Read before Sign changes the module's state, so the message names the day being paid: a
        // reward of 50 shows 100.
        int amount = sign.TodayReward * 2;
        if (!sign.Sign(true)) return;
        // The dialog may have closed during the video. Only the repaint depends on it; the payment
        // above and the message below do not.
        if (!IsDestroyed && Group is { IsOpen: true }) Signed();
        if (ModTip.Ins is not null) CommonTip.Show(LocalizedUtil.T(LString.UI_DAILYSIGNDIALOG_SIGNCLICK, amount));
    }

    void Signed()
    {
        SetButtons(false);
        todayItem?.SetToday(false);
        todayItem?.SetTick();
    }

    /// <summary>
    /// Exactly one of the two is active, as they share the bottom of the panel.
    /// </summary>
    public void SetButtons(bool show)
    {
        buttons.SetActive(show);
        tip.SetActive(!show);
    }

    // ---- layout ----

    const float Width = 900, Height = 1120, Cell = 190, Gap = 20;

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "DailySignDialog");
        var panel = UISkin.DialogPanel(root.Node, Width, Height, LocalizedUtil.T(LString.UI_DAILYSIGNDIALOG_TITLE), out _);
        var p = panel.Node;
        var d = new DailySignDialog();
        var cells = new SignItem[DailySignModule.CycleDays];
        // Four cells on the first row, three on the second.
        for (int i = 0; i < cells.Length; i++)
        {
            int row = i < 4 ? 0 : 1, col = row == 0 ? i : i - 4, inRow = row == 0 ? 4 : 3;
            // Centres each row on x = 0 with a step of 210: four cells land at -315, -105, 105 and
            // 315, three at -210, 0 and 210.
            float x = (col - (inRow - 1) / 2f) * (Cell + Gap);
            // Rows start at 130 and 400. The step of 270 is the cell height of 250 set in
            // SignItem.Build, written here as Cell + 60, plus the gap; change them together.
            cells[i] = SignItem.Build(p, i + 1, x, 130 + row * (Cell + 60 + Gap));
        }
        d.days = cells;

        // One parent for both buttons, so SetButtons hides them with a single switch.
        var group = RectTransform.Create("buttons", p);
        group.Stretch();
        d.buttons = group.Node;
        var sign = UISkin.Button(group.Node, "BtnSign", LocalizedUtil.T(LString.UI_DAILYSIGNDIALOG_SIGN), 0.5f, 1f, -210, -70, 360, 140,
            UISkin.Green, "btn_green", out _);
        var ads = UISkin.Button(group.Node, "BtnAdsSign", LocalizedUtil.T(LString.UI_DAILYSIGNDIALOG_DOUBLE), 0.5f, 1f, 210, -70, 360, 140,
            UISkin.Blue, "btn_blue", out var adsLabel);
        ChangeRankDialog.VideoMark(ads.Node, adsLabel);
        d.tip = UISkin.Text(p, "tip", LocalizedUtil.T(LString.UI_DAILYSIGNDIALOG_TIP), 0.5f, 1f, 0, -90, 800, 100, UISkin.BodySize, UISkin.SubInk).Node;

        UISkin.CloseButton(panel);
        var pop = root.Node.AddComponent(new TweenOnUIShow());
        pop.Tweens.Add(TweenOnUIShow.PopIn(panel.Node));
        root.Node.AddComponent(d);
        sign.OnClick.AddListener(d.BtnSign);
        ads.OnClick.AddListener(d.BtnAdsSign);
        return root.Node;
    }
}

/// <summary>One day of the cycle: its backgrounds, the signed mark with its tick, and the amount.</summary>
public sealed class SignItem : Behaviour
{
    public Node goSigned { get; set; } = null!;
    public Node normalBg { get; set; } = null!;
    public Node? todayBg { get; set; }
    public Node tick { get; set; } = null!;
    public UIText amount { get; set; } = null!;

    public void SetOrigin()
    {
        todayBg?.SetActive(false);
        normalBg.SetActive(true);
        goSigned.SetActive(false);
    }

    public void SetToday(bool show)
    {
        todayBg?.SetActive(show);
        normalBg.SetActive(!show);
    }

    /// <summary>
    /// The tick shrinks from 1.5 to normal size in 0.3 seconds on unscaled time, so a changed game
    /// time scale does not affect it. Every signed cell plays this on opening.
    /// </summary>
    public void SetTick()
    {
        goSigned.SetActive(true);
        tick.LocalScale = new System.Numerics.Vector3(1.5f);
        tick.DoScale(1f, 0.3f).SetUnscaled();
    }

    public void SetAmount(int amount) => this.amount.Text = "+" + amount.ToString(Localization.Culture);

    internal static SignItem Build(Node parent, int day, float x, float y)
    {
        var cell = RectTransform.Create("Day" + day, parent);
        // Adding 125, half the height, turns the row's starting edge into the cell's centre.
        cell.Place(0.5f, 0f, x, y + 125, 190, 250);
        var item = new SignItem();
        var normal = RectTransform.Create("normalBg", cell.Node);
        normal.Stretch();
        UISkin.KitImage(normal.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        var today = RectTransform.Create("todayBg", cell.Node);
        today.Stretch();
        UISkin.KitImage(today.Node, "panel_today", UIArt.RoundedRect(28), new Color(1f, 0.78f, 0.35f)).RaycastTarget = false;
        item.normalBg = normal.Node;
        item.todayBg = today.Node;
        UISkin.Text(cell.Node, "txtDay", LocalizedUtil.T(LString.UI_DAILYSIGNDIALOG_DAY, day), 0.5f, 0f, 0, 30, 180, 50, 34, UISkin.Ink, bold: true);
        var gem = RectTransform.Create("imgDiamond", cell.Node);
        gem.Place(0.5f, 0.5f, 0, 0, 90, 90);
        UISkin.KitImage(gem.Node, "icon_diamond", UIArt.Disc(), new Color(0.35f, 0.75f, 0.98f), sliced: false).RaycastTarget = false;
        item.amount = UISkin.Text(cell.Node, "amount", "", 0.5f, 1f, 0, -32, 180, 50, 38, UISkin.Ink, bold: true);

        // Added last so the dark sheet covers the cell's other content; the tick is its child and
        // appears and hides with it.
        var signed = RectTransform.Create("goSigned", cell.Node);
        signed.Stretch();
        signed.Node.AddComponent(new Image { Color = new Color(0, 0, 0, 0.45f) }).RaycastTarget = false;
        var tick = RectTransform.Create("tick", signed.Node);
        tick.Place(0.5f, 0.5f, 0, 0, 110, 110);
        UISkin.KitImage(tick.Node, "icon_check", UIArt.Disc(), UISkin.Green, sliced: false).RaycastTarget = false;
        item.goSigned = signed.Node;
        item.tick = tick.Node;
        signed.Node.SetActive(false);
        today.Node.SetActive(false);
        cell.Node.AddComponent(item);
        return item;
    }
}
