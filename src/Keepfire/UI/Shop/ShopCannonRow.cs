/*
 * Builds and runs a shop card for one cannon level. Build makes the nodes, hands them to a new row
 * and wires the three offer buttons to its handlers. UpdateCell then stores the level's info, asks
 * the shop which offer applies and shows only that offer's node. The handlers buy the level held
 * in Info, tell the player the result and ask the holder to refresh its cannon list. The video
 * path ends later, in a routine, so it carries its own copy of the level.
 */
using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Platform;
using Keepfire.UI.Sound;

namespace Keepfire.UI;

/// <summary>
/// The shop's row of one cannon level: its picture, level and bars, and the one offer the shop makes for it
/// (coins, diamonds, a free cannon for a video, or nothing while locked). Every purchase goes through the
/// board's and the shop's modules; the list is drawn again after it.
/// </summary>
public sealed class ShopCannonRow : Behaviour, IShopCannonCell
{
    public Slider sliRate { get; set; } = null!;
    public Slider sliATK { get; set; } = null!;
    public Image imgIcon { get; set; } = null!;
    public UIText txtName { get; set; } = null!;
    public UIText txtLevel { get; set; } = null!;
    public UIText txtCoinCost { get; set; } = null!;
    public UIText txtDiamondCost { get; set; } = null!;
    public Button btnCoinBuy { get; set; } = null!;
    public Button btnDiamondBuy { get; set; } = null!;
    public Button btnAds { get; set; } = null!;
    public Node goLock { get; set; } = null!;
    public CommonRedPoint redPointAds { get; set; } = null!;

    /// <summary>The offer drawn now.</summary>
    public CannonOffer Offer { get; private set; }
    /// <summary>
    /// Null until the first UpdateCell. The buy handlers take their level from here and do nothing
    /// while it is null.
    /// </summary>
    public ShopCannonInfo? Info { get; private set; }
    ShopDialog? holder;

    /// <summary>The label of the free cannon's video in the analytics ("…-点击", "…-看完").</summary>
    public const string VideoLabel = "商店获得";

    /// <summary>
    /// Redraws the whole card and may run many times on one row, so each offer node is switched on
    /// or off on every call. The holder and info are stored first, so a later click buys the level
    /// that is drawn.
    /// </summary>
    public void UpdateCell(ShopDialog holder, ShopCannonInfo info)
    {
        this.holder = holder;
        Info = info;
        var client = Client.Ins;
        int level = info.CannonData.Level;
        // The bars measure the level against the table's top level, whatever its size.
        int top = Math.Max(1, client?.Cannon?.MaxCannonLevel ?? 1);
        // The cast keeps the fraction: level 5 of a top level 20 gives 0.25, where whole-number
        // division would give 0. Both bars get the same value, set without raising a change event.
        sliRate.SetValueWithoutNotify((float)level / top);
        sliATK.SetValueWithoutNotify((float)level / top);
        txtName.Text = LocalizedUtil.T(LString.UI_SHOPDIALOG_LV, level);
        txtLevel.Text = level.ToString(Localization.Culture);
        imgIcon.Sprite = holder.Pictures.For(level);
        imgIcon.Color = SUtility.CannonColor(level);

        var shop = client?.Shop;
        // Without a shop the row falls back to Locked. Offer holds one value, so at most one of
        // the four nodes below is switched on.
        Offer = shop?.GetCannonOffer(level) ?? CannonOffer.Locked;
        btnCoinBuy.Node.SetActive(Offer == CannonOffer.Coins);
        btnDiamondBuy.Node.SetActive(Offer == CannonOffer.Diamonds);
        btnAds.Node.SetActive(Offer == CannonOffer.Video);
        goLock.SetActive(Offer == CannonOffer.Locked);
        // A price is written only for the offer being drawn; the text on a hidden button keeps its
        // earlier figure until that offer returns.
        if (Offer == CannonOffer.Coins && shop is not null)
            txtCoinCost.Text = LocalizedUtil.T(LString.UI_SHOPDIALOG_COST, SUtility.FormatBigNum(shop.GetCannonPrice(level), 2));
        // This price comes from the level's own data, while the coin price above is asked of the
        // shop.
        if (Offer == CannonOffer.Diamonds)
            txtDiamondCost.Text = LocalizedUtil.T(LString.UI_SHOPDIALOG_COST, SUtility.FormatBigNum(info.CannonData.ShopCost, 2));
        // Video can only come from a shop that exists, since a missing one gives Locked above.
        if (Offer == CannonOffer.Video) redPointAds.SetData(shop?.NotifyMark);
    }

