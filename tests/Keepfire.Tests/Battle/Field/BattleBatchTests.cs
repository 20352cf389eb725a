/*
 * Tests how the battle spawner creates enemies for the player's and the opponent's lanes, and how
 * those enemies fall, march and set off the warning. Most tests call Spawn by hand on a
 * BattleFixture, with random draws scripted where the outcome depends on them, and read the two
 * enemy lists before a frame runs. The falling test lets the spawner's own clock run and steps the
 * host through time instead. The last test puts a career enemy and bullet into battle mode and
 * checks that they leave each other alone.
 */
using System.Numerics;
using Keepfire.Battle.Field;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;

namespace Keepfire.Tests.Battle.Field;

/// <summary>The batches: their level, their drop points, the fall and the march.</summary>
public sealed class BattleBatchTests
{
    /// <summary>
    /// The level is rank - 2 + batch / 5 in whole numbers, kept between 1 and the table's size.
    /// Rank 10 at batch 15 gives 10 - 2 + 3 = 11, rank 1 at batch 1 gives -1 and is raised to 1,
    /// and rank 50 at batch 30 gives 54 and is cut to 50.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 10, 1)]
    [InlineData(10, 1, 8)]
    [InlineData(10, 15, 11)]
    [InlineData(50, 30, 50)]
    public void Both_lanes_of_a_batch_come_at_the_rank_less_two_plus_one_every_five_batches_up_to_the_table(int rank, int batch, int level)
    {
        using var f = new BattleFixture();
        f.Client.Player.CurrentRank = f.Client.Player.GetRankData(rank)!;
        // The level depends on how many batches have come, so all the earlier ones are spawned
        // too. The newest enemy is last in its list.
        for (int i = 0; i < batch; i++) f.Spawner.Spawn();

        var row = f.Client.Enemy.GetEnemyData(level)!;
        Assert.Same(row, f.Spawner.PlayerEnemyList[^1].data);
        Assert.Same(row, f.Spawner.OpponentEnemyList[^1].data);
    }

    [Fact]
    public void The_level_is_capped_at_the_enemy_tables_size()
    {
        // The last argument is the table's size: the same 54 is cut to 30 in a table of 30 but
        // stands in one of 60.
        Assert.Equal(30, BattleSpawnEnemy.EnemyLevel(50, 30, 30));
        Assert.Equal(54, BattleSpawnEnemy.EnemyLevel(50, 30, 60));
        Assert.Equal(1, BattleSpawnEnemy.EnemyLevel(1, 4, 30));
    }

    [Fact]
    public void A_batch_drops_a_drawn_number_of_enemies_on_distinct_drop_points_of_each_lane_with_their_own_lives()
    {
        using var f = new BattleFixture();
        // Draws are used in order: a count, then points until that many different ones are found,
        // first for the player's lane and then for the opponent's. An added or reordered draw in
        // Spawn shifts all that follow.
        var s = f.Spawner;
        // Player's lane: 6 enemies, point 2 drawn twice; opponent's lane: 4.
        f.Random.Ints(6, 2, 2, 5, 0, 1, 3, 4, 4, 4, 1, 0, 5);
        var doubles = new List<double>();
        // Four draws for each of the ten enemies, the fourth deciding its life. Enemies 0 to 5 are
        // the player's and 6 to 9 the opponent's, so index 3 in the two lists gets 0.3 and 0.9.
        for (int i = 0; i < 10; i++) doubles.AddRange(new[] { 0.1, 0.2, 0.3, i / 10.0 });
        f.Random.Doubles(doubles.ToArray());

        s.Spawn();

        Assert.Equal(1, s.SpawnTimes);
        Assert.Equal(new[] { 2, 5, 0, 1, 3, 4 }, s.PlayerEnemyList.Select(e => s.PlayerSpawnPos.IndexOf(DropPointOf(s.PlayerSpawnPos, e))));
        Assert.Equal(new[] { 4, 1, 0, 5 }, s.OpponentEnemyList.Select(e => s.OpponentSpawnPos.IndexOf(DropPointOf(s.OpponentSpawnPos, e))));
        Assert.All(s.PlayerEnemyList, e => Assert.True(e.IsPlayerOwn));
        Assert.All(s.OpponentEnemyList, e => Assert.False(e.IsPlayerOwn));
        Assert.True(s.IsPlayerOwn);
        Assert.Empty(s.posList);
        // Life from the enemy's own draw: r × (max − min) + min.
        var row = s.PlayerEnemyList[0].data!;
        // The expected value repeats the float arithmetic before cutting to a whole number, since
        // double arithmetic could land on a different one.
        Assert.Equal((long)(0.3f * (float)(row.MaxLife - row.MinLife) + row.MinLife), s.PlayerEnemyList[3].Life);
        Assert.Equal((long)(0.9f * (float)(row.MaxLife - row.MinLife) + row.MinLife), s.OpponentEnemyList[3].Life);
    }

