using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI.Sound;

namespace Keepfire.UI;

/// <summary>
/// One level of a buff line in the shop: what it gives, and a buy button for the level after the one
/// bought, a lock for the levels beyond, the owned mark for the levels bought.
/// </summary>
public sealed class BuffItem : Behaviour
{
    public UIText txtTip { get; set; } = null!;
    public UIText txtCost { get; set; } = null!;
    public UIText txtLv { get; set; } = null!;
    public Image imgBuff { get; set; } = null!;
    public Node goLock { get; set; } = null!;
    public Node goHave { get; set; } = null!;
    public Node goBuy { get; set; } = null!;
    public Sprite? spATK { get; set; }
    public Sprite? spBuy { get; set; }

    public BuffLine Line { get; private set; }
    public int Level { get; private set; }
    ShopDialog? holder;

    public void UpdateCell(ShopDialog holder, BuffLine line, int level)
    {
        this.holder = holder;
        Line = line;
        Level = level;
        var shop = Client.Ins?.Shop;
        if (shop is null) return;
        float bonus = line == BuffLine.ATK ? shop.GetATKBuffData(level)?.ATKBuff ?? 0f : shop.GetBuyBuffData(level)?.BuyBuff ?? 0f;
        txtTip.Text = BonusText(line, bonus);
        txtLv.Text = LocalizedUtil.T(LString.UI_SHOPDIALOG_LV, level);
        var sprite = line == BuffLine.ATK ? spATK : spBuy;
        if (sprite is not null) imgBuff.Sprite = sprite;
        // The tutorial's gift says so on its button, as the hint over it does.
        txtCost.Text = IsTutorialGift()
            ? LocalizedUtil.T(LString.UI_SHOPDIALOG_FREE)
            : SUtility.FormatBigNum(shop.BuffPrice(line, level) ?? 0, 2);
        int bought = shop.BoughtLevel(line);
        goLock.SetActive(level > bought + 1);
        goBuy.SetActive(level == bought + 1);
        goHave.SetActive(level <= bought);
    }

    /// <summary>"Attack bonus" or "Price cut" over the level's bonus as a percentage with two decimals.</summary>
    public static string BonusText(BuffLine line, float bonus)
    {
        var key = line == BuffLine.ATK ? LString.BUFFITEM_UPDATECELL : LString.BUFFITEM_UPDATECELL_1;
        var text = LocalizedUtil.T(key) + bonus.ToString("P2", Localization.Culture);
        return text.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    bool IsTutorialGift() => Line == BuffLine.ATK && Level == 1 && ShopDialog.IsTutorialBuffTime(ShopDialog.TutorialGiftStep);

    public void BtnBuy()
    {
        var client = Client.Ins;
        if (client?.Shop is not { } shop) return;
        // The tutorial gives its first attack level away.
        if (IsTutorialGift())
        {
            shop.GiftATKBuff();
            ToturialDialog.CloseHint();
            Tip(LString.BUFFITEM_BTNBUY);
            holder?.RefreshBuffs();
            return;
        }
        switch (shop.BuyBuff(Line, Level))
        {
            case BuffPurchase.Bought:
                Tip(LString.BUFFITEM_BTNBUY);
                var audio = AudioManager.Ins;
                audio?.PlayAudio(audio.buy);
                break;
            case BuffPurchase.NoCoins:
                Tip(LString.BUFFITEM_BTNBUY_1);
                client.Player?.OfferCoins();
                break;
        }
        holder?.RefreshBuffs();
    }

    static void Tip(string key)
    {
        if (ModTip.Ins is not null) CommonTip.Show(LocalizedUtil.T(key));
    }

    // ---- layout: a card, the level on top, the icon and its bonus, the state of the level at the foot ----

    const float FootWidth = 360, FootHeight = 104;

    internal static Node Build(Node parent)
    {
        var cell = RectTransform.Create("BuffItem", parent);
        UISkin.KitImage(cell.Node, "panel_light", UIArt.RoundedRect(36), UISkin.Paper);
        var item = new BuffItem { spATK = UISkin.Kit("icon_battle"), spBuy = UISkin.Kit("icon_buy") };

        item.txtLv = UISkin.Text(cell.Node, "txtLv", "", 0.5f, 0f, 0, 18, 380, 60, 46, UISkin.Ink, bold: true);
        item.txtLv.RaycastTarget = false;
        var icon = RectTransform.Create("imgBuff", cell.Node);
        icon.Place(0f, 0f, 22, 90, 116, 116);
        item.imgBuff = icon.Node.AddComponent(new Image { Sprite = UIArt.Disc(), Color = Color.White, PreserveAspect = true, RaycastTarget = false });
        item.txtTip = UISkin.Text(cell.Node, "txtTip", "", 0f, 0f, 148, 80, 272, 136, 38, UISkin.SubInk, HorizontalAlign.Left, bold: true);
        item.txtTip.RaycastTarget = false;

        // The buy button: no click, a purchase plays its own sound.
        var buy = UISkin.Button(cell.Node, "goBuy", "", 0.5f, 1f, 0, -22, FootWidth, FootHeight, UISkin.Green, "btn_green", out var cost, click: false);
        var coin = RectTransform.Create("icon", buy.Node);
        coin.Place(0f, 0.5f, 22, -4, 64, 64);
        UISkin.KitImage(coin.Node, "icon_coin", UIArt.Disc(), new Color(0.98f, 0.78f, 0.2f), sliced: false).RaycastTarget = false;
        cost.Rect.Stretch(96, 0, 20, 8);
        item.txtCost = cost;
        item.goBuy = buy.Node;

        item.goLock = Foot(cell.Node, "goLock", "btn_grey", UISkin.Grey, "icon_lock", LString.UI_SHOPDIALOG_LOCKED, Color.White);
        item.goHave = Foot(cell.Node, "goHave", "panel_inset", new Color(0.94f, 0.89f, 0.8f), "icon_check", LString.UI_SHOPDIALOG_OWNED, UISkin.Green);

        cell.Node.AddComponent(item);
        buy.OnClick.AddListener(item.BtnBuy);
        return cell.Node;
    }

    // A plate in the buy button's place: an icon and a word.
    static Node Foot(Node cell, string name, string kit, Color color, string iconName, string key, Color textColor)
    {
        var rt = RectTransform.Create(name, cell);
        rt.Place(0.5f, 1f, 0, -22, FootWidth, FootHeight);
        UISkin.KitImage(rt.Node, kit, UIArt.RoundedRect(30), color).RaycastTarget = false;
        var icon = RectTransform.Create("icon", rt.Node);
        icon.Place(0f, 0.5f, 22, -4, 68, 68);
        UISkin.KitImage(icon.Node, iconName, UIArt.Disc(), UISkin.Green, sliced: false).RaycastTarget = false;
        var text = UISkin.Text(rt.Node, "txt", LocalizedUtil.T(key), 0f, 0.5f, 100, -4, FootWidth - 120, 70, UISkin.ButtonSize - 4, textColor, bold: true);
        text.RaycastTarget = false;
        rt.Node.SetActive(false);
        return rt.Node;
    }
}
