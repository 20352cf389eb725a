using System.Globalization;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Battle;

/// <summary>
/// The player's standing in ranked battles: the score moved by a rating rule after each battle, the place
/// on the leaderboard, and the places climbed towards the next ranking reward, whose span and diamonds
/// come from the "Battle" band the place falls in. Saved under "ModBattle".
/// </summary>
public sealed class BattleModule : BaseModule
{
    public const string SaveKey = "ModBattle";
    public const int StartScore = 200;
    /// <summary>Places are looked up no lower than this; below it no climb counts.</summary>
    public const int LowestRanking = 20000;
    public const int RewardStep = 50;
    public const string StatEventId = "匹配对战";

    /// <summary>Lit exactly while a challenger waits.</summary>
    public NotifyMark ChallengeMark = new();
    public int CurrentRanking;
    /// <summary>The place from which climbing is counted for the next reward.</summary>
    public int OnceRewardRanking;
    /// <summary>Places climbed above <see cref="OnceRewardRanking"/> and not yet paid.</summary>
    public int ChangingRanking;
    public int CurrentScore = StartScore;
    /// <summary>The band of the current place, set after each battle's ranking refresh.</summary>
    public BattleData? CurBattleData;
    /// <summary>The opponent of the battle being played.</summary>
    public MatchPlayerInfo? CurMatchPlayer;
    /// <summary>Who challenges from the main board, or null.</summary>
    public MatchPlayerInfo? ChallengePlayer;
    public readonly List<BattleData> battleList = new();

    /// <summary>Where the battle's analytics event goes (event, key); logged until the analytics module takes it.</summary>
    public Action<string, string> StatEvent { get; set; } = static (evt, key) => Log.Info("[Battle] " + evt + " {" + key + ":1}");

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        battleList.Clear();
        var table = db[BattleData.TableName];
        if (table is null) Log.Error("BattleModule: the table \"" + BattleData.TableName + "\" is missing from Data");
        else
            for (int i = 0; i < table.RowsCount; i++) battleList.Add(new BattleData(table.GetRow(i)!));

