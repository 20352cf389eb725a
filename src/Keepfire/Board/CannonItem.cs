using System.Globalization;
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
using System.Collections;
using System.Numerics;

namespace Keepfire.Board;

/// <summary>What a row of the shop's cannon list offers for its level.</summary>
public enum CannonOffer { Locked, Coins, Diamonds, Video }

/// <summary>The list that holds cannon rows: redrawn after a purchase changes prices or the free cannon's cool-down.</summary>
public interface ICannonListHolder
{
    void RefreshCannonList();
}

/// <summary>
/// One row of the shop's cannon list: a level's picture, its bars and the one way it is offered now (coins,
/// diamonds, a free cannon for a video, or locked), which depends on how far the player has come.
/// The list makes a row with <see cref="Create"/> (it is <see cref="CellSize"/> big) and binds it with
/// <see cref="UpdateCell"/>; the row redraws itself when its offer changes while shown (the video's
/// cool-down ends, a new level is reached) and asks the holder to redraw the list after a purchase.
/// </summary>
public sealed class CannonItem : Behaviour
{
    public static readonly Vector2 CellSize = new(940, 230);

    /// <summary>Levels up to this are sold for coins once obtained; above it the offer follows the highest level.</summary>
    public const int FirstLevels = 5;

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

    /// <summary>
    /// The offer of level <paramref name="level"/> when <paramref name="highest"/> is the highest level
    /// obtained and <paramref name="videoReady"/> tells whether the free cannon's cool-down is over.
    /// </summary>
    public static CannonOffer OfferFor(int level, int highest, bool videoReady)
    {
        if (level <= FirstLevels) return level <= highest ? CannonOffer.Coins : CannonOffer.Locked;
        if (level >= highest - 1) return CannonOffer.Locked;
        if (level >= highest - 3) return CannonOffer.Diamonds;
        if (level == highest - 4) return videoReady ? CannonOffer.Video : CannonOffer.Coins;
        return CannonOffer.Coins;
    }

    static CannonModule? Cannons => Client.Ins?.Cannon;
    static ShopModule? Shop => Client.Ins?.Shop;

    static bool VideoReady => Shop is not { AdsTime: > 0 };

    /// <summary>Binds the row to a level and draws it.</summary>
    public void UpdateCell(ICannonListHolder? listHolder, ShopCannonInfo info)
    {
        holder = listHolder;
        Info = info;
        Draw();
    }

    void Draw()
    {
        if (Info is not { } info || Cannons is not { } cannons) return;
        int level = info.CannonData.Level;
        var offer = OfferFor(level, cannons.UnlockMaxCannonData.Level, VideoReady);
        double price = offer == CannonOffer.Coins && Shop is { } shop ? shop.GetCannonPrice(level) : 0;
        DrawAs(level, cannons.MaxCannonLevel, offer, price, info.CannonData.ShopCost);
        if (offer == CannonOffer.Video) redPointAds.SetData(Shop?.NotifyMark);
    }

    /// <summary>Draws the row for a level and its offer (the developer scene draws rows without a game running).</summary>
    internal void DrawAs(int level, int topLevel, CannonOffer offer, double price, int diamondCost)
    {
        if (level != drawnLevel)
        {
            drawnLevel = level;
            string l = level.ToString(CultureInfo.InvariantCulture);
            txtName.Text = "Lv." + l;
            txtLevel.Text = l;
            imgIcon.SetLevel(level);
            // The bars measure the level against the table's top level.
            float share = topLevel <= 0 ? 0 : Math.Clamp((float)level / topLevel, 0, 1);
            sliRate.SetValueWithoutNotify(share);
            sliATK.SetValueWithoutNotify(share);
        }
        Offer = offer;
        btnCoinBuy.Node.SetActive(offer == CannonOffer.Coins);
        btnDiamondBuy.Node.SetActive(offer == CannonOffer.Diamonds);
        btnAds.Node.SetActive(offer == CannonOffer.Video);
        goLock.SetActive(offer == CannonOffer.Locked);
        if (offer == CannonOffer.Coins) txtCoinCost.Text = "x" + SUtility.FormatBigNum(price, 2);
        if (offer == CannonOffer.Diamonds) txtDiamondCost.Text = "x" + SUtility.FormatBigNum(diamondCost, 2);
    }

