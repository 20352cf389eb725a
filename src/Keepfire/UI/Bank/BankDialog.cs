using System.Numerics;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Platform;

namespace Keepfire.UI;

/// <summary>
/// The bank: what it holds against its cap, emptied into the purse for diamonds or a video. The dialog
/// stays open after a withdrawal and shows the empty bank. A video that finishes after the dialog closed
/// still pays (the player watched it), once: the finish fires once per video and the bank is empty after.
/// </summary>
public sealed class BankDialog : UIBehaviour
{
    public const string Path = UIPaths.BankDialog;
    static readonly string[] Paths = { UITemplates.AlphaBGBlock, Path };
    public const string AdsLabel = "银行取出";

    public UIText txtCoinNum { get; set; } = null!;
    public UIText txtCost { get; set; } = null!;
    public Slider sliCoin { get; set; } = null!;
    RectTransform? imgBank;

    // What the texts show, so a frame without a change writes nothing.
    (int Suffix, double Digits) shownCoin = (-1, -1);
    int shownCost = -1;

    /// <summary>Opens the bank over the dimmed backdrop; null without a menu layer.</summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        return menu.Overlay(Paths);
    }

    /// <summary>The slider's share: empty when the cap is 0 or not a number, never NaN.</summary>
    public static float FillOf(double coins, double cap)
    {
        if (!(cap > 0) || !double.IsFinite(coins)) return 0;
        return (float)Math.Clamp(coins / cap, 0, 1);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        shownCoin = (-1, -1);
        shownCost = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (Client.Ins?.Bank is not { } bank) return;
        var coin = SUtility.BigNumShown(bank.BankCoinNum, 2);
        if (coin != shownCoin)
        {
            shownCoin = coin;
            txtCoinNum.Text = SUtility.FormatBigNum(bank.BankCoinNum, 2);
        }
        if (bank.Data.CostDiamond != shownCost)
        {
            shownCost = bank.Data.CostDiamond;
            txtCost.Text = "x" + shownCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        sliCoin.SetValueWithoutNotify(FillOf(bank.BankCoinNum, bank.Data.MaxCoin));
    }

    /// <summary>The video option; an empty bank still plays nothing and pays nothing.</summary>
    public void BtnAdsGetCoin() =>
        RewardedVideo.Show(RewardedOffer.Labelled(AdsLabel, () => Client.Ins?.Bank?.GetBankCoin(false, SpawnIfOpen)));

    /// <summary>The diamond option.</summary>
    public void BtnCostGetCoin() => Client.Ins?.Bank?.GetBankCoin(true, Spawn);

    // A late finish pays into the purse without an effect on a dialog that is gone.
    void SpawnIfOpen()
    {
        if (!IsDestroyed && Group is { IsOpen: true }) Spawn();
    }

    /// <summary>The number of coins of the last withdrawal's effect (5 to 9).</summary>
    public int LastSpawnCount { get; private set; }

    /// <summary>The withdrawal's effect: a handful of coins and the coin sound.</summary>
    public void Spawn()
    {
        LastSpawnCount = Engine.Random.Range(5, 10);
        // From the piggy to the board's coin counter (straight up when the board is not there).
        if (imgBank is { } bankRect)
        {
            var from = bankRect.WorldRect.Center;
            var to = CoinPos.Ins?.trsCoin?.GetComponent<RectTransform>() is { } counter ? counter.WorldRect.Center : new Vector2(from.X, 0);
            for (int i = 0; i < LastSpawnCount; i++)
            {
                float angle = Engine.Random.Range(0f, MathF.Tau), radius = Engine.Random.Range(60f, 150f);
                var burst = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
                CoinFly.Spawn(Node, from, burst, to, i * 0.05f);
            }
        }
        var audio = Sound.AudioManager.Ins;
        audio?.PlayAudio(audio.coin);
        CommonTip.Show(LocalizedUtil.T(LString.UI_BANKDIALOG_TAKEN));
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "BankDialog");
        var panel = UISkin.DialogPanel(root.Node, 900, 1000, LocalizedUtil.T(LString.UI_BANKDIALOG_TITLE), out _);
        UISkin.CloseButton(panel);

        var iconRt = RectTransform.Create("imgBank", panel.Node);
        iconRt.Place(0.5f, 0f, 0, 250, 220, 220);
        UISkin.KitImage(iconRt.Node, "icon_bank", UIArt.Disc(), new Color(1f, 0.8f, 0.3f), sliced: false).RaycastTarget = false;
        var coinNum = UISkin.Text(panel.Node, "txtCoinNum", "", 0.5f, 0f, 0, 450, 780, 110, UISkin.TitleSize, UISkin.Ink, bold: true);
        var slider = Keepfire.Board.CannonItem.StatBar(panel.Node, "sliCoin", "", 130, 580, new Color(1f, 0.8f, 0.3f), 0, 630);
        UISkin.Text(panel.Node, "txtLine", LocalizedUtil.T(LString.UI_BANKDIALOG_LINE), 0.5f, 0f, 0, 650, 780, 80, UISkin.BodySize, UISkin.SubInk);

        var cost = UISkin.DiamondButton(panel.Node, "BtnCostGetCoin", 0.5f, 1f, -200, -60, out var costText);
        var ads = UISkin.VideoButton(panel.Node, "BtnAdsGetCoin", LocalizedUtil.T(LString.UI_BANKDIALOG_ADS), 0.5f, 1f, 200, -60,
            UISkin.Green, "btn_green", out _);

        var dialog = root.Node.AddComponent(new BankDialog { txtCoinNum = coinNum, txtCost = costText, sliCoin = slider, imgBank = iconRt });
        cost.OnClick.AddListener(dialog.BtnCostGetCoin);
        ads.OnClick.AddListener(dialog.BtnAdsGetCoin);
        return root.Node;
    }
}
