/*
 * Draws the prize wheel and keeps it in step with LuckyTurnModule, which holds the turns, the
 * prizes and the spin. Build lays out the nodes; OnUIShow then subscribes RefreshInfo to the
 * module's Changed event and fills in the prize names. While the dialog is up, Update advances the
 * module and copies its angle to the wheel, and RefreshInfo rewrites the counters and locks the
 * close button during a spin. OnUIClose and OnDestroy both end in Leave, which unsubscribes and
 * finishes the spin.
 */
using System.Globalization;
using System.Numerics;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Color = Keepfire.Engine.Mathf.Color;

namespace Keepfire.UI;

/// <summary>
/// The wheel's screen. The module runs the spin; this turns the wheel to the spin's angle each frame and,
/// if it goes while the wheel still turns, has the prize paid there and then.
/// </summary>
public sealed class LuckyTurnDialog : SingleUiBehaviour<LuckyTurnDialog>
{
    public const string Path = UIPaths.LuckyTurnDialog;
    static readonly string[] Paths = { UITemplates.AlphaBlock, Path };
    /// <summary>
    /// Build indexes this by sector, so it needs at least as many colours as
    /// LuckyTurnModule.sectorsAngles has entries.
    /// </summary>
    static readonly Color[] SectorColors =
    {
        new(0.98f, 0.78f, 0.25f), new(0.35f, 0.75f, 0.98f), new(0.62f, 0.45f, 0.95f),
        new(0.45f, 0.85f, 0.45f), new(0.98f, 0.55f, 0.35f), new(0.95f, 0.85f, 0.45f),
    };

    public RectTransform circle = null!;
    public UIText txtFreeTimes = null!, txtUpgradeTimes = null!;
    public Button? btnClose;
    public UIText[] sectorLabels = Array.Empty<UIText>();
    // Each sector's disc and name, turned back by the wheel's angle: text is laid out upright only.
    RectTransform[] sectorSlots = Array.Empty<RectTransform>();

