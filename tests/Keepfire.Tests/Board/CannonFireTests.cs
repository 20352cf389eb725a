/*
 * Checks how cannons choose a target, turn, time their shots and hand out damage. Target choice
 * and damage are tested as plain functions; turning and firing run on a CareerBoard whose clock is
 * stepped by hand. A list of positions can stand in for the enemies through the AimField seam, and
 * a registered template for the bullets. The last class covers aiming by pointer and a drag that
 * ends because the cannon goes back to the pool.
 */
using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;

namespace Keepfire.Tests.Board;

/// <summary>Aim, fire interval, bullets from the pool and their damage.</summary>
public sealed class CannonFireTests
{
    /// <summary>
    /// A list as the aim field: index 0 is the oldest enemy, and the order matters because the
    /// choice looks at the older half.
    /// </summary>
    sealed class Enemies : IAimField
    {
        public readonly List<Vector3> At = new();
        public int LiveEnemyCount => At.Count;
        public Vector3 LiveEnemyPosition(int index) => At[index];
    }

    /// <summary>
    /// The middle wall position; enemies are placed straight ahead of it, so an offset in z is the
    /// distance itself.
    /// </summary>
    static readonly Vector3 Gun = new(0, 5, -86);

    /// <summary>
    /// On a tie the older enemy stays chosen: with 40 and 40 the answer is index 0.
    /// </summary>
    [Theory]
    // One enemy: it. Three: only the first is considered. Four: the nearer of the first two.
    [InlineData(new[] { 30f }, 0)]
    [InlineData(new[] { 90f, 10f, 5f }, 0)]
    [InlineData(new[] { 90f, 40f, 5f, 1f }, 1)]
    [InlineData(new[] { 40f, 40f, 5f, 1f }, 0)]
    public void The_target_is_the_nearest_of_the_older_half(float[] distances, int expected)
    {
        var field = new Enemies();
        foreach (var d in distances) field.At.Add(Gun + new Vector3(0, 0, d));
        Assert.Equal(expected, Cannon.ChooseTarget(field, Gun));
    }

    [Fact]
    public void Enemies_10000_or_farther_never_count_and_the_oldest_is_taken()
    {
        var field = new Enemies();
        // Four enemies make the older half the first two, at 20000 and exactly 10000, and neither
        // counts. The two standing on the gun are nearest but lie outside that half, so index 0 is
        // the fallback.
        field.At.AddRange(new[] { Gun + new Vector3(0, 0, 20000), Gun + new Vector3(0, 0, 10000), Gun, Gun });
        Assert.Equal(0, Cannon.ChooseTarget(field, Gun));
    }

    [Fact]
    public void A_firing_cannon_turns_to_its_target_and_a_resting_one_stays_straight()
    {
        using var b = new CareerBoard(grid: new[] { 3 }, wall: new[] { 0, 0, 3 });
        var field = new Enemies();
        // Equal offsets in x and z put the enemy at a yaw of 45 degrees, which the range below
        // allows to miss by one.
        field.At.Add(b.WallPos(2) + new Vector3(40, 0, 40));
        b.Client.Seams.AimField.Fill(field);
        b.Step(2f);
        float yaw = Angles.ToEuler(b.WallCannon(2)!.Node.Rotation).Y;
        Assert.InRange(yaw, 44f, 46f);
        Assert.Equal(Quaternion.Identity, b.CellCannon(0)!.Node.Rotation);
        Assert.False(b.CellCannon(0)!.goGun!.ActiveSelf);
        Assert.True(b.WallCannon(2)!.goGun!.ActiveSelf);
    }

    [Fact]
    public void Double_speed_halves_the_interval_and_only_firing_positions_fire()
    {
        using var b = new CareerBoard(grid: new[] { 1 }, wall: new[] { 1 });
        var gunner = b.WallCannon(0)!;
        // The shot counts below rest on this rate of one second. With the same spread as the fast
        // case, 0.9 to 1.1 s, 20 seconds give about 18 to 22 shots, and the range leaves one more
        // on either side.
        Assert.Equal(1f, gunner.Data.AttackRate);
        int before = gunner.ShotsFired;
        b.Step(20f);
        int normal = gunner.ShotsFired - before;
        Assert.InRange(normal, 17, 23);

        // Set well above the 20 seconds stepped next, so that double speed covers the whole count.
        b.Client.Game.DoubleSpeedTime = 100;
        before = gunner.ShotsFired;
        b.Step(20f);
        int fast = gunner.ShotsFired - before;
        // Intervals of 0.45–0.55 s.
        Assert.InRange(fast, 36, 45);
        Assert.Equal(0, b.CellCannon(0)!.ShotsFired);
    }

