using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Time;
using Keepfire.Framework.Json;

namespace Keepfire.Core;

/// <summary>
/// Periodic work without a scene object: one-shot actions due at a game time stamp, and actions that run
/// every so many seconds of unscaled time. Checked at most once a second (strictly more than
/// <see cref="checkTime"/> apart), from the hub's tick. Callers of one stamp or one interval share an
/// entry and run in the order they registered. An action that throws is logged and the rest still run.
/// </summary>
public sealed class TimerModule : BaseModule, IUpdateModule
{
    /// <summary>The actions of one stamp.</summary>
    sealed class OneShot(long stamp)
    {
        public readonly long Stamp = stamp;
        public readonly List<Action> Acts = new(2);
    }

    /// <summary>The actions that share one interval, and when they last ran.</summary>
    public sealed class UpdateTimer
    {
        internal UpdateTimer(float interval) => Interval = interval;

        public float Interval { get; }

        /// <summary>Unscaled time of the last run; 0 until the first.</summary>
        public double lastUpdateTime { get; internal set; }

        internal readonly List<Action> func = new(2);

        public int Count => func.Count;
    }

    readonly struct PendingAdd(bool periodic, long stamp, float interval, Action act)
    {
        public readonly bool Periodic = periodic;
        public readonly long Stamp = stamp;
        public readonly float Interval = interval;
        public readonly Action Act = act;
    }

    // Both kept sorted ascending: by stamp, by interval.
    readonly List<OneShot> timerList = new();
    readonly List<UpdateTimer> updateTimerList = new();

    // Work lists of a check, kept so a check allocates nothing.
    readonly List<OneShot> due = new();
    readonly List<Action> running = new();
    readonly List<PendingAdd> pendingAdds = new();
    bool checking;
    int dueNext;

    GameEngine? engine;

    /// <summary>Least unscaled seconds between two checks; a check needs strictly more.</summary>
    public float checkTime = 1f;

    /// <summary>Unscaled time of the last check.</summary>
    public double lastUpdateTimer { get; private set; }

    public int TimerCount => timerList.Count;
    public int UpdateTimerCount => updateTimerList.Count;

    /// <summary>How many actions wait for <paramref name="date"/>.</summary>
    public int CountAt(long date)
    {
        int i = FindStamp(date);
        return i >= 0 ? timerList[i].Acts.Count : 0;
    }