    /// <summary>
    /// Looks for an empty board cell before buying. FirstEmptyCell below 0 means the board is full:
    /// the player gets a tip, and neither the event nor the purchase happens.
    /// </summary>
    public void BtnCoinBuy()
    {
        var client = Client.Ins;
        if (client?.Cannon is not { } cannons || Info is null) return;
        if (cannons.Board.FirstEmptyCell() < 0) Tip(LString.CANNONITEM_BTNCOINBUY);
        else
        {
            // A coin purchase the tutorial counts, as the buy button's.
            RestingBaseManager.EventBuyCannon.Trigger();
            // The event above goes out before the result is known, so it is raised even when the
            // coins run short. A result with no case here shows nothing and goes on to the
            // refresh.
            switch (cannons.BuyCannon(Info.CannonData.Level, false, out _))
            {
                case BuyResult.Bought:
                    Bought();
                    break;
                case BuyResult.NoCoins:
                    Tip(LString.BUFFITEM_BTNBUY_1);
                    client.Player?.OfferCoins();
                    break;
            }
        }
        // Reached after each outcome, the full board and the failed purchase included.
        holder?.RefreshCannons();
    }

    /// <summary>
    /// Follows the coin purchase with two differences: it raises no tutorial event, and a full
    /// board leaves early without a refresh.
    /// </summary>
    public void BtnDiamondBuy()
    {
        var client = Client.Ins;
        if (client?.Cannon is not { } cannons || Info is null) return;
        if (cannons.Board.FirstEmptyCell() < 0)
        {
            Tip(LString.CANNONITEM_BTNCOINBUY);
            return;
        }
        switch (cannons.BuyDiamondCannon(Info.CannonData.Level, out _))
        {
            case BuyResult.Bought:
                Bought();
                break;
            // Too few diamonds bring only a tip; the coin path also calls OfferCoins.
            case BuyResult.NoDiamonds:
                Tip(LString.UI_AUTOCOMPOSEDIALOG_BTNPAYDIAMOND);
                break;
        }
        holder?.RefreshCannons();
    }

    /// <summary>
    /// Starts the video and hands over a callback that pays the reward. Nothing is granted or
    /// redrawn here.
    /// </summary>
    public void BtnAds()
    {
        if (Info is null) return;
        // The level and the engine are read before the video starts. By the time the callback
        // runs, the row may show another level or be gone, and the reward must still be for the
        // level that was clicked.
        int level = Info.CannonData.Level;
        var engine = Engine;
        // The reward comes at the end of the frame the video ended in; the player watched it, so it is
        // paid even if the shop has closed since.
        RewardedVideo.Show(RewardedOffer.Labelled(VideoLabel, () => engine.Routines.StartInScene(GrantAtEndOfFrame(engine, level), engine.Scenes.Active)));
    }

    /// <summary>
    /// Started through the engine's routines in the scene active when the callback runs, not
    /// through this row, so the grant does not depend on the row still being there.
    /// </summary>
    System.Collections.IEnumerator GrantAtEndOfFrame(Keepfire.Engine.GameEngine engine, int level)
    {
        yield return Keepfire.Engine.Routines.Wait.EndOfFrame;
        // With no client or shop left there is nothing to grant through, so the routine ends
        // without a tip.
        if (Client.Ins?.Shop is not { } shop) yield break;
        // The shop decides whether the cannon is given. A refusal shows the same tip as a full
        // board does in the other two handlers.
        if (shop.TakeVideoCannon(level)) Bought();
        else Tip(LString.CANNONITEM_BTNCOINBUY);
        // The reward is settled by now, so only the redraw is at stake. It is skipped when the
        // dialog was destroyed or is no longer the current shop, because its list must not be
        // touched then.
        if (holder is { IsDestroyed: false } h && ShopDialog.Ins == h) h.RefreshCannons();
    }

