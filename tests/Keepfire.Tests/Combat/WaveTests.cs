/*
 * Runs the enemy spawner and the bank together on a combat fixture, stepping simulated seconds to
 * check when batches come, where they stand and what a breach of the end line does. Enemies placed
 * by hand or spawned by SpawnBatch walk towards lower Z; when one reaches the end line the field
 * is cleared and the worth of its enemies goes to the bank up to the cap of its current data row.
 * That row follows the player's rank, and so does the enemy level. Random counts and life are
 * checked as ranges, the rest exactly.
 */
using System.Numerics;
using Keepfire.Combat;
using Keepfire.Economy;
using Keepfire.Board;
using Keepfire.Engine.World;

namespace Keepfire.Tests.Combat;

public sealed class WaveTests
{
    /// <summary>
    /// Parameters are the wanted minimum, the wanted maximum and the lanes left. (5, 5, 5) must
    /// fill every lane, (20, 20, 8) is cut to 8, and (4, 8, 8) may give any count from 4 to 8.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(20, 20, 8)] // more than the lanes: clamped, and the draw of distinct lanes ends
    [InlineData(4, 8, 8)]
    public void A_batch_spreads_over_distinct_lanes_and_never_exceeds_them(int min, int max, int points)
    {
        // Spawn points are removed from the end of the list until the wanted number of lanes is
        // left.
        using var f = new CombatFixture();
        while (f.Spawner.SpawnPos.Count > points) f.Spawner.SpawnPos.RemoveAt(f.Spawner.SpawnPos.Count - 1);
        f.Spawner.MinSpawnNum = min;
        f.Spawner.MaxSpawnNum = max;
        // The count and the lanes are drawn at random, so one batch proves little; clearing the
        // list first keeps the checks to a single batch.
        for (int batch = 0; batch < 10; batch++)
        {
            f.Spawner.enemyList.Clear();
            f.Spawner.SpawnBatch();
            Assert.InRange(f.Spawner.SpawnNum, Math.Min(min, points), Math.Min(max, points));
            Assert.Equal(f.Spawner.SpawnNum, f.Spawner.enemyList.Count);
            var lanes = new HashSet<float>();
            // A lane is known by its X. HashSet.Add returns false for an X already present, which
            // is how a doubled lane fails.
            foreach (var e in f.Spawner.enemyList) Assert.True(lanes.Add(e.Node.Position.X), "two enemies in one lane");
            if (min == max && max == points) Assert.Equal(points, lanes.Count);
        }
    }

    [Fact]
    public void Batches_come_every_second_at_the_level_of_the_players_rank_and_walk_towards_the_wall()
    {
        using var f = new CombatFixture();
        var rank = f.Client.Player.Ranks[3];
        f.Client.Player.CurrentRank = rank;
        // Rank entry 3 is expected to give enemy row 3. The spawner must hand out this very row
        // object, hence Assert.Same below.
        var row = f.Client.Enemy.GetEnemyData(3)!;
        f.Spawner.SpawnTime = 1;
        // Puts the spawn clock at zero, so 0.9 seconds is still short of the one-second interval
        // and the field must be empty.
        f.Spawner.tempTime = 0;
        f.G.Host.StepSeconds(0.9f);
        Assert.Empty(f.Spawner.enemyList);
        f.G.Host.StepSeconds(2.15f);
        Assert.InRange(f.Spawner.enemyList.Count, 8, 16); // two batches of 4–8
        foreach (var e in f.Spawner.enemyList)
        {
            Assert.Same(row, e.data);
            Assert.InRange(e.Life, row.MinLife, row.MaxLife);
            Assert.True(e.Node.Position.Z <= FieldLayout.SpawnLineZ);
        }
        // Oldest first: the first batch has walked a second (12 units) further.
        Assert.InRange(f.Spawner.enemyList[0].Node.Position.Z, FieldLayout.SpawnLineZ - 26, FieldLayout.SpawnLineZ - 11);
        // Walking lowers Z and the list keeps spawn order, so the first entry must lie below the
        // last. At 12 units a second, the 11 to 26 units allowed above are roughly 0.9 to 2.2
        // seconds of walking.
        Assert.True(f.Spawner.enemyList[0].Node.Position.Z < f.Spawner.enemyList[^1].Node.Position.Z);
    }

