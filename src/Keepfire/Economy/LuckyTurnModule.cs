using System.Globalization;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;
using Keepfire.Framework.Localization;
using Keepfire.Platform;

namespace Keepfire.Economy;

/// <summary>The wheel's prizes; m is the multiplier in force when the spin started.</summary>
public enum LuckyTurnItemType
{
    SpeedUpX300S = 1,
    GoldX24H = 2,
    CannonX4 = 3,
    DiamondX20 = 4,
    GoldX4H = 5,
    Gold5TimesX1Min = 6,
}

/// <summary>One sector of the wheel: its prize and its chance in percent points.</summary>
public readonly record struct LuckyTurnItem(LuckyTurnItemType type, int probability);

/// <summary>
/// One spin from the watched video to the prize. The multiplier is fixed when it starts, so a day change
/// while the wheel turns does not take back an upgrade that was paid for.
/// </summary>
public sealed class LuckyTurnSpin
{
    public const float maxLerpRotationTime = 4;
    public const int TurnNum = 5;

    public int currentIndex;
    public float Multiplier;
    public float startAngle, finalAngle, currentLerpRotationTime;
    public bool IsPaid { get; internal set; }

    /// <summary>The wheel's angle at the current time: smoother-step from start to final, exactly final at the end.</summary>
    public float Angle
    {
        get
        {
            if (currentLerpRotationTime >= maxLerpRotationTime) return finalAngle;
            float t = Math.Clamp(currentLerpRotationTime / maxLerpRotationTime, 0, 1);
            float e = t * t * t * (t * (6 * t - 15) + 10);
            return startAngle + (finalAngle - startAngle) * Math.Clamp(e, 0, 1);
        }
    }

    public bool IsDone => currentLerpRotationTime >= maxLerpRotationTime;
}

/// <summary>
/// The daily prize wheel: a rewarded video buys a spin, a few spins a day; diamonds raise the prize
/// multiplier, which falls back to 1 after each prize and at each day change. Saved under "LuckyTurn".
/// </summary>
public sealed class LuckyTurnModule : BaseModule
{
    public const string SaveKey = "LuckyTurn";
    public const float MaxUpgradeTimes = 3;
    public static readonly float[] sectorsAngles = { 0, 60, 120, 180, 240, 300 };

    public int TodayTurnTimes;
    public long LastTurnTime;
    public float UpgradeTimes = 1;
    public bool isFirstOpenToday = true;

    /// <summary>Lit until the wheel is first opened on a day.</summary>
    public NotifyMark NotifyMark = new();

    /// <summary>The six sectors in the order of <see cref="sectorsAngles"/>.</summary>
    public LuckyTurnItem[] items =
    {
        new(LuckyTurnItemType.GoldX4H, 30),
        new(LuckyTurnItemType.SpeedUpX300S, 20),
        new(LuckyTurnItemType.DiamondX20, 10),
        new(LuckyTurnItemType.CannonX4, 20),
        new(LuckyTurnItemType.Gold5TimesX1Min, 15),
        new(LuckyTurnItemType.GoldX24H, 5),
    };

    /// <summary>The spin under way, between its watched video and its prize; null otherwise.</summary>
    public LuckyTurnSpin? CurrentSpin { get; private set; }

    /// <summary>Where the wheel rests: the start of the next spin.</summary>
    public float RestAngle;

    /// <summary>Set by the wheel's screen while it is open; without it a spin pays at once.</summary>
    public bool IsWheelShown;

    /// <summary>Raised after a change the wheel's screen shows (spins, multiplier, a started spin).</summary>
    public event Action? Changed;

    readonly Action<ClientEvent, object?[]> onRefreshInfo;

