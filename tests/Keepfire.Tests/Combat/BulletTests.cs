/*
 * Fires single bullets across the combat field and checks what flight, hits and pooling leave
 * behind. A test builds its own CombatFixture, whose spawner clock is stopped, places the enemies
 * it wants with Place and launches with Shoot, or with Bullet.Fire where the muzzle itself is
 * under test. Nothing moves until the host is stepped, so the outcome is read from enemy life,
 * collisionNum and the bullet node's active state after the steps.
 */
using System.Numerics;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Physics;

namespace Keepfire.Tests.Combat;

public sealed class BulletTests
{
    [Theory]
    [InlineData(300f)]
    [InlineData(3000f)]
    [InlineData(60000f)] // 1200 units a step: far past the whole field
    public void A_bullet_never_passes_through_an_enemy_in_its_path(float speed)
    {
        using var f = new CombatFixture();
        // The shot's direction (7, 0, 140) is the offset from the muzzle at (0, −80) to this enemy
        // at (7, 60), so a straight flight meets its centre.
        var enemy = f.Place(new Vector3(7, 5, 60), 1000);
        var bullet = f.Shoot(new Vector3(0, 5, -80), Vector3.Normalize(new Vector3(7, 0, 140)), 10, speed);
        f.G.Host.StepFrames(90);
        // One hit of 10 from 1000: a bullet that tunnelled through would leave 1000, one that
        // struck twice 980.
        Assert.Equal(990, enemy.Life);
        Assert.False(bullet.Node.ActiveSelf); // bounced back out of the field, or slowed, and removed
    }

    [Fact]
    public void A_bullet_flies_on_after_each_hit_a_little_slower_and_is_removed_once_too_slow()
    {
        using var f = new CombatFixture();
        var far = f.Place(new Vector3(0, 5, 40), 1000);
        var near = f.Place(new Vector3(0, 5, -70), 1000);
        var bullet = f.Shoot(new Vector3(0, 5, -50), Vector3.UnitZ, 10);
        var body = bullet.GetComponent<Body>()!;
        var speeds = new List<float>();
        float last = body.Speed;
        for (int i = 0; i < 120 && bullet.Node.ActiveSelf; i++)
        {
            f.G.Host.Step();
            // A drop of more than 1 between two steps marks a hit. The active check leaves out the
            // third one, because that hit removes the bullet in the same step.
            if (bullet.Node.ActiveSelf && body.Speed < last - 1) speeds.Add(body.Speed);
            last = body.Speed;
        }
        // Far (300 → 255, back towards the wall), near (→ 216.75, up again), far (→ 184: too slow, gone).
        Assert.Equal(new[] { 255f, 216.75f }, speeds.Select(s => MathF.Round(s, 2)));
        Assert.False(bullet.Node.ActiveSelf);
        // Two hits on the far enemy: the one that makes the bullet too slow (216.75 × 0.85 ≈ 184)
        // still deals its 10 before the removal.
        Assert.Equal(980, far.Life);
        Assert.Equal(990, near.Life);
        Assert.Equal(3, bullet.collisionNum);
    }

    [Fact]
    public void The_last_allowed_collision_removes_the_bullet_without_damage()
    {
        using var f = new CombatFixture();
        var enemy = f.Place(new Vector3(0, 5, 0), 1000);
        var bullet = f.Shoot(new Vector3(0, 5, -30), Vector3.UnitZ, 10);
        // One below the limit, so the next contact brings the count to 30, the limit itself; that
        // contact removes the bullet and the enemy keeps its full 1000.
        bullet.collisionNum = bullet.maxCollisionNum - 1;
        f.G.Host.StepFrames(20);
        Assert.Equal(1000, enemy.Life);
        Assert.False(bullet.Node.ActiveSelf);
        Assert.Equal(30, bullet.collisionNum);
    }

    [Theory]
    [InlineData(0f, 1f)]     // up the field past z 235
    [InlineData(0f, -1f)]    // back past z −95
    [InlineData(1f, 0f)]     // sideways into the removal volume
    [InlineData(-1f, 0.05f)]
    public void Stray_bullets_are_removed(float dx, float dz)
    {
        using var f = new CombatFixture();
        var bullet = f.Shoot(new Vector3(0, 5, -60), Vector3.Normalize(new Vector3(dx, 0, dz)), 10);
        // At 300 units a second this is 450 units of flight, more than the 295 from z −60 to the
        // far bound at 235.
        f.G.Host.StepSeconds(1.5f);
        Assert.False(bullet.Node.ActiveSelf);
        Assert.Equal(0, f.Live(Bullet.PoolName));
    }

    [Fact]
    public void Fire_sends_a_bullet_from_the_muzzle_with_the_buffed_damage_and_plays_the_shot()
    {
        using var f = new CombatFixture("{\"ModPlayer\":{\"CurrentRank\":11,\"OnceMaxRank\":11}}");
        float buff = f.Client.Game.ATKBuff;
        Assert.Equal(0.2f, buff, 4);
        var muzzle = new Node("Muzzle") { Position = new Vector3(16, 5, -80), Rotation = CombatFixture.LookRotation(new Vector3(1, 0, 1)) };
        var bullet = Bullet.Fire(muzzle, 52)!;
        // The product is cut, not rounded: 1.2 × 52 = 62.4 becomes 62.
        Assert.Equal((long)((1 + buff) * 52f), bullet.Damage);
        Assert.Equal(62, bullet.Damage);
        var v = bullet.GetComponent<Body>()!.Velocity;
        Assert.Equal(300, v.Length(), 2);
        Assert.Equal(v.X, v.Z, 2);
        Assert.Equal(muzzle.Position, bullet.Node.Position);
        Assert.Same(Keepfire.Board.PoolSpawnPos.Ins!.trsBullet, bullet.Node.Parent);
        Assert.Contains(((Keepfire.Engine.Audio.SilentAudio)f.G.Engine.Audio).Played, e => e.Clip.EndsWith("shoot", StringComparison.Ordinal));
        // Taken again from the pool, a bullet starts afresh.
        bullet.collisionNum = 12;
        bullet.Remove();
        var again = Bullet.Fire(muzzle, 10)!;
        Assert.Same(bullet, again);
        // The pool hands back the very same object, so the 12 set above would still count towards
        // the collision limit if firing did not reset it.
        Assert.Equal(0, again.collisionNum);
    }

    [Fact]
    public void The_trail_shows_only_during_double_speed()
    {
        using var f = new CombatFixture();
        var bullet = f.Shoot(new Vector3(0, 5, -60), Vector3.UnitZ, 10);
        f.G.Host.Step();
        Assert.False(bullet.traEffect!.Enabled);
        f.Client.Game.DoubleSpeedTime = 30;
        // The trail follows the boost during a step, so setting the time is not enough to show it.
        f.G.Host.Step();
        Assert.True(bullet.traEffect.Enabled);
    }
}
