using System.Numerics;
using Keepfire.Battle.Field;
using Keepfire.Combat;
using Keepfire.Core;

namespace Keepfire.Tests.Battle.Field;

/// <summary>The battle field: whole battles, the batches, the two sides' fire, bullets and the end.</summary>
public sealed class BattleFieldTests
{
    static readonly int[] Strong = { 20, 20, 20, 20, 20 };

    // Taps every few frames until the battle ends (or a minute of game time has gone).
    static void PlayOut(BattleFixture f, int framesPerTap)
    {
        for (int frame = 0; frame < 3600 && !f.Spawner.IsFinish; frame++)
        {
            f.G.Host.Input.State.PointerDown = frame % framesPerTap == 0;
            f.G.Host.Step();
        }
        f.G.Host.Input.State.PointerDown = false;
        Assert.True(f.Spawner.IsFinish, "the battle never ended");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_whole_battle_ends_at_the_first_breached_line_and_is_scored_once(bool playerStrong)
    {
        // The strong side keeps its lane clear; the other side's lane is breached first and that side loses:
        // a player tapping fast with five cannons against an opponent without any, or a player tapping once a
        // second with one small cannon against five.
        using var f = new BattleFixture(playerStrong ? Strong : new[] { 1 }, playerStrong ? Array.Empty<int>() : Strong, keepClock: true);
        var info = GameManager.Ins!.GameInfo;
        int winTimes = info.BattleWinTimes;

        PlayOut(f, framesPerTap: playerStrong ? 4 : 60);

        Assert.Equal(playerStrong, f.Spawner.IsPlayerWin);
        Assert.Equal(new[] { playerStrong }, f.Scored);
        Assert.Empty(f.Spawner.PlayerEnemyList);
        Assert.Empty(f.Spawner.OpponentEnemyList);
        Assert.Equal(0, f.Live(BattleSpawnEnemy.PlayerEnemyPool) + f.Live(BattleSpawnEnemy.OpponentEnemyPool));

        // The result dialog 1.1 s of game time later, with the score change; the counter rises once.
        f.G.Host.StepSeconds(1.0f);
        Assert.Empty(f.Results);
        f.G.Host.StepSeconds(0.2f);
        Assert.Equal(new[] { (playerStrong, BattleFixture.ChangeFor(playerStrong)) }, f.Results);
        Assert.Equal(winTimes + 1, info.BattleWinTimes);

        // Over: no more batches, and taps fire nothing.
        int batches = f.Spawner.SpawnTimes;
        f.G.Host.StepSeconds(5);
        int bullets = f.LiveBullets();
        f.Tap();
        Assert.Equal(batches, f.Spawner.SpawnTimes);
        Assert.Equal(0, f.LiveBullets() - bullets);
        Assert.Single(f.Scored);
        Assert.Single(f.Results);
    }

    [Fact]
    public void Two_enemies_crossing_end_lines_in_one_step_end_the_battle_once_with_the_first_crossing()
    {
        using var f = new BattleFixture();
        // Both a step away from their lines: the player's own line is met first, so the player loses.
        f.Place(true, BattleLayout.PlayerLaneX, BattleLayout.EndLineZ + 1.5f, 100, moveSpeed: -120);
        f.Place(false, BattleLayout.OpponentLaneX, -BattleLayout.EndLineZ - 1.5f, 100, moveSpeed: -120);
        f.G.Host.StepFrames(3);

        Assert.True(f.Spawner.IsFinish);
        Assert.False(f.Spawner.IsPlayerWin);
        Assert.Equal(new[] { false }, f.Scored);
        Assert.Equal(2, f.Live(BattleSpawnEnemy.DeadEffectPool));

        // A later outcome changes nothing.
        f.Spawner.UnSpawnAll(true, true);
        Assert.False(f.Spawner.IsPlayerWin);
        Assert.Single(f.Scored);
    }

    [Fact]
    public void A_tap_fires_one_bullet_from_each_players_cannon_only_while_the_players_lane_has_an_enemy()
    {
        using var f = new BattleFixture(new[] { 3, 3, 3, 3, 3 });
        Assert.Equal(5, f.PlayerWeapons.Cannons.Count);

        f.Tap();
        f.Place(false, BattleLayout.OpponentLaneX, 0, 1000);
        f.Tap();
        Assert.Equal(0, f.LiveBullets());

        f.Place(true, BattleLayout.PlayerLaneX, 60, 1_000_000);
        f.Tap();
        Assert.Equal(5, f.LiveBullets());
        Assert.All(f.PlayerWeapons.Cannons, c => Assert.Equal(1, c.Shots));

        // A held pointer is one tap.
        f.G.Host.Input.State.PointerDown = true;
        f.G.Host.StepFrames(5);
        f.G.Host.Input.State.PointerDown = false;
        Assert.All(f.PlayerWeapons.Cannons, c => Assert.Equal(2, c.Shots));
    }

    [Theory]
    [InlineData(true, true, 25)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(false, false, 25)]
    public void A_bullet_bounces_off_any_enemy_and_hurts_only_its_own_sides(bool playerBullet, bool playerEnemy, long damage)
    {
        using var f = new BattleFixture();
        float x = BattleLayout.LaneX(playerEnemy);
        var enemy = f.Place(playerEnemy, x, 0, 100);
        var bullet = f.Shoot(playerBullet, new Vector3(x, BattleLayout.PlayHeight, -30), Vector3.UnitZ, 25);

        f.G.Host.StepSeconds(0.15f);

        Assert.Equal(100 - damage, enemy.Life);
        var v = f.Velocity(bullet);
        Assert.True(v.Z < 0, "the bullet did not bounce back");
        Assert.Equal(bullet.Speed, v.Length(), 1);
        Assert.True(Vector3.Transform(Vector3.UnitZ, bullet.Node.Rotation).Z < -0.99f, "the bullet does not face its new way");

        // Out beyond the field's end it goes back to the pool.
        f.G.Host.StepSeconds(0.6f);
        Assert.Equal(0, f.LiveBullets());
    }

    [Fact]
    public void A_dead_enemy_takes_no_more_damage_and_dies_once_when_two_bullets_hit_it_together()
    {
        using var f = new BattleFixture();
        var enemy = f.Place(true, BattleLayout.PlayerLaneX, 0, 10);
        f.Shoot(true, new Vector3(BattleLayout.PlayerLaneX, BattleLayout.PlayHeight, -30), Vector3.UnitZ, 10);
        f.Shoot(true, new Vector3(BattleLayout.PlayerLaneX, BattleLayout.PlayHeight, 30), -Vector3.UnitZ, 10);

        f.G.Host.StepSeconds(0.15f);

        Assert.True(enemy.IsDead);
        Assert.Equal(0, enemy.Life);
        Assert.Empty(f.Spawner.PlayerEnemyList);
        Assert.Equal(1, f.Live(BattleSpawnEnemy.DeadEffectPool));
        enemy.TakeDamage(10);
        Assert.Equal(0, enemy.Life);
        Assert.Equal(1, f.Live(BattleSpawnEnemy.DeadEffectPool));
        Assert.False(f.Spawner.IsFinish);
    }

    [Theory]
    // A fresh save's empty list, a list shorter than the five positions, a level above the table's top
    // (capped to it), entries past the fifth position (ignored), all empty.
    [InlineData(new int[0], new[] { 0, 0, 0, 0, 0 })]
    [InlineData(new[] { 0, 4 }, new[] { 0, 4, 0, 0, 0 })]
    [InlineData(new[] { 99, 0, 0, 3, 0, 7 }, new[] { 50, 0, 0, 3, 0 })]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0 })]
    public void The_opponents_cannons_stand_where_its_levels_are_above_0_and_fire_only_if_there_are_any(int[] levels, int[] placed)
    {
        using var f = new BattleFixture(opponent: levels);

        Assert.Equal(placed, Levels(f.OpponentWeapons));
        Assert.Empty(f.G.Errors());
        f.Place(false, BattleLayout.OpponentLaneX, 0, 1_000_000);
        f.G.Host.StepSeconds(0.5f);
        Assert.Equal(placed.Any(l => l > 0), f.LiveBullets() > 0);
    }

    [Fact]
    public void The_players_cannons_are_the_career_walls()
    {
        using var f = new BattleFixture(wall: new[] { 2, 0, 7, 0, 1 });
        Assert.Equal(new[] { 2, 0, 7, 0, 1 }, Levels(f.PlayerWeapons));
        Assert.All(f.PlayerWeapons.Cannons, c => Assert.True(c.IsPlayerOwn));
        // They grow out of the pool to their full size in 0.4 s.
        Assert.All(f.PlayerWeapons.Cannons, c => Assert.True(c.Node.LocalScale.X < 1));
        f.G.Host.StepSeconds(0.4f);
        Assert.All(f.PlayerWeapons.Cannons, c => Assert.Equal(BattleCannon.GrowScale, c.Node.LocalScale.X, 3));
    }

    static int[] Levels(BattleWeaponBaseManager m)
    {
        var levels = new int[m.WeaponList.Count];
        foreach (var c in m.Cannons) levels[m.WeaponList.IndexOf(c.Node.Parent!)] = c.Data!.Level;
        return levels;
    }

    [Fact]
    public void The_opponent_fires_at_once_then_on_one_clock_that_each_of_its_cannons_runs()
    {
        using var f = new BattleFixture(opponent: new[] { 5, 0, 5 });
        f.Place(false, BattleLayout.OpponentLaneX, 0, 1_000_000);
        // Each shot draws its trail, then the next threshold: 0.2 + 0.375 × 0.8 = 0.5 s.
        f.Random.Doubles(0.9, 0.375, 0.1, 0.375);
        int Shots() => f.OpponentWeapons.Cannons.Sum(c => c.Shots);

        f.G.Host.Step();
        Assert.Equal(1, Shots());
        var first = Assert.Single(Bullets(f));
        Assert.False(first.IsPlayerOwn);
        Assert.True(first.traEffect!.Enabled);
        Assert.True(f.Velocity(first).Z < 0, "the opponent's cannons face the other way");
        var row = f.Client.Cannon.GetCannonData(5)!;
        Assert.Equal((long)((f.Client.Game.ATKBuff + 1) * (float)row.AttackDamage), first.Damage);

        // Two cannons add their frames: 0.5 s of the clock pass in about 0.25 s.
        f.G.Host.StepFrames(13);
        Assert.Equal(1, Shots());
        f.G.Host.StepFrames(3);
        Assert.Equal(2, Shots());
        Assert.Contains(Bullets(f), b => !b.traEffect!.Enabled);
    }

    static List<BattleBullet> Bullets(BattleFixture f)
    {
        var list = new List<BattleBullet>();
        foreach (var go in GameManager.Ins!.Pool.AllPools[BattleScene.BulletPool].goList)
            if (go.ActiveSelf) list.Add(go.GetComponent<BattleBullet>()!);
        return list;
    }

    [Fact]
    public void Cannons_aim_at_the_nearest_of_the_oldest_half_of_their_lane()
    {
        using var f = new BattleFixture();
        var from = new Vector3(BattleLayout.PlayerLaneX, BattleLayout.PlayHeight, BattleLayout.CannonLineZ);
        var far = f.Place(true, BattleLayout.PlayerLaneX, 60, 10);
        var near = f.Place(true, BattleLayout.PlayerLaneX, 0, 10);
        var nearer = f.Place(true, BattleLayout.PlayerLaneX, -40, 10);
        var list = f.Spawner.PlayerEnemyList;

        Assert.Equal(0, BattleCannon.Target(list.Take(1).ToList(), from));
        // Two or three: the first; four: the nearer of the first two.
        Assert.Equal(0, BattleCannon.Target(list.Take(2).ToList(), from));
        Assert.Equal(0, BattleCannon.Target(list.Take(3).ToList(), from));
        f.Place(true, BattleLayout.PlayerLaneX, -80, 10);
        Assert.Equal(1, BattleCannon.Target(list, from));
        _ = (far, near, nearer);
    }
}
