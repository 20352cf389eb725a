using System.Globalization;
using Keepfire.Core;
using Keepfire.Engine.Diagnostics;

namespace Keepfire.Economy;

/// <summary>
/// Offline income: coins for the time since the last grant, paid at launch (and by the wheel's gold
/// prizes). Measured on the wall clock; a clock set back pays nothing and leaves the stamp alone.
/// </summary>
public sealed partial class PlayerModule
{
    /// <summary>Idle time below this pays nothing.</summary>
    public const long OfflineMinSeconds = 30;
    /// <summary>At most this many hours are paid at once.</summary>
    public const float OfflineMaxHours = 6;

    /// <summary>
    /// Seconds since the last grant; 0 before the hub is ready or without a stamp. Negative when the
    /// clock was set back since.
    /// </summary>
    public long GetOfflineTime()
    {
        if (!Client.IsInited || OfflineTime <= 0) return 0;
        return NowStamp() - OfflineTime;
    }

    /// <summary>
    /// Grants the income of <paramref name="hookTime"/> seconds (at most six hours when <paramref name="isLimit"/>):
    /// renews the stamp, stores the amount in <see cref="NowOfflineReward"/>, adds it to the coins. Saved with the next save.
    /// </summary>
    public double GetOfflineReward(float hookTime, Action<double>? onDone, bool isLimit)
    {
        OfflineTime = NowStamp();
        double amount = 0;
        if (Client.Ins?.Enemy?.Rows is { } rows && CurrentRank is { } rank)
        {
            if (EnemyRowOrLower(rows, rank.Rank) is { } e)
            {
                // Single precision, left to right, as the rate was tuned.
                float s = e.MinLife + e.MaxLife;
                float rate = s * 0.5f * 90f * 0.8f * 8.571428f * 60f;
                float amountF = isLimit ? rate * MathF.Min(hookTime / 3600f, OfflineMaxHours) : rate * hookTime / 3600f;
                amount = Math.Truncate((double)amountF);
                if (!double.IsFinite(amount) || amount < 0) amount = 0;
            }
            else Log.Error("[Player] no enemy row for rank " + rank.Rank.ToString(CultureInfo.InvariantCulture) + " or below: no offline income");
        }
        NowOfflineReward = amount;
        GetCoin(amount);
        onDone?.Invoke(amount);
        return amount;
    }

    // A table from another build may lack the rank's row: the nearest lower one pays.
    static Combat.EnemyData? EnemyRowOrLower(IReadOnlyDictionary<int, Combat.EnemyData> rows, int level)
    {
        if (rows.TryGetValue(level, out var row)) return row;
        Combat.EnemyData? lower = null;
        foreach (var r in rows.Values)
            if (r.Level < level && (lower is null || r.Level > lower.Level)) lower = r;
        return lower;
    }

    /// <summary>
    /// The grant at launch: nothing below 30 s or with the clock set back (the stamp stays); otherwise at most
    /// six hours are paid, once, since the stamp is renewed. Returns the amount credited.
    /// </summary>
    public double GrantOfflineAtLaunch()
    {
        long t = GetOfflineTime();
        if (t < OfflineMinSeconds) return 0;
        return GetOfflineReward(t, null, true);
    }

    /// <summary>The double option: the last grant once more for <see cref="OfflineDoubleRewardCost"/> diamonds (saves).</summary>
    public void DiamondGetOfflineReward(Action<double>? onDone)
    {
        UseDiamond(OfflineDoubleRewardCost);
        GetCoin(NowOfflineReward);
        onDone?.Invoke(NowOfflineReward);
    }

    /// <summary>The video option: the last grant twice more.</summary>
    public void AdsGetOfflineReward(Action<double>? onDone)
    {
        double amount = 2 * NowOfflineReward;
        GetCoin(amount);
        onDone?.Invoke(amount);
    }
}
