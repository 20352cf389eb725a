/*
 * Opens the overlay for a newly unlocked cannon, fills it from one row of cannon data and pays the
 * optional video bonus. Show makes sure the template from Build is registered, then passes the row
 * to the overlay, which reaches the dialog as OnUIShowArgs. That method keeps the row for
 * GiveReward and puts the cannon stand into its career show; closing or destroying the dialog ends
 * that show through LeaveStand. BtnGet only closes, while BtnAdsGet goes through the base class's
 * video flow, which pays through GiveReward.
 */
using System.Globalization;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI;
using Keepfire.UI.Sound;

namespace Keepfire.Board;

/// <summary>
/// Celebrates a newly obtained highest level: the cannon turning on the stand, its bars, and its unlock
/// diamonds (already paid when the level was obtained), doubled by a video. While any unlock dialog is
/// open the stand stays in its career view. Level 5 and every level from 10 bring an interstitial with it.
/// </summary>
public sealed class UnlockCannonDialog : AdsRewardDialog, IUIShowArgs<CannonData>
{
    public const string Path = UIPaths.UnlockCannonDialog;
    static readonly string[] Paths = { UITemplates.AlphaBGBlock, Path };
    /// <summary>The double reward's analytics label.</summary>
    public const string AdsLabel = "解锁炮塔奖励";

    public UIText txtCannonName { get; set; } = null!;
    public UIText txtNormalReward { get; set; } = null!;
    public UIText txtAdsReward { get; set; } = null!;
    public Slider sliRate { get; set; } = null!;
    public Slider sliATK { get; set; } = null!;
    public CannonPicture imgCannon { get; set; } = null!;

    /// <summary>The row shown.</summary>
    public CannonData? Row { get; private set; }

    /// <summary>
    /// The stand whose career show this dialog began, kept so that the same one is released later
    /// even if BuyCannonShow.Ins has changed by then; null when there is nothing to release.
    /// </summary>
    BuyCannonShow? stand;