    /// <summary>
    /// The shared ending of the three purchase paths: a tip and the buy sound. Without an audio
    /// manager the tip still shows.
    /// </summary>
    static void Bought()
    {
        Tip(LString.BUFFITEM_BTNBUY);
        var audio = AudioManager.Ins;
        audio?.PlayAudio(audio.buy);
    }

    /// <summary>
    /// Drops the message when there is no ModTip instance to show it.
    /// </summary>
    static void Tip(string key)
    {
        if (ModTip.Ins is not null) CommonTip.Show(LocalizedUtil.T(key));
    }

    // ---- layout: a card as wide as the list, the offer at its right end ----

    const float IconSize = 196, OfferWidth = 260, OfferHeight = 124, BarLabelWidth = 150, BarWidth = 180;

    /// <summary>
    /// Fills every reference on the row before attaching it, then adds the listeners. A node left
    /// out here would stay null and break UpdateCell, which uses them without checks.
    /// </summary>
    internal static Node Build(Node parent)
    {
        var cell = RectTransform.Create("CannonItem", parent);
        UISkin.KitImage(cell.Node, "panel_light", UIArt.RoundedRect(36), UISkin.Paper);
        var row = new ShopCannonRow();

        var well = RectTransform.Create("IconWell", cell.Node);
        well.Place(0f, 0.5f, 22, -4, IconSize, IconSize);
        UISkin.KitImage(well.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        var icon = RectTransform.Create("imgIcon", well.Node);
        icon.Stretch(10, 10, 10, 10);
        row.imgIcon = icon.Node.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        var badge = RectTransform.Create("LevelBadge", well.Node);
        badge.Place(1f, 1f, 10, 8, 92, 60);
        UISkin.KitImage(badge.Node, "pill_dark", UIArt.RoundedRect(26), new Color(0.1f, 0.12f, 0.2f, 0.85f)).RaycastTarget = false;
        row.txtLevel = UISkin.Text(badge.Node, "txtLevel", "", 0.5f, 0.5f, 0, -2, 80, 52, 40, Color.White, bold: true);
        row.txtLevel.RaycastTarget = false;

        // The icon well ends at 22 + 196 = 218, so the name and bars start 32 units to its right.
        const float left = 250;
        row.txtName = UISkin.Text(cell.Node, "txtName", "", 0f, 0f, left, 24, 320, 66, 52, UISkin.Ink, HorizontalAlign.Left, bold: true);
        row.txtName.RaycastTarget = false;
        row.sliATK = Bar(cell.Node, "sliATK", LString.UI_SHOPDIALOG_ATK, left, 104, new Color(0.95f, 0.35f, 0.3f));
        row.sliRate = Bar(cell.Node, "sliRate", LString.UI_SHOPDIALOG_RATE, left, 162, UISkin.Blue);

        row.btnCoinBuy = OfferButton(cell.Node, "btnCoinBuy", UISkin.Green, "btn_green", "icon_coin", new Color(0.98f, 0.78f, 0.2f), out var coinCost);
        row.txtCoinCost = coinCost;
        row.btnDiamondBuy = OfferButton(cell.Node, "btnDiamondBuy", new Color(1f, 0.65f, 0.17f), "btn_orange", "icon_diamond", new Color(0.33f, 0.85f, 0.96f), out var diamondCost);
        row.txtDiamondCost = diamondCost;
        row.btnAds = OfferButton(cell.Node, "btnAds", UISkin.Blue, "btn_blue", "icon_video", new Color(0.6f, 0.4f, 0.9f), out var free);
        // Set once here, since UpdateCell writes only the coin and diamond figures.
        free.Text = LocalizedUtil.T(LString.UI_SHOPDIALOG_FREE);
        row.redPointAds = MainBoard.RedDot(row.btnAds.Node, -2, 2);

        // A locked row is dimmed, with the lock where the offer would be.
        var lockCover = RectTransform.Create("goLock", cell.Node);
        lockCover.Stretch();
        lockCover.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(36), Type = ImageType.Sliced, Color = new Color(0.2f, 0.18f, 0.2f, 0.35f), RaycastTarget = false });
        var lockIcon = RectTransform.Create("imgLock", lockCover.Node);
        // Centres the lock on the offer's place: -24 - (260 - 104) / 2 = -102, so the icon's
        // middle lies 154 units from the right edge, as does the middle of an offer button.
        lockIcon.Place(1f, 0.5f, -24 - (OfferWidth - 104) / 2, -22, 104, 104);
        UISkin.KitImage(lockIcon.Node, "icon_lock", UIArt.Disc(), new Color(1f, 0.78f, 0.23f), sliced: false).RaycastTarget = false;
        var lockText = UISkin.Text(lockCover.Node, "txtLock", LocalizedUtil.T(LString.UI_SHOPDIALOG_LOCKED), 1f, 0.5f, -24, 56, OfferWidth, 50, 36, Color.White, bold: true);
        lockText.RaycastTarget = false;
        lockText.Effect = TextEffect.Outline;
        lockText.EffectColor = new Color(0.17f, 0.18f, 0.27f, 0.9f);
        row.goLock = lockCover.Node;