    protected override void Update()
    {
        // The offer moves on while the list is open: the cool-down ends, a merge reaches a new level.
        if (Info is not { } info || Cannons is not { } cannons) return;
        if (OfferFor(info.CannonData.Level, cannons.UnlockMaxCannonData.Level, VideoReady) != Offer) Draw();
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

    // The holder redraws every row; a row on its own redraws itself. A closed shop draws nothing.
    void RedrawList()
    {
        var h = holder;
        if (h is null)
        {
            if (!IsDestroyed) Draw();
        }
        else if (h is not Component { IsDestroyed: true }) h.RefreshCannonList();
    }

    /// <summary>Buys the row's level with coins (the price has changed, so the list is drawn again).</summary>
    public void BtnCoinBuy()
    {
        if (Info is not { } info) return;
        if (!HasFreeCell) Tip(LString.CANNONITEM_BTNCOINBUY);
        else if (RestingBaseManager.Ins?.SpawnCannon(info.CannonData.Level, false) is not null) Bought();
        RedrawList();
    }

    /// <summary>Buys the row's level for its diamond price.</summary>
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

    /// <summary>A free cannon of the row's level for a video; taking it starts the cool-down.</summary>
    public void BtnAds()
    {
        if (Info is not { } info) return;
        int level = info.CannonData.Level;
        RewardedVideo.Show(new RewardedOffer
        {
            ClickKey = "商店获得-点击",
            WatchedKey = "商店获得-看完",
            Grant = () =>
            {
                // Given at the end of the frame the video ended in, also when the shop has closed meanwhile.
                var engine = Client.Ins?.Engine;
                if (engine is null) GiveFree(level);
                else engine.Routines.StartInScene(GiveAtEndOfFrame(level), engine.Scenes.Active);
            },
        });
    }

    IEnumerator GiveAtEndOfFrame(int level)
    {
        yield return Wait.EndOfFrame;
        GiveFree(level);
    }

    void GiveFree(int level)
    {
        if (!HasFreeCell) Tip(LString.CANNONITEM_BTNCOINBUY);
        else if (RestingBaseManager.Ins?.SpawnFreeCannon(level) is not null)
        {
            if (Shop is { } shop) shop.AdsTime += ShopModule.AdsCoolDown;
            Bought();
        }
        RedrawList();
    }

    // ---- the row's look ----

    /// <summary>Builds a row under <paramref name="parent"/> (the list's cell factory); returns its node.</summary>
    public static Node Create(Node? parent)
    {
        var root = RectTransform.Create("CannonItem", parent);
        root.Place(0.5f, 0f, 0, 0, CellSize.X, CellSize.Y);
        UISkin.KitImage(root.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;

        var icon = CannonPicture.Create(root.Node, "imgIcon", 0f, 0.5f, 20, 0, 200);
        var badge = RectTransform.Create("Badge", root.Node);
        badge.Place(0f, 1f, 70, -14, 100, 56);
        UISkin.KitImage(badge.Node, "pill_dark", UIArt.RoundedRect(26), new Color(0.1f, 0.12f, 0.2f, 0.85f)).RaycastTarget = false;
        var level = UISkin.Text(badge.Node, "txtLevel", "", 0.5f, 0.5f, 0, 0, 90, 50, 36, Color.White, bold: true);

        var name = UISkin.Text(root.Node, "txtName", "", 0f, 0f, 250, 18, 330, 70, UISkin.BodySize + 4, UISkin.Ink, HorizontalAlign.Left, bold: true);
        var rate = StatBar(root.Node, "sliRate", LocalizedUtil.T(LString.UI_CANNONITEM_RATE), 250, 100, UISkin.Blue);
        var atk = StatBar(root.Node, "sliATK", LocalizedUtil.T(LString.UI_CANNONITEM_ATK), 250, 158, UISkin.Red);

        // The purchases play the buy sound; only the video button clicks.
        var coin = OfferButton(root.Node, "btnCoinBuy", UISkin.Green, "btn_green", "icon_coin", new Color(0.98f, 0.78f, 0.2f), false, out var coinCost);
        var diamond = OfferButton(root.Node, "btnDiamondBuy", new Color(1f, 0.65f, 0.17f), "btn_orange", "icon_diamond", new Color(0.33f, 0.85f, 0.96f), false, out var diamondCost);
        var ads = OfferButton(root.Node, "btnAds", UISkin.Blue, "btn_blue", "icon_video", Color.White, true, out var free);
        free.Text = LocalizedUtil.T(LString.UI_CANNONITEM_FREE);
        var red = Keepfire.UI.MainBoard.RedDot(ads.Node, 4, -4);

        // Locked: the row dims and a lock stands where the button would.
        var lockRt = RectTransform.Create("goLock", root.Node);
        lockRt.Stretch();
        lockRt.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(28), Type = ImageType.Sliced, Color = new Color(0.2f, 0.18f, 0.16f, 0.45f) });
        var lockIcon = RectTransform.Create("icon", lockRt.Node);
        lockIcon.Place(1f, 0.5f, -200, 0, 90, 90);
        UISkin.KitImage(lockIcon.Node, "icon_lock", UIArt.Disc(), new Color(1f, 0.78f, 0.23f), sliced: false).RaycastTarget = false;
        UISkin.Text(lockRt.Node, "txtLocked", LocalizedUtil.T(LString.UI_CANNONITEM_LOCKED), 1f, 0.5f, -24, 0, 170, 60, 40, Color.White, bold: true);

        var item = root.Node.AddComponent(new CannonItem
        {
            sliRate = rate, sliATK = atk, imgIcon = icon, txtName = name, txtLevel = level, txtCoinCost = coinCost,
            txtDiamondCost = diamondCost, btnCoinBuy = coin, btnDiamondBuy = diamond, btnAds = ads, goLock = lockRt.Node, redPointAds = red,
        });
        coin.OnClick.AddListener(item.BtnCoinBuy);
        diamond.OnClick.AddListener(item.BtnDiamondBuy);
        ads.OnClick.AddListener(item.BtnAds);
        return root.Node;
    }

