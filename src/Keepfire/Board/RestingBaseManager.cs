using System.Collections;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.Routines;
using Keepfire.Framework.Localization;
using Keepfire.UI;

namespace Keepfire.Board;

/// <summary>
/// The merge grid of the career scene: shows the cannon module's cells when the scene starts, finds free
/// cells, turns purchases into the module's operations (with their tips), and runs the automatic merging
/// passes: the pair is the rules' choice on the module's data, the merge animates here and is made there.
/// </summary>
public sealed class RestingBaseManager : GenericSingleton<RestingBaseManager>, IBoardAttack
{
    public const float PassStartWait = 0.5f, PassEndWait = 0.3f;

    /// <summary>Raised, without arguments, at the start of every coin purchase.</summary>
    public static readonly ClientEvent EventBuyCannon = new();

    public readonly List<RestingBase> RestingList = new();
    public bool isInited;
    public bool isComposing;
    public int composeNum;

    /// <summary>Passes run so far and merges they started (for tests and the developer view).</summary>
    public int PassesRun { get; private set; }
    public int PassMerges { get; private set; }

    static CannonModule? Module => Client.Ins?.Cannon;

    protected override void Awake()
    {
        base.Awake();
        if (Client.Ins?.Player is { } p) p.GridAttack = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Client.Ins?.Player is { } p && ReferenceEquals(p.GridAttack, this)) p.GridAttack = null;
    }

    protected override void Start() => InitCannon();

    protected override void Update()
    {
        if (composeNum > 0) AutoCompose(false);
    }

    /// <summary>Shows the module's cells: cannons and boxes from the pool. The board itself is not touched.</summary>
    public void InitCannon()
    {
        var module = Module;
        if (module is null) return;
        isInited = false;
        module.BeginRestore();
        var cells = module.restCannonList;
        for (int i = 0; i < cells.Count && i < RestingList.Count; i++)
        {
            int v = cells[i];
            if (BoardState.IsBox(v)) BoardView.ShowBox(RestingList[i], v, module.BoxContent(i));
            else if (v > 0 && module.GetCannonData(v) is { } row) BoardView.ShowCannon(row, RestingList[i]);
        }
        isInited = true;
        AutoCompose(true);
    }

    /// <summary>The attack of the cannons in the grid now; reading it changes nothing and saves nothing.</summary>
    public long TotalATK => Module?.GridATK ?? 0;

    /// <summary>The first cell in grid order that holds nothing, or null.</summary>
    public Node? GetEmptyRestBase()
    {
        int i = Module?.Board.FirstEmptyCell() ?? -1;
        return i >= 0 && i < RestingList.Count ? RestingList[i].Node : null;
    }

    /// <summary>The cannon the scene shows in a cell, or null.</summary>
    public Cannon? CellCannon(int cell) => cell >= 0 && cell < RestingList.Count ? RestingList[cell].CannonHere : null;

    // ---- obtaining cannons ----

    /// <summary>Whether the video upgrade of a purchase of this level can be offered: level + 2 exists.</summary>
    public static bool CanUpLevel(int level) => Module is { } m && level + 2 <= m.MaxCannonLevel;

    /// <summary>
    /// Buys a cannon of <paramref name="level"/> with coins. With <paramref name="isAdsUpLv"/> the cannon placed
    /// is two levels higher (at most the top level); price and buy count stay those of <paramref name="level"/>.
    /// </summary>
    public Cannon? SpawnCannon(int level, bool isAdsUpLv)
    {
        EventBuyCannon.Trigger();
        var module = Module;
        if (module is null) return null;
        switch (module.BuyCannon(level, isAdsUpLv, out int cell))
        {
            case BuyResult.Bought:
                return CellCannon(cell);
            case BuyResult.NoRoom:
                Tip("UI_CommonTip_2");
                return null;
            case BuyResult.NoCoins:
                Tip("BUFFITEM_BTNBUY_1");
                Client.Ins?.Player?.OfferCoins();
                return null;
            default:
                return null;
        }
    }

    /// <summary>Buys a cannon of <paramref name="level"/> with its shop price in diamonds.</summary>
    public Cannon? SpawnDiamondCannon(int level)
    {
        var module = Module;
        if (module is null) return null;
        switch (module.BuyDiamondCannon(level, out int cell))
        {
            case BuyResult.Bought:
                return CellCannon(cell);
            case BuyResult.NoRoom:
                Tip("UI_CommonTip_2");
                return null;
            case BuyResult.NoDiamonds:
                Tip("UI_AUTOCOMPOSEDIALOG_BTNPAYDIAMOND");
                return null;
            default:
                return null;
        }
    }

    /// <summary>Puts a cannon of <paramref name="level"/> into the first free cell at no cost; null (silently) when full.</summary>
    public Cannon? SpawnFreeCannon(int level) => Module is { } m ? CellCannon(m.PutCannon(level)) : null;

    static void Tip(string key)
    {
        if (ModTip.Ins is null) return;
        CommonTip.Show(LocalizedUtil.T(key));
    }

    // ---- automatic merging ----

    /// <summary>Requests a merging pass: one starts now when merging is on and none runs, else the request is counted.</summary>
    public void AutoCompose(bool isAddNum)
    {
        if (!isInited) return;
        if (Client.Ins?.Player is { } player && player.IsAutoCompose() && !isComposing)
        {
            isComposing = true;
            if (composeNum > 0) composeNum--;
            StartRoutine(ComposePass());
        }
        else if (isAddNum) composeNum++;
    }

    // The pair is chosen on the board as it stands after the wait: what moved, went or waits on the sell
    // dialog meanwhile is not taken.
    IEnumerator ComposePass()
    {
        PassesRun++;
        yield return Wait.Seconds(PassStartWait);
        var module = Module;
        if (module is not null && BoardRules.ChoosePassPair(module.Board, module.MaxCannonLevel, out int m, out int t)
            && CellCannon(m) is { } mover && CellCannon(t) is { } target)
        {
            module.LockPassPair(m, t);
            PassMerges++;
            mover.Compose(target);
            yield return Wait.Seconds(PassEndWait);
        }
        isComposing = false;
    }
}
