using System.Numerics;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI.Sound;

namespace Keepfire.UI;

/// <summary>
/// The career screen's controls under every dialog: counters, rank badge and bar, the buy button with the
/// live price, the buff timers, the red dots and manual aim (holding on the field fires the wall at that point).
/// </summary>
public sealed partial class MainBoard : UIBehaviour
{
    public const string Path = UIPaths.MainBoard;
    static readonly string[] Paths = { Path };
    /// <summary>How long the pointer must rest on the field before the wall fires on command.</summary>
    public const float AimDelay = 0.15f;
    public const int OfferMin = 14, OfferSpread = 24;

    public static readonly ClientEvent EventShowMainBoard = new();
    public static readonly ClientEvent EventManualAim = new();

    public CommonRedPoint? redPointRank, redPointBank, redPointShop;
    public Image? imgCurrentLevel, imgProgress;
    public UIText? txtCurrentLevel, txtBuyCost, txtSpeedUpTime, txtAutoComposeTime, txtCoin, txtDiamond;
    public Node? goSpeedEff, goComposeEff, goSecret, goComposeZh, goComposeZht, goComposeEn, btnFaceBook;
    public RectTransform? rectAim;
    public RectTransform rect = null!;
    public Node? trsCoin, trsBank;
    public Button btnBank = null!;
    public Button? btnBuy, btnRank;
    public Button btnAdsCoin = null!, btnAdsDiamond = null!;

    public float time;
    public int buyTimes;
    public int randomNum;
    public Vector2 pos;
    public Action? action;

    readonly Action<ClientEvent, object?[]> onRefresh;
    readonly Action<bool> onCoinArrived;
    CoinPos? coinsHeard;
    // The icons' answer to an arriving coin: a short swell, counted down here (no tween per coin).
    float bankPunch, coinPunch;
    /// <summary>How long an icon swells when a coin reaches it, and by how much at most.</summary>
    public const float PunchTime = 0.22f, PunchScale = 0.3f;
    // What the texts show now: each is formatted again only when its figure changes.
    double shownCoin = double.NaN, shownPrice = double.NaN;
    (int, double) shownCoinFigure = (int.MinValue, 0);
    int shownDiamond = int.MinValue, shownSpeed = int.MinValue, shownCompose = int.MinValue;

    public MainBoard()
    {
        onRefresh = OnRefreshInfo;
        onCoinArrived = OnCoinArrived;
    }

