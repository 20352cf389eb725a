using System.Collections;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.Routines;
using Keepfire.Framework.Localization;
using Keepfire.UI;

namespace Keepfire.Board;

/// <summary>
/// The merge grid of the career scene: restores the cells from the saved list, mirrors them back after
/// every change, finds free cells, places bought and free cannons, and runs the automatic merging passes.
/// </summary>
public sealed class RestingBaseManager : GenericSingleton<RestingBaseManager>, IRestingGrid, IBoardAttack
{
    public const float PassStartWait = 0.5f, PassEndWait = 0.3f;

    /// <summary>Raised, without arguments, at the start of every coin purchase.</summary>
    public static readonly ClientEvent EventBuyCannon = new();

    public readonly List<RestingBase> RestingList = new();
    public readonly List<Cannon> CannonList = new();
    public readonly List<int> CannonLvList = new();
    public long totalATK;
    public bool isInited;
    public bool isComposing;
    public int composeNum;

    /// <summary>Passes run so far and merges they started (for tests and the developer view).</summary>
    public int PassesRun { get; private set; }
    public int PassMerges { get; private set; }

    readonly List<Cannon> liveCannons = new();
    readonly List<int> liveLevels = new();

    static CannonModule? Module => Client.Ins?.Cannon;

    protected override void Awake()
    {
        base.Awake();
        if (Module is { } m) m.RestingGrid = this;
        if (Client.Ins?.Player is { } p) p.GridAttack = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Module is { } m && ReferenceEquals(m.RestingGrid, this)) m.RestingGrid = null;
        if (Client.Ins?.Player is { } p && ReferenceEquals(p.GridAttack, this)) p.GridAttack = null;
    }

    protected override void Start() => InitCannon();

    protected override void Update()
    {
        if (composeNum > 0) AutoCompose(false);
    }

    // ---- restore and mirror ----

    /// <summary>Fills the cells from the saved list; its own refreshes are ignored until it is done.</summary>
    public void InitCannon()
    {
        var module = Module;
        if (module is null) return;
        isInited = false;
        // A copy: placing a box or a cannon must not change the list while it is read.
        var saved = module.restCannonList.ToArray();
        for (int i = 0; i < saved.Length && i < RestingList.Count; i++)
        {
            int v = saved[i];
            if (v == CannonModule.LittleBoxCell) module.SpawnLittleRewardBox(i);
            else if (v == CannonModule.BigBoxCell) module.SpawnBigRewardBox(i);
            else if (v > 0 && module.GetCannonDataAtOrBelow(v) is { } row) Place(row, RestingList[i]);
        }
        isInited = true;
        AutoCompose(true);
    }

    /// <summary>Mirrors the cells into the saved list and saves; nothing while restoring or switching scenes.</summary>
    public void RefreshCannonList()
    {
        var module = Module;
        if (!isInited || module is null || IsLoadingScene) return;
        if (!module.IsAnyCannonDrag)
            for (int i = 0; i < RestingList.Count; i++) RestingList[i].ShowEff(false);
        CannonList.Clear();
        module.restCannonList.Clear();
        totalATK = 0;
        for (int i = 0; i < RestingList.Count; i++)
        {
            var content = RestingList[i].Content;
            if (content is null) module.restCannonList.Add(CannonModule.EmptyCell);
            else if (content.Tag == CannonBase.CannonTag && content.GetComponent<Cannon>() is { } cannon)
            {
                module.restCannonList.Add(cannon.Data.Level);
                CannonList.Add(cannon);
                totalATK += cannon.Data.ATK;
            }
            else
            {
                var box = content.GetComponent<IRewardBox>();
                module.restCannonList.Add(box is { boxType: BoxType.BigRewardBox } ? CannonModule.BigBoxCell : CannonModule.LittleBoxCell);
            }
        }
        SortedLevels(CannonList, CannonLvList);
        Client.Ins?.Save(null);
    }

    internal static bool IsLoadingScene => Client.Ins?.Game is { IsLoadingScene: true };

    /// <summary>The attack of the cannons in the grid now; reading it changes nothing and saves nothing.</summary>
    public long TotalATK
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < RestingList.Count; i++)
                if (RestingList[i].CannonHere is { } c) sum += c.Data.ATK;
            return sum;
        }
    }

    public Node? GetEmptyRestBase()
    {
        for (int i = 0; i < RestingList.Count; i++)
            if (RestingList[i].IsEmpty) return RestingList[i].Node;
        return null;
    }

    public Node? GetRestBase(int index) => index >= 0 && index < RestingList.Count ? RestingList[index].Node : null;

    // ---- obtaining cannons ----

    /// <summary>Takes the row's object from the pool into the place and initialises it.</summary>
    public static Cannon? Place(CannonData row, CannonBase place)
    {
        var node = GameManager.Ins?.Pool.Spawn(row.PoolName, place.Node, place.Node);
        var cannon = node?.GetComponent<Cannon>();
        cannon?.InitData(row);
        return cannon;
    }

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
        var player = Client.Ins?.Player;
        var cell = GetEmptyRestBase();
        if (cell is null)
        {
            Tip("UI_CommonTip_2");
            return null;
        }
        var row = module?.GetCannonData(level);
        if (module is null || player is null || row is null) return null;
        var shop = Client.Ins?.Shop;
        double price = shop?.GetCannonPrice(level) ?? row.PriceFactor;
        if (price > player.Coin)
        {
            Tip("BUFFITEM_BTNBUY_1");
            player.OfferCoins();
            return null;
        }
        if (shop?[level] is { } info) info.BuyTimes++;
        player.UseCoin(price);
        var placed = isAdsUpLv ? module.GetCannonData(Math.Min(level + 2, module.MaxCannonLevel)) ?? row : row;
        return Place(placed, cell.GetComponent<RestingBase>()!);
    }

    /// <summary>Buys a cannon of <paramref name="level"/> with its shop price in diamonds.</summary>
    public Cannon? SpawnDiamondCannon(int level)
    {
        var cell = GetEmptyRestBase();
        if (cell is null)
        {
            Tip("UI_CommonTip_2");
            return null;
        }
        var row = Module?.GetCannonData(level);
        var player = Client.Ins?.Player;
        if (row is null || player is null) return null;
        if (player.Diamond < row.ShopCost)
        {
            Tip("UI_AUTOCOMPOSEDIALOG_BTNPAYDIAMOND");
            return null;
        }
        player.UseDiamond(row.ShopCost);
        return Place(row, cell.GetComponent<RestingBase>()!);
    }

    /// <summary>Puts a cannon of <paramref name="level"/> into the first free cell at no cost; null (silently) when full.</summary>
    public Cannon? SpawnFreeCannon(int level)
    {
        var cell = GetEmptyRestBase();
        var row = Module?.GetCannonData(level);
        if (cell is null || row is null) return null;
        return Place(row, cell.GetComponent<RestingBase>()!);
    }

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

    IEnumerator ComposePass()
    {
        PassesRun++;
        RefreshCannonList();
        yield return Wait.Seconds(PassStartWait);
        // The board may have changed while we waited: only cannons still in cells, not merging away to
        // the pool and not waiting on the sell dialog, are candidates.
        liveCannons.Clear();
        for (int i = 0; i < RestingList.Count; i++)
        {
            var c = RestingList[i].CannonHere;
            if (c is not null && c.Node.ActiveInHierarchy && !c.IsPendingSale) liveCannons.Add(c);
        }
        SortedLevels(liveCannons, liveLevels);
        var module = Module;
        for (int l = 0; l < liveLevels.Count && module is not null; l++)
        {
            int level = liveLevels[l];
            Cannon? target = null, mover = null;
            for (int i = 0; i < liveCannons.Count; i++)
            {
                var c = liveCannons[i];
                if (c.Data.Level != level || c.isDraging) continue;
                if (target is null) target = c;
                else
                {
                    mover = c;
                    break;
                }
            }
            if (target is null || mover is null || target.IsComposing || mover.IsComposing
                || !module.IsCannonCompose(mover.Data, target.Data)) continue;
            target.IsCanHandCompose = false;
            mover.IsCanHandCompose = false;
            PassMerges++;
            mover.Compose(target.Node, target.Node.Parent?.GetComponent<Keepfire.Engine.Physics.Collider>());
            yield return Wait.Seconds(PassEndWait);
            break;
        }
        isComposing = false;
    }

    static void SortedLevels(List<Cannon> cannons, List<int> into)
    {
        into.Clear();
        for (int i = 0; i < cannons.Count; i++)
        {
            int lv = cannons[i].Data.Level;
            if (!into.Contains(lv)) into.Add(lv);
        }
        into.Sort();
    }
}