        var save = json[SaveKey].OptObject();
        CurrentScore = Math.Max(0, save["CurrentScore"].OptInt(StartScore));
        ChangingRanking = save["ChangingRanking"].OptInt(0);
        int place = 0;
        if (Client.Ins?.LeaderBoard is { } board) board.GetLeaderBoard((_, p) => place = p);
        CurrentRanking = save["CurrentRanking"].OptInt(place);
        OnceRewardRanking = save["OnceRewardRanking"].OptInt(place);
        cb?.Invoke();
    }

    /// <summary>The battle field's share of the rules: the current opponent's cannons and the scoring.</summary>
    public void Ready()
    {
        if (Client.Ins is { } client && !client.Seams.BattleSetup.IsFilled) client.Seams.BattleSetup.Fill(FieldSetup);
    }

    public Field.BattleFieldSetup FieldSetup() => new()
    {
        OpponentCannons = CurMatchPlayer?.Cannon ?? (IReadOnlyList<int>)Array.Empty<int>(),
        RefreshScore = RefreshScore,
    };

    public void Destroy()
    {
        battleList.Clear();
        ChallengeMark.ChangeNotify(false);
    }

    public ModuleSlot Slot => ModuleSlot.Battle;
    public string? ToJsonKey() => SaveKey;

    public JObject? ToJsonValue() => new()
    {
        ["CurrentRanking"] = CurrentRanking,
        ["CurrentScore"] = CurrentScore,
        ["ChangingRanking"] = ChangingRanking,
        ["OnceRewardRanking"] = OnceRewardRanking,
    };

    /// <summary>The first band covering the place (looked up no lower than 20000), or null.</summary>
    public BattleData? GetBattleData(int currentRanking)
    {
        int r = Math.Min(currentRanking, LowestRanking);
        foreach (var row in battleList)
            if (row.Covers(r)) return row;
        return null;
    }

    /// <summary>The rating factor: 40 up to 200 inclusive, then 32, 31, 30, 29 and 28 from 2400.</summary>
    public int GetKValue(long score) => score switch
    {
        <= 200 => 40,
        < 1400 => 32,
        < 1800 => 31,
        < 2100 => 30,
        < 2400 => 29,
        _ => 28,
    };

    long OtherScore => CurMatchPlayer?.Score ?? CurrentScore;

    /// <summary>The player's expected result against the opponent, in single precision.</summary>
    public float GetExpectvalueSelf() => 1f / (MathF.Pow(10f, (float)(OtherScore - CurrentScore) / 400f) + 1f);

    /// <summary>The opponent's expected result against the player, in single precision.</summary>
    public float GetExpectvalueOther() => 1f / (MathF.Pow(10f, (float)(CurrentScore - OtherScore) / 400f) + 1f);

    /// <summary>The player's gain for a win, truncated toward zero; the factor is always the player's own.</summary>
    public int GetScoreWhenSelfWin(bool isSelfOrOther) => (int)(GetKValue(CurrentScore) * (1f - GetExpectvalueSelf()));

    /// <summary>The player's loss for a defeat (0 or negative), truncated toward zero.</summary>
    public int GetScoreWhenOtherWin(bool isSelfOrOther) => (int)(-GetKValue(CurrentScore) * (1f - GetExpectvalueOther()));

    /// <summary>
    /// Scores the finished battle against <see cref="CurMatchPlayer"/>: the score (never below 0), the place,
    /// the climb towards the next reward, and the band; <paramref name="onDone"/> gets the change as the rule
    /// gives it, also when the floor at 0 made the actual change smaller. The result is saved at once.
    /// </summary>
    public void RefreshScore(bool isPlayerWin, Action<int>? onDone)
    {
        int d = isPlayerWin ? GetScoreWhenSelfWin(true) : GetScoreWhenOtherWin(true);
        CurrentScore = (int)Math.Clamp((long)CurrentScore + d, 0, int.MaxValue);
        try { StatEvent(StatEventId, isPlayerWin ? "胜利" : "失败"); }
        catch (Exception ex) { Log.Exception(ex, "BattleModule.StatEvent"); }
        CurMatchPlayer = null;
        ChallengePlayer = null;
        CheckNotify();

        int place = CurrentRanking;
        if (Client.Ins?.LeaderBoard is { } board) board.GetLeaderBoard((_, p) => place = p);
        CurrentRanking = place;
        if (CurrentRanking < OnceRewardRanking && CurrentRanking <= LowestRanking - 1)
            ChangingRanking = OnceRewardRanking - CurrentRanking;
        CurBattleData = GetBattleData(CurrentRanking);
        // Killing the game after a loss must not undo it.
        Client.Ins?.Save(null);
        onDone?.Invoke(d);
    }

    /// <summary>True when the place's band is known and enough places were climbed for its reward.</summary>
    public bool IsCanGetReward() => CurBattleData is { } band && ChangingRanking >= band.RankingSpan;

    /// <summary>Pays one ranking reward and counts the next climb from the place rounded down the ladder to 50.</summary>
    public void GetBattleReward()
    {
        if (CurBattleData is not { } band)
        {
            Log.Error("[Battle] a ranking reward was asked for without a band for place " + CurrentRanking.ToString(CultureInfo.InvariantCulture));
            return;
        }
        ChangingRanking -= band.RankingSpan;
        OnceRewardRanking = (int)Math.Ceiling(CurrentRanking / (double)RewardStep) * RewardStep;
        Client.Ins?.Player?.GetDiamond(band.RewardDiamond);
    }

    // ---- the challenge from the main board ----

    public void DoAIChallenge()
    {
        ChallengePlayer = Client.Ins?.LeaderBoard?.MatchPlayer();
        CheckNotify();
    }

    public void DefuseAIChallenge()
    {
        ChallengePlayer = null;
        CheckNotify();
    }

    public void CheckNotify() => ChallengeMark.ChangeNotify(ChallengePlayer is not null);

    public override string ToString() => "BattleModule score " + CurrentScore.ToString(CultureInfo.InvariantCulture)
        + ", place " + CurrentRanking.ToString(CultureInfo.InvariantCulture);
}
