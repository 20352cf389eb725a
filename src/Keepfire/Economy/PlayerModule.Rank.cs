using System.Globalization;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Localization;

namespace Keepfire.Economy;

// The career rank rules, the kill reward and the random nickname.
public sealed partial class PlayerModule
{
    public const string RankStatEvent = "段位等级";
    public const string BreakStatEvent = "连续崩毁";
    public const string DiamondKillTip = LString.UI_DAILYSIGNDIALOG_SIGNCLICK;

    /// <summary>Career kills paid since start-up (never saved; the kill accounting of the scenarios and the soak).</summary>
    public long KillsPaid { get; private set; }

    /// <summary>Coins paid for those kills.</summary>
    public double KillCoinsPaid { get; private set; }

    /// <summary>The row of that rank number, or null.</summary>
    public RankData? GetRankData(int rank) => rankDic.TryGetValue(rank, out var row) ? row : null;

    /// <summary>The highest rank number of the table.</summary>
    public int TopRank
    {
        get
        {
            int top = 0;
            foreach (int rank in rankDic.Keys) if (rank > top) top = rank;
            return top;
        }
    }

    /// <summary>The row the rank dialogs show as the next rank: one up, never past the table's top row.</summary>
    public RankData NextRankShown => GetRankData(Math.Min(TopRank, CurrentRank.Rank + 1)) ?? CurrentRank;

    /// <summary>Pays a career kill and counts it towards the next rank.</summary>
    public void DestroyEnemy(IKilledEnemy enemy)
    {
        DestroyEnemyNum++;
        KillsPaid++;
        if (enemy.Type == RewardType.Coin)
        {
            // The product is single precision, as the coin factor is.
            float coin = MathF.Truncate(FlowLink.FiveCoin * (float)enemy.GetCoin());
            if (GetCoin(coin)) KillCoinsPaid += coin;
        }
        else if (enemy.Type == RewardType.Diamond)
        {
            int diamond = enemy.GetRandomDiamond();
            GetDiamond(diamond);
            Outlets.ShowTip(DiamondKillTip, diamond);
        }
        if (IsUpgradeRank(true)) EventOnCanUpgradeRank.Trigger();
        CheckNotify();
    }

    /// <summary>
    /// Up: the next rank exists, the kill target of this rank is met and the table is long enough.
    /// Down: the rank below exists and is above 0.
    /// </summary>
    public bool IsUpgradeRank(bool isUpOrDown)
    {
        int r = CurrentRank.Rank;
        if (isUpOrDown) return rankDic.ContainsKey(r + 1) && DestroyEnemyNum >= CurrentRank.UpgradeNum && rankDic.Count >= r + 1;
        return rankDic.ContainsKey(r - 1) && r - 1 > 0;
    }

    /// <summary>Lights the red dot while a rank-up is possible and opens the rank dialog once per rank change.</summary>
    public void CheckNotify()
    {
        bool can = IsUpgradeRank(true);
        NotifyMark.ChangeNotify(can);
        if (!can || !Outlets.IsCanOpen || Outlets.IsBoardCovered) return;
        Outlets.OpenChangeRankDialog();
        Outlets.IsCanOpen = false;
    }

    /// <summary>
    /// Moves one rank up or down (the caller tested <see cref="IsUpgradeRank"/>). A new best rank pays its
    /// diamonds once. The save is written at the end, with the new rank in it.
    /// </summary>
    public void UpgradeRank(bool isUp)
    {
        int r = CurrentRank.Rank;
        var next = GetRankData(isUp ? r + 1 : r - 1);
        if (next is null || next.Rank <= 0)
        {
            Log.Error("[Player] UpgradeRank(" + (isUp ? "up" : "down") + ") from rank " + r.ToString(CultureInfo.InvariantCulture)
                + " has no row to go to");
            return;
        }
        Outlets.IsCanOpen = true;
        DestroyEnemyNum = 0;
        if (isUp)
        {
            if (next.Rank > OnceMaxRank.Rank)
            {
                IsAlreadyGetReward = false;
                OnceMaxRank = next;
                // Not GetDiamond: that would save before the new rank is set.
                AddDiamond(next.RewardDiamond);
            }
            else IsAlreadyGetReward = true;
            Outlets.StatEvent(RankStatEvent, "最高" + next.Rank.ToString(CultureInfo.InvariantCulture) + "级");
        }
        Outlets.StatEvent(BreakStatEvent, "最多" + UnSpawnTriggerTimes.ToString(CultureInfo.InvariantCulture) + "次");
        UnSpawnTriggerTimes = 0;

        CurrentRank = next;
        EventOnRankChange.Trigger(isUp, next);
        Outlets.SetValid();
        CheckNotify();
        Client.Ins?.Save(null);
    }

    /// <summary>
    /// Eight letters, each from n drawn uniformly in −25..25: 'b'..'z' for n &lt; 0, 'A'..'Z' for n ≥ 0
    /// (so never a lower-case 'a').
    /// </summary>
    public string GetRandomNickname()
    {
        Span<char> name = stackalloc char[8];
        for (int i = 0; i < name.Length; i++)
        {
            int n = engine is not null ? engine.Random.Range(-25, 26) : Random.Shared.Next(-25, 26);
            name[i] = n < 0 ? (char)(97 - n) : (char)(65 + n);
        }
        return new string(name);
    }
}
