using System.Collections;
using System.Numerics;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Routines;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Platform;
using Keepfire.UI;
using Keepfire.UI.Sound;

namespace Keepfire.Board;

/// <summary>The list that holds cannon rows: drawn again after a purchase changes a price or the free cannon's rest.</summary>
public interface ICannonListHolder
{
    void RefreshCannonList();
}

/// <summary>
/// One row of the shop's cannon list: a level's picture, its bars and the one way the shop offers it now
/// (<see cref="ShopModule.GetCannonOffer"/>: coins, diamonds, a free cannon for a video, or locked). The
/// list makes a row with <see cref="Create"/> and binds it with <see cref="UpdateCell"/>; after a coin
/// purchase or a free cannon the row asks its holder to draw the list again.
/// </summary>
public sealed class CannonItem : Behaviour
{
    /// <summary>The label of the free cannon's video in the analytics ("…-点击", "…-看完").</summary>
    public const string VideoLabel = "商店获得";

    public Slider sliRate { get; set; } = null!;
    public Slider sliATK { get; set; } = null!;
    public CannonPicture imgIcon { get; set; } = null!;
    public UIText txtName { get; set; } = null!;
    public UIText txtLevel { get; set; } = null!;
    public UIText txtCoinCost { get; set; } = null!;
    public UIText txtDiamondCost { get; set; } = null!;
    public Button btnCoinBuy { get; set; } = null!;
    public Button btnDiamondBuy { get; set; } = null!;
    public Button btnAds { get; set; } = null!;
    public Node goLock { get; set; } = null!;
    public CommonRedPoint redPointAds { get; set; } = null!;

    /// <summary>The level's purchase count this row shows, or null before the first binding.</summary>
    public ShopCannonInfo? Info { get; private set; }

    /// <summary>What the row offers as drawn.</summary>
    public CannonOffer Offer { get; private set; }

    ICannonListHolder? holder;
    int drawnLevel = -1;

    static CannonModule? Cannons => Client.Ins?.Cannon;
    static ShopModule? Shop => Client.Ins?.Shop;

    /// <summary>Binds the row to a level and draws it.</summary>
    public void UpdateCell(ICannonListHolder? listHolder, ShopCannonInfo info)
    {
        holder = listHolder;
        Info = info;
        if (Cannons is not { } cannons || Shop is not { } shop) return;
        int level = info.CannonData.Level;
        var offer = shop.GetCannonOffer(level);
        DrawAs(level, cannons.MaxCannonLevel, offer, offer == CannonOffer.Coins ? shop.GetCannonPrice(level) : 0, info.CannonData.ShopCost);
        if (offer == CannonOffer.Video) redPointAds.SetData(shop.NotifyMark);
    }

    /// <summary>Draws the row for a level and its offer (the developer scene draws rows without a game running).</summary>
    internal void DrawAs(int level, int topLevel, CannonOffer offer, double price, int diamondCost)
    {
        if (level != drawnLevel)
        {
            drawnLevel = level;
            txtName.Text = LocalizedUtil.T(LString.UI_SHOPDIALOG_LV, level);
            txtLevel.Text = level.ToString(Localization.Culture);
            imgIcon.SetLevel(level);
            // The bars measure the level against the table's top level, whatever its size.
            float share = topLevel <= 0 ? 0 : Math.Clamp((float)level / topLevel, 0, 1);
            sliRate.SetValueWithoutNotify(share);
            sliATK.SetValueWithoutNotify(share);
        }
        Offer = offer;
        btnCoinBuy.Node.SetActive(offer == CannonOffer.Coins);
        btnDiamondBuy.Node.SetActive(offer == CannonOffer.Diamonds);
        btnAds.Node.SetActive(offer == CannonOffer.Video);
        goLock.SetActive(offer == CannonOffer.Locked);
        if (offer == CannonOffer.Coins) txtCoinCost.Text = LocalizedUtil.T(LString.UI_SHOPDIALOG_COST, SUtility.FormatBigNum(price, 2));
        if (offer == CannonOffer.Diamonds) txtDiamondCost.Text = LocalizedUtil.T(LString.UI_SHOPDIALOG_COST, SUtility.FormatBigNum(diamondCost, 2));
    }

    static bool HasFreeCell => Cannons is { } m && m.Board.FirstEmptyCell() >= 0;

    static void Tip(string key)
    {
        if (ModTip.Ins is not null) CommonTip.Show(LocalizedUtil.T(key));
    }