        cell.Node.AddComponent(row);
        row.btnCoinBuy.OnClick.AddListener(row.BtnCoinBuy);
        row.btnDiamondBuy.OnClick.AddListener(row.BtnDiamondBuy);
        row.btnAds.OnClick.AddListener(row.BtnAds);
        return cell.Node;
    }

    // A label and a bar beside it that the level fills.
    static Slider Bar(Node cell, string name, string label, float left, float y, Color fill)
    {
        // With left at 250 the label takes 250 to 400, and after a gap of 10 the bar runs from 410
        // to 590.
        var text = UISkin.Text(cell, name + "Label", LocalizedUtil.T(label), 0f, 0f, left, y - 6, BarLabelWidth, 50, 36, UISkin.SubInk, HorizontalAlign.Left);
        text.RaycastTarget = false;
        var frame = RectTransform.Create(name, cell);
        frame.Place(0f, 0f, left + BarLabelWidth + 10, y, BarWidth, 36);
        UISkin.KitImage(frame.Node, "bar_frame", UIArt.RoundedRect(16), new Color(0, 0, 0, 0.3f)).RaycastTarget = false;
        var track = RectTransform.Create("Track", frame.Node);
        track.Stretch(5, 5, 5, 5);
        var fillNode = RectTransform.Create("Fill", track.Node);
        // Anchors at opposite corners and no extra size make the fill span the whole track, which
        // lies 5 units inside the frame.
        fillNode.AnchorMin = Vector2.Zero;
        fillNode.AnchorMax = Vector2.One;
        fillNode.SizeDelta = Vector2.Zero;
        var img = fillNode.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(12), Type = ImageType.Sliced, Color = fill, RaycastTarget = false });
        // The bar only displays a value, so the player cannot drag it.
        return frame.Node.AddComponent(new Slider { Fill = img, Interactable = false, ColorTransition = false });
    }

    // The offer's button: its currency's icon and the figure (or "Free").
    static Button OfferButton(Node cell, string name, Color color, string kit, string iconName, Color iconColor, out UIText text)
    {
        // A purchase plays its own sound; the video button clicks.
        var button = UISkin.Button(cell, name, "", 1f, 0.5f, -24, -4, OfferWidth, OfferHeight, color, kit, out text, click: iconName == "icon_video");
        var icon = RectTransform.Create("icon", button.Node);
        icon.Place(0f, 0.5f, 18, -4, 72, 72);
        UISkin.KitImage(icon.Node, iconName, UIArt.Disc(), iconColor, sliced: false).RaycastTarget = false;
        // The icon ends at 18 + 72 = 90, so the figure starts at 96 to stay clear of it.
        text.Rect.Stretch(96, 0, 18, 8);
        return button;
    }
}