    public LuckyTurnModule() => onRefreshInfo = OnRefreshInfo;

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        GameModule.EventOnTomorrow.Register(onRefreshInfo);
        var save = json[SaveKey].OptObject();
        TodayTurnTimes = Math.Max(0, save["TodayTurnTimes"].OptInt(0));
        LastTurnTime = save["LastTurnTime"].OptLong(0);
        float up = save["UpgradeTimes"].OptFloat(1);
        UpgradeTimes = float.IsFinite(up) && up >= 1 ? up : 1;
        isFirstOpenToday = save["isFirstOpenToday"].OptBool(true);
        var parent = Client.Ins?.System?.MainLeftNotifyMark;
        if (parent is not null) NotifyMark.SetParentNotify(parent);
        NotifyMark.ChangeNotify(isFirstOpenToday);
        cb?.Invoke();
    }

    public void Ready() { }

    public void Destroy()
    {
        GameModule.EventOnTomorrow.Remove(onRefreshInfo);
        CurrentSpin = null;
    }

    public ModuleSlot Slot => ModuleSlot.LuckyTurn;
    public string? ToJsonKey() => SaveKey;

    public JObject? ToJsonValue() => new()
    {
        ["TodayTurnTimes"] = TodayTurnTimes,
        ["LastTurnTime"] = LastTurnTime,
        ["UpgradeTimes"] = UpgradeTimes,
        ["isFirstOpenToday"] = isFirstOpenToday,
    };

    SystemModule? Sys => Client.Ins?.System;

    public int MaxTurnTimes => Sys?.GetMiscValue<int>("LuckyTurn.MaxTimes") ?? 0;
    public float UpgradeValue => Sys?.GetMiscValue<float>("LuckyTurn.UpgradeValue") ?? 0;

    /// <summary>The key of the next upgrade's price: the multiplier it leads to, at most 3, in its shortest invariant form.</summary>
    public string UpgradeCostKey => "LuckyTurn.UpgradeCost" + Shortest(Math.Min(MaxUpgradeTimes, UpgradeTimes + UpgradeValue));

    public int UpgradeCost => Sys?.GetMiscValue<int>(UpgradeCostKey) ?? 0;

    public int TurnsLeft => Math.Max(0, MaxTurnTimes - TodayTurnTimes);

    /// <summary>
    /// A multiplier as a player and a table key read it. Sums of tenths in single precision pick up noise
    /// (1.1 + 0.1 + 0.1 is 1.3000001): four decimals are more than any step the table has.
    /// </summary>
    public static string Shortest(float v) => MathF.Round(v, 4).ToString(CultureInfo.InvariantCulture);

    /// <summary>whole(x): single precision, truncated toward zero.</summary>
    public static int Whole(float x) => (int)MathF.Truncate(x);

    public void Turn()
    {
        LastTurnTime = Sys?.NowTimeStamp ?? DateTimeExt.ToTimeStamp(DateTimeExt.LocalNow);
        TodayTurnTimes++;
        Client.Ins?.Save(null);
    }

    /// <summary>Spends the price of the next step (taken before the multiplier moves), then raises it.</summary>
    public void Upgrade()
    {
        int cost = UpgradeCost;
        Client.Ins?.Player?.UseDiamond(cost);
        UpgradeTimes = MathF.Round(UpgradeTimes + UpgradeValue, 4);
        Client.Ins?.Save(null);
        Changed?.Invoke();
    }

    /// <summary>The upgrade screen's OK: too few diamonds, at the top, or one step up. True when bought.</summary>
    public bool TryUpgrade(IRankOutlets tips)
    {
        var player = Client.Ins?.Player;
        if (player is null) return false;
        if (player.Diamond < UpgradeCost) { tips.ShowTip(LString.UI_LUCKYTURNUPGRADEDIALOG_BTNOK); return false; }
        if (UpgradeTimes >= MaxUpgradeTimes) { tips.ShowTip(LString.UI_CommonTip_3); return false; }
        Upgrade();
        tips.ShowTip(LString.UI_LUCKYTURNUPGRADEDIALOG_BTNOK_1, Shortest(UpgradeTimes - 1));
        return true;
    }

    public void CheckNotify()
    {
        if (isFirstOpenToday) Client.Ins?.Save(null);
        isFirstOpenToday = false;
        NotifyMark.ChangeNotify(false);
    }

    public void OnRefreshInfo(ClientEvent eventType, object?[] args) => RefreshInfo();

    /// <summary>The day change: spins and multiplier start over and the red dot comes back. A spin under way keeps its multiplier.</summary>
    public void RefreshInfo()
    {
        isFirstOpenToday = true;
        TodayTurnTimes = 0;
        UpgradeTimes = 1;
        NotifyMark.ChangeNotify(true);
        Client.Ins?.Save(null);
        Changed?.Invoke();
    }

    // ---- a spin ----

    /// <summary>
    /// The spin button: the limit, a spin under way, then the video. False when nothing was started (its
    /// tip was shown).
    /// </summary>
    public bool BtnAds(IRankOutlets tips)
    {
        if (TodayTurnTimes >= MaxTurnTimes) { tips.ShowTip(LString.UI_LUCKYTURNITEM_BTNADS); return false; }
        if (CurrentSpin is not null) return false;
        var ads = Client.Ins?.Ads;
        if (ads is null || !ads.IsVideoReady("")) { tips.ShowTip(LString.UI_LUCKYTURNITEM_BTNADS_1); return false; }
        return RewardedVideo.Show(new RewardedOffer
        {
            ClickKey = "大转盘-点击",
            WatchedKey = "大转盘-看完",
            Grant = () => OnVideoPlayFinish(tips),
        });
    }

    /// <summary>
    /// A watched video: the limit again (another video may have used the last spin meanwhile), the spin
    /// counted and saved, the sector drawn. With the wheel's screen gone the prize is paid at once.
    /// </summary>
    public void OnVideoPlayFinish(IRankOutlets tips)
    {
        if (TodayTurnTimes >= MaxTurnTimes || CurrentSpin is not null)
        {
            tips.ShowTip(LString.UI_LUCKYTURNITEM_BTNADS);
            return;
        }
        Turn();
        int index = GetRandomValue();
        if (index < 0)
        {
            tips.ShowTip(LString.UI_LUCKYTURNITEM_TURNWHEEL);
            Changed?.Invoke();
            return;
        }
        CurrentSpin = new LuckyTurnSpin
        {
            currentIndex = index,
            Multiplier = UpgradeTimes,
            startAngle = RestAngle,
            finalAngle = sectorsAngles[index] + 360 * LuckyTurnSpin.TurnNum,
        };
        Changed?.Invoke();
        if (!IsWheelShown) FinishSpin(tips);
    }

    /// <summary>The index of the sector a uniform draw of 0..99 falls in; -1 past the last.</summary>
    public int GetRandomValue()
    {
        // From the running engine's random, so a seeded run repeats and a test scripts it.
        int r = Keepfire.Engine.GameEngine.Current?.Random.Range(0, 100) ?? Random.Shared.Next(100);
        int s = 0;
        for (int i = 0; i < items.Length && i < sectorsAngles.Length; i++)
        {
            int p = items[i].probability;
            if (s <= r && r < s + p) return i;
            s += p;
        }
        return -1;
    }

    /// <summary>Moves the spin under way on by unscaled seconds; pays when it reaches its end.</summary>
    public void Advance(float dt, IRankOutlets tips)
    {
        var spin = CurrentSpin;
        if (spin is null) return;
        spin.currentLerpRotationTime += dt;
        if (spin.IsDone) FinishSpin(tips);
    }

    /// <summary>Ends the spin on its final angle and pays its sector's prize, once.</summary>
    public void FinishSpin(IRankOutlets tips)
    {
        var spin = CurrentSpin;
        if (spin is null || spin.IsPaid) return;
        spin.currentLerpRotationTime = LuckyTurnSpin.maxLerpRotationTime;
        spin.IsPaid = true;
        CurrentSpin = null;
        RestAngle = spin.finalAngle % 360;
        Log.Info("[LuckyTurn] prize " + items[spin.currentIndex].type + " x" + Shortest(spin.Multiplier));
        try { GetReward(items[spin.currentIndex].type, spin.Multiplier, tips); }
        catch (Exception ex) { Log.Exception(ex, "[LuckyTurn] prize"); }
        UpgradeTimes = 1;
        Client.Ins?.Save(null);
        Changed?.Invoke();
    }

    /// <summary>Pays one prize scaled by <paramref name="m"/>.</summary>
    public void GetReward(LuckyTurnItemType type, float m, IRankOutlets tips)
    {
        var client = Client.Ins;
        switch (type)
        {
            case LuckyTurnItemType.SpeedUpX300S:
            {
                int n = Whole(m * 120);
                if (client?.Game is { } game) game.DoubleSpeedTime = game.doubleSpeedTime + n;
                tips.ShowTip(LString.UI_LUCKYTURNITEM_GETREWARD, n);
                break;
            }
            case LuckyTurnItemType.GoldX24H:
            case LuckyTurnItemType.GoldX4H:
            {
                float s = type == LuckyTurnItemType.GoldX24H ? 86400 : 14400;
                // Uncapped; it also renews the offline stamp, so the next launch counts from this prize.
                double coins = client?.Player?.GetOfflineReward(m * s, null, false) ?? 0;
                tips.ShowTip(LString.UI_LUCKYTURNITEM_GETREWARD_1, SUtility.FormatBigNum(coins, 0));
                break;
            }
            case LuckyTurnItemType.CannonX4:
            {
                int n = Whole(m * 4);
                for (int i = 0; i < n; i++) client?.Cannon?.SpawnLittleRewardBox(CannonModule.LittleBoxCell);
                tips.ShowTip(LString.UI_LUCKYTURNITEM_GETREWARD_2, n);
                break;
            }
            case LuckyTurnItemType.DiamondX20:
            {
                int n = Whole(m * 20);
                tips.ShowTip(LString.UI_LUCKYTURNITEM_GETREWARD_3, n);
                client?.Player?.GetDiamond(n);
                break;
            }
            case LuckyTurnItemType.Gold5TimesX1Min:
            {
                int n = Whole(m * 60);
                if (client?.Game is { } game) game.FiveCoinTime = game.fiveCoinTime + n;
                tips.ShowTip(LString.UI_LUCKYTURNITEM_GETREWARD_4, n);
                break;
            }
            default:
                Log.Error("[LuckyTurn] sector prize " + ((int)type).ToString(CultureInfo.InvariantCulture) + " is unknown; nothing paid");
                break;
        }
    }
}