    /// <summary>Opens the dialog for a new highest level (and the interstitial its level calls for); null without a menu layer.</summary>
    public static UIGroup? Show(CannonData row)
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        // Must come before Overlay asks for Path, since the dialog's nodes come from Build.
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        var group = menu.Overlay<UnlockCannonDialog, CannonData>(Paths, row);
        Log.Info("[Cannon] unlock dialog: level " + row.Level.ToString(CultureInfo.InvariantCulture));
        var audio = AudioManager.Ins;
        audio?.PlayAudio(audio.unlock);
        Client.Ins?.Ads?.OnCannonUnlocked(row.Level);
        return group;
    }

    public void OnUIShowArgs(CannonData row)
    {
        Row = row;
        txtCannonName.Text = LocalizedUtil.T(LString.UI_SELLCANNONDIALOG_ONUISHOWARGS, row.Level);
        txtNormalReward.Text = "+" + row.UnLockReward.ToString(CultureInfo.InvariantCulture);
        // Shows the total with the video, not what the video pays: a reward of 50 reads +100, of
        // which GiveReward adds 50. The 2L makes the doubling run in 64 bits, so a large int
        // reward does not overflow.
        txtAdsReward.Text = "+" + (2L * row.UnLockReward).ToString(CultureInfo.InvariantCulture);
        int top = Client.Ins?.Cannon?.MaxCannonLevel ?? 0;
        // The cast keeps the fraction that integer division would drop: level 10 of 40 gives 0.25.
        // Without a known top level the share is 0, which avoids dividing by zero, and a level
        // above the top is held at 1.
        float share = top <= 0 ? 0 : Math.Clamp((float)row.Level / top, 0, 1);
        // Both bars show this one share, not separate rate and attack figures. Setting without
        // notify keeps the sliders' change listeners from running.
        sliRate.SetValueWithoutNotify(share);
        sliATK.SetValueWithoutNotify(share);
        imgCannon.SetLevel(row.Level);
        stand = BuyCannonShow.Ins;
        stand?.BeginCareerShow(this);
    }

    public override void OnUIClose() => LeaveStand();

    protected override void OnDestroy() => LeaveStand();

    /// <summary>
    /// Can run on closing and again on destruction, so the field is cleared first and a second call
    /// finds null and does nothing. A stand that was destroyed in the meantime is left alone.
    /// </summary>
    void LeaveStand()
    {
        var s = stand;
        stand = null;
        if (s is not null && !s.IsDestroyed) s.EndCareerShow(this);
    }

    /// <summary>Takes the reward as paid and closes.</summary>
    public void BtnGet()
    {
        if (Group is not null) CloseSelf();
    }

    /// <summary>The video that pays the unlock diamonds once more.</summary>
    public void BtnAdsGet() => PlayVideo(AdsLabel);

    public override void BtnAds() => BtnAdsGet();

    /// <summary>
    /// Adds one more UnLockReward, not two, because the first was paid when the level was obtained.
    /// Without a row nothing is paid; without a tip layer only the message is left out.
    /// </summary>
    protected override void GiveReward()
    {
        if (Row is not { } row) return;
        Client.Ins?.Player?.GetDiamond(row.UnLockReward);
        if (ModTip.Ins is not null)
            CommonTip.Show(LocalizedUtil.T(LString.UI_DAILYSIGNDIALOG_SIGNCLICK, row.UnLockReward));
    }

    /// <summary>
    /// Builds the widgets first and adds the dialog last, because its initializer takes the
    /// finished widgets and the button listeners need the dialog instance.
    /// </summary>
    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "UnlockCannonDialog");
        var panel = UISkin.DialogPanel(root.Node, 900, 1240, LocalizedUtil.T(LString.UI_UNLOCKCANNONDIALOG_TITLE), out _);
        UISkin.CloseButton(panel);

        // The stand's cannon, turning, on a glow.
        var glow = RectTransform.Create("Glow", panel.Node);
        glow.Place(0.5f, 0f, 0, 110, 470, 470);
        UISkin.KitImage(glow.Node, "radial_disc", UIArt.Disc(), Color.White, sliced: false).Color = new Color(1f, 0.93f, 0.55f, 0.9f);
        glow.Node.GetComponent<Image>()!.RaycastTarget = false;
        var picture = CannonPicture.Create(panel.Node, "imgCannon", 0.5f, 0f, 0, 140, 410, turning: true);
        picture.FollowStand = true;

        var name = UISkin.Text(panel.Node, "txtCannonName", "", 0.5f, 0f, 0, 590, 780, 100, UISkin.TitleSize, UISkin.Ink, bold: true);
        const float labelWidth = 220, barWidth = 420;
        // Centres label, gap and bar in the panel: 220 + 12 + 420 = 652, so x = (900 - 652) / 2 =
        // 124. The 900 must stay equal to the panel width given above.
        float x = (900 - (labelWidth + 12 + barWidth)) / 2;
        var rate = CannonItem.StatBar(panel.Node, "sliRate", LocalizedUtil.T(LString.UI_SHOPDIALOG_RATE), x, 710, UISkin.Blue, labelWidth, barWidth);
        var atk = CannonItem.StatBar(panel.Node, "sliATK", LocalizedUtil.T(LString.UI_SHOPDIALOG_ATK), x, 775, UISkin.Red, labelWidth, barWidth);

        UISkin.Text(panel.Node, "txtReward", LocalizedUtil.T(LString.UI_UNLOCKCANNONDIALOG_REWARD), 0.5f, 0f, 0, 860, 780, 64, UISkin.BodySize, UISkin.SubInk);
        // The offsets -200 and 200 are those of the two buttons below; move a chip and its button
        // together.
        var normal = RewardChip(panel.Node, "Normal", -200);
        var doubled = RewardChip(panel.Node, "Ads", 200);
        var get = UISkin.Button(panel.Node, "BtnGet", LocalizedUtil.T(LString.UI_UNLOCKCANNONDIALOG_GET), 0.5f, 1f, -200, -56, 340, 140,
            UISkin.Green, "btn_green", out _);
        var ads = UISkin.VideoButton(panel.Node, "BtnAdsGet", LocalizedUtil.T(LString.UI_UNLOCKCANNONDIALOG_DOUBLE), 0.5f, 1f, 200, -56,
            UISkin.Blue, "btn_blue", out _);

        var dialog = root.Node.AddComponent(new UnlockCannonDialog
        {
            txtCannonName = name, txtNormalReward = normal, txtAdsReward = doubled, sliRate = rate, sliATK = atk, imgCannon = picture,
        });
        get.OnClick.AddListener(dialog.BtnGet);
        ads.OnClick.AddListener(dialog.BtnAdsGet);
        return root.Node;
    }

    // A diamond and its amount, centred at x over its button.
    static UIText RewardChip(Node panel, string name, float x)
    {
        var chip = RectTransform.Create(name, panel);
        chip.Place(0.5f, 1f, x, -216, 300, 96);
        UISkin.KitImage(chip.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        var icon = RectTransform.Create("imgDiamond", chip.Node);
        icon.Place(0f, 0.5f, 30, 0, 80, 80);
        UISkin.KitImage(icon.Node, "icon_diamond", UIArt.Disc(), new Color(0.33f, 0.85f, 0.96f), sliced: false).RaycastTarget = false;
        // The name ends up inside the node's name: "Normal" gives txtNormalReward and "Ads" gives
        // txtAdsReward. The text stays empty until OnUIShowArgs writes the amount.
        return UISkin.Text(chip.Node, "txt" + name + "Reward", "", 0f, 0.5f, 120, 0, 160, 80, UISkin.TitleSize, UISkin.Ink, HorizontalAlign.Left, bold: true);
    }
}
