/*
 * Checks the rival ladder: the daily drift of the rivals' attack and score, the player's place,
 * the choice of an opponent and the cannon levels it fields. Each test opens a Fixture at a fixed
 * local time, and most then put a small Cast in place of the table's rivals, so that places and
 * distances can be worked out by hand. The drift tests go through Relaunch instead, where the save
 * file is what carries state from one client to the next. Rank sets the player's name and score
 * before it asks for the list, since the answer depends on both.
 */
using Keepfire.Battle;
using Keepfire.Core;
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Battle;

/// <summary>The ladder through the real hub, the shipped table and the save file, on a fake wall clock.</summary>
public sealed class LeaderBoardModuleTests
{
    sealed class Fixture : IDisposable
    {
        public readonly GameHost G = new();
        /// <summary>
        /// Not readonly: Relaunch replaces it. Board reads through it, so a module fetched before a
        /// relaunch belongs to the destroyed client.
        /// </summary>
        public Client Client;

        public Fixture(DateTime local)
        {
            // The wall clock stays where it is set while frames are stepped, which lets a test
            // compare saved time stamps exactly.
            G.Host.ClockFollowsFrames = false;
            G.Host.Clock.SetLocal(local);
            Client = G.StartClient();
        }

        public LeaderBoardModule Board => Client.LeaderBoard!;

        /// <summary>
        /// The order matters: the save is written before the client is destroyed, and the clock is
        /// moved before the next client starts, because the start compares its day with the saved
        /// one.
        /// </summary>
        public void Relaunch(DateTime local)
        {
            Client.Flush();
            Client.Destroy();
            G.Host.Step();
            G.Host.Clock.SetLocal(local);
            Client = G.StartClient();
        }

        /// <summary>Puts a cast of rivals in place of the table's (in table order).</summary>
        public void Cast(params (string Name, int Score)[] rivals)
        {
            // Changes the module's own list in place. The attack is 1000 for each rival, as these
            // tests turn on scores.
            Board.playerInfoList.Clear();
            foreach (var (name, score) in rivals) Board.playerInfoList.Add(new LeaderPlayerInfo(name, 1000, score));
        }

        public (List<LeaderPlayerInfo> List, int Place) Rank(string nickname, int score)
        {
            Client.Player.Nickname = nickname;
            Client.Battle!.CurrentScore = score;
            (List<LeaderPlayerInfo>, int) answer = default;
            // Tells an answer from the default tuple: a callback that came later would otherwise
            // leave a null list and place 0 looking like a result.
            bool answered = false;
            Board.GetLeaderBoard((list, place) => { answer = (list, place); answered = true; });
            Assert.True(answered, "the board answers within the call");
            return answer;
        }

        public void Dispose() => G.Dispose();
    }

    static float[] Floats(JArray a) => a.Select(t => t.AsFloat()).ToArray();
    static int[] Ints(JArray a) => a.Select(t => t.AsInt()).ToArray();