    [Fact]
    public void No_batch_comes_while_the_tutorial_holds_the_fight_back()
    {
        using var f = new CombatFixture();
        f.Spawner.SpawnTime = 1;
        bool allowed = false;
        // The gate holds the lambda, which reads the captured variable; setting allowed to true
        // later opens the gate without filling it again.
        f.Client.Seams.FightGate.Fill(() => allowed);
        // Three whole intervals pass behind the closed gate. None may be saved up, or a batch
        // would come as soon as fighting is allowed.
        f.G.Host.StepSeconds(3);
        Assert.Empty(f.Spawner.enemyList);
        allowed = true;
        // The clock starts when fighting is allowed: the first batch a whole interval later.
        f.G.Host.StepSeconds(0.9f);
        Assert.Empty(f.Spawner.enemyList);
        f.G.Host.StepSeconds(0.2f);
        Assert.NotEmpty(f.Spawner.enemyList);
    }

    [Fact]
    public void A_breach_clears_the_field_once_pays_the_bank_and_saves()
    {
        using var f = new CombatFixture();
        var bank = f.Client.Bank;
        Assert.Equal(1, bank.Data.ID);
        // Two enemies reach the end line in the same step; thirty others still walk.
        var first = f.Place(CombatFixture.Lane(1, FieldLayout.EndLineZ + CombatTemplates.EnemyRadius + 1.01f), 100, moveSpeed: -12);
        // Both start 1.01 units short of touching the end line with their radius. At 12 units a
        // second they get there after about 0.084 seconds, well inside the 0.2 seconds stepped
        // below.
        var second = f.Place(CombatFixture.Lane(5, FieldLayout.EndLineZ + CombatTemplates.EnemyRadius + 1.01f), 40, moveSpeed: -12);
        // The expected sum is built with the game's own ComputeCoin, one term per coin enemy, and
        // the walkers add theirs in the loop.
        long expected = Enemy.ComputeCoin(100) + Enemy.ComputeCoin(40);
        for (int i = 0; i < 28; i++)
        {
            var e = f.Place(CombatFixture.Lane(i % 8, 20 + 4 * i), 30 + i);
            expected += Enemy.ComputeCoin(30 + i);
        }
        f.Place(CombatFixture.Lane(2, 130), 5000, RewardType.Diamond); // a diamond enemy feeds nothing
        int diamonds = f.Client.Player.Diamond;
        double coins = f.Client.Player.Coin;
        f.G.Host.StepSeconds(0.2f);

        Assert.Empty(f.Spawner.enemyList);
        Assert.Equal(0, f.Live(SpawnEnemy.EnemyPool));
        Assert.Equal(0, f.Live(SpawnEnemy.DiamondEnemyPool));
        // 2 at the line, 28 walkers and 1 diamond enemy make 31 effects, so enemies cleared by the
        // breach get a death effect as well.
        Assert.Equal(31, f.Live(SpawnEnemy.DeadEffectPool));
        // The sum is cut at the cap of the bank's row, so the test holds whichever of the two is
        // smaller.
        Assert.Equal(Math.Min(expected, bank.Data.MaxCoin), bank.BankCoinNum);
        // Two enemies touched the line but the trigger counts once. The cleared enemies are not
        // counted as kills and pay neither coins nor diamonds to the player.
        Assert.Equal(1, f.Client.Player.UnSpawnTriggerTimes);
        Assert.Equal(0, f.Client.Player.DestroyEnemyNum);
        Assert.Equal(coins, f.Client.Player.Coin);
        Assert.Equal(diamonds, f.Client.Player.Diamond);
        // No save was asked for by the test, so finding the amount on disk shows that the breach
        // requested it.
        Assert.Equal(bank.BankCoinNum, f.G.ReadSave()["ModBank"]["BankCoinNum"].AsDouble());
        Assert.True(first.IsDead && second.IsDead);
        Assert.Contains(((Keepfire.Engine.Audio.SilentAudio)f.G.Engine.Audio).Played, e => e.Clip.EndsWith("BankCoin", StringComparison.Ordinal));

        // Coins thrown meanwhile fly to the bank; two seconds later to the purse again.
        Assert.True(f.Spawner.isClear);
        var coin = ThrowCoin(f);
        Assert.Equal(CoinPos.Ins!.posBank, coin.Target);
        f.G.Host.StepSeconds(2);
        Assert.False(f.Spawner.isClear);
        Assert.Equal(CoinPos.Ins.posCoin, ThrowCoin(f).Target);
        // Guards the two target checks above, which would mean nothing if both places were the
        // same point.
        Assert.NotEqual(CoinPos.Ins.posCoin, CoinPos.Ins.posBank);
    }

