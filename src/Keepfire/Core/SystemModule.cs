using Keepfire.Economy;
using Keepfire.Framework.Json;

namespace Keepfire.Core;

/// <summary>
/// The "Misc" constants, the game clock and the side page's red dot (the parent of the sign-in and wheel
/// marks). Every clock figure is read from the engine's wall clock in its zone.
/// </summary>
public sealed class SystemModule : BaseModule
{
    readonly MiscValues miscDict = new();

    /// <summary>The side page's red dot: lit while any child mark is.</summary>
    public NotifyMark MainLeftNotifyMark { get; } = new();

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        miscDict.Load(db);
        cb?.Invoke();
    }

    public void Ready() { }

    public void Destroy()
    {
        miscDict.Clear();
        MainLeftNotifyMark.Reset();
    }

    public ModuleSlot Slot => ModuleSlot.System;
    public string? ToJsonKey() => null;
    public JObject? ToJsonValue() => null;

    // ---- Misc ----

    /// <summary>The value text; empty when the key is absent.</summary>
    public string GetMiscValue(string key) => miscDict.GetMiscValue(key);

    /// <summary>The value as a number in the invariant culture; a missing or bad value is logged and reads as 0.</summary>
    public T? GetMiscValue<T>(string key) where T : IParsable<T> => miscDict.GetMiscValue<T>(key);

    // ---- clock ----

    /// <summary>Game time stamp of now.</summary>
    public long NowTimeStamp => DateTimeExt.ToTimeStamp(DateTimeExt.LocalNow);

    /// <summary>The local date-time of <see cref="NowTimeStamp"/> (now, to the whole second).</summary>
    public DateTime NowTime => DateTimeExt.ToDateTime(NowTimeStamp);

    public int CurrentYear => NowTime.Year;
    public int CurrentMonth => NowTime.Month;
    public int CurrentDay => NowTime.Day;

    /// <summary>Game time stamp of today's local midnight.</summary>
    public long TodayStart => DateTimeExt.GetDayStart(NowTimeStamp);

    /// <summary>
    /// Game time stamp of today's 23:59:59: the end of the day that the day-change test stores. A game
    /// stamp like <see cref="TodayStart"/>, so the test turns the day at local midnight in every zone.
    /// </summary>
    public long TodayEnd => TodayStart + DateTimeExt.SecondsPerDay - 1;

    /// <summary>Seconds since this week's Monday midnight.</summary>
    public long TicksSiceWeek
    {
        get
        {
            var now = NowTime;
            return DateTimeExt.GetDayOfWeek(now) * DateTimeExt.SecondsPerDay + now.Hour * 3600 + now.Minute * 60 + now.Second
                - DateTimeExt.SecondsPerDay;
        }
    }

    /// <summary>Game time stamp of the Monday midnight that starts this week.</summary>
    public long WeekStart
    {
        get
        {
            long stamp = NowTimeStamp;
            return DateTimeExt.GetDayStart(stamp) - (DateTimeExt.GetDayOfWeek(DateTimeExt.ToDateTime(stamp)) - 1) * DateTimeExt.SecondsPerDay;
        }
    }
}
