using System.Collections;
using System.Globalization;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Battle;

/// <summary>
/// The battle ladder, computed on the device: a fixed cast of rivals from the "LeaderBoard" table whose
/// attack and score drift a little on each calendar day the game is started, and the player ranked among
/// them by battle score. Only the accumulated drifts and the time of the last drift are saved.
/// </summary>
public sealed class LeaderBoardModule : BaseModule
{
    public const string SaveKey = "LeaderBoard";
    public const float MinATKDrift = -0.02f, MaxATKDrift = 0.06f;
    /// <summary>The daily score drift, from the first to the second, upper bound excluded.</summary>
    public const int MinScoreDrift = -20, MaxScoreDrift = 30;
    /// <summary>The cannon level an opponent's cannon is never moved above.</summary>
    public const int MaxMatchCannonLevel = 50;

    public readonly List<LeaderPlayerData> playerDataList = new();
    public readonly List<LeaderPlayerInfo> playerInfoList = new();
    /// <summary>The accumulated attack drift per row; null until the first drift.</summary>
    public JArray? ATKRatios;
    /// <summary>The accumulated score drift per row; null until the first drift.</summary>
    public JArray? ScoreRatios;
    /// <summary>The game time stamp of the last daily drift.</summary>
    public long LastFloatTime;

    /// <summary>The draws, from the running engine's random (so a seeded run repeats); tests may replace them.</summary>
    public Func<float, float, float> RandomFloat = static (min, max) => GameEngine.Current?.Random.Range(min, max) ?? min + (max - min) * Random.Shared.NextSingle();
    /// <summary>An int from the first to the second, upper bound excluded.</summary>
    public Func<int, int, int> RandomInt = static (min, max) => GameEngine.Current?.Random.Range(min, max) ?? Random.Shared.Next(min, max);

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        playerDataList.Clear();
        playerInfoList.Clear();
        var table = db[LeaderPlayerData.TableName];
        if (table is null) Log.Error("LeaderBoardModule: the table \"" + LeaderPlayerData.TableName + "\" is missing from Data");
        else
            for (int i = 0; i < table.RowsCount; i++) playerDataList.Add(new LeaderPlayerData(table.GetRow(i)!));

        var save = json[SaveKey].OptObject();
        LastFloatTime = save["LastFloatTime"].OptLong(0);
        ATKRatios = save["ATKRatios"].OptArray(null);
        ScoreRatios = save["ScoreRatios"].OptArray(null);
        var system = Client.Ins?.System;
        if (system is not null && LastFloatTime < system.TodayStart) FloatEnemyInfo();