    /// <summary>A labelled bar (a slider the player cannot move) at (x, y) from the parent's top-left.</summary>
    internal static Slider StatBar(Node parent, string name, string label, float x, float y, Color fill, float labelWidth = 150, float barWidth = 190)
    {
        var row = RectTransform.Create(name, parent);
        row.Place(0f, 0f, x, y, labelWidth + 12 + barWidth, 48);
        UISkin.Text(row.Node, "txtLabel", label, 0f, 0.5f, 0, 0, labelWidth, 48, 34, UISkin.SubInk, HorizontalAlign.Left);
        var track = RectTransform.Create("Track", row.Node);
        track.Place(0f, 0.5f, labelWidth + 12, 0, barWidth, 32);
        UISkin.KitImage(track.Node, "bar_frame", UIArt.RoundedRect(14), new Color(0.3f, 0.3f, 0.36f)).RaycastTarget = false;
        var fillRt = RectTransform.Create("Fill", track.Node);
        fillRt.Stretch(5, 5, 5, 5);
        var fillImage = fillRt.Node.AddComponent(new Image
        {
            Sprite = UIArt.RoundedRect(10), Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, Color = fill, RaycastTarget = false,
        });
        return row.Node.AddComponent(new Slider { Fill = fillImage, Interactable = false, ColorTransition = false });
    }

    static Button OfferButton(Node parent, string name, Color color, string kit, string iconName, Color iconColor, bool click, out UIText text)
    {
        var b = UISkin.Button(parent, name, "", 1f, 0.5f, -24, 0, 280, 120, color, kit, out text, click: click);
        var icon = RectTransform.Create("icon", b.Node);
        icon.Place(0f, 0.5f, 20, -4, 72, 72);
        UISkin.KitImage(icon.Node, iconName, UIArt.Disc(), iconColor, sliced: false).RaycastTarget = false;
        text.Rect.Stretch(96, 0, 16, 8);
        return b;
    }
}
