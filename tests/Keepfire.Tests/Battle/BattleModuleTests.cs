/*
 * Drives the battle module through scoring, places, rank rewards, challenges and saving, on a real
 * client with the shipped tables. Most tests write the module's state directly, call RefreshScore
 * or GetBattleReward, and check what changed. RefreshScore is the hub: it changes the score,
 * reports the change, drops the opponent and any challenge, moves the place and updates the climb
 * that a reward is later paid from. Because it drops the opponent, one has to be set again before
 * each scored battle, which is what Against is for.
 */
using Keepfire.Battle;
using Keepfire.Core;

namespace Keepfire.Tests.Battle;

/// <summary>The rating rule, the place and the ranking rewards through the real hub and the shipped tables.</summary>
public sealed class BattleModuleTests
{
    static readonly int[] Wall = { 0, 0, 0, 0, 0 };

    /// <summary>
    /// Sets the two inputs of the rating rule, the own score and the rival's. The wall is the same
    /// for each rival made here, as the cannons play no part in the expected scores.
    /// </summary>
    static void Against(BattleModule battle, int self, long other)
    {
        battle.CurrentScore = self;
        battle.CurMatchPlayer = new MatchPlayerInfo("Rival", other, Wall);
    }

    /// <summary>
    /// The expected numbers match the Elo rule with a 400-point scale, cut toward zero. For 200
    /// against 400 the expectation is 1 / (1 + 10^0.5), about 0.24, so with factor 40 a win gives
    /// 30.4, cut to 30, and a loss -9.6, cut to -9. The factor follows the own score, which is why
    /// 201 against 200 wins only 15.
    /// </summary>
    [Theory]
    [InlineData(200, 200, 20, -20)]
    [InlineData(200, 400, 30, -9)]
    [InlineData(400, 200, 7, -24)]
    [InlineData(201, 200, 15, -16)]
    [InlineData(5, 200, 30, -9)]
    [InlineData(10, 200, 29, -10)]
    [InlineData(200, 1000, 39, 0)]
    [InlineData(1000, 200, 0, -31)]
    [InlineData(1000, 1000, 16, -16)]
    [InlineData(2500, 2500, 14, -14)]
    public void The_rating_rule_scores_a_win_and_a_loss_and_the_score_stops_at_0_while_the_callback_gets_the_change(int self, int other, int win, int loss)
    {
        using var g = new GameHost();
        var battle = g.StartClient().Battle!;
        foreach (var (won, change) in new[] { (true, win), (false, loss) })
        {
            // Set up afresh for each outcome, since scoring the win has already changed the score
            // and cleared the rival.
            Against(battle, self, other);
            Assert.Equal(change, won ? battle.GetScoreWhenSelfWin(true) : battle.GetScoreWhenOtherWin(true));
            // A start value that no change can equal. With 0, the loss of 0 in the 200 against
            // 1000 case would pass even if the callback never ran.
            int got = int.MinValue;
            battle.RefreshScore(won, d => got = d);
            Assert.Equal(change, got);
            // The callback gets the full change while the stored score stops at 0: 5 with a loss
            // of 9 reports -9 and stores 0.
            Assert.Equal(Math.Max(0, self + change), battle.CurrentScore);
            Assert.Null(battle.CurMatchPlayer);
        }
    }

