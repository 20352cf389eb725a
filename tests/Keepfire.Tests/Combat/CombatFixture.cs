using System.Numerics;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.World;
using Keepfire.Framework.Pool;
using Keepfire.Tests.Economy;
using Keepfire.UI.Sound;

namespace Keepfire.Tests.Combat;

/// <summary>
/// The real hub on a temporary folder with the scene manager, the sound manager and the enemies' half of
/// the career field; the spawner's own clock is stopped so each test places the enemies it needs.
/// </summary>
public sealed class CombatFixture : IDisposable
{
    public readonly GameHost G;
    public readonly Client Client;
    public readonly SpawnEnemy Spawner;
    public readonly RecordingOutlets Outlets = new();

    public CombatFixture(string? save = null)
    {
        G = new GameHost(prepareData: save is null ? null : dir => File.WriteAllText(Path.Combine(dir, SaveDataFile.FileName), save));
        new Node("GameManager").AddComponent<GameManager>();
        AudioManager.Create();
        Client = G.StartClient();
        Client.Player.Outlets = Outlets;
        var main = new Node("Main");
        main.AddComponent<UpdateFix>();
        FieldLayout.PlaceCamera(G.Engine);
        Spawner = CombatField.Build(main);
        Spawner.SpawnTime = float.MaxValue;
        G.Host.Step();
    }

    public ObjectPool Pool => GameManager.Ins!.Pool;

    /// <summary>An enemy of a fixed life standing at <paramref name="at"/>, on the spawner's list.</summary>
    public Enemy Place(Vector3 at, long life, RewardType type = RewardType.Coin, float moveSpeed = 0)
    {
        var node = Pool.Spawn(type == RewardType.Diamond ? SpawnEnemy.DiamondEnemyPool : SpawnEnemy.EnemyPool, PoolSpawnPos.Ins!.trsEnemy, null)!;
        node.Position = at;
        var enemy = node.GetComponent<Enemy>()!;
        enemy.Type = type;
        enemy.MoveSpeed = moveSpeed;
        enemy.InitData(Row(life));
        Spawner.enemyList.Add(enemy);
        return enemy;
    }

    public static EnemyData Row(long life, params int[] weights)
    {
        var row = new EnemyData { Level = 1, MinLife = life, MaxLife = life };
        int[] w = weights.Length == 5 ? weights : new[] { 1, 1, 1, 1, 1 };
        for (int i = 0; i < 5; i++) row.GetDiamondDic[EnemyData.FirstDiamondColumn + i] = w[i];
        return row;
    }

    /// <summary>A bullet leaving <paramref name="from"/> along <paramref name="direction"/>.</summary>
    public Bullet Shoot(Vector3 from, Vector3 direction, long damage, float speed = 300)
    {
        var muzzle = new Node("Muzzle") { Position = from, Rotation = LookRotation(direction) };
        var template = Pool.Spawn(Bullet.PoolName, PoolSpawnPos.Ins!.trsBullet, muzzle)!.GetComponent<Bullet>()!;
        template.Damage = damage;
        if (speed != template.Speed) template.GetComponent<Keepfire.Engine.Physics.Body>()!.Velocity *= speed / template.Speed;
        muzzle.Destroy();
        return template;
    }

    /// <summary>The rotation that turns +z towards a direction in the ground plane.</summary>
    public static Quaternion LookRotation(Vector3 direction) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));

    public int Live(string pool)
    {
        int n = 0;
        if (!Pool.AllPools.TryGetValue(pool, out var sub)) return 0;
        foreach (var go in sub.goList) if (go.ActiveSelf) n++;
        return n;
    }

    public static Vector3 Lane(int i, float z) => new(FieldLayout.SpawnPoints[i].X, 5, z);

    public void Dispose() => G.Dispose();
}
