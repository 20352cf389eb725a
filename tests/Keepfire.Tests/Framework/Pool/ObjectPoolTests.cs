/*
 * Tests the object pool on a headless engine: the order of steps in a spawn, reuse of idle copies,
 * refusal of nodes it does not own, clearing, and the timed return of effects. PoolFixture creates
 * the GameManager that owns the pool and registers templates under "Pool/", counting in Builds
 * each time one is built. The templates carry PoolProbe, whose journal records enable, spawn and
 * unspawn calls with the state of the node at that moment, so tests can check order as well as
 * outcome.
 */
using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Framework.Pool;

namespace Keepfire.Tests.Framework.Pool;

/// <summary>A pooled component that writes what it is told, with where its object stood at that moment.</summary>
public sealed class PoolProbe : Behaviour, IReusableObject
{
    public readonly List<string> Journal = new();

    protected override void OnEnable() => Journal.Add("enable at " + Node.Position.X);
    public void OnSpawn() => Journal.Add("spawn at " + Node.Position.X + " as " + Node.Name);
    /// <summary>
    /// Writes the active flag so a test can tell whether the call came before or after the node was
    /// switched off.
    /// </summary>
    public void OnUnSpawn() => Journal.Add("unspawn active=" + Node.ActiveSelf);
}

/// <summary>A headless engine with the scene-level manager and a few templates under the pool's folder.</summary>
public sealed class PoolFixture : IDisposable
{
    public readonly GameHost Host = new();
    public readonly ObjectPool Pool;
    /// <summary>
    /// Counts template runs over the three templates together; a spawn that leaves it unchanged
    /// reused a copy.
    /// </summary>
    public int Builds;

    public PoolFixture()
    {
        new Node("GameManager").AddComponent<GameManager>();
        // Ins is read only after the component has been added, since the pool is reached through
        // that live manager.
        Pool = GameManager.Ins!.Pool;
        foreach (var name in new[] { "Enemy", "Bullet" }) Register(name);
        Host.Engine.Resources.RegisterTemplate("Pool/CoinEffect", parent =>
        {
            Builds++;
            var n = new Node("CoinEffect(Clone)", parent);
            // Only this template returns by itself; Enemy and Bullet copies stay out until a test
            // gives them back.
            n.AddComponent<AutoUnSpawn>();
            n.AddComponent<PoolProbe>();
            return n;
        });
    }

    void Register(string name) => Host.Engine.Resources.RegisterTemplate("Pool/" + name, parent =>
    {
        Builds++;
        var n = new Node(name + "(Clone)", parent);
        n.AddComponent<PoolProbe>();
        // The probe on a child lets a test see that spawn calls reach below the root of the copy.
        new Node("Child", n).AddComponent<PoolProbe>();
        return n;
    });

    public static Node At(string name, float x, Node? parent = null)
    {
        var n = new Node(name, parent) { LocalPosition = new Vector3(x, 0, 0) };
        return n;
    }

    public void Dispose() => Host.Dispose();
}

public sealed class ObjectPoolTests
{
    [Fact]
    public void A_spawn_activates_then_moves_then_renames_then_tells_every_component()
    {
        using var f = new PoolFixture();
        // Parent at 100 and lane at 7 differ on purpose: ending at 7 shows that the copy takes the
        // lane's place, not an offset from its parent.
        var parent = PoolFixture.At("Field", 100);
        var pos = PoolFixture.At("Lane", 7);
        pos.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        var a = f.Pool.Spawn("Enemy", parent, pos)!;
        Assert.Equal("Enemy", a.Name);
        Assert.Same(parent, a.Parent);
        Assert.Equal(7f, a.Position.X, 4);
        // A dot product near 1 means the two unit quaternions are the same rotation, with room for
        // rounding.
        Assert.True(Quaternion.Dot(pos.Rotation, a.Rotation) > 0.9999f);
        var probe = a.GetComponent<PoolProbe>()!;
        // Made idle when created, then activated at its old place; placement-dependent set-up belongs in OnSpawn.
        Assert.Equal(new[] { "enable at 0", "spawn at 7 as Enemy" }, probe.Journal.Skip(probe.Journal.Count - 2));
        Assert.Contains("spawn at 7 as Child", a.Find("Child")!.GetComponent<PoolProbe>()!.Journal);
    }

    [Fact]
    public void Copies_are_reused_last_idle_first_and_the_pool_grows_only_to_the_most_in_use_at_once()
    {
        using var f = new PoolFixture();
        var a = f.Pool.Spawn("Enemy", null, null)!;
        var b = f.Pool.Spawn("Enemy", null, null)!;
        Assert.NotSame(a, b);
        f.Pool.Unspawn(a);
        // Only a is idle here, since b is still out, so a must come back without a build.
        Assert.Same(a, f.Pool.Spawn("Enemy", null, null));

        var c = f.Pool.Spawn("Enemy", null, null)!;
        f.Pool.UnspawnAll();
        Assert.False(a.ActiveSelf || b.ActiveSelf || c.ActiveSelf);
        // With a, b and c idle in that order, the search gives the last one, c.
        Assert.Same(c, f.Pool.Spawn("Enemy", null, null));
        Assert.Equal(new[] { a, b, c }, f.Pool.AllPools["Enemy"].goList);
        // Five spawns needed three builds, because no more than three copies were out at once.
        Assert.Equal(3, f.Builds);
    }

