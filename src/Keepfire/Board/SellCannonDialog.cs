using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI;

namespace Keepfire.Board;

/// <summary>
/// Asks whether to sell a cannon dropped on the trash. The answer goes to the cannon exactly once:
/// OK is yes, Cancel is no, and closing the dialog any other way (the back key, a scene switch) is no.
/// </summary>
public sealed class SellCannonDialog : UIBehaviour, IUIShowArgs<(CannonData Row, Action<bool> Answer)>
{
    public const string Path = "UI/Menu/SellCannonDialog";
    static readonly string[] Paths = { UITemplates.AlphaBlock, Path };

    const float CoinSize = 92, Gap = 18, MaxLabelWidth = 420, MaxPriceWidth = 300;

    public UIText txtLevel { get; set; } = null!;
    public UIText txtSellFor { get; set; } = null!;
    public UIText txtSellPrice { get; set; } = null!;
    public RectTransform imgCoin { get; set; } = null!;
    public CannonData? Row { get; private set; }
    OnceAnswer answer;

    /// <summary>Opens the dialog; without a menu layer the answer is "no" at once.</summary>
    public static void Ask(CannonData row, Action<bool> answer)
    {
        var menu = ModMenu.Ins;
        if (menu is null)
        {
            answer(false);
            return;
        }
        var engine = menu.Engine;
        engine.Resources.EnsureTemplate(Path, Build);
        var manager = GameManager.Ins;
        if (manager is not null) manager.IsChangeUICameraDepth = false;
        menu.Overlay<SellCannonDialog, (CannonData, Action<bool>)>(Paths, (row, answer));
    }

    public void OnUIShowArgs((CannonData Row, Action<bool> Answer) args)
    {
        Row = args.Row;
        answer.Set(args.Answer);
        txtLevel.Text = LocalizedUtil.T(LString.UI_SELLCANNONDIALOG_ONUISHOWARGS, args.Row.Level);
        txtLevel.Color = SUtility.CannonColor(args.Row.Level);
        txtSellPrice.Text = SUtility.FormatBigNum(SalePrice(args.Row, Client.Ins?.Game?.BuyBuff ?? 0f), 2);
        LayOutPriceLine();
    }

    /// <summary>
    /// What selling a cannon of this row pays: the whole part of its price factor less the buy discount, so
    /// that a discounted purchase never sells for more than it cost.
    /// </summary>
    public static double SalePrice(CannonData row, float buyBuff) => Math.Truncate(row.PriceFactor * (double)(1f - buyBuff));

    /// <summary>The tip after a sale, with what it paid.</summary>
    public static void TellSold(double coins)
    {
        if (ModTip.Ins is null) return;
        CommonTip.Show(LocalizedUtil.TCount(LString.UI_SELLCANNONDIALOG_SOLD, coins, SUtility.FormatBigNum(coins, 2)));
    }

    // "Sell for", the coin, the figure: centred together on the panel whatever the words' length.
    void LayOutPriceLine()
    {
        float label = Math.Min(txtSellFor.PreferredWidth, MaxLabelWidth);
        float price = Math.Min(txtSellPrice.PreferredWidth, MaxPriceWidth);
        float total = label + Gap + CoinSize + Gap + price;
        float left = -total / 2;
        txtSellFor.Rect.SizeDelta = txtSellFor.Rect.SizeDelta with { X = label + 4 };
        txtSellFor.Rect.AnchoredPosition = txtSellFor.Rect.AnchoredPosition with { X = left + label / 2 };
        imgCoin.AnchoredPosition = imgCoin.AnchoredPosition with { X = left + label + Gap + CoinSize / 2 };
        txtSellPrice.Rect.SizeDelta = txtSellPrice.Rect.SizeDelta with { X = price + 4 };
        txtSellPrice.Rect.AnchoredPosition = txtSellPrice.Rect.AnchoredPosition with { X = total / 2 - price / 2 };
    }

    public void BtnOK() => Answer(true, close: true);
    public void BtnCancel() => Answer(false, close: true);

    public override void OnUIClose()
    {
        var manager = GameManager.Ins;
        if (manager is not null) manager.IsChangeUICameraDepth = true;
        Answer(false, close: false);
    }

    void Answer(bool yes, bool close)
    {
        answer.Give(yes, this);
        if (close && Group is not null) CloseSelf();
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "SellCannonDialog");
        var panel = UISkin.DialogPanel(root.Node, 860, 640, LocalizedUtil.T(LString.UI_SELLCANNONDIALOG_TITLE), out _);
        var level = UISkin.Text(panel.Node, "txtLevel", "", 0.5f, 0f, 0, 140, 740, 110, UISkin.TitleSize, UISkin.Ink, bold: true);
        // The price line sits in a well: "Sell for", the coin, the figure; laid out when shown.
        var well = RectTransform.Create("PriceLine", panel.Node);
        well.Place(0.5f, 0f, 0, 270, 740, 130);
        UISkin.KitImage(well.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        var sellFor = UISkin.Text(well.Node, "txtSellFor", LocalizedUtil.T(LString.UI_SELLCANNONDIALOG_SELLFOR), 0.5f, 0.5f, -160, 0, MaxLabelWidth, 100,
            UISkin.BodySize, UISkin.SubInk);
        var coin = RectTransform.Create("imgCoin", well.Node);
        coin.Place(0.5f, 0.5f, 0, 0, CoinSize, CoinSize);
        UISkin.KitImage(coin.Node, "icon_coin", UIArt.Disc(), new Color(0.98f, 0.78f, 0.2f), sliced: false).RaycastTarget = false;
        var price = UISkin.Text(well.Node, "txtSellPrice", "", 0.5f, 0.5f, 160, 0, MaxPriceWidth, 100, UISkin.TitleSize, UISkin.Ink, bold: true);
        var dialog = new SellCannonDialog { txtLevel = level, txtSellFor = sellFor, txtSellPrice = price, imgCoin = coin };
        // The close button carries the back key; either way the answer is "no".
        UISkin.CloseButton(panel);
        var cancel = UISkin.Button(panel.Node, "BtnCancel", LocalizedUtil.T(LString.UI_COMMONCHOOSEDIALOG_CANCEL), 0.5f, 1f, -200, -56, 330, 130,
            UISkin.Red, "btn_red", out _);
        var ok = UISkin.Button(panel.Node, "BtnOK", LocalizedUtil.T(LString.UI_SELLCANNONDIALOG_SELL), 0.5f, 1f, 200, -56, 330, 130,
            UISkin.Green, "btn_green", out _);
        root.Node.AddComponent(dialog);
        cancel.OnClick.AddListener(dialog.BtnCancel);
        ok.OnClick.AddListener(dialog.BtnOK);
        return root.Node;
    }
}
