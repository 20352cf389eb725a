using System.Globalization;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Secret;

/// <summary>What became of a request to enter a secret level.</summary>
public enum SecretEntry
{
    /// <summary>The level is being entered; one free challenge was spent.</summary>
    Entered,
    /// <summary>An entry is already under way (a second tap); nothing spent.</summary>
    InProgress,
    /// <summary>No free challenge left today; a video may grant one.</summary>
    NoChallenge,
    /// <summary>The level is locked, passed or unknown.</summary>
    Closed,
    /// <summary>The level could not be started; nothing spent.</summary>
    NotStarted,
}

/// <summary>
/// The player's progress through the secret levels: one state per row of the "Secret" table, opened by
/// the highest cannon obtained, and the day's free challenges (three a day, one more per watched video).
/// Saved under "ModSecret".
/// </summary>
public sealed class SecretModule : BaseModule
{
    public const string SaveKey = "ModSecret";

    /// <summary>Levels up to this one are open from the start; the main board shows the entry from this cannon level.</summary>
    public int OpenLv = 6;

    /// <summary>The level being played; set when a level is entered, not saved.</summary>
    public int CurrentPointLv;

    public int DayFreeChallengeNum = 3;

    /// <summary>Free challenges left today.</summary>
    public int FreeChallengeNum;

    /// <summary>The table's rows by level.</summary>
    public readonly Dictionary<int, SecretPointData> SecretPointDataDic = new();

    /// <summary>The player's state per level, in level order.</summary>
    public readonly Dictionary<int, SecretPointInfo> SecretPointInfoDic = new();

    // The states in the table's order: what the chooser lists and the save writes, whatever the dictionary does.
    readonly List<SecretPointInfo> infos = new();
    readonly List<SecretPointData> rows = new();

    readonly Action<ClientEvent, object?[]> onRefreshInfo, onUnlockCannon;
    GameEngine? engine;
    // The entry under way: the frame it was asked in, and whether it is still running (see IsEntering).
    long enteredFrame = -1;
    bool entering;

    public SecretModule()
    {
        onRefreshInfo = OnRefreshInfo;
        onUnlockCannon = (_, _) => RefreshInfo();
    }

    public ModuleSlot Slot => ModuleSlot.Secret;
    public string? ToJsonKey() => SaveKey;

    /// <summary>The number of rows of the table.</summary>
    public int MaxLv => rows.Count;