    [Fact]
    public void The_cast_drifts_once_on_each_day_the_game_starts_and_the_saved_arrays_accumulate()
    {
        using var f = new Fixture(new DateTime(2026, 5, 1, 9, 0, 0));
        var rows = f.Board.playerDataList;
        Assert.Equal(20, rows.Count);
        // Zeros are the starting point: a fresh save has no drift, so the arrays of the first
        // start must lie within one step of zero.
        float[] atk = new float[rows.Count];
        int[] score = new int[rows.Count];
        // With the launch at 9:00 on 1 May this makes four starts: the second is on the same day,
        // the third just past midnight though only 1.5 hours later, the fourth after a gap of a
        // week, which still counts as one step.
        var days = new[] { new DateTime(2026, 5, 1, 23, 0, 0), new DateTime(2026, 5, 2, 0, 30, 0), new DateTime(2026, 5, 9, 12, 0, 0) };
        int drifts = 0;
        for (int start = 0; start <= days.Length; start++)
        {
            bool sameDay = start == 1;
            if (!sameDay) drifts++;
            // The drift at start is written by itself, without any other change.
            Assert.True(f.G.Host.StepUntil(() => File.Exists(f.G.SavePath)
                && f.G.ReadSave()["LeaderBoard"]["LastFloatTime"].OptLong(-1) == f.Board.LastFloatTime, 10));
            var saved = f.G.ReadSave()["LeaderBoard"];
            // The stamp is that of the last drift, not of the last start: at 23:00 it still reads
            // 9:00, 14 hours or 50,400 seconds back.
            Assert.Equal(f.Client.System.NowTimeStamp, saved["LastFloatTime"].AsLong() + (sameDay ? 14 * 3600 : 0));
            float[] newAtk = Floats(saved["ATKRatios"].AsArray());
            int[] newScore = Ints(saved["ScoreRatios"].AsArray());
            // The file keeps seven significant digits of each ratio.
            Assert.All(Floats(f.Board.ATKRatios!).Zip(newAtk), p => Assert.Equal(p.First, p.Second, 1e-7f));
            for (int i = 0; i < rows.Count; i++)
            {
                if (sameDay)
                {
                    Assert.Equal((atk[i], score[i]), (newAtk[i], newScore[i]));
                    continue;
                }
                // Each day's step from where the row stood, single precision as stored.
                Assert.InRange(newAtk[i] - atk[i], -0.02f - 1e-6f, 0.06f + 1e-6f);
                Assert.InRange(newScore[i] - score[i], -20, 29);
                var info = f.Board.playerInfoList[i];
                // Worked from the ratios in memory, not the rounded ones in the file, as the cut
                // to a whole number could turn on the last digit. A ratio of 0.25 on an attack of
                // 1000 gives 1250.
                Assert.Equal((long)((f.Board.ATKRatios![i].AsFloat() + 1f) * (float)rows[i].ATK), info.ATK);
                Assert.Equal(rows[i].Score + newScore[i], info.Score);
            }
            atk = newAtk;
            score = newScore;
            if (start < days.Length) f.Relaunch(days[start]);
        }
        Assert.Equal(3, drifts);
        // Three steps of −0.02 to 0.06 add up to −0.06 to 0.18; the margin covers single precision
        // rounding.
        Assert.All(atk, a => Assert.InRange(a, -0.06f - 1e-5f, 0.18f + 1e-5f));
    }

    [Fact]
    public void Drift_arrays_shorter_than_the_table_give_the_new_rows_no_drift_and_a_save_without_them_starts_from_none()
    {
        using var f = new Fixture(new DateTime(2026, 5, 1, 9, 0, 0));
        f.Board.ATKRatios = new JArray { 0.5f, "x" };
        f.Board.ScoreRatios = new JArray { 7, 3 };
        // Stamped as drifted today, so the relaunch an hour later adds no step and the values
        // below come from these arrays alone.
        f.Board.LastFloatTime = f.Client.System.NowTimeStamp;
        f.Client.Save(null);
        f.Relaunch(new DateTime(2026, 5, 1, 10, 0, 0));
        var rows = f.Board.playerDataList;
        var list = f.Board.playerInfoList;
        Assert.Equal(((long)(1.5f * rows[0].ATK), rows[0].Score + 7), (list[0].ATK, list[0].Score));
        Assert.Equal((rows[1].ATK, rows[1].Score + 3), (list[1].ATK, list[1].Score)); // not a number: no attack drift
        // The table has 20 rows and the arrays two entries, so rows 2 to 19 must show the table's
        // own numbers.
        Assert.All(Enumerable.Range(2, rows.Count - 2), i => Assert.Equal((rows[i].ATK, rows[i].Score), (list[i].ATK, list[i].Score)));
    }

    [Theory]
    // Below the list: 21 level with the weakest rival, ten places further per point behind.
    [InlineData("Me", 200, 1021)]
    [InlineData("Me", 300, 21)]
    [InlineData("Me", 250, 521)]
    // In the list: its place among the three kept.
    [InlineData("Me", 350, 3)]
    [InlineData("Me", 450, 2)]
    [InlineData("Me", 900, 1)]
    // A namesake of a rival gets the place of the later of the two.
    [InlineData("C", 450, 3)]
    [InlineData("A", 450, 2)]
    public void The_player_is_placed_among_the_rivals_or_below_the_list(string nickname, int score, int place)
    {
        using var f = new Fixture(new DateTime(2026, 5, 1, 9, 0, 0));
        // Out of score order on purpose: the weakest, B at 300, stands in the middle, so sorting
        // and the lowest score can't lean on table order. For "Me" at 350 the order is A 500, C
        // 400, Me 350, and B drops out.
        f.Cast(("A", 500), ("B", 300), ("C", 400));
        var (list, myPlace) = f.Rank(nickname, score);
        Assert.Equal(place, myPlace);
        Assert.Equal(3, list.Count); // as many as the cast: the lowest goes
        Assert.Equal(new[] { 1, 2, 3 }, list.Select(e => e.Ranking));
        Assert.True(list.Zip(list.Skip(1)).All(p => p.First.Score >= p.Second.Score));
    }

