using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;

namespace Keepfire.UI;

/// <summary>
/// The shop: the cannon list (every level up to the next even one above the highest obtained, scrolled to
/// the levels in reach) and the two buff lines side by side. Both lists are redrawn after every purchase.
/// </summary>
public sealed partial class ShopDialog : SingleUiBehaviour<ShopDialog>, ICannonListHolder
{
    public const string Path = UIPaths.ShopDialog;
    static readonly string[] Paths = { UITemplates.AlphaBGBlock, Path };

    /// <summary>The tutorial's steps at which the shop leads to the buffs and gives the first attack level.</summary>
    public const int TutorialBuffStep = 6, TutorialGiftStep = 7, TutorialRank = 5;

    /// <summary>Raised when the shop opens at the tutorial's buff step.</summary>
    public static readonly ClientEvent EventOnOpenBuff = new();

    /// <summary>Raised when the buff panel opens at the tutorial's buff step.</summary>
    public static readonly ClientEvent EventOnBuyBuff = new();

    public RecyclingList lstCannon { get; set; } = null!;
    public RecyclingList lstBuff { get; set; } = null!;
    public Node goCannonPanel { get; set; } = null!;
    public Node goBuffPanel { get; set; } = null!;
    public Image imgTabCannon { get; set; } = null!;
    public Image imgTabBuff { get; set; } = null!;
    public UIText txtTabCannon { get; set; } = null!;
    public UIText txtTabBuff { get; set; } = null!;

    /// <summary>The cannon panel is the one shown.</summary>
    public bool IsCannonPanel { get; private set; } = true;

    readonly Action<ClientEvent, object?[]> onUnlock;
    // What the cannon list was drawn with: it is drawn again when either changes while it shows.
    bool shownVideoReady;

    public ShopDialog() => onUnlock = OnUnlockCannon;

    /// <summary>Opens the shop over the dimmed backdrop; null without a menu layer.</summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        ToturialDialog.CloseHint();
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        var group = menu.Overlay(Paths);
        if (IsTutorialBuffTime(TutorialBuffStep)) EventOnOpenBuff.Trigger();
        return group;
    }

    /// <summary>The tutorial stands at <paramref name="step"/>, the rank is the buffs' one and no attack level is bought.</summary>
    internal static bool IsTutorialBuffTime(int step)
    {
        var client = Client.Ins;
        return client?.Cannon?.NowToturial?.Invoke() == step
            && client.Player?.CurrentRank?.Rank == TutorialRank
            && client.Shop is { MaxUnlockATKBuffLv: 0 };
    }

    /// <summary>How many cannon levels the list shows: up to the highest obtained, rounded up to even, within the table.</summary>
    public static int CannonListLength(int highest, int rows) => Math.Clamp((highest + 1) / 2 * 2, 0, rows);

    /// <summary>The cell the cannon list scrolls to: five levels below the highest, once that is 6 or more.</summary>
    public static int CannonScrollIndex(int highest) => highest >= 6 ? highest - 5 : -1;

    /// <summary>The cell the buff list scrolls to once a line has reached level 3: the row of the higher level bought.</summary>
    public static int BuffScrollIndex(int atk, int buy) => Math.Max(atk, buy) >= 3 ? 2 * Math.Max(buy - 1, atk - 1) : -1;

    public override void OnUIShow(object?[] args) => BtnCannonPanel(true);

    protected override void OnEnable()
    {
        Engine.Time.TimeScale = 1;
        if (GameManager.Ins is { } manager) manager.IsAllowPause = false;
        CannonModule.EventOnUnlockCannon.Register(onUnlock);
    }

    protected override void OnDisable()
    {
        if (GameManager.Ins is { } manager) manager.IsAllowPause = true;
        CannonModule.EventOnUnlockCannon.Remove(onUnlock);
    }

    /// <summary>Shows the cannon panel (true) or the buff panel (false); the two tabs call it.</summary>
    public void BtnCannonPanel(bool flag)
    {
        IsCannonPanel = flag;
        goCannonPanel.SetActive(flag);
        goBuffPanel.SetActive(!flag);
        ShowTab(imgTabCannon, txtTabCannon, flag);
        ShowTab(imgTabBuff, txtTabBuff, !flag);
        if (flag) OpenCannons();
        else OpenBuffs();
    }

    void OpenCannons()
    {
        RefreshCannons();
        int highest = Client.Ins?.Cannon?.UnlockMaxCannonData.Level ?? 0;
        int index = CannonScrollIndex(highest);
        if (index >= 0) lstCannon.ScrollToIndex(index);
    }

    void OpenBuffs()
    {
        if (IsTutorialBuffTime(TutorialBuffStep)) EventOnBuyBuff.Trigger();
        var shop = Client.Ins?.Shop;
        lstBuff.Count = 2 * (shop?.BuffLevels ?? 0);
        lstBuff.RebindAll();
        int index = shop is null ? -1 : BuffScrollIndex(shop.MaxUnlockATKBuffLv, shop.MaxUnlockBuyBuffLv);
        if (index >= 0) lstBuff.ScrollToIndex(index);
    }

    /// <summary>Draws every cannon cell again (a purchase changed a price, a count or the offer).</summary>
    public void RefreshCannons()
    {
        var client = Client.Ins;
        int highest = client?.Cannon?.UnlockMaxCannonData.Level ?? 0;
        lstCannon.Count = CannonListLength(highest, client?.Shop?.CannonLevels ?? 0);
        shownVideoReady = client?.Shop is not { AdsTime: > 0 };
        lstCannon.RebindAll();
    }

    /// <summary>A cannon row's purchase changed a price, a count or the offer.</summary>
    public void RefreshCannonList() => RefreshCannons();

    /// <summary>Draws every buff cell again (a level was bought).</summary>
    public void RefreshBuffs() => lstBuff.RebindAll();

    void OnUnlockCannon(ClientEvent e, object?[] args)
    {
        if (IsCannonPanel) RefreshCannons();
    }

    protected override void Update()
    {
        // The free video cannon comes back while the shop is open: its cell changes its offer.
        if (IsCannonPanel && Client.Ins?.Shop is { } shop && (shop.AdsTime <= 0) != shownVideoReady) RefreshCannons();
    }

    void BindCannon(Node cell, int index)
    {
        if (Client.Ins?.Shop?[index + 1] is { } info) cell.GetComponent<CannonItem>()?.UpdateCell(this, info);
    }

    void BindBuff(Node cell, int index)
    {
        var shop = Client.Ins?.Shop;
        if (shop is null) return;
        int level = index / 2 + 1;
        cell.GetComponent<BuffItem>()?.UpdateCell(this, index % 2 == 0 ? BuffLine.ATK : BuffLine.Buy, level);
    }
}