    /// <summary>The entry of an interval, or null.</summary>
    public UpdateTimer? GetUpdateTimer(float time)
    {
        int i = FindInterval(time);
        return i >= 0 ? updateTimerList[i] : null;
    }

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        engine = Client.Ins?.Engine ?? GameEngine.Current;
        cb?.Invoke();
    }

    public void Ready() { }

    /// <summary>Forgets every registration: nothing of a destroyed hub runs again.</summary>
    public void Destroy()
    {
        timerList.Clear();
        updateTimerList.Clear();
        pendingAdds.Clear();
        due.Clear();
        dueNext = 0;
    }

    public ModuleSlot Slot => ModuleSlot.Timer;
    public string? ToJsonKey() => null;
    public JObject? ToJsonValue() => null;

    // ---- registration ----

    /// <summary>Runs <paramref name="act"/> once at the first check at or after the game time stamp <paramref name="date"/>.</summary>
    public void AddTimer(long date, Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        if (checking) pendingAdds.Add(new PendingAdd(false, date, 0, act));
        else InsertTimer(date, act);
    }

    /// <summary>Removes the last registration of <paramref name="act"/> at <paramref name="date"/>.</summary>
    public void RemoveTimer(long date, Action act)
    {
        if (act is null) return;
        if (RemovePending(false, date, 0, act)) return;
        int i = FindStamp(date);
        if (i >= 0)
        {
            var entry = timerList[i];
            if (RemoveLast(entry.Acts, act) && entry.Acts.Count == 0) timerList.RemoveAt(i);
            return;
        }
        // Due in the check that is running but not run yet.
        for (int d = dueNext; d < due.Count; d++)
            if (due[d].Stamp == date && RemoveLast(due[d].Acts, act)) return;
    }

    /// <summary>Runs <paramref name="act"/> every <paramref name="time"/> seconds of unscaled time; one interval, one schedule.</summary>
    public void AddUpdateTimer(float time, Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        if (checking) pendingAdds.Add(new PendingAdd(true, 0, time, act));
        else InsertUpdateTimer(time, act);
    }

    /// <summary>Removes the last registration of <paramref name="act"/> from the interval; the others keep their schedule.</summary>
    public void RemoveUpdateTimer(float time, Action act)
    {
        if (act is null) return;
        if (RemovePending(true, 0, time, act)) return;
        int i = FindInterval(time);
        if (i < 0) return;
        var entry = updateTimerList[i];
        // While a check walks the list, an emptied entry is dropped by the walk.
        if (RemoveLast(entry.func, act) && entry.func.Count == 0 && !checking) updateTimerList.RemoveAt(i);
    }

    // ---- the check ----

    /// <summary>The per-frame entry point (the hub's tick).</summary>
    public void Update()
    {
        var e = engine ?? GameEngine.Current;
        if (e is null || checking) return;
        double t = e.Time.UnscaledTime;
        if (!(t - lastUpdateTimer > checkTime)) return;
        lastUpdateTimer = t;
        checking = true;
        try
        {
            RunDue(DateTimeExt.ToTimeStamp(e.Clock.LocalNow()));
            RunPeriodic(t);
        }
        finally
        {
            checking = false;
            due.Clear();
            dueNext = 0;
            FlushPending();
        }
    }

    void RunDue(long now)
    {
        // Every due entry leaves the list before any of them runs.
        int n = 0;
        while (n < timerList.Count && timerList[n].Stamp <= now) n++;
        if (n == 0) return;
        for (int i = 0; i < n; i++) due.Add(timerList[i]);
        timerList.RemoveRange(0, n);
        for (dueNext = 0; dueNext < due.Count;)
        {
            var entry = due[dueNext++];
            RunAll(entry.Acts);
        }
    }

    void RunPeriodic(double t)
    {
        for (int i = 0; i < updateTimerList.Count; i++)
        {
            var entry = updateTimerList[i];
            if (entry.func.Count == 0)
            {
                updateTimerList.RemoveAt(i--);
                continue;
            }
            if (entry.Interval < t - entry.lastUpdateTime)
            {
                entry.lastUpdateTime = t;
                RunAll(entry.func);
            }
        }
        // Entries emptied by actions that ran after the walk passed them.
        for (int i = updateTimerList.Count - 1; i >= 0; i--)
            if (updateTimerList[i].func.Count == 0) updateTimerList.RemoveAt(i);
    }

    void RunAll(List<Action> acts)
    {
        // A copy, so actions that remove or add registrations do not disturb this run.
        running.Clear();
        running.AddRange(acts);
        for (int i = 0; i < running.Count; i++)
        {
            try { running[i](); }
            catch (Exception ex) { Log.Exception(ex, "TimerModule"); }
        }
        running.Clear();
    }

    void FlushPending()
    {
        for (int i = 0; i < pendingAdds.Count; i++)
        {
            var p = pendingAdds[i];
            if (p.Periodic) InsertUpdateTimer(p.Interval, p.Act);
            else InsertTimer(p.Stamp, p.Act);
        }
        pendingAdds.Clear();
    }

    bool RemovePending(bool periodic, long stamp, float interval, Action act)
    {
        for (int i = pendingAdds.Count - 1; i >= 0; i--)
        {
            var p = pendingAdds[i];
            if (p.Periodic == periodic && p.Stamp == stamp && p.Interval == interval && p.Act.Equals(act))
            {
                pendingAdds.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    static bool RemoveLast(List<Action> acts, Action act)
    {
        int at = acts.LastIndexOf(act);
        if (at < 0) return false;
        acts.RemoveAt(at);
        return true;
    }

    // ---- sorted lists ----

    void InsertTimer(long date, Action act)
    {
        int lo = 0, hi = timerList.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (timerList[mid].Stamp < date) lo = mid + 1;
            else hi = mid;
        }
        if (lo == timerList.Count || timerList[lo].Stamp != date) timerList.Insert(lo, new OneShot(date));
        timerList[lo].Acts.Add(act);
    }

    void InsertUpdateTimer(float time, Action act)
    {
        int lo = 0, hi = updateTimerList.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (updateTimerList[mid].Interval < time) lo = mid + 1;
            else hi = mid;
        }
        if (lo == updateTimerList.Count || updateTimerList[lo].Interval != time) updateTimerList.Insert(lo, new UpdateTimer(time));
        updateTimerList[lo].func.Add(act);
    }

    int FindStamp(long date)
    {
        for (int i = 0; i < timerList.Count; i++)
        {
            long s = timerList[i].Stamp;
            if (s == date) return i;
            if (s > date) break;
        }
        return -1;
    }

    int FindInterval(float time)
    {
        for (int i = 0; i < updateTimerList.Count; i++)
            if (updateTimerList[i].Interval == time) return i;
        return -1;
    }
}