    /// <summary>
    /// Finds the drop point by position, so it works only before a frame has moved the enemy.
    /// Single throws when no point matches or more than one does.
    /// </summary>
    static Node DropPointOf(List<Node> points, BattleEnemy e)
    {
        var p = e.Node.Position;
        return points.Single(n => Vector3.Distance(n.Position, p) < 0.01f);
    }

    [Fact]
    public void A_batch_larger_than_the_drop_points_takes_each_point_once_and_never_waits_for_a_free_draw()
    {
        using var f = new BattleFixture();
        var s = f.Spawner;
        // Setting both limits to 9 fixes the batch size above the number of points in a lane.
        s.MinSpawnNum = s.MaxSpawnNum = 9;
        // Unscripted, every point draw answers 0.
        s.Spawn();

        // With each draw answering 0, redrawing until a free point turned up would never end. One
        // enemy per point shows that the spawner gets past repeated draws and stops when the
        // points run out.
        Assert.Equal(s.PlayerSpawnPos.Count, s.PlayerEnemyList.Count);
        Assert.Equal(s.OpponentSpawnPos.Count, s.OpponentEnemyList.Count);
        Assert.Equal(s.PlayerSpawnPos.Count, s.PlayerEnemyList.Select(e => e.Node.Position).Distinct().Count());
    }

    [Fact]
    public void Enemies_fall_onto_the_floor_right_themselves_and_march_to_their_own_end_line_the_players_near_it_flashing_the_warning()
    {
        using var f = new BattleFixture(keepClock: true);
        var s = f.Spawner;
        // The first batch is due two seconds in: none has come at 1.9, and one has at 2.05.
        f.G.Host.StepSeconds(1.9f);
        Assert.Equal(0, s.SpawnTimes);
        f.G.Host.StepSeconds(0.15f);
        Assert.Equal(1, s.SpawnTimes);
        var player = s.PlayerEnemyList[0];
        var opponent = s.OpponentEnemyList[0];
        Assert.False(player.IsCollision);
        Assert.True(player.Node.Position.Y > BattleLayout.PlayHeight);

        f.G.Host.StepSeconds(1.5f);
        Assert.True(player.IsCollision && opponent.IsCollision);
        Assert.True(player.rigidbody!.IsKinematic);
        Assert.Equal(BattleLayout.PlayHeight, player.Node.Position.Y, 3);
        // A quaternion and its negative describe the same rotation, so a dot product near 1 or
        // near -1 both count as upright.
        Assert.True(Quaternion.Dot(player.Node.LocalRotation, Quaternion.Identity) is > 0.999f or < -0.999f, "the enemy did not right itself");

        float pz = player.Node.Position.Z, oz = opponent.Node.Position.Z;
        f.G.Host.StepSeconds(1);
        // The lanes march in opposite directions along Z, both at 27 units a second.
        Assert.Equal(pz - 27, player.Node.Position.Z, 0.05f);
        Assert.Equal(oz + 27, opponent.Node.Position.Z, 0.05f);

        // The opponent's enemy deep in its lane asks for no warning; the player's does.
        var flash = FlashRedArea.Ins!;
        // The opponent's enemy is tried first, while the flash has not yet started. Once the
        // player's enemy sets it off, a silent opponent could no longer be told apart.
        opponent.Node.Position = opponent.Node.Position with { Z = BattleLayout.WarningZ - 5 };
        f.G.Host.Step();
        Assert.False(flash.IsRunning);
        player.Node.Position = player.Node.Position with { Z = BattleLayout.WarningZ - 1 };
        f.G.Host.Step();
        Assert.True(flash.IsRunning);
    }

    [Fact]
    public void A_career_bullet_does_not_hurt_a_career_enemy_in_a_battle()
    {
        using var f = new BattleFixture();
        Assert.Equal(GameMode.Battle, f.Client.Game.Mode);
        CombatTemplates.Register(f.G.Engine);
        var pool = GameManager.Ins!.Pool;
        var node = pool.Spawn(SpawnEnemy.EnemyPool, PoolSpawnPos.Ins!.trsEnemy, null)!;
        node.Position = new Vector3(0, 5, 0);
        var enemy = node.GetComponent<Enemy>()!;
        // Standing still, the enemy stays straight in front of the muzzle, 30 units away at the
        // same height.
        enemy.MoveSpeed = 0;
        // Equal limits fix the life at 100 whatever is drawn.
        enemy.InitData(new EnemyData { Level = 1, MinLife = 100, MaxLife = 100 });
        var muzzle = new Node("Muzzle") { Position = new Vector3(0, 5, -30) };
        // Without a bullet really fired, the unchanged life at the end would prove nothing.
        Assert.NotNull(Bullet.Fire(muzzle, 40));

        f.G.Host.StepSeconds(0.2f);

        Assert.Equal(100, enemy.Life);
    }
}
