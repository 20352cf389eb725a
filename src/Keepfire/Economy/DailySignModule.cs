using System.Globalization;
using Keepfire.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Economy;

/// <summary>Where today's sign-in stands. <see cref="Break"/> (a day or more missed) pays like <see cref="CanGet"/>.</summary>
public enum DailyStatus
{
    None = 0,
    CanGet = 1,
    AlreadyGet = 2,
    Break = 3,
}

/// <summary>
/// The daily sign-in: once per local calendar day the next day of a seven-day cycle pays its diamonds.
/// A missed day does not break the cycle; the day after the seventh sign-in it starts again at day 1.
/// Saved under "DailySign".
/// </summary>
public sealed class DailySignModule : BaseModule
{
    public const string SaveKey = "DailySign";
    public const string TableName = "DailySign";
    public const int CycleDays = 7;
    public const long OneDay = 86400;

    /// <summary>Lit while a sign-in is possible; a child of the side page's mark.</summary>
    public NotifyMark NotifyMark = new();

    /// <summary>Days of the current cycle already signed (0 to 7).</summary>
    public int DayNum;

    /// <summary>Local-clock time stamp of the last sign-in; 0 when never signed.</summary>
    public long LastSignTime;

    /// <summary>Diamonds by day number.</summary>
    public readonly Dictionary<int, int> GemReward = new();

    /// <summary>Set when the dialog opened in this run; not saved.</summary>
    public bool HasShowDailySign;

    readonly Action<ClientEvent, object?[]> onRefreshInfo;
    readonly Func<bool> signInDue;
    readonly Action openSignIn = () => UI.DailySignDialog.Show();

    public DailySignModule()
    {
        onRefreshInfo = OnRefreshInfo;
        signInDue = () => !HasShowDailySign && CanSign;
    }

    public ModuleSlot Slot => ModuleSlot.Sign;

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        Combat.GameModule.EventOnTomorrow.Register(onRefreshInfo);
        GemReward.Clear();
        var table = db[TableName];
        if (table is null) Log.Error("DailySignModule: the table \"" + TableName + "\" is missing from Data; every day pays 0");
        else
        {
            for (int i = 0; i < table.RowsCount; i++)
            {
                var row = table.GetRow(i)!;
                int day = row.Count > 0 ? row[0].OptInt(0) : 0;
                int gems = row.Count > 1 ? row[1].OptInt(0) : 0;
                if (!GemReward.TryAdd(day, gems))
                    Log.Error("DailySignModule: day " + day.ToString(CultureInfo.InvariantCulture) + " repeated in the table; the first row is kept");
            }
        }
        var saved = json[SaveKey].OptObject();
        LastSignTime = Math.Max(0, saved["LastSignTime"].OptLong(0));
        // A hand-edited count outside the cycle is brought back into it.
        DayNum = Math.Clamp(saved["SignDayNum"].OptInt(0), 0, CycleDays);
        CheckSign();
        var client = Client.Ins;
        if (client?.System is { } sys) NotifyMark.SetParentNotify(sys.MainLeftNotifyMark);
        // A stand-in put in place before the hub started keeps its place.
        if (client is not null && !client.Seams.SignInDue.IsFilled) client.Seams.SignInDue.Fill(signInDue);
        if (client is not null && !client.Seams.OpenSignIn.IsFilled) client.Seams.OpenSignIn.Fill(openSignIn);
        CheckNotify();
        cb?.Invoke();
    }

    public void Ready() { }

    public void Destroy()
    {
        Combat.GameModule.EventOnTomorrow.Remove(onRefreshInfo);
        Client.Ins?.Seams.SignInDue.Clear(signInDue);
        Client.Ins?.Seams.OpenSignIn.Clear(openSignIn);
        GemReward.Clear();
        NotifyMark.Reset();
    }

    public string? ToJsonKey() => SaveKey;

    public JObject? ToJsonValue() => new() { ["LastSignTime"] = LastSignTime, ["SignDayNum"] = DayNum };

    /// <summary>Today's status against the local midnight of the game's clock.</summary>
    public DailyStatus DailyStatus
    {
        get
        {
            if (LastSignTime == 0) return DailyStatus.CanGet;
            long today = Client.Ins?.System?.TodayStart ?? 0;
            if (LastSignTime >= today) return DailyStatus.AlreadyGet;
            if (today - LastSignTime <= OneDay) return DailyStatus.CanGet;
            return DailyStatus.Break;
        }
    }

    public bool CanSign => DailyStatus != DailyStatus.AlreadyGet;

    /// <summary>The diamonds of a day of the cycle; 0 for a day the table lacks.</summary>
    public int GetReward(int dayNum) => GemReward.GetValueOrDefault(dayNum);

    /// <summary>The reward the next sign-in pays (before any doubling).</summary>
    public int TodayReward => GetReward(DayNum + 1);

    /// <summary>
    /// Takes today's reward, twice over after a watched video, and saves. The day's limit is checked here
    /// again, so a late video or a second press pays nothing: false when nothing was paid.
    /// </summary>
    public bool Sign(bool isAdSign)
    {
        var client = Client.Ins;
        if (client?.System is not { } sys || client.Player is not { } player) return false;
        CheckSign();
        if (!CanSign)
        {
            Log.Info("DailySignModule: today's sign-in was already taken; nothing paid");
            return false;
        }
        LastSignTime = sys.NowTimeStamp;
        int reward = TodayReward;
        player.GetDiamond(isAdSign ? reward * 2 : reward);
        DayNum = Math.Min(DayNum + 1, CycleDays);
        CheckNotify();
        client.Save(null);
        return true;
    }

    /// <summary>Starts a new cycle on the first day after the seventh sign-in.</summary>
    public void CheckSign()
    {
        if (DayNum >= CycleDays && DailyStatus != DailyStatus.AlreadyGet) DayNum = 0;
    }

    public void CheckNotify() => NotifyMark.ChangeNotify(CanSign);

    public void OnRefreshInfo(ClientEvent eventType, object?[] args) => RefreshInfo();

    public void RefreshInfo() => CheckNotify();
}
