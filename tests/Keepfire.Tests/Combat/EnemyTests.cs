using System.Numerics;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Board;
using Keepfire.Engine.World;
using Keepfire.Framework.Json;
using Keepfire.UI.Sound;

namespace Keepfire.Tests.Combat;

public sealed class EnemyTests
{
    /// <summary>
    /// From 7 up the expected values agree with life / 3 in whole numbers, times 10: 1000 gives
    /// 333, then 3330. The cut is towards zero, so −7 gives −2, then −20. Lives 1 to 6 have values
    /// of their own.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    [InlineData(4, 8)]
    [InlineData(5, 9)]
    [InlineData(6, 10)]
    [InlineData(7, 20)]
    [InlineData(1000, 3330)]
    [InlineData(0, 0)]
    [InlineData(-7, -20)]
    [InlineData(30_000_000_000L, 100_000_000_000L)]
    public void The_coin_value_of_a_life(long life, long coin) => Assert.Equal(coin, Enemy.ComputeCoin(life));

    [Fact]
    public void Life_bounds_are_read_as_64_bit_and_an_enemy_past_the_32_bit_range_keeps_its_life()
    {
        // The third and fourth columns hold the life bounds; both exceed the 32-bit maximum of
        // 2,147,483,647, so a read through int could not return them.
        var row = new EnemyData(JArray.Parse("[40,40,3000000000,5000000000,0,0,1,0,0]")!);
        Assert.Equal(3_000_000_000L, row.MinLife);
        Assert.Equal(5_000_000_000L, row.MaxLife);

        using var f = new CombatFixture();
        var enemy = f.Place(new Vector3(0, 5, 100), 1);
        enemy.InitData(row);
        // A draw may fall up to 1024 under the minimum; single-precision values are 256 apart at
        // this size. The upper bound gives no such room.
        Assert.InRange(enemy.Life, 3_000_000_000L - 1024, 5_000_000_000L);
        Assert.Equal(Enemy.ComputeCoin(enemy.Life), enemy.GetCoin);
        Assert.EndsWith("B", enemy.txtLife!.Text);
        // Equal bounds give exactly that life.
        enemy.InitData(CombatFixture.Row(777));
        Assert.Equal(777, enemy.Life);
        Assert.Equal("777", enemy.txtLife.Text);
    }

    [Fact]
    public void Diamond_weights_choose_the_reward()
    {
        var random = new RandomService(7);
        // With all the weight in the third column the draw must be 3, and with no weight at all it
        // must be 0 instead of failing.
        var three = CombatFixture.Row(1, 0, 0, 1, 0, 0);
        var none = CombatFixture.Row(1, 0, 0, 0, 0, 0);
        var even = CombatFixture.Row(1, 1, 1, 1, 1, 1);
        var counts = new int[6];
        for (int i = 0; i < 5000; i++)
        {
            Assert.Equal(3, three.GetRandomDiamond(random));
            Assert.Equal(0, none.GetRandomDiamond(random));
            counts[even.GetRandomDiamond(random)]++;
        }
        Assert.Equal(0, counts[0]);
        // Equal weights share 5000 draws as about 1000 for each count, with 150 allowed either
        // way.
        for (int d = 1; d <= 5; d++) Assert.InRange(counts[d], 850, 1150);
    }

    [Theory]
    [InlineData(4, 0f, 8)]
    [InlineData(4, 60f, 40)]
    [InlineData(1, 60f, 0)]
    [InlineData(7, 60f, 100)]
    // The coin value 33 554 450 is not a float: single precision makes it 33 554 448 before the factor.
    [InlineData(10_066_335, 60f, 167_772_240)]
    public void A_kill_pays_five_coin_times_the_coin_value_truncated(long life, float fiveCoinTime, double paid)
    {
        using var f = new CombatFixture();
        f.Client.Game.FiveCoinTime = fiveCoinTime;
        // The factor is refreshed in a step, not when the time is set; without this step the
        // 60-second cases would still pay the single value.
        f.G.Host.Step();
        double before = f.Client.Player.Coin;
        var enemy = f.Place(new Vector3(0, 5, 100), life);
        enemy.TakeDamage(life);
        Assert.Equal(paid, f.Client.Player.Coin - before);
        // Ties the expected figure to the live factor: life 4 is worth 8 coins, and 8 × 5 = 40. In
        // the largest case 33,554,448 × 5 gives 167,772,240, where exact arithmetic would give
        // 167,772,250.
        Assert.Equal((double)(long)MathF.Truncate(f.Client.Game.FiveCoin * (float)enemy.GetCoin), paid);
        Assert.Equal(1, f.Client.Player.DestroyEnemyNum);
        Assert.Empty(f.Spawner.enemyList);
        Assert.False(enemy.Node.ActiveSelf);
    }

    [Fact]
    public void A_dead_enemy_takes_no_more_damage_and_pays_once()
    {
        using var f = new CombatFixture();
        double before = f.Client.Player.Coin;
        var enemy = f.Place(new Vector3(0, 5, 100), 10);
        enemy.TakeDamage(25);
        enemy.TakeDamage(25);
        enemy.TakeDamage(1);
        Assert.Equal(30, f.Client.Player.Coin - before);
        Assert.Equal(1, f.Client.Player.DestroyEnemyNum);
        // The first hit takes 10 down to −15, and the later ones change nothing: life is not
        // clamped at zero, and the count, the payment and the death effect all stay at one.
        Assert.Equal(-15, enemy.Life);
        Assert.Equal(1, f.Live(SpawnEnemy.DeadEffectPool));
    }