    [Fact]
    public void Giving_back_an_idle_copy_does_nothing_and_a_stranger_is_refused_with_the_two_errors()
    {
        using var f = new PoolFixture();
        var a = f.Pool.Spawn("Enemy", null, null)!;
        var probe = a.GetComponent<PoolProbe>()!;
        f.Pool.Unspawn(a);
        // The journal length is the measure: a second return that told the components again would
        // lengthen it.
        int told = probe.Journal.Count;
        f.Pool.Unspawn(a);
        Assert.Equal(told, probe.Journal.Count);
        Assert.Equal("unspawn active=True", probe.Journal[^1]); // told while still active

        var stranger = new Node("Enemy");
        // The stranger bears the name of an existing sub-pool, so the name alone does not make it
        // the pool's own and the log says the pool is not null. Ghost below has no sub-pool, hence
        // True.
        f.Pool.Unspawn(stranger);
        Assert.True(stranger.ActiveSelf);
        Assert.True(f.Host.Logged("Enemy无法被回收"));
        Assert.True(f.Host.Logged("pool==null?False"));
        f.Pool.Unspawn(new Node("Ghost(Clone)"));
        Assert.True(f.Host.Logged("pool==null?True"));

        f.Pool.UnSpawnSubPollAll("Missing");
        Assert.True(f.Host.Logged("Missing:对象池为空"));
        Assert.Null(f.Pool.Spawn("NoSuchTemplate", null, null));
    }

    [Fact]
    public void After_Clear_the_next_spawn_starts_a_new_sub_pool_and_the_old_copies_are_not_the_pools_any_more()
    {
        using var f = new PoolFixture();
        var a = f.Pool.Spawn("Enemy", null, null)!;
        var old = f.Pool.AllPools["Enemy"];
        f.Pool.Clear();
        Assert.False(a.ActiveSelf);
        Assert.Empty(f.Pool.AllPools);
        Assert.False(a.IsDestroyed); // left to go with its scene

        var b = f.Pool.Spawn("Enemy", null, null)!;
        Assert.NotSame(a, b);
        Assert.NotSame(old, f.Pool.AllPools["Enemy"]);
        // A new Enemy sub-pool exists by now but holds only b, so the old copy is refused although
        // its name matches.
        f.Pool.Unspawn(a);
        Assert.True(f.Host.Logged("Enemy无法被回收"));
    }

    [Fact]
    public void A_sub_pool_is_found_again_by_the_name_it_was_asked_for()
    {
        using var f = new PoolFixture();
        // Resource paths ignore case: "enemy" loads the template "Enemy".
        var a = f.Pool.Spawn("enemy", null, null)!;
        f.Pool.Unspawn(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(a, f.Pool.Spawn("enemy", null, null));
        // The key is the spelling asked for, not the template's. A return that looked under
        // "Enemy" would find no sub-pool and leave the copy active.
        Assert.Equal(new[] { "enemy" }, f.Pool.AllPools.Keys);
        Assert.Single(f.Pool.AllPools["enemy"].goList);
    }

    [Fact]
    public void A_copy_destroyed_with_its_parent_is_never_handed_out_again()
    {
        using var f = new PoolFixture();
        var parent = new Node("Cell");
        var a = f.Pool.Spawn("Bullet", parent, null)!;
        f.Pool.Unspawn(a);
        parent.Destroy();
        f.Host.Host.Step();
        Assert.True(a.IsDestroyed);
        var b = f.Pool.Spawn("Bullet", null, null)!;
        Assert.NotSame(a, b);
        // The destroyed copy has also left the list, so the sub-pool holds just the new one.
        Assert.Equal(new[] { b }, f.Pool.AllPools["Bullet"].goList);
    }

    [Fact]
    public void An_effect_goes_back_one_game_second_after_each_spawn_and_a_stale_return_does_nothing()
    {
        using var f = new PoolFixture();
        var host = f.Host.Host;
        var fx = f.Pool.Spawn("CoinEffect", null, null)!;
        var auto = fx.GetComponent<AutoUnSpawn>()!;
        host.StepSeconds(0.9f, 0.05f);
        Assert.True(fx.ActiveSelf);
        // 0.9 and 0.15 make 1.05 seconds, just past the one-second delay.
        host.StepSeconds(0.15f, 0.05f);
        Assert.False(fx.ActiveSelf);

        // Taken, given back early by other code, taken again: the first spawn's return must not cut the second short.
        Assert.Same(fx, f.Pool.Spawn("CoinEffect", null, null));
        // From here the first spawn is due at 1.0. It is given back at 0.5 and taken again at 0.7,
        // which makes the second due at 1.7. The check at 1.3 lies between the two, and the one at
        // 1.75 after both.
        int first = auto.Generation;
        host.StepSeconds(0.5f, 0.05f);
        f.Pool.Unspawn(fx);
        host.StepSeconds(0.2f, 0.05f);
        Assert.Same(fx, f.Pool.Spawn("CoinEffect", null, null));
        Assert.Equal(first + 1, auto.PendingGeneration);
        host.StepSeconds(0.6f, 0.05f); // the first return would have been due now
        Assert.True(fx.ActiveSelf);
        host.StepSeconds(0.45f, 0.05f);
        Assert.False(fx.ActiveSelf);
        // Zero means that no return is waiting.
        Assert.Equal(0, auto.PendingGeneration);

        // Game time: nothing goes back while the time scale is 0.
        f.Pool.Spawn("CoinEffect", null, null);
        f.Host.Engine.Time.TimeScale = 0;
        // Three seconds are well past the delay, so only the stopped game time can keep the effect
        // out.
        host.StepSeconds(3, 0.05f);
        Assert.True(fx.ActiveSelf);
    }
}