    [Fact]
    public void The_battle_field_takes_the_current_opponents_cannons_and_scores_through_the_module()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        var battle = client.Battle!;
        battle.CurrentScore = 200;
        battle.CurMatchPlayer = new MatchPlayerInfo("Rival", 200, new[] { 3, 0, 2 });
        // The field gets its setup by calling a function from the seam. It is called again after
        // scoring below, because a setup describes the opponent at the moment of the call.
        var setup = client.Seams.BattleSetup.Reach()!();
        Assert.Equal(new[] { 3, 0, 2 }, setup.OpponentCannons);
        int got = 0;
        setup.RefreshScore!(true, d => got = d);
        Assert.Equal(20, got);
        Assert.Equal(220, battle.CurrentScore);
        // No opponent (a fresh save, or after scoring): no cannons, nothing fails.
        Assert.Empty(client.Seams.BattleSetup.Reach()!().OpponentCannons);
    }

    [Fact]
    public void The_factor_bands_include_200_in_the_first_and_start_each_later_band_at_its_bound()
    {
        using var g = new GameHost();
        var battle = g.StartClient().Battle!;
        // Each bound is tried together with the score just below it, so a comparison that is off
        // by one shows up: 1399 still gives 32, 1400 gives 31.
        var cases = new (long Score, int K)[] { (0, 40), (200, 40), (201, 32), (1399, 32), (1400, 31), (1799, 31), (1800, 30), (2099, 30), (2100, 29), (2399, 29), (2400, 28), (99999, 28) };
        Assert.Equal(cases.Select(c => c.K), cases.Select(c => battle.GetKValue(c.Score)));
    }

    /// <summary>
    /// In the second case the count becomes 5001 - 4881 = 120, not 30 plus the 20 places just
    /// climbed. In the last, the battle ends above 20000, so the whole distance from the reference
    /// counts, 30001 - 19991 = 10010, including the part below 20000.
    /// </summary>
    [Theory]
    // A climb sets the count to the distance from the reference, replacing what was there.
    [InlineData(5001, 5001, 0, 4881, 120)]
    [InlineData(4901, 5001, 30, 4881, 120)]
    // A place worse than the reference keeps it.
    [InlineData(4901, 4901, 100, 4951, 100)]
    // Below 20000 a climb never counts.
    [InlineData(25001, 30001, 0, 20001, 0)]
    [InlineData(25001, 30001, 0, 19991, 10010)]
    public void A_scored_battle_moves_the_place_and_counts_the_climb_since_the_last_reward(int before, int reference, int changing, int after, int expected)
    {
        using var g = new GameHost();
        var client = g.StartClient();
        var battle = client.Battle!;
        var board = client.LeaderBoard!;
        battle.CurrentRanking = before;
        battle.OnceRewardRanking = reference;
        battle.ChangingRanking = changing;
        // One rival far above: below the list the place is 21 + 10 per point behind it.
        const int top = 100000;
        board.playerInfoList.Clear();
        board.playerInfoList.Add(new LeaderPlayerInfo("Top", 1, top));
        // Inverts the place formula: for place 4881 the score is 100000 - 486 = 99514, and 21 + 10
        // × 486 gives 4881 again. The division is exact only for places ending in 1, so new cases
        // have to keep to those.
        int score = top - (after - 21) / 10;
        // Equal expectations at this score's factor 28: the loss takes exactly 14.
        Against(battle, score + 14, score + 14);
        battle.RefreshScore(false, null);
        Assert.Equal(score, battle.CurrentScore);
        Assert.Equal(after, battle.CurrentRanking);
        Assert.Equal(expected, battle.ChangingRanking);
        Assert.Equal(reference, battle.OnceRewardRanking);
        Assert.Same(battle.GetBattleData(after), battle.CurBattleData);
    }

    [Fact]
    public void Places_find_their_band_and_places_below_20000_that_of_20000()
    {
        using var g = new GameHost();
        var battle = g.StartClient().Battle!;
        var last = battle.GetBattleData(20000);
        Assert.NotNull(last);
        Assert.Same(last, battle.GetBattleData(25000));
        Assert.Same(battle.battleList[0], battle.GetBattleData(1));
        // A band runs from MaxRanking + 1 to MinRanking. The first starts at MaxRanking 0, so
        // place 0 belongs to none, and 50 and 51 fall into different bands.
        Assert.Null(battle.GetBattleData(0));
        var fifty = battle.GetBattleData(50)!;
        Assert.NotSame(fifty, battle.GetBattleData(51)); // the upper bound is exclusive
    }

    [Fact]
    public void A_claim_pays_the_bands_diamonds_subtracts_its_span_and_counts_again_from_the_place_rounded_to_50()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        var battle = client.Battle!;
        Assert.False(battle.IsCanGetReward()); // after a start no band is known until a battle is scored

        // A made-up band keeps the numbers here independent of the shipped table.
        var band = new BattleData { ID = 99, MinRanking = 20000, MaxRanking = 0, RankingSpan = 100, RewardDiamond = 7 };
        // The reference is the place rounded up to a multiple of 50: 4901 gives 4950, 4900 stays,
        // and 1 gives 50.
        foreach (var (place, reference) in new[] { (4901, 4950), (4900, 4900), (1, 50) })
        {
            battle.CurBattleData = band;
            battle.CurrentRanking = place;
            battle.ChangingRanking = 150;
            int diamonds = client.Player.Diamond;
            Assert.True(battle.IsCanGetReward());
            battle.GetBattleReward();
            // The count of 150 less the span of 100 leaves 50, which is below the span, so no
            // further claim is offered.
            Assert.Equal((50, reference, diamonds + 7), (battle.ChangingRanking, battle.OnceRewardRanking, client.Player.Diamond));
            Assert.False(battle.IsCanGetReward());
            // The double claim of the video pays twice and leaves the count negative.
            battle.GetBattleReward();
            Assert.Equal((-50, diamonds + 14), (battle.ChangingRanking, client.Player.Diamond));
        }
    }

    [Fact]
    public void A_battle_is_on_disk_at_the_end_of_the_frame_it_was_scored_in()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        // Changes made by the start itself are written out first, so the unsaved mark seen below
        // comes from the battle.
        g.Host.StepFrames(3);
        client.Flush();
        var battle = client.Battle!;
        Against(battle, 200, 200);
        battle.RefreshScore(false, null);
        Assert.True(client.HasUnsavedChanges);
        g.Host.Step();
        var saved = g.ReadSave()["ModBattle"];
        Assert.Equal(180, saved["CurrentScore"].AsInt());
        Assert.Equal(battle.CurrentRanking, saved["CurrentRanking"].AsInt());
        // The comparison is exact and ordered, so adding, renaming or reordering a saved field has
        // to be matched here.
        Assert.Equal(new[] { "CurrentRanking", "CurrentScore", "ChangingRanking", "OnceRewardRanking" }, saved.AsObject().Keys);

        // And the next start reads it back.
        client.Destroy();
        g.Host.Step();
        // A fresh save would start at 200, so 180 shows that the value was read back.
        Assert.Equal(180, g.StartClient().Battle!.CurrentScore);
    }

    [Fact]
    public void A_first_start_scores_200_with_the_reference_at_the_computed_place_so_no_reward_waits()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        var battle = client.Battle!;
        int place = 0;
        client.LeaderBoard!.GetLeaderBoard((_, p) => place = p);
        // With the reference equal to the place, the climb is 0 and there is nothing to claim.
        Assert.Equal((200, place, place, 0), (battle.CurrentScore, battle.CurrentRanking, battle.OnceRewardRanking, battle.ChangingRanking));
        Assert.True(place > 20, "a new player starts below the list, not at " + place);
        Assert.Null(battle.CurBattleData);
    }

    [Fact]
    public void A_challenge_lights_the_mark_until_declined_or_a_battle_is_scored()
    {
        using var g = new GameHost();
        var battle = g.StartClient().Battle!;
        battle.DoAIChallenge();
        Assert.True(battle.ChallengeMark.IsNotify);
        Assert.NotNull(battle.ChallengePlayer);
        battle.DefuseAIChallenge();
        Assert.False(battle.ChallengeMark.IsNotify);
        battle.DoAIChallenge();
        // The scored battle is against an ordinary rival, not the challenger, and it still ends
        // the challenge.
        Against(battle, 200, 200);
        battle.RefreshScore(true, null);
        Assert.Null(battle.ChallengePlayer);
        Assert.False(battle.ChallengeMark.IsNotify);
    }
}