    /// <summary>Every level's state in table order.</summary>
    public IReadOnlyList<SecretPointInfo> Infos => infos;

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        engine = Client.Ins?.Engine ?? GameEngine.Current;
        GameModule.EventOnTomorrow.Register(onRefreshInfo);
        // A new highest cannon may open levels.
        CannonModule.EventOnUnlockCannon.Register(onUnlockCannon);
        LoadTable(db);
        var save = json[SaveKey].OptObject();
        ReadStates(save["SecretPointInfos"].OptArray());
        // A negative count (an edited or damaged save) would keep the player out for good.
        FreeChallengeNum = Math.Max(0, save["FreeChallengeNum"].OptInt(DayFreeChallengeNum));
        cb?.Invoke();
    }

    public void Ready() { }

    public void Destroy()
    {
        GameModule.EventOnTomorrow.Remove(onRefreshInfo);
        CannonModule.EventOnUnlockCannon.Remove(onUnlockCannon);
    }

    void LoadTable(JsonLiteDB db)
    {
        SecretPointDataDic.Clear();
        rows.Clear();
        var table = db[SecretPointData.TableName];
        if (table is null)
        {
            Log.Error("[Secret] the table \"" + SecretPointData.TableName + "\" is missing from Data");
            return;
        }
        for (int r = 0; r < table.RowsCount; r++)
        {
            var row = new SecretPointData(table.GetRow(r)!);
            if (!SecretPointDataDic.TryAdd(row.Level, row))
                Log.Error("[Secret] level " + row.Level.ToString(CultureInfo.InvariantCulture) + " repeated in the table; the first row is kept");
            else rows.Add(row);
        }
    }

    int HighestCannon => Client.Ins?.Cannon?.UnlockMaxCannonData.Level ?? 0;

    /// <summary>A level's state on a save that has none for it: open up to OpenLv or the highest cannon.</summary>
    PointState FreshState(int level) => level > OpenLv && level > HighestCannon ? PointState.Lock : PointState.CanIn;

    /// <summary>
    /// The saved states, merged into the table by level: a level the save knows keeps its state, one it
    /// does not starts fresh. A table that grew or shrank keeps every level passed under the old one.
    /// </summary>
    void ReadStates(JArray saved)
    {
        infos.Clear();
        SecretPointInfoDic.Clear();
        var byLevel = new Dictionary<int, PointState>();
        for (int k = 0; k < saved.Count; k++)
        {
            var item = saved[k].OptObject();
            // An entry without its level stands where its place says: the saves number them 1, 2, 3 …
            int level = item["SecretPointData"].OptInt(k + 1);
            var state = ParseState(item["State"]);
            if (!SecretPointDataDic.ContainsKey(level))
            {
                Log.Info("[Secret] the saved level " + level.ToString(CultureInfo.InvariantCulture) + " is not in the table; its state is dropped");
                continue;
            }
            // A level saved twice keeps the furthest state, so a pass is never lost.
            if (!byLevel.TryGetValue(level, out var had) || Rank(state) > Rank(had)) byLevel[level] = state;
        }
        foreach (var row in rows)
        {
            var state = byLevel.TryGetValue(row.Level, out var s) ? s : FreshState(row.Level);
            if (state == PointState.Lock) state = FreshState(row.Level);
            var info = new SecretPointInfo { Data = row, State = state };
            infos.Add(info);
            SecretPointInfoDic[row.Level] = info;
        }
    }

    static int Rank(PointState s) => s switch { PointState.Pass => 2, PointState.CanIn => 1, _ => 0 };

    /// <summary>A saved state: its name, in any case; anything else (a number included) is CanIn.</summary>
    public static PointState ParseState(JToken token)
    {
        if (!token.IsString) return PointState.CanIn;
        string text = token.OptString();
        foreach (var s in States)
            if (string.Equals(text, s.ToString(), StringComparison.OrdinalIgnoreCase)) return s;
        return PointState.CanIn;
    }

    static readonly PointState[] States = { PointState.CanIn, PointState.Lock, PointState.Pass };

    public JObject? ToJsonValue()
    {
        var list = new JArray(infos.Count);
        foreach (var info in infos)
            list.Add(new JObject { ["SecretPointData"] = info.Data.Level, ["State"] = info.State.ToString() });
        return new JObject { ["SecretPointInfos"] = list, ["FreeChallengeNum"] = FreeChallengeNum };
    }

    public SecretPointData? GetSecretPointData(int level) => SecretPointDataDic.GetValueOrDefault(level);

    public SecretPointInfo? GetSecretPointInfo(int level) => SecretPointInfoDic.GetValueOrDefault(level);

    public SecretPointInfo? GetCurrentPointInfo() => GetSecretPointInfo(CurrentPointLv);

    /// <summary>True for an open level; a passed level is never entered again.</summary>
    public bool isPointCanIn(int level) => GetSecretPointInfo(level) is { State: PointState.CanIn };

    public int GetPassCount()
    {
        int n = 0;
        foreach (var info in infos)
            if (info.State == PointState.Pass) n++;
        return n;
    }

    /// <summary>Opens the locked levels the highest cannon now allows, then saves.</summary>
    public void RefreshInfo()
    {
        int highest = HighestCannon;
        foreach (var info in infos)
            if (info.State == PointState.Lock && highest >= info.Data.Level) info.State = PointState.CanIn;
        Client.Ins?.Save(null);
    }

    /// <summary>The day change: the free challenges start again; left-overs and video ones do not carry over.</summary>
    public void OnRefreshInfo(ClientEvent eventType, object?[] args)
    {
        FreeChallengeNum = DayFreeChallengeNum;
        Client.Ins?.Save(null);
    }

    /// <summary>A watched video: one more free challenge.</summary>
    public void GrantChallenge()
    {
        FreeChallengeNum++;
        Client.Ins?.Save(null);
    }

    /// <summary>
    /// An entry asked in this frame, or whose scene switch is still loading: a second tap meanwhile must
    /// not start (and pay for) a second one.
    /// </summary>
    public bool IsEntering
    {
        get
        {
            if (!entering) return false;
            long frame = engine?.Time.FrameCount ?? -1;
            if (frame == enteredFrame || Client.Ins?.Game is { IsLoadingScene: true }) return true;
            entering = false;
            return false;
        }
    }

    /// <summary>
    /// Enters a level: one free challenge is spent when, and only when, the level starts. Until that entry
    /// is under way no other is taken. The start itself is the hub's secret-level seam.
    /// </summary>
    public SecretEntry TryEnter(int level)
    {
        if (IsEntering) return SecretEntry.InProgress;
        if (FreeChallengeNum <= 0) return SecretEntry.NoChallenge;
        if (!isPointCanIn(level)) return SecretEntry.Closed;
        if (Client.Ins?.Seams.StartSecretLevel.Reach() is not { } start) return SecretEntry.NotStarted;
        int before = CurrentPointLv;
        CurrentPointLv = level;
        // Spent before the switch starts: the switch writes the save before it loads, so the spent
        // challenge is on disk while the level plays.
        FreeChallengeNum--;
        Client.Ins?.Save(null);
        bool started;
        try { started = start(level); }
        catch (Exception ex)
        {
            Log.Exception(ex, "[Secret] starting level " + level.ToString(CultureInfo.InvariantCulture));
            started = false;
        }
        if (!started)
        {
            CurrentPointLv = before;
            FreeChallengeNum++;
            Client.Ins?.Save(null);
            return SecretEntry.NotStarted;
        }
        entering = true;
        enteredFrame = engine?.Time.FrameCount ?? -1;
        return SecretEntry.Entered;
    }
}