    /// <summary>
    /// The values last drawn, so that texts and rotations are redone only on a change. The -1
    /// starts differ from any real count, which makes the first refresh write the texts.
    /// </summary>
    int shownLeft = -1, shownMax = -1;
    /// <summary>
    /// NaN equals nothing, so the first Update that finds a wheel sets the rotation whatever the
    /// angle is.
    /// </summary>
    float shownTimes = -1, shownAngle = float.NaN;
    /// <summary>
    /// Null until the first show with a wheel, which tells Leave that there is nothing to
    /// unsubscribe; reused by later shows.
    /// </summary>
    Action? onChanged;

    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        return menu.Overlay(Paths);
    }

    static LuckyTurnModule? Wheel => Client.Ins?.LuckyTurn;
    /// <summary>
    /// Looked up at each use; a new RankOutlets stands in when there is no client, player or
    /// outlets, so the module is handed an object in every case.
    /// </summary>
    static IRankOutlets Tips => Client.Ins?.Player?.Outlets ?? new RankOutlets();

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        var wheel = Wheel;
        if (wheel is null) return;
        // The result is not needed here, because RefreshInfo runs below whether or not the day has
        // changed.
        Client.Ins?.Game?.isTomorrow();
        wheel.CheckNotify();
        wheel.IsWheelShown = true;
        onChanged ??= RefreshInfo;
        // Removing first keeps a single subscription if the dialog is shown again without a close;
        // removing a handler that is not there does nothing.
        wheel.Changed -= onChanged;
        wheel.Changed += onChanged;
        // Labels are made per sector angle and names come from the prizes, so the loop stops at
        // the shorter of the two.
        for (int i = 0; i < sectorLabels.Length && i < wheel.items.Length; i++)
            sectorLabels[i].Text = PrizeName(wheel.items[i].type);
        RefreshInfo();
    }

    public override void OnUIClose()
    {
        Leave();
        base.OnUIClose();
    }

    protected override void OnDestroy()
    {
        // Covers a dialog destroyed without being closed. After a normal close Leave runs a second
        // time, and the repeated unsubscribe is harmless.
        Leave();
        base.OnDestroy();
    }

    // The screen is gone: a spin under way pays now.
    void Leave()
    {
        var wheel = Wheel;
        if (wheel is null) return;
        // Unsubscribed before FinishSpin, so a Changed raised while the prize is paid no longer
        // reaches this screen.
        if (onChanged is not null) wheel.Changed -= onChanged;
        wheel.IsWheelShown = false;
        wheel.FinishSpin(Tips);
    }

    public void RefreshInfo()
    {
        var wheel = Wheel;
        if (wheel is null) return;
        int left = wheel.TurnsLeft, max = wheel.MaxTurnTimes;
        if (left != shownLeft || max != shownMax)
        {
            shownLeft = left;
            shownMax = max;
            txtFreeTimes.Text = LocalizedUtil.T(LString.UI_LUCKYTURNDIALOG, left, max);
        }
        // One decimal with a point in every language: 1.5 reads "x1.5" and 2 reads "x2.0".
        if (wheel.UpgradeTimes != shownTimes)
        {
            shownTimes = wheel.UpgradeTimes;
            txtUpgradeTimes.Text = "x" + shownTimes.ToString("0.0", CultureInfo.InvariantCulture);
        }
        // Set on every call, outside the checks above, since a spin can start or end with the
        // counts unchanged. It is read only when RefreshInfo runs, so the lock follows the
        // module's Changed event.
        if (btnClose is not null) btnClose.Interactable = wheel.CurrentSpin is null;
    }

    protected override void Update()
    {
        var wheel = Wheel;
        if (wheel is null) return;
        if (Client.Ins?.Game?.isTomorrow() == true) RefreshInfo();
        // Advanced before the angle is read, so the frame shows the new position; a spin that ends
        // here falls through to RestAngle. Unscaled time keeps the wheel turning at its own pace
        // whatever the game's time scale.
        wheel.Advance(Time.UnscaledDeltaTime, Tips);
        float angle = wheel.CurrentSpin?.Angle ?? wheel.RestAngle;
        // An exact comparison is enough, because a resting wheel gives the same value each frame.
        if (angle == shownAngle) return;
        shownAngle = angle;
        // The pointer is at the top: sector i rests under it when the wheel has turned sectorsAngles[i].
        circle.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        // The slots are children of the circle and inherit its turn; the opposite turn cancels it.
        // At 90 degrees the circle has +90 and each slot -90, so the names stay level.
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);
        for (int i = 0; i < sectorSlots.Length; i++) sectorSlots[i].Node.LocalRotation = upright;
    }

    public void BtnAds() => Wheel?.BtnAds(Tips);

    public void BtnUpgradeLevel() => LuckyTurnUpgradeDialog.Show();

    /// <summary>
    /// Any type without an arm of its own takes the sixth name, so a new prize type needs an arm
    /// here.
    /// </summary>
    static string PrizeName(LuckyTurnItemType type) => LocalizedUtil.T(type switch
    {
        LuckyTurnItemType.SpeedUpX300S => LString.UI_LUCKYTURNITEM_NAME_1,
        LuckyTurnItemType.GoldX24H => LString.UI_LUCKYTURNITEM_NAME_2,
        LuckyTurnItemType.CannonX4 => LString.UI_LUCKYTURNITEM_NAME_3,
        LuckyTurnItemType.DiamondX20 => LString.UI_LUCKYTURNITEM_NAME_4,
        LuckyTurnItemType.GoldX4H => LString.UI_LUCKYTURNITEM_NAME_5,
        _ => LString.UI_LUCKYTURNITEM_NAME_6,
    });

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "LuckyTurnDialog");
        var panel = UISkin.DialogPanel(root.Node, 900, 1300, LocalizedUtil.T(LString.UI_LUCKYTURNDIALOG_TITLE), out _);
        var close = UISkin.CloseButton(panel);
        var dialog = new LuckyTurnDialog { btnClose = close.Node.GetComponent<Button>() };

        var circle = RectTransform.Create("circle", panel.Node);
        circle.Place(0.5f, 0f, 0, 170, 620, 620);
        // It turns about its centre.
        circle.Pivot = new Vector2(0.5f, 0.5f);
        // Half of 620: with the pivot moved from the top edge to the centre, this keeps the
        // wheel's top 170 below the panel's.
        circle.AnchoredPosition += new Vector2(0, 310);
        UISkin.KitImage(circle.Node, "wheel", UIArt.Disc(), new Color(0.2f, 0.22f, 0.36f), sliced: false).RaycastTarget = false;
        dialog.circle = circle;
        dialog.sectorLabels = new UIText[LuckyTurnModule.sectorsAngles.Length];
        dialog.sectorSlots = new RectTransform[LuckyTurnModule.sectorsAngles.Length];
        for (int i = 0; i < LuckyTurnModule.sectorsAngles.Length; i++)
        {
            // Sector i sits sectorsAngles[i] anticlockwise from the top, so turning the wheel clockwise by that angle brings it up.
            float a = -LuckyTurnModule.sectorsAngles[i] * MathF.PI / 180f;
            var slot = RectTransform.Create("item" + i.ToString(CultureInfo.InvariantCulture), circle.Node);
            // y grows downwards, hence the minus before the cosine. An angle of 0 gives (0, -205),
            // the top; 90 gives a = -90 degrees and (-205, 0), the left side.
            slot.Place(0.5f, 0.5f, 205 * MathF.Sin(a), -205 * MathF.Cos(a), 190, 190);
            dialog.sectorSlots[i] = slot;
            UISkin.KitImage(slot.Node, "sector", UIArt.Disc(), SectorColors[i], sliced: false).RaycastTarget = false;
            // Left empty, as the prizes are read from the module when the dialog is shown.
            dialog.sectorLabels[i] = UISkin.Text(slot.Node, "txt", "", 0.5f, 0.5f, 0, 0, 180, 80, UISkin.BodySize, UISkin.Ink, bold: true);
            dialog.sectorLabels[i].Node.GetComponent<RectTransform>()!.Stretch();
        }
        var pointer = RectTransform.Create("pointer", panel.Node);
        // A child of the panel, not of the circle, so it stays still. It reaches from 130 to 210
        // and overlaps the wheel's top edge at 170.
        pointer.Place(0.5f, 0f, 0, 130, 50, 80);
        UISkin.KitImage(pointer.Node, "pointer", UIArt.Disc(), new Color(0.95f, 0.3f, 0.3f), sliced: false).RaycastTarget = false;

        dialog.txtFreeTimes = UISkin.Text(panel.Node, "txtFreeTimes", "", 0.5f, 1f, 0, -190, 800, 70, UISkin.BodySize, UISkin.SubInk);
        dialog.txtUpgradeTimes = UISkin.Text(panel.Node, "txtUpgradeTimes", "", 0.5f, 1f, -230, -300, 200, 100, UISkin.TitleSize, UISkin.Ink, bold: true);
        var up = UISkin.Button(panel.Node, "BtnUpgradeLevel", LocalizedUtil.T(LString.UI_LUCKYTURNDIALOG_UPGRADE), 0.5f, 1f, 130, -300, 400, 110,
            UISkin.Blue, "btn_blue", out _);
        up.OnClick.AddListener(dialog.BtnUpgradeLevel);
        var ads = UISkin.Button(panel.Node, "BtnAds", LocalizedUtil.T(LString.UI_LUCKYTURNDIALOG_SPIN), 0.5f, 1f, 0, -70, 520, 130,
            UISkin.Green, "btn_green", out _);
        ads.OnClick.AddListener(dialog.BtnAds);
        // Added once its fields are filled, so Update and the show and close methods find the
        // nodes they use.
        root.Node.AddComponent(dialog);
        return root.Node;
    }
}