    static void Bought()
    {
        Tip(LString.BUFFITEM_BTNBUY);
        var audio = AudioManager.Ins;
        audio?.PlayAudio(audio.buy);
    }

    // The holder draws every row again; a row without one draws itself. A closed shop draws nothing.
    void RedrawList()
    {
        var h = holder;
        if (h is null)
        {
            if (!IsDestroyed && Info is { } info) UpdateCell(null, info);
        }
        else if (h is not Component { IsDestroyed: true }) h.RefreshCannonList();
    }

    /// <summary>Buys the row's level with coins through the grid (its tips, the coin offer when short); the list is drawn again.</summary>
    public void BtnCoinBuy()
    {
        if (Info is not { } info) return;
        if (!HasFreeCell) Tip(LString.CANNONITEM_BTNCOINBUY);
        else if (RestingBaseManager.Ins?.SpawnCannon(info.CannonData.Level, false) is not null) Bought();
        RedrawList();
    }

    /// <summary>Buys the row's level for its diamond price; diamond prices never move, so the list stays as drawn.</summary>
    public void BtnDiamondBuy()
    {
        if (Info is not { } info) return;
        if (!HasFreeCell)
        {
            Tip(LString.CANNONITEM_BTNCOINBUY);
            return;
        }
        if (RestingBaseManager.Ins?.SpawnDiamondCannon(info.CannonData.Level) is not null) Bought();
    }

    /// <summary>A free cannon of the row's level for a video; taking it starts the shop's cool-down.</summary>
    public void BtnAds()
    {
        if (Info is not { } info) return;
        int level = info.CannonData.Level;
        var engine = Engine;
        // Given at the end of the frame the video ended in; the player watched it, so also when the shop has closed since.
        RewardedVideo.Show(RewardedOffer.Labelled(VideoLabel, () => engine.Routines.StartInScene(GiveAtEndOfFrame(level), engine.Scenes.Active)));
    }

    IEnumerator GiveAtEndOfFrame(int level)
    {
        yield return Wait.EndOfFrame;
        if (Shop?.TakeVideoCannon(level) == true) Bought();
        else Tip(LString.CANNONITEM_BTNCOINBUY);
        RedrawList();
    }

    // ---- the row's look: a card as wide as the list, the offer at its right end ----

    const float IconSize = 196, OfferWidth = 260, OfferHeight = 124, BarLabelWidth = 150, BarWidth = 180;

    /// <summary>Builds a row under <paramref name="parent"/> (the list's cell factory, which sizes it); returns its node.</summary>
    public static Node Create(Node? parent)
    {
        var root = RectTransform.Create("CannonItem", parent);
        UISkin.KitImage(root.Node, "panel_light", UIArt.RoundedRect(36), UISkin.Paper);

        var well = RectTransform.Create("IconWell", root.Node);
        well.Place(0f, 0.5f, 22, -4, IconSize, IconSize);
        UISkin.KitImage(well.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        var icon = CannonPicture.Create(well.Node, "imgIcon", 0.5f, 0.5f, 0, 0, IconSize - 20);
        var badge = RectTransform.Create("LevelBadge", well.Node);
        badge.Place(1f, 1f, 10, 8, 92, 60);
        UISkin.KitImage(badge.Node, "pill_dark", UIArt.RoundedRect(26), new Color(0.1f, 0.12f, 0.2f, 0.85f)).RaycastTarget = false;
        var level = UISkin.Text(badge.Node, "txtLevel", "", 0.5f, 0.5f, 0, -2, 80, 52, 40, Color.White, bold: true);
        level.RaycastTarget = false;

        const float left = 250;
        var name = UISkin.Text(root.Node, "txtName", "", 0f, 0f, left, 24, 320, 66, 52, UISkin.Ink, HorizontalAlign.Left, bold: true);
        name.RaycastTarget = false;
        var atk = StatBar(root.Node, "sliATK", LocalizedUtil.T(LString.UI_SHOPDIALOG_ATK), left, 98, new Color(0.95f, 0.35f, 0.3f), BarLabelWidth, BarWidth);
        var rate = StatBar(root.Node, "sliRate", LocalizedUtil.T(LString.UI_SHOPDIALOG_RATE), left, 156, UISkin.Blue, BarLabelWidth, BarWidth);

        // A purchase plays its own sound; the video button clicks.
        var coin = OfferButton(root.Node, "btnCoinBuy", UISkin.Green, "btn_green", "icon_coin", new Color(0.98f, 0.78f, 0.2f), false, out var coinCost);
        var diamond = OfferButton(root.Node, "btnDiamondBuy", new Color(1f, 0.65f, 0.17f), "btn_orange", "icon_diamond", new Color(0.33f, 0.85f, 0.96f), false, out var diamondCost);
        var ads = OfferButton(root.Node, "btnAds", UISkin.Blue, "btn_blue", "icon_video", new Color(0.6f, 0.4f, 0.9f), true, out var free);
        free.Text = LocalizedUtil.T(LString.UI_SHOPDIALOG_FREE);
        var red = MainBoard.RedDot(ads.Node, -2, 2);

        // A locked row is dimmed, with the lock where the offer would be.
        var lockCover = RectTransform.Create("goLock", root.Node);
        lockCover.Stretch();
        lockCover.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(36), Type = ImageType.Sliced, Color = new Color(0.2f, 0.18f, 0.2f, 0.35f), RaycastTarget = false });
        var lockIcon = RectTransform.Create("imgLock", lockCover.Node);
        lockIcon.Place(1f, 0.5f, -24 - (OfferWidth - 104) / 2, -22, 104, 104);
        UISkin.KitImage(lockIcon.Node, "icon_lock", UIArt.Disc(), new Color(1f, 0.78f, 0.23f), sliced: false).RaycastTarget = false;
        var lockText = UISkin.Text(lockCover.Node, "txtLock", LocalizedUtil.T(LString.UI_SHOPDIALOG_LOCKED), 1f, 0.5f, -24, 56, OfferWidth, 50, 36, Color.White, bold: true);
        lockText.RaycastTarget = false;
        lockText.Effect = TextEffect.Outline;
        lockText.EffectColor = new Color(0.17f, 0.18f, 0.27f, 0.9f);