        for (int i = 0; i < playerDataList.Count; i++)
        {
            float a = 0;
            int s = 0;
            if (ATKRatios is not null && ScoreRatios is not null && i < ATKRatios.Count && i < ScoreRatios.Count)
            {
                a = ATKRatios[i].OptFloat(0);
                s = ScoreRatios[i].OptInt(0);
            }
            playerInfoList.Add(new LeaderPlayerInfo(playerDataList[i], a, s));
        }
        cb?.Invoke();
    }

    public void Ready() { }

    public void Destroy()
    {
        playerDataList.Clear();
        playerInfoList.Clear();
    }

    public ModuleSlot Slot => ModuleSlot.LeaderBoard;
    public string? ToJsonKey() => SaveKey;

    public JObject? ToJsonValue() => new()
    {
        ["LastFloatTime"] = LastFloatTime,
        ["ATKRatios"] = ATKRatios is null ? new JNull() : ATKRatios,
        ["ScoreRatios"] = ScoreRatios is null ? new JNull() : ScoreRatios,
    };

    /// <summary>The day's drift: each rival's attack ratio and score move on from where they stood, and the hub saves.</summary>
    public void FloatEnemyInfo()
    {
        var atk = new JArray(playerDataList.Count);
        var score = new JArray(playerDataList.Count);
        for (int i = 0; i < playerDataList.Count; i++)
        {
            float oldA = ATKRatios is not null && i < ATKRatios.Count ? ATKRatios[i].OptFloat(0) : 0;
            int oldS = ScoreRatios is not null && i < ScoreRatios.Count ? ScoreRatios[i].OptInt(0) : 0;
            atk.Add(oldA + RandomFloat(MinATKDrift, MaxATKDrift));
            score.Add(oldS + RandomInt(MinScoreDrift, MaxScoreDrift));
        }
        ATKRatios = atk;
        ScoreRatios = score;
        var client = Client.Ins;
        LastFloatTime = client?.System?.NowTimeStamp ?? 0;
        if (client is null) return;
        // The drift at start comes before the hub saves anything: it is written as soon as the hub is ready,
        // or the next start of the day would drift the cast again.
        if (client.Inited) client.Save(null);
        else client.StartRoutine(SaveWhenReady(client));
    }

    // Until the mark holds: the hub ignores a save before it is ready and while a scene switch runs.
    static IEnumerator SaveWhenReady(Client client)
    {
        while (true)
        {
            if (client.Inited)
            {
                client.Save(null);
                if (client.HasUnsavedChanges) yield break;
            }
            yield return null;
        }
    }

    static int PlayerScore => Client.Ins?.Battle?.CurrentScore ?? BattleModule.StartScore;
    static string PlayerNickname => Client.Ins?.Player?.Nickname ?? "";

    /// <summary>
    /// Ranks the cast and the player by score and answers at once with the list (as long as the table) and
    /// the player's place, which lies below the list while the player does not beat the weakest rival.
    /// </summary>
    public void GetLeaderBoard(Action<List<LeaderPlayerInfo>, int> onDone)
    {
        int s = PlayerScore;
        string me = PlayerNickname;
        var list = new List<LeaderPlayerInfo>(playerInfoList.Count + 1);
        list.AddRange(playerInfoList);
        list.Add(new LeaderPlayerInfo(me, Client.Ins?.Player?.CurrentATK ?? 0, s));
        // Highest first; equal scores keep the table's order, the player after the rivals.
        var order = new List<(LeaderPlayerInfo Info, int At)>(list.Count);
        for (int i = 0; i < list.Count; i++) order.Add((list[i], i));
        order.Sort(static (x, y) => y.Info.Score != x.Info.Score ? y.Info.Score.CompareTo(x.Info.Score) : x.At.CompareTo(y.At));
        list.Clear();
        foreach (var (info, _) in order) list.Add(info);
        list.RemoveAt(list.Count - 1);

        int myRanking = 0;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Ranking = i + 1;
            if (string.Equals(list[i].Nickname, me, StringComparison.Ordinal)) myRanking = i + 1;
        }
        int min = GetMinPlayerScore();
        if (min >= s) myRanking = CalcMyRank(min);
        onDone(list, myRanking);
    }

    /// <summary>The lowest score among the rivals, or 0 without any.</summary>
    public int GetMinPlayerScore()
    {
        if (playerInfoList.Count == 0) return 0;
        int min = int.MaxValue;
        foreach (var p in playerInfoList) min = Math.Min(min, p.Score);
        return min;
    }

    /// <summary>Below the list: 21 level with the weakest rival, ten places further per point behind; 0 when ahead.</summary>
    public int CalcMyRank(int minScore)
    {
        int s = PlayerScore;
        if (minScore < s) return 0;
        return (int)Math.Min(int.MaxValue, ((long)minScore - s) * 10 + 21);
    }

    // ---- opponents ----

    /// <summary>
    /// The opponent for a battle: the rival nearest the player's score (the earlier on a tie), or an invented
    /// one when every rival scores at least as high as the player, or when there is no rival at all.
    /// </summary>
    public MatchPlayerInfo MatchPlayer()
    {
        int s = PlayerScore;
        if (playerInfoList.Count == 0 || GetMinPlayerScore() >= s) return CreateMatchPlayer();
        LeaderPlayerInfo pick = playerInfoList[0];
        long best = Math.Abs((long)pick.Score - s);
        for (int i = 1; i < playerInfoList.Count; i++)
        {
            long d = Math.Abs((long)playerInfoList[i].Score - s);
            if (d < best)
            {
                best = d;
                pick = playerInfoList[i];
            }
        }
        return new MatchPlayerInfo(pick.Nickname, pick.Score, GetCannonByATK(0));
    }

    /// <summary>A made-up opponent near the player's score, never below 180.</summary>
    public MatchPlayerInfo CreateMatchPlayer()
    {
        string name = Client.Ins?.Player?.GetRandomNickname() ?? "Rival";
        long score = Math.Max((long)PlayerScore + RandomInt(-200, 200), BattleModule.StartScore + RandomInt(-20, 20));
        return new MatchPlayerInfo(name, score, GetCannonByATK(0));
    }

    /// <summary>The player's firing-position levels, each moved by −2 to 2 (kept within the cannon table), shuffled.</summary>
    public List<int> GetCannonByATK(decimal atk)
    {
        var pads = Client.Ins?.Cannon?.weaponCannonList;
        // The cannon table's top level; without the table, the table's usual size.
        int top = Client.Ins?.Cannon is { MaxCannonLevel: > 0 } cannons ? cannons.MaxCannonLevel : MaxMatchCannonLevel;
        var levels = new List<int>(5);
        for (int i = 0; i < 5; i++)
        {
            int p = pads is not null && i < pads.Count ? Math.Max(0, pads[i]) : 0;
            levels.Add(Math.Min(Math.Max(p + RandomInt(-2, 3), 0), top));
        }
        var result = new List<int>(levels.Count);
        while (levels.Count > 0)
        {
            int at = RandomInt(0, levels.Count);
            result.Add(levels[at]);
            levels.RemoveAt(at);
        }
        return result;
    }

    public override string ToString() => "LeaderBoardModule " + playerInfoList.Count.ToString(CultureInfo.InvariantCulture) + " rivals";
}
