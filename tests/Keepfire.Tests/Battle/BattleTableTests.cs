using Keepfire.Battle;
using Keepfire.Core;

namespace Keepfire.Tests.Battle;

/// <summary>The shipped "LeaderBoard" and "Battle" tables against the rules the ladder relies on.</summary>
public sealed class BattleTableTests
{
    static Table Load(string name)
    {
        var db = new JsonLiteDB();
        db.Load(File.ReadAllText(Path.Combine(GameHost.BuiltAssets, "Data.json")));
        return db[name] ?? throw new InvalidOperationException("no table " + name);
    }

    [Fact]
    public void Twenty_rivals_with_their_own_names_all_above_a_new_players_score_and_stronger_higher_up()
    {
        var table = Load(LeaderPlayerData.TableName);
        var rows = Enumerable.Range(0, table.RowsCount).Select(i => new LeaderPlayerData(table.GetRow(i)!)).ToList();
        Assert.Equal(20, rows.Count);
        Assert.Equal(Enumerable.Range(1, 20), rows.Select(r => r.ID));
        Assert.Equal(20, rows.Select(r => r.Nickname).Distinct(StringComparer.Ordinal).Count());
        Assert.All(rows, r => Assert.Matches("^[A-Za-z0-9_]{3,16}$", r.Nickname));
        // A new player starts below the list and climbs into it by winning.
        Assert.True(rows.Min(r => r.Score) - BattleModule.StartScore >= 100, "the weakest rival is too close to a new player");
        for (int i = 1; i < rows.Count; i++)
            Assert.True(rows[i].Score < rows[i - 1].Score && rows[i].ATK < rows[i - 1].ATK && rows[i].ATK > 0, "row " + rows[i].ID);
    }

    [Fact]
    public void The_bands_cover_places_1_to_20000_top_first_without_gaps_or_overlaps_each_at_least_50_wide()
    {
        var table = Load(BattleData.TableName);
        var rows = Enumerable.Range(0, table.RowsCount).Select(i => new BattleData(table.GetRow(i)!)).ToList();
        Assert.NotEmpty(rows);
        Assert.Equal(0, rows[0].MaxRanking);
        Assert.Equal(BattleModule.LowestRanking, rows[^1].MinRanking);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            Assert.True(r.MinRanking - r.MaxRanking >= 50, r + " is narrower than 50 places");
            // A claim counts again from the place rounded to 50, up to 49 places back: a shorter span would
            // pay again after a battle that climbed nothing.
            Assert.True(r.RankingSpan >= BattleModule.RewardStep, r + ": span below 50");
            Assert.True(r.RewardDiamond > 0, r + " pays nothing");
            if (i == 0) continue;
            Assert.Equal(rows[i - 1].MinRanking, r.MaxRanking);
            // Higher bands pay at least as much for shorter climbs.
            Assert.True(r.RewardDiamond <= rows[i - 1].RewardDiamond && r.RankingSpan >= rows[i - 1].RankingSpan, r.ToString());
        }
    }
}