        var item = root.Node.AddComponent(new CannonItem
        {
            sliRate = rate, sliATK = atk, imgIcon = icon, txtName = name, txtLevel = level, txtCoinCost = coinCost,
            txtDiamondCost = diamondCost, btnCoinBuy = coin, btnDiamondBuy = diamond, btnAds = ads, goLock = lockCover.Node, redPointAds = red,
        });
        coin.OnClick.AddListener(item.BtnCoinBuy);
        diamond.OnClick.AddListener(item.BtnDiamondBuy);
        ads.OnClick.AddListener(item.BtnAds);
        return root.Node;
    }

    /// <summary>A label and a bar beside it (a slider the player cannot move), the pair's top-left at (x, y) of the parent.</summary>
    internal static Slider StatBar(Node parent, string name, string label, float x, float y, Color fill, float labelWidth, float barWidth)
    {
        var row = RectTransform.Create(name, parent);
        row.Place(0f, 0f, x, y, labelWidth + 10 + barWidth, 50);
        var text = UISkin.Text(row.Node, "txtLabel", label, 0f, 0.5f, 0, 0, labelWidth, 50, 36, UISkin.SubInk, HorizontalAlign.Left);
        text.RaycastTarget = false;
        var frame = RectTransform.Create("Bar", row.Node);
        frame.Place(0f, 0.5f, labelWidth + 10, 0, barWidth, 36);
        UISkin.KitImage(frame.Node, "bar_frame", UIArt.RoundedRect(16), new Color(0, 0, 0, 0.3f)).RaycastTarget = false;
        var track = RectTransform.Create("Track", frame.Node);
        track.Stretch(5, 5, 5, 5);
        var fillNode = RectTransform.Create("Fill", track.Node);
        fillNode.AnchorMin = Vector2.Zero;
        fillNode.AnchorMax = Vector2.One;
        fillNode.SizeDelta = Vector2.Zero;
        var img = fillNode.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(12), Type = ImageType.Sliced, Color = fill, RaycastTarget = false });
        return row.Node.AddComponent(new Slider { Fill = img, Interactable = false, ColorTransition = false });
    }

    // The offer's button: its currency's icon and the figure (or "Free").
    static Button OfferButton(Node parent, string name, Color color, string kit, string iconName, Color iconColor, bool click, out UIText text)
    {
        var button = UISkin.Button(parent, name, "", 1f, 0.5f, -24, -4, OfferWidth, OfferHeight, color, kit, out text, click: click);
        var icon = RectTransform.Create("icon", button.Node);
        icon.Place(0f, 0.5f, 18, -4, 72, 72);
        UISkin.KitImage(icon.Node, iconName, UIArt.Disc(), iconColor, sliced: false).RaycastTarget = false;
        text.Rect.Stretch(96, 0, 18, 8);
        return button;
    }
}
