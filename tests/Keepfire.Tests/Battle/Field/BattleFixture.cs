using System.Numerics;
using Keepfire.Battle.Field;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Physics;
using Keepfire.Testing;
using Keepfire.UI.Sound;

namespace Keepfire.Tests.Battle.Field;

/// <summary>
/// The real hub on a temporary folder, switched into the scene "Battle" through the scene switch with a
/// setup the test chooses; the engine's random is scripted (unscripted draws take the low end), and the
/// scoring and the result dialog are recorded.
/// </summary>
public sealed class BattleFixture : IDisposable
{
    public readonly GameHost G = new();
    public readonly Client Client;
    public readonly ScriptedRandom Random = new();
    public readonly List<bool> Scored = new();
    public readonly List<(bool Win, int Change)> Results = new();

    /// <summary>The score change the stand-in battle rules answer with: +20 for a win, −10 for a loss.</summary>
    public static int ChangeFor(bool win) => win ? 20 : -10;

    /// <param name="wall">the career wall's levels, for a setup that takes the player's cannons from the wall</param>
    public BattleFixture(IReadOnlyList<int>? player = null, IReadOnlyList<int>? opponent = null, bool keepClock = false, int[]? wall = null)
    {
        new Node("GameManager").AddComponent<GameManager>();
        AudioManager.Create();
        G.Engine.Random.Use(Random);
        Client = G.StartClient();
        if (wall is not null) Client.Cannon.SetBoard(null, wall);
        var setup = new BattleFieldSetup
        {
            PlayerCannons = wall is not null ? null : player ?? Array.Empty<int>(),
            OpponentCannons = opponent ?? Array.Empty<int>(),
            RefreshScore = (win, answer) =>
            {
                Scored.Add(win);
                answer(ChangeFor(win));
            },
        };
        Client.Seams.BattleSetup.Fill(() => setup);
        Client.Seams.BattleResult.Fill((win, change) => Results.Add((win, change)));
        BattleScene.Register(G.Engine);
        Client.Game.Screens = new SceneScreens();
        Assert.True(Client.Game.ChangeScene(GameMode.Battle, showLoading: false));
        Assert.True(G.Host.StepUntil(() => !Client.Game.IsLoadingScene, 10));
        // Stop the batch clock unless the test plays a whole battle; Start places the cannons.
        if (!keepClock) Spawner.SpawnTime = float.MaxValue;
        G.Host.Step();
    }

    public BattleSpawnEnemy Spawner => BattleSpawnEnemy.Ins ?? throw new InvalidOperationException("no battle spawner");
    public Node Root => G.Engine.Scenes.Active.Find(BattleScene.Name)!;
    public BattleWeaponBaseManager PlayerWeapons => Root.Find("PlayerWeaponBaseManager")!.GetComponent<BattleWeaponBaseManager>()!;
    public BattleWeaponBaseManager OpponentWeapons => Root.Find("OpponentWeaponBaseManager")!.GetComponent<BattleWeaponBaseManager>()!;

    /// <summary>A landed enemy of a fixed life standing at <paramref name="at"/> in its lane, on its lane's list.</summary>
    public BattleEnemy Place(bool player, float x, float z, long life, float moveSpeed = 0)
    {
        var pool = GameManager.Ins!.Pool;
        var node = pool.Spawn(player ? BattleSpawnEnemy.PlayerEnemyPool : BattleSpawnEnemy.OpponentEnemyPool, PoolSpawnPos.Ins!.trsEnemy, null)!;
        node.Position = new Vector3(x, BattleLayout.PlayHeight, z);
        node.Rotation = Quaternion.Identity;
        var enemy = node.GetComponent<BattleEnemy>()!;
        enemy.InitData(new EnemyData { Level = 1, MinLife = life, MaxLife = life });
        enemy.IsPlayerOwn = player;
        enemy.MoveSpeed = moveSpeed;
        enemy.IsCollision = true;
        enemy.rigidbody!.IsKinematic = true;
        enemy.rigidbody.Velocity = Vector3.Zero;
        (player ? Spawner.PlayerEnemyList : Spawner.OpponentEnemyList).Add(enemy);
        return enemy;
    }

    /// <summary>A battle bullet of one side leaving <paramref name="from"/> along <paramref name="direction"/>.</summary>
    public BattleBullet Shoot(bool player, Vector3 from, Vector3 direction, long damage)
    {
        var muzzle = new Node("Muzzle")
        {
            Position = from, Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z)),
        };
        var bullet = GameManager.Ins!.Pool.Spawn(BattleScene.BulletPool, PoolSpawnPos.Ins!.trsBullet, muzzle)!.GetComponent<BattleBullet>()!;
        bullet.Damage = damage;
        bullet.IsPlayerOwn = player;
        muzzle.Destroy();
        return bullet;
    }

    /// <summary>Bullets in flight.</summary>
    public int LiveBullets() => Live(BattleScene.BulletPool);

    public int Live(string pool)
    {
        if (!GameManager.Ins!.Pool.AllPools.TryGetValue(pool, out var sub)) return 0;
        int n = 0;
        foreach (var go in sub.goList) if (go.ActiveSelf) n++;
        return n;
    }

    /// <summary>One frame with the pointer going down, then one with it up.</summary>
    public void Tap()
    {
        G.Host.Input.State.PointerDown = true;
        G.Host.Step();
        G.Host.Input.State.PointerDown = false;
        G.Host.Step();
    }

    public Vector3 Velocity(BattleBullet b) => b.GetComponent<Body>()!.Velocity;

    public void Dispose() => G.Dispose();
}
