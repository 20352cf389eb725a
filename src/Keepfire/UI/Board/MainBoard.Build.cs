using System.Numerics;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI.Sound;

namespace Keepfire.UI;

// The board's layout on the 1080 × 1920 canvas: counters and rank along the top, the buy button under the
// grid, the buff timers on the right, the side panel's tab on the left. The root itself takes no press,
// so the field under it stays the cannons' and the aim's.
public sealed partial class MainBoard
{
    static readonly Color Gold = new(1f, 0.8f, 0.3f);
    static readonly Color Pill = new(0.1f, 0.12f, 0.2f, 0.78f);

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "MainBoard");
        var board = new MainBoard { rect = root };
        // The coin rain of five-fold coins, under every widget of the board.
        Keepfire.Combat.FiveCoinEff.Create(root.Node);

        // Counters: coins, diamonds; the bank icon below them is where bank coins fly.
        board.txtCoin = Counter(root.Node, "Coin", "icon_coin", 40, out board.trsCoin, out board.btnAdsCoin);
        board.txtDiamond = Counter(root.Node, "Diamond", "icon_diamond", 130, out _, out board.btnAdsDiamond);
        // The plus buttons open the free coins and free diamonds offers.
        board.btnAdsCoin.OnClick.AddListener(BtnAdsCoin);
        board.btnAdsDiamond.OnClick.AddListener(BtnAdsDiamond);
        var bank = RectTransform.Create("trsBank", root.Node);
        bank.Place(0f, 0f, 30, 230, 96, 96);
        // Centred, so the swell when coins arrive grows evenly.
        Centre(bank);
        // The bank icon is also the bank's button.
        var bankImg = UISkin.KitImage(bank.Node, "icon_bank", UIArt.Disc(), Gold, sliced: false);
        board.btnBank = bank.Node.AddComponent(new Button { TargetGraphic = bankImg });
        board.btnBank.OnClick.AddListener(BtnBank);
        bank.Node.AddComponent<AutoAudioBtn>();
        board.trsBank = bank.Node;
        board.redPointBank = RedDot(bank.Node, 0, 0);

        // The secret levels' entry under the bank, shown once the highest cannon reaches their opening level.
        var secret = RectTransform.Create("BtnSecret", root.Node);
        secret.Place(0f, 0f, 34, 372, 128, 128);
        var secretImg = UISkin.KitImage(secret.Node, "icon_secret", UIArt.Disc(), UISkin.Blue, sliced: false);
        secret.Node.AddComponent(new Button { TargetGraphic = secretImg }).OnClick.AddListener(BtnSecret);
        secret.Node.AddComponent(new UIButtonScale());
        secret.Node.AddComponent<AutoAudioBtn>();
        var secretLabel = UISkin.Text(secret.Node, "txtSecret", LocalizedUtil.T(LString.UI_MAINBOARD_SECRET), 0.5f, 1f, 0, 34, 180, 52, 38, Color.White, bold: true);
        UISkin.Outlined(secretLabel, new Color(0, 0, 0, 0.7f));
        secret.Node.SetActive(false);
        board.goSecret = secret.Node;

        // Rank badge with its progress bar; the badge is the rank button.
        var badge = RectTransform.Create("Rank", root.Node);
        badge.Place(1f, 0f, -30, 36, 420, 150);
        var badgeBack = UISkin.KitImage(badge.Node, "pill_dark", UIArt.RoundedRect(40), Pill);
        board.btnRank = badge.Node.AddComponent(new Button { TargetGraphic = badgeBack });
        board.btnRank.OnClick.AddListener(BtnRank);
        badge.Node.AddComponent<AutoAudioBtn>();
        board.imgCurrentLevel = RankArt.Icon(badge.Node, "imgCurrentLevel", 0f, 0.5f, 14, 0, 120);
        board.txtCurrentLevel = UISkin.Text(badge.Node, "txtCurrentLevel", "", 0f, 0f, 146, 14, 250, 70, 46, Color.White, HorizontalAlign.Left, bold: true);
        var barBack = RectTransform.Create("Bar", badge.Node);
        barBack.Place(0f, 1f, 146, -24, 250, 36);
        UISkin.KitImage(barBack.Node, "bar_frame", UIArt.RoundedRect(16), new Color(0, 0, 0, 0.5f)).RaycastTarget = false;
        var fill = RectTransform.Create("imgProgress", barBack.Node);
        fill.Stretch(4, 4, 4, 4);
        board.imgProgress = fill.Node.AddComponent(new Image
        {
            Sprite = UIArt.RoundedRect(12), Type = ImageType.Filled, FillMethod = FillMethod.Horizontal,
            FillAmount = 0, Color = UISkin.Green, RaycastTarget = false,
        });
        board.redPointRank = RedDot(badge.Node, -6, 6);

        // The two boosts: a button on the right edge that opens the boost's dialog, its timer beside it
        // (shown while the boost runs).
        BoostButton(root.Node, "BtnDoubleSpeed", "icon_speed_x2", BoostTop, BtnDoubleSpeed);
        BoostButton(root.Node, "BtnAutoCompose", "icon_auto_merge", BoostTop + BoostStep, BtnAutoCompose);
        board.goSpeedEff = Timer(root.Node, "goSpeedEff", "icon_speed_x2", BoostTop + (BoostSize - 84) / 2, out board.txtSpeedUpTime);
        board.goComposeEff = Timer(root.Node, "goComposeEff", "icon_auto_merge", BoostTop + BoostStep + (BoostSize - 84) / 2, out board.txtAutoComposeTime);

        // The buy button under the grid, with the price of the next cannon.
        // No click: a purchase plays its own sound.
        var buy = UISkin.Button(root.Node, "BtnBuyCannon", "", 0.5f, 1f, 0, -14, 540, 124, UISkin.Green, "btn_green", out var price, click: false);
        buy.OnClick.AddListener(board.BtnBuyCannon);
        board.btnBuy = buy;
        var buyIcon = RectTransform.Create("icon", buy.Node);
        buyIcon.Place(0f, 0.5f, 40, -4, 80, 80);
        UISkin.KitImage(buyIcon.Node, "icon_coin", UIArt.Disc(), Gold, sliced: false).RaycastTarget = false;
        price.Rect.Stretch(130, 0, 40, 8);
        board.txtBuyCost = price;

        // The shop, right of the buy button; its dot says the free video cannon is waiting.
        var shop = RectTransform.Create("BtnStore", root.Node);
        shop.Place(1f, 1f, -40, -20, 150, 150);
        var shopImg = UISkin.KitImage(shop.Node, "icon_shop", UIArt.Disc(), UISkin.Blue, sliced: false);
        shop.Node.AddComponent(new Button { TargetGraphic = shopImg }).OnClick.AddListener(BtnStore);
        shop.Node.AddComponent(new UIButtonScale());
        shop.Node.AddComponent<AutoAudioBtn>();
        board.redPointShop = RedDot(shop.Node, 0, 0);

        // The battle button above the shop opens the leaderboard, where matching starts.
        var battle = RectTransform.Create("BtnBattle", root.Node);
        battle.Place(1f, 1f, -40, -190, 150, 150);
        var battleImg = UISkin.KitImage(battle.Node, "icon_battle", UIArt.Disc(), UISkin.Red, sliced: false);
        board.btnBattle = battle.Node.AddComponent(new Button { TargetGraphic = battleImg });
        board.btnBattle.OnClick.AddListener(BtnBattle);
        battle.Node.AddComponent(new UIButtonScale());
        battle.Node.AddComponent<AutoAudioBtn>();

        // The challenge button above the battle button: its dot says a challenger waits, its controller brings them.
        var challenge = RectTransform.Create("BtnChallenge", root.Node);
        challenge.Place(1f, 1f, -40, -410, 150, 150);
        // A lit ring with the crossed blades inside, apart from the plain battle button below.
        var challengeImg = challenge.Node.AddComponent(new Image { Sprite = UIArt.Disc(), Color = Pill });
        var ring = RectTransform.Create("Ring", challenge.Node);
        ring.Stretch();
        ring.Node.AddComponent(new Image { Sprite = UIArt.RoundedFrame(75, 8), Type = ImageType.Sliced, Color = Gold, RaycastTarget = false });
        var blades = RectTransform.Create("icon", challenge.Node);
        blades.Stretch(24, 24, 24, 24);
        UISkin.KitImage(blades.Node, "icon_battle", UIArt.Disc(), UISkin.Red, sliced: false).RaycastTarget = false;
        // The dot first: the controller binds it as soon as it is enabled.
        var offer = challenge.Node.AddComponent(new Keepfire.Battle.AIChallengeController { redPoint = RedDot(challenge.Node, 0, 0) });
        challenge.Node.AddComponent(new Button { TargetGraphic = challengeImg }).OnClick.AddListener(offer.BtnChallenge);
        challenge.Node.AddComponent(new UIButtonScale());
        challenge.Node.AddComponent<AutoAudioBtn>();
        var challengeLabel = UISkin.Text(challenge.Node, "txtChallenge", LocalizedUtil.T(LString.UI_MAINBOARD_CHALLENGE), 0.5f, 1f, 0, 34, 190, 52, 38, Color.White, bold: true);
        UISkin.Outlined(challengeLabel, new Color(0, 0, 0, 0.7f));

        // The aim marker, moved to the held point.
        var aim = UISkin.AimMarker(root.Node);
        board.rectAim = aim;

        MainBoardLeftPage.Build(root.Node);
        root.Node.AddComponent(board);
        return root.Node;
    }

    static void BtnStore() => ShopDialog.Show();
    /// <summary>The battle button opens the leaderboard.</summary>
    public static void BtnBattle() => LeaderBoard.Show();
    /// <summary>The battle button, above the shop.</summary>
    public Button btnBattle = null!;
    /// <summary>The bank icon opens the bank.</summary>
    public static void BtnBank() => BankDialog.Show();
    static void BtnAdsCoin() => AdsCoinDialog.Show();
    /// <summary>The rank badge opens the career dialog.</summary>
    public static void BtnRank() => CareerDialog.Show();
    static void BtnAdsDiamond() => AdsDiamondDialog.Show();
    /// <summary>The secret button opens the secret levels' chooser.</summary>
    public static void BtnSecret() => ChooseSecretDialog.Show();

    static UIText Counter(Node parent, string name, string iconName, float y, out Node? iconNode, out Button plus)
    {
        var pill = RectTransform.Create(name, parent);
        pill.Place(0f, 0f, 30, y, 360, 80);
        UISkin.KitImage(pill.Node, "pill_dark", UIArt.RoundedRect(36), Pill).RaycastTarget = false;
        var icon = RectTransform.Create("icon", pill.Node);
        icon.Place(0f, 0.5f, -6, 0, 92, 92);
        Centre(icon);
        UISkin.KitImage(icon.Node, iconName, UIArt.Disc(), Gold, sliced: false).RaycastTarget = false;
        iconNode = icon.Node;
        var t = UISkin.Text(pill.Node, "txt" + name, "", 0f, 0.5f, 96, 0, 190, 70, 48, Color.White, HorizontalAlign.Left, bold: true);
        t.RaycastTarget = false;
        var add = RectTransform.Create("BtnAdd", pill.Node);
        add.Place(1f, 0.5f, -8, 0, 64, 64);
        var img = UISkin.KitImage(add.Node, "icon_plus", UIArt.Disc(), UISkin.Green, sliced: false);
        plus = add.Node.AddComponent(new Button { TargetGraphic = img });
        add.Node.AddComponent(new UIButtonScale());
        add.Node.AddComponent<AutoAudioBtn>();
        return t;
    }

    const float BoostTop = 220, BoostStep = 150, BoostSize = 128, BoostRight = 30;
    /// <summary>The double-speed button opens its dialog.</summary>
    public static void BtnDoubleSpeed() => DoubleSpeedDialog.Show();
    /// <summary>The auto-merge button opens its dialog.</summary>
    public static void BtnAutoCompose() => AutoComposeDialog.Show();

    static void BoostButton(Node parent, string name, string iconName, float y, Action open)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(1f, 0f, -BoostRight, y, BoostSize, BoostSize);
        var back = UISkin.KitImage(rt.Node, "pill_dark", UIArt.RoundedRect(40), Pill);
        rt.Node.AddComponent(new Button { TargetGraphic = back }).OnClick.AddListener(open);
        rt.Node.AddComponent(new UIButtonScale());
        rt.Node.AddComponent<AutoAudioBtn>();
        var icon = RectTransform.Create("icon", rt.Node);
        icon.Stretch(12, 12, 12, 12);
        UISkin.KitImage(icon.Node, iconName, UIArt.Disc(), Gold, sliced: false).RaycastTarget = false;
        // A plus says it sells more time.
        var plus = RectTransform.Create("plus", rt.Node);
        plus.Place(1f, 0f, 8, -8, 52, 52);
        UISkin.KitImage(plus.Node, "icon_plus", UIArt.Disc(), UISkin.Green, sliced: false).RaycastTarget = false;
    }

    static Node Timer(Node parent, string name, string iconName, float y, out UIText? text)
    {
        var pill = RectTransform.Create(name, parent);
        pill.Place(1f, 0f, -(BoostRight + BoostSize + 12), y, 260, 84);
        UISkin.KitImage(pill.Node, "pill_dark", UIArt.RoundedRect(36), Pill).RaycastTarget = false;
        var icon = RectTransform.Create("icon", pill.Node);
        icon.Place(0f, 0.5f, 6, 0, 76, 76);
        UISkin.KitImage(icon.Node, iconName, UIArt.Disc(), Gold, sliced: false).RaycastTarget = false;
        text = UISkin.Text(pill.Node, "txt", "", 0f, 0.5f, 90, 0, 160, 70, 44, Color.White, HorizontalAlign.Left, bold: true);
        text.RaycastTarget = false;
        pill.Node.SetActive(false);
        return pill.Node;
    }

    // The same rect with its pivot at its centre.
    static void Centre(RectTransform rt)
    {
        var shift = (new Vector2(0.5f, 0.5f) - rt.Pivot) * rt.SizeDelta;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition += shift;
    }

    internal static CommonRedPoint RedDot(Node button, float x, float y)
    {
        var dot = RectTransform.Create("RedPoint", button);
        dot.Place(1f, 0f, x, y, 44, 44);
        UISkin.KitImage(dot.Node, "red_dot", UIArt.Disc(), UISkin.Red, sliced: false).RaycastTarget = false;
        dot.Node.SetActive(false);
        return button.AddComponent(new CommonRedPoint { goRedPoint = dot.Node });
    }
}
