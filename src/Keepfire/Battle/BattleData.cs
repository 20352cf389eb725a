using System.Globalization;
using Keepfire.Core;
using Keepfire.Framework.Json;

namespace Keepfire.Battle;

/// <summary>One band of places of the "Battle" table: places r with MaxRanking &lt; r ≤ MinRanking.</summary>
public sealed class BattleData
{
    public const string TableName = "Battle";

    public int ID;
    /// <summary>The lowest place of the band (the largest number), inclusive.</summary>
    public int MinRanking;
    /// <summary>The place just above the band (the smallest number), exclusive.</summary>
    public int MaxRanking;
    /// <summary>Places to climb for one reward while in this band.</summary>
    public int RankingSpan;
    public int RewardDiamond;

    public BattleData() { }

    /// <summary>Columns: ID, MinRanking, MaxRanking, RankingSpan, RewardDiamond; a missing cell reads as 0.</summary>
    public BattleData(JArray row)
    {
        ID = Cell(row, 0).OptInt();
        MinRanking = Cell(row, 1).OptInt();
        MaxRanking = Cell(row, 2).OptInt();
        RankingSpan = Cell(row, 3).OptInt();
        RewardDiamond = Cell(row, 4).OptInt();
    }

    public bool Covers(int ranking) => MaxRanking < ranking && ranking <= MinRanking;

    internal static JToken Cell(JArray row, int i) => i < row.Count ? row[i] : new JNone();

    public override string ToString() => "Battle band " + ID.ToString(CultureInfo.InvariantCulture) + " ("
        + MaxRanking.ToString(CultureInfo.InvariantCulture) + ", " + MinRanking.ToString(CultureInfo.InvariantCulture) + "]";
}

/// <summary>One simulated rival of the "LeaderBoard" table.</summary>
public sealed class LeaderPlayerData
{
    public const string TableName = "LeaderBoard";

    public int ID;
    public string Nickname = "";
    /// <summary>Base attack rating.</summary>
    public long ATK;
    /// <summary>Base battle score.</summary>
    public int Score;

    public LeaderPlayerData() { }

    /// <summary>Columns: ID, Nickname, ATK, Score.</summary>
    public LeaderPlayerData(JArray row)
    {
        ID = BattleData.Cell(row, 0).OptInt();
        Nickname = BattleData.Cell(row, 1).OptString();
        ATK = BattleData.Cell(row, 2).OptLong();
        Score = BattleData.Cell(row, 3).OptInt();
    }
}

/// <summary>One entry of the ranked list: a rival with its drift, or the player.</summary>
public sealed class LeaderPlayerInfo
{
    /// <summary>Place in the last computed list, 1 = top; 0 until ranked.</summary>
    public int Ranking;
    public string Nickname;
    public long ATK;
    public int Score;

    /// <summary>A rival with its accumulated drifts: the attack scaled by (a + 1) in single precision, the score moved by s.</summary>
    public LeaderPlayerInfo(LeaderPlayerData row, float a, int s)
    {
        Nickname = row.Nickname;
        ATK = (long)((a + 1f) * (float)row.ATK);
        Score = row.Score + s;
    }

    public LeaderPlayerInfo(string nickname, long atk, int score)
    {
        Nickname = nickname;
        ATK = atk;
        Score = score;
    }
}

/// <summary>An opponent: its name, its score and the cannon levels it fields, one per firing position (0: empty).</summary>
public sealed class MatchPlayerInfo
{
    public readonly string Nickname;
    /// <summary>The sum of the table attack of the fielded cannons; wide enough for any five of them.</summary>
    public readonly decimal ATK;
    public readonly long Score;
    public readonly List<int> Cannon;

    public MatchPlayerInfo(string nickname, long score, IReadOnlyList<int> cannon)
    {
        Nickname = nickname;
        Score = score;
        Cannon = new List<int>(cannon);
        var table = Client.Ins?.Cannon;
        decimal atk = 0;
        foreach (int level in Cannon)
            if (level > 0 && table?.GetCannonData(level) is { } row) atk += row.ATK;
        ATK = atk;
    }
}