    sealed class StandInBullet : Behaviour, IShot
    {
        public static readonly List<long> Damages = new();
        public void SetDamage(long damage)
        {
            lock (Damages) Damages.Add(damage);
        }
    }

    [Fact]
    public void A_shot_takes_a_bullet_from_the_pool_at_the_muzzle_with_the_buffed_damage()
    {
        using var b = new CareerBoard(wall: new[] { 0, 0, 4 });
        var spawned = new List<Node>();
        // The template notes the nodes it builds, which lets the test count the bullets and look
        // at the one fired.
        b.Engine.Resources.RegisterTemplate(Cannon.BulletTemplatePath, p =>
        {
            var n = new Node("Bullet", p) { Tag = "Bullet" };
            n.AddComponent<StandInBullet>();
            spawned.Add(n);
            return n;
        });
        var gunner = b.WallCannon(2)!;
        // Puts the fire timer far past its interval, so the single step that follows fires exactly
        // one shot.
        gunner.tempTime = 100;
        b.G.Host.Step();
        Assert.Single(spawned);
        Assert.Same(PoolSpawnPos.Ins!.trsBullet, spawned[0].Parent);
        Assert.Equal(gunner.PosBullet!.Position, spawned[0].Position);
        Assert.True(spawned[0].Position.Z > gunner.Node.Position.Z);
        Assert.Equal(gunner.Data.AttackDamage, Cannon.ShotDamage(gunner.Data.AttackDamage, b.Client.Game.ATKBuff));
        // The buff is a fraction added to 1, and the result is cut, not rounded: 1.35 × 17 = 22.95
        // gives 22.
        Assert.Equal((long)(1.35f * 17), Cannon.ShotDamage(17, 0.35f));
    }
}

public sealed class ManualAimTests
{
    [Fact]
    public void Holding_manual_aim_turns_the_wall_to_the_pointer_and_a_drag_cut_short_clears_the_drag_flag()
    {
        using var b = new CareerBoard(grid: new[] { 2 }, wall: new[] { 0, 0, 3 });
        // Hands the aim of the wall to the pointer while it is held down; it is switched off again
        // before the drag below.
        b.Module.IsFireOnCommand = true;
        var target = new Vector3(-40, 5, 40);
        var s = b.Camera.WorldToScreen(target);
        b.PointerAt(new Vector2(s.X, s.Y), true);
        b.Step(1f);
        // Read while held: once released, the gun turns back to the enemies the spawner has sent meanwhile.
        var gun = b.WallCannon(2)!;
        var d = target - gun.Node.Position;
        // Yaw is measured from +z towards +x, hence x before z. From the gun at (0, 5, -86) the
        // target is (-40, 0, 126) away, about -17.6 degrees.
        float want = MathF.Atan2(d.X, d.Z) * Angles.Rad2Deg;
        Assert.InRange(Angles.ToEuler(gun.Node.Rotation).Y, Angles.Normalize(want) - 1, Angles.Normalize(want) + 1);
        b.PointerAt(new Vector2(s.X, s.Y), false);
        b.G.Host.Step();
        b.Module.IsFireOnCommand = false;

        // The pool takes a cannon back while it is held.
        var held = b.CellCannon(0)!;
        var p = b.Camera.WorldToScreen(held.Node.Position);
        b.PointerAt(new Vector2(p.X, p.Y), true);
        b.G.Host.StepFrames(2);
        // A press alone is not yet checked as a drag; moving 20 pixels aside while held makes it
        // one.
        b.PointerAt(new Vector2(p.X + 20, p.Y), true);
        b.G.Host.StepFrames(2);
        Assert.True(b.Module.IsAnyCannonDrag);
        // The pointer is still down, so no release can end this drag. The return to the pool has
        // to clear the flag itself, or the module would go on believing that a cannon is being
        // dragged.
        GameManager.Ins!.Pool.Unspawn(held.Node);
        Assert.False(b.Module.IsAnyCannonDrag);
        // Letting go after the cannon has left must pass without an error.
        b.PointerAt(new Vector2(p.X, p.Y), false);
        b.G.Host.StepFrames(2);
    }
}