    /// <summary>
    /// Takes a coin from the pool and launches it as a kill would. The target is read after Launch,
    /// so a call tells where a coin thrown at that moment flies.
    /// </summary>
    static CoinEffect ThrowCoin(CombatFixture f)
    {
        var node = f.Pool.Spawn(DeadEffect.CoinEffectPool, null, null)!;
        var coin = node.GetComponent<CoinEffect>()!;
        coin.Launch();
        return coin;
    }

    [Fact]
    public void The_bank_stops_at_its_cap_lights_when_full_and_a_lower_rank_cuts_it()
    {
        // Starts from a save at rank 3 with 1e30 in the bank, far above the cap of that row, to
        // see the amount cut on loading.
        using var f = new CombatFixture("{\"ModPlayer\":{\"CurrentRank\":3,\"OnceMaxRank\":3},\"ModBank\":{\"BankCoinNum\":1e30}}");
        var bank = f.Client.Bank;
        Assert.Equal(3, bank.Data.ID);
        Assert.Equal(bank.Data.MaxCoin, bank.BankCoinNum); // a saved amount above the cap is cut
        Assert.False(bank.NotifyMark.IsNotify); // lit by additions only
        // From 10 below the cap, adding 30 would overshoot by 20; the surplus is lost and this
        // addition lights the mark.
        bank.BankCoinNum = bank.Data.MaxCoin - 10;
        bank.AddBankCoin(30);
        Assert.Equal(bank.Data.MaxCoin, bank.BankCoinNum);
        Assert.True(bank.NotifyMark.IsNotify && bank.IsBankFull);

        f.Client.Player.DestroyEnemyNum = 0;
        // Passing false lowers the rank from 3 to 2. The bank row moves with it, and the full
        // amount of row 3 is cut to the smaller cap of row 2.
        f.Client.Player.UpgradeRank(false);
        Assert.Equal(2, bank.Data.ID);
        Assert.Equal(bank.GetBankData(2)!.MaxCoin, bank.BankCoinNum);
        f.Client.Player.UpgradeRank(true);
        Assert.Equal(bank.GetBankData(2)!.MaxCoin, bank.BankCoinNum); // going up never adds

        double coins = f.Client.Player.Coin;
        // Sets the purse to 3 diamonds and keeps that number for the check at the end.
        int diamonds = f.Client.Player.Diamond = 3;
        bank.GetBankCoin(true, null); // too few diamonds
        Assert.Equal("tip " + BankModule.NoDiamondTip + " ", f.Outlets.Calls[^1]);
        bank.GetBankCoin(false, null);
        // Exactly one full bank reaches the purse. The refused call before it therefore paid
        // nothing, and the call with false takes no diamonds.
        Assert.Equal(coins + bank.GetBankData(2)!.MaxCoin, f.Client.Player.Coin);
        Assert.Equal(0, bank.BankCoinNum);
        Assert.Equal(diamonds, f.Client.Player.Diamond);
        // The collected bank is written at the end of the frame, so the zero can be read only
        // after a step.
        f.G.Host.Step();
        Assert.Equal(0, f.G.ReadSave()["ModBank"]["BankCoinNum"].AsDouble());
    }
}
