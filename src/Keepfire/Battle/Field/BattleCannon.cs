using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.World;
using Keepfire.Framework.Pool;

namespace Keepfire.Battle.Field;

/// <summary>
/// A cannon of one side of the battle: it turns towards the nearest of the oldest enemies of its own lane;
/// the player's fire once on each tap, the opponent's on the field's shared clock at random intervals.
/// </summary>
public sealed class BattleCannon : Behaviour, IReusableObject
{
    /// <summary>A battle cannon's template is this followed by the pool name of its row.</summary>
    public const string PoolPrefix = "Battle";
    public const float GrowScale = 10f, GrowTime = 0.4f, AimTurnTime = 0.3f;
    public const float MinFireTime = 0.2f, MaxFireTime = 1f;

    public WorldText? txtLevel;
    public CannonView? View;
    public bool IsPlayerOwn = true;
    public Node? PosBullet;
    public CannonData? Data;

    float growTime = -1;

    /// <summary>Shots fired since it was taken from the pool.</summary>
    public int Shots { get; private set; }

    public void OnSpawn()
    {
        Node.LocalScale = Vector3.Zero;
        growTime = 0;
        Shots = 0;
    }

    public void OnUnSpawn() { }

    public void InitData(CannonData row)
    {
        Data = row;
        if (View is not null) View.SetLevel(row.Level);
        else if (txtLevel is not null) txtLevel.Text = "Lv." + row.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (growTime >= 0)
        {
            growTime += dt;
            float k = Math.Min(1, growTime / GrowTime);
            Node.LocalScale = new Vector3(GrowScale * k);
            if (k >= 1) growTime = -1;
        }

        var spawner = BattleSpawnEnemy.Ins;
        if (spawner is null) return;
        var list = IsPlayerOwn ? spawner.PlayerEnemyList : spawner.OpponentEnemyList;
        if (list.Count == 0) return;
        var target = list[Target(list, Node.Position)].Node.Position;
        TurnTowards(new Vector3(target.X, BattleLayout.PlayHeight, target.Z), dt);

        if (IsPlayerOwn)
        {
            if (Engine.Input.PointerPressed && !spawner.IsFinish && spawner.PlayerEnemyList.Count > 0) Attack();
        }
        else EnemyAttack();
    }

    /// <summary>
    /// The enemy to aim at: the nearest among the oldest half of the list (the first one of a list of one),
    /// a later one taking the place only when strictly nearer.
    /// </summary>
    public static int Target(IReadOnlyList<BattleEnemy> list, Vector3 from)
    {
        int n = list.Count;
        if (n <= 1) return 0;
        int best = 0;
        float bestDistance = Vector3.DistanceSquared(from, list[0].Node.Position);
        for (int i = 1; i < n / 2; i++)
        {
            float d = Vector3.DistanceSquared(from, list[i].Node.Position);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    // A look-at turn of 0.3 s begun again every frame: this frame's share of it.
    void TurnTowards(Vector3 point, float dt)
    {
        var d = point - Node.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        var goal = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        Node.Rotation = Quaternion.Slerp(Node.Rotation, goal, Math.Clamp(dt / AimTurnTime, 0, 1));
    }

    /// <summary>The opponent's fire: the shared clock runs on each cannon's frame; whoever crosses the threshold fires.</summary>
    public void EnemyAttack()
    {
        var spawner = BattleSpawnEnemy.Ins;
        if (spawner is null) return;
        spawner._fireTimer += Time.DeltaTime;
        if (spawner._fireTimer < spawner._fireTime) return;
        Attack();
        spawner._fireTime = Engine.Random.Range(MinFireTime, MaxFireTime);
        spawner._fireTimer = 0;
    }

    /// <summary>Fires one bullet from the muzzle with the row's damage raised by the attack buff.</summary>
    public BattleBullet? Attack()
    {
        var pool = GameManager.Ins?.Pool;
        if (pool is null || PosBullet is null) return null;
        var bullet = pool.Spawn(BattleScene.BulletPool, PoolSpawnPos.Ins?.trsBullet, PosBullet)?.GetComponent<BattleBullet>();
        if (bullet is null) return null;
        Shots++;
        float buff = Client.Ins?.Game?.ATKBuff ?? 0f;
        bullet.Damage = (long)((buff + 1) * (float)(Data?.AttackDamage ?? 0));
        bullet.IsPlayerOwn = IsPlayerOwn;
        if (!IsPlayerOwn) bullet.ShowTrail(Engine.Random.Value > 0.5f);
        return bullet;
    }
}