    /// <summary>Shows the board as the page covering the menu layer and tells who listens.</summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        var group = menu.Cover(Paths, false);
        EventShowMainBoard.Trigger();
        return group;
    }

    /// <summary>The purchase count at which the next up-level offer comes: 14 to 38.</summary>
    // The engine's random, so a seeded run (tests, the soak) draws the same offers.
    public int DrawOfferCount() => OfferMin + Engine.Random.Range(0, OfferSpread + 1);

    protected override void OnEnable()
    {
        randomNum = DrawOfferCount();
        buyTimes = 0;
        var client = Client.Ins;
        redPointRank?.SetData(client?.Player?.NotifyMark);
        redPointBank?.SetData(client?.Bank?.NotifyMark);
        redPointShop?.SetData(client?.Shop?.NotifyMark);
        CannonModule.EventOnUnlockCannon.Register(onRefresh);
        PlayerModule.EventOnRankChange.Register(onRefresh);
        var lang = Localization.Language;
        goComposeZh?.SetActive(lang == LanguageEnum.zh);
        goComposeZht?.SetActive(lang == LanguageEnum.zht);
        goComposeEn?.SetActive(lang == LanguageEnum.en);
        btnFaceBook?.SetActive(false);
        var coins = CoinPos.Ins;
        if (coins is not null)
        {
            coins.trsCoin = trsCoin;
            coins.trsBank = trsBank;
            coins.Arrived += onCoinArrived;
            coinsHeard = coins;
        }
        RefreshInfo();
        // The first frame drawn already shows the figures, not empty counters.
        RefreshFigures();
    }

    protected override void OnDisable()
    {
        CannonModule.EventOnUnlockCannon.Remove(onRefresh);
        PlayerModule.EventOnRankChange.Remove(onRefresh);
        if (coinsHeard is not null) coinsHeard.Arrived -= onCoinArrived;
        coinsHeard = null;
        bankPunch = coinPunch = 0;
        Swell(trsBank, 0);
        Swell(trsCoin, 0);
        CancelAim();
    }

    // A swell runs to its end before the next starts: while coins pour in, the icon beats.
    void OnCoinArrived(bool bank)
    {
        if (bank) { if (bankPunch <= 0) bankPunch = PunchTime; }
        else if (coinPunch <= 0) coinPunch = PunchTime;
    }

    void UpdatePunches(float dt)
    {
        if (bankPunch > 0)
        {
            bankPunch = Math.Max(0, bankPunch - dt);
            Swell(trsBank, bankPunch);
        }
        if (coinPunch > 0)
        {
            coinPunch = Math.Max(0, coinPunch - dt);
            Swell(trsCoin, coinPunch);
        }
    }

    // Up and back down over the punch: 1 at either end, 1 + PunchScale halfway.
    static void Swell(Node? icon, float left)
    {
        if (icon is null) return;
        float s = 1 + PunchScale * MathF.Sin(MathF.PI * (1 - left / PunchTime));
        if (left <= 0) s = 1;
        icon.LocalScale = new Vector3(s, s, 1);
    }

    protected override void Start()
    {
        // The counters' places are known once the layout has run.
        CoinPos.Ins?.Refresh();
    }

    public void OnRefreshInfo(ClientEvent eventType, object?[] args) => RefreshInfo();

    public void RefreshInfo()
    {
        var client = Client.Ins;
        if (client?.Player is not { CurrentRank: { } rank }) return;
        goSecret?.SetActive(client.Cannon is { } cannon && client.Secret is { } secret && cannon.UnlockMaxCannonData.Level >= secret.OpenLv);
        if (txtCurrentLevel is not null) txtCurrentLevel.Text = rank.RankName;
        if (imgCurrentLevel is not null) RankArt.ShowIcon(imgCurrentLevel, rank);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        // Only the pointer counts as held: a key kept down is no finger on the field.
        bool held = input.PointerHeld;
        if (!held && action is { } a)
        {
            action = null;
            a();
        }
        UpdateAim(held);
        RefreshFigures();
        UpdatePunches(Time.UnscaledDeltaTime);
    }

    /// <summary>Counters, price and timers; each text is rebuilt only when its figure changed.</summary>
    void RefreshFigures()
    {
        var client = Client.Ins;
        if (client?.Player is not { } player) return;
        if (imgProgress is not null) imgProgress.FillAmount = RankProgress(player.DestroyEnemyNum, player.CurrentRank?.UpgradeNum ?? 0);
        if (player.Coin != shownCoin && txtCoin is not null)
        {
            shownCoin = player.Coin;
            // Kills pay many times a second; the text changes far less often.
            var figure = SUtility.BigNumShown(shownCoin, 2);
            if (figure != shownCoinFigure)
            {
                shownCoinFigure = figure;
                txtCoin.Text = SUtility.FormatBigNum(shownCoin, 2);
            }
        }
        if (player.Diamond != shownDiamond && txtDiamond is not null)
        {
            shownDiamond = player.Diamond;
            txtDiamond.Text = SUtility.FormatBigNum(shownDiamond, 2);
        }
        if (BuyRow() is { } row && client.Shop is { } shop && txtBuyCost is not null)
        {
            double price = shop.GetCannonPrice(row.Level);
            if (price != shownPrice)
            {
                shownPrice = price;
                txtBuyCost.Text = SUtility.FormatBigNum(price, 2);
            }
        }
        ShowTimer(client.Game?.DoubleSpeedTime ?? 0, ref shownSpeed, txtSpeedUpTime, goSpeedEff);
        ShowTimer(player.AutoComposeTime, ref shownCompose, txtAutoComposeTime, goComposeEff);
    }

    /// <summary>Kills over the rank's target as a fill from 0 to 1; a rank without a target shows an empty bar.</summary>
    public static float RankProgress(int kills, int target) =>
        target <= 0 ? 0f : Math.Clamp((float)kills / target, 0f, 1f);

    static void ShowTimer(float seconds, ref int shown, UIText? text, Node? effect)
    {
        int whole = seconds > 0 ? (int)MathF.Min(seconds, int.MaxValue) : -1;
        if (whole == shown) return;
        shown = whole;
        if (text is not null) text.Text = whole >= 0 ? TimeUtil.GetSimpleFormatTime(seconds) : "";
        effect?.SetActive(whole >= 0);
    }

    /// <summary>The row of the buy level: the highest obtained cannon's buy level; null when the table lacks it.</summary>
    static CannonData? BuyRow()
    {
        var module = Client.Ins?.Cannon;
        if (module is null) return null;
        return module.GetCannonData(Math.Max(1, module.UnlockMaxCannonData.BuyCannonLv));
    }

    public void BtnBuyCannon()
    {
        var client = Client.Ins;
        var grid = RestingBaseManager.Ins;
        if (client?.Player is not { } player || client.Shop is not { } shop || BuyRow() is not { } row || grid is null) return;
        double price = shop.GetCannonPrice(row.Level);
        if (player.Coin < price)
        {
            // As the grid's own purchase does: the tip, then where more coins come from.
            if (ModTip.Ins is not null) CommonTip.Show(LocalizedUtil.T("BUFFITEM_BTNBUY_1"));
            player.OfferCoins();
            return;
        }
        // The up-level offer (without one the purchase on its turn goes through plainly).
        if (buyTimes == randomNum && grid.GetEmptyRestBase() is not null && client.Seams.UpLevelOffer.Reach() is { } offer)
        {
            buyTimes = 0;
            randomNum = DrawOfferCount();
            offer(row.Level, UpCannonLv);
            return;
        }
        if (grid.SpawnCannon(row.Level, false) is not null)
        {
            buyTimes++;
            var audio = AudioManager.Ins;
            audio?.PlayAudio(audio.buy);
        }
    }

    /// <summary>The up-level offer's answer: a purchase of the buy level, two levels up when <paramref name="IsUP"/>.</summary>
    public void UpCannonLv(bool IsUP)
    {
        if (BuyRow() is { } row && RestingBaseManager.Ins is { } grid && grid.SpawnCannon(row.Level, IsUP) is not null)
        {
            var audio = AudioManager.Ins;
            audio?.PlayAudio(audio.buy);
        }
    }

    public void BtnDelete()
    {
        if (ModTip.Ins is not null) CommonTip.Show(LocalizedUtil.T("UI_CommonTip_1"));
    }

    public override void OnUIResume(bool fromCover) => OfferSignIn();

    /// <summary>
    /// Opens the sign-in when it is due, the tutorial is over and nothing stands over the board: at launch
    /// (a dialog opened first, such as the offline income, defers it until the board is on top again) and
    /// each time the board comes back to the front.
    /// </summary>
    public void OfferSignIn()
    {
        // The sign-in screen's say: whether it is due now (not shown this run, a sign-in possible) and how it opens.
        if (Client.Ins?.Seams is not { } seams || seams.SignInDue.Reach() is not { } due || seams.OpenSignIn.Reach() is not { } open) return;
        bool tutorialOver = Client.Ins?.Cannon?.NowToturial is not { } step || step() < 0 || step() >= TutorialOverStep;
        if (!tutorialOver || (ModMenu.Ins?.TopPageGroupCount ?? 0) > 1 || !due()) return;
        if (!Engine.Input.PointerHeld) open();
        else action += open;
    }

    /// <summary>The tutorial counts as over from step 4.</summary>
    const int TutorialOverStep = 4;

    void UpdateAim(bool held)
    {
        var module = Client.Ins?.Cannon;
        int step = module?.NowToturial?.Invoke() ?? int.MaxValue;
        var ui = Engine.UI;
        if (!held || module is null || module.IsAnyCannonDrag || step < 2 || ui.IsPointerOverUI || ui.PointerCapturedByUI)
        {
            CancelAim();
            return;
        }
        time += Time.DeltaTime;
        if (time <= AimDelay) return;
        var pointer = Engine.Input.PointerCanvas;
        var limit = PoolSpawnPos.Ins?.trsAimLimit;
        float limitY = limit is null ? float.MaxValue : WorldCamera.For(Engine).WorldToScreen(limit.Position).Y;
        // Canvas y grows downwards: the field lies above the line, at smaller y.
        if (pointer.Y >= limitY)
        {
            CancelAim();
            return;
        }
        if (!module.IsFireOnCommand && Client.Ins?.Seams.AimHintShown.Reach()?.Invoke() == true) EventManualAim.Trigger();
        module.IsFireOnCommand = true;
        pos = rect.CanvasToLocal(pointer);
        if (rectAim is not null)
        {
            // The marker hangs from the board's centre.
            rectAim.AnchoredPosition = pos - rect.LocalRect.Center;
            if (!rectAim.Node.ActiveSelf) rectAim.Node.SetActive(true);
        }
    }

    void CancelAim()
    {
        time = 0;
        var module = Client.Ins?.Cannon;
        if (module is not null) module.IsFireOnCommand = false;
        if (rectAim is not null && rectAim.Node.ActiveSelf) rectAim.Node.SetActive(false);
    }
}