    [Fact]
    public void Without_rivals_the_list_is_empty_and_the_place_is_0_or_21_at_score_0()
    {
        using var f = new Fixture(new DateTime(2026, 5, 1, 9, 0, 0));
        f.Cast();
        // With nobody listed the lowest score counts as 0. A score of 200 is above that, but the
        // list keeps no rows, so the place is 0; a score of 0 is level with it and gets 21, as
        // when level with the weakest rival.
        Assert.Equal(0, f.Board.GetMinPlayerScore());
        var (list, place) = f.Rank("Me", 200);
        Assert.Empty(list);
        Assert.Equal(0, place);
        Assert.Equal(21, f.Rank("Me", 0).Place);
    }

    [Fact]
    public void An_opponent_is_the_rival_nearest_in_score_the_earlier_on_a_tie_else_an_invented_one()
    {
        using var f = new Fixture(new DateTime(2026, 5, 1, 9, 0, 0));
        f.Cast(("A", 500), ("B", 300), ("C", 400), ("D", 420));
        f.Client.Battle!.CurrentScore = 350;
        var m = f.Board.MatchPlayer();
        Assert.Equal(("B", 300L), (m.Nickname, m.Score)); // B and C both 50 away
        f.Client.Battle.CurrentScore = 395;
        // C at 400 is 5 away and D at 420 is 25 away. The nearest may be stronger than the player,
        // as long as somebody in the cast is weaker.
        Assert.Equal("C", f.Board.MatchPlayer().Nickname);

        // Everyone at least as strong, or nobody at all (which used to fail): an invented opponent.
        foreach (var cast in new[] { new[] { ("A", 500), ("B", 300) }, Array.Empty<(string, int)>() })
        {
            f.Cast(cast);
            f.Client.Battle.CurrentScore = 200;
            for (int i = 0; i < 200; i++)
            {
                var made = f.Board.MatchPlayer();
                // Around the player's 200 this is 20 below to 199 above, both ends included.
                Assert.InRange(made.Score, 180, 399);
                Assert.Matches("^[A-Zb-z]{8}$", made.Nickname);
                Assert.Equal(5, made.Cannon.Count);
            }
        }
    }

    [Fact]
    public void The_opponent_fields_the_players_wall_each_moved_at_most_two_levels_shuffled_and_its_attack_follows()
    {
        using var f = new Fixture(new DateTime(2026, 5, 1, 9, 0, 0));
        // Levels at both ends of the scale: a move of up to two is cut off at 0 and at 50, so 50
        // gives 48 to 50 and 1 gives 0 to 3.
        f.Client.Cannon.SetBoard(null, new[] { 10, 0, 0, 50, 1 });
        var ranges = new[] { (8, 12), (0, 2), (0, 2), (48, 50), (0, 3) };
        var firstSeen = new HashSet<int>();
        for (int n = 0; n < 300; n++)
        {
            var levels = f.Board.GetCannonByATK(0);
            firstSeen.Add(levels[0]);
            // Some matching of the five values to the five ranges exists.
            var sorted = levels.Order().ToArray();
            // Sorted this way both bounds rise together, so if any matching exists, pairing the
            // sorted levels with the sorted ranges finds one. Levels 49, 2, 9, 0, 3 become 0, 2,
            // 3, 9, 49 and fit 0–2, 0–2, 0–3, 8–12, 48–50.
            var bounds = ranges.OrderBy(r => r.Item1).ThenBy(r => r.Item2).ToArray();
            for (int i = 0; i < 5; i++) Assert.InRange(sorted[i], bounds[i].Item1, bounds[i].Item2);
            var info = new MatchPlayerInfo("x", 200, levels);
            // Level 0 is an empty position and adds no attack, so it is left out before the table
            // is read.
            decimal atk = levels.Where(l => l > 0).Sum(l => (decimal)f.Client.Cannon.GetCannonData(l)!.ATK);
            Assert.Equal(atk, info.ATK);
        }
        Assert.Contains(firstSeen, v => v >= 48); // shuffled: the top cannon is not always fourth
    }
}