    [Fact]
    public void A_kill_plays_its_sound_and_vibrates_only_while_vibration_is_on()
    {
        using var f = new CombatFixture();
        var audio = (Keepfire.Engine.Audio.SilentAudio)f.G.Engine.Audio;
        f.Place(new Vector3(0, 5, 100), 5).TakeDamage(5);
        Assert.Contains(audio.Played, e => e.Clip.EndsWith("kill", StringComparison.Ordinal));
        var call = Assert.Single(f.G.Platform.CallsOf("vibrator"));
        Assert.Equal(new object?[] { 5, 1 }, call.Args);

        AudioManager.Ins!.IsVibrationOn = false;
        f.Place(new Vector3(0, 5, 100), 5).TakeDamage(5);
        // Still the single call from the first kill, although the second kill is counted below.
        Assert.Single(f.G.Platform.CallsOf("vibrator"));
        Assert.Equal(2, f.Client.Player.DestroyEnemyNum);
    }

    [Fact]
    public void A_diamond_enemy_pays_one_to_five_diamonds_saves_at_once_and_shows_the_tip()
    {
        using var f = new CombatFixture();
        double coins = f.Client.Player.Coin;
        var seen = new HashSet<int>();
        int total = 0;
        for (int i = 0; i < 40; i++)
        {
            var enemy = f.Place(new Vector3(0, 5, 100), 30, RewardType.Diamond);
            int before = f.Client.Player.Diamond;
            enemy.TakeDamage(100);
            int won = f.Client.Player.Diamond - before;
            Assert.InRange(won, 1, 5);
            seen.Add(won);
            total += won;
            // No Save call and no frame comes between the kill and this read, so the diamonds
            // reach the file through the kill's own save.
            f.Client.Flush();
            Assert.Equal(f.Client.Player.Diamond, f.G.ReadSave()["ModPlayer"]["Diamond"].AsInt());
            Assert.Equal("tip " + Keepfire.Economy.PlayerModule.DiamondKillTip + " " + won, f.Outlets.Calls[^1]);
        }
        Assert.True(seen.Count >= 3, "the draws should vary");
        // A diamond enemy pays no coins, yet it counts towards the destroyed enemies like any
        // other.
        Assert.Equal(coins, f.Client.Player.Coin);
        Assert.Equal(40, f.Client.Player.DestroyEnemyNum);
    }

    [Fact]
    public void Enemies_walk_down_their_lane_and_near_the_wall_the_warning_area_pulses_without_overlapping()
    {
        using var f = new CombatFixture();
        var enemy = f.Place(CombatFixture.Lane(3, 0), 50, moveSpeed: -12);
        f.G.Host.StepSeconds(1);
        Assert.InRange(enemy.Node.Position.Z, -12.5f, -11.5f);
        Assert.Equal(CombatFixture.Lane(3, 0).X, enemy.Node.Position.X, 3);
        var flash = FlashRedArea.Ins!;
        Assert.False(flash.IsRunning);
        // At 12 units a second the enemy is at about z −33.6 after 2.8 seconds in all. It crossed
        // −32 at about 2.67, so the pulse has just begun.
        f.G.Host.StepSeconds(1.8f); // past z −32
        Assert.True(flash.IsRunning);
        // The pulse is half a second each way, twice; requests meanwhile change nothing.
        var area = flash.Area!;
        float midway = area.Color.A;
        // Asked for in mid-pulse with values far outside the range checked below; the alpha must
        // carry on from the running pulse.
        flash.SetAlpha(10, 10);
        f.G.Host.StepSeconds(0.4f);
        Assert.True(flash.IsRunning);
        Assert.InRange(area.Color.A, 0.2f, 0.5f);
        Assert.NotEqual(midway, area.Color.A);
    }

    [Fact]
    public void The_enemy_parts_of_the_field_stand_where_the_layout_says()
    {
        using var f = new CombatFixture();
        Assert.Equal(8, f.Spawner.SpawnPos.Count);
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(FieldLayout.SpawnPoints[i].X, f.Spawner.SpawnPos[i].Position.X);
            Assert.Equal(FieldLayout.SpawnLineZ, f.Spawner.SpawnPos[i].Position.Z);
        }
        var root = f.Spawner.Node.Parent ?? f.G.Engine.Scenes.Active.Find("Main")!;
        Assert.Equal(-62f, f.G.Engine.Scenes.Active.Find("Main/" + CombatField.EndLineName)!.Position.Z);
        Assert.Equal(-32f, FieldLayout.WarningZ);
        var warning = f.G.Engine.Scenes.Active.Find("Main/" + CombatField.WarningAreaName)!;
        var quad = warning.GetComponent<GroundQuad>()!;
        // The quad is centred on its node, so half its depth either way must land on the warning
        // line and on the end line.
        Assert.Equal(FieldLayout.WarningZ, warning.Position.Z + quad.Size.Y / 2, 3);
        Assert.Equal(FieldLayout.EndLineZ, warning.Position.Z - quad.Size.Y / 2, 3);
        // A 9:16 screen needs no shift and gives null; the taller 9:19.5 gets a spawn line
        // position of its own.
        Assert.Null(SpawnLinePosFit.Fit(9, 16));
        Assert.Equal(132.2f, SpawnLinePosFit.Fit(9, 19.5f)!.Value.Z, 1);
        _ = root;
    }
}
