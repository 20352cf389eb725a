using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.World;
using Keepfire.Framework.Pool;
using Keepfire.UI.Sound;

namespace Keepfire.Combat;

/// <summary>Something a bullet hurts: a career enemy, or a secret level's.</summary>
public interface IBulletTarget
{
    void TakeDamage(long damage);
}

/// <summary>
/// A career enemy: walks down its lane, shows its life, takes damage and, at zero life, leaves the field
/// once and pays its reward once (the coins fixed when it was made, or a few diamonds).
/// </summary>
public sealed class Enemy : Behaviour, IReusableObject, IKilledEnemy, IBulletTarget
{
    public const string Tag = "Enemy";
    const float PunchScale = 1.15f;

    /// <summary>The life figure over the enemy.</summary>
    public WorldText? txtLife;

    /// <summary>The body part punched when hit.</summary>
    public Node? trsCube;

    /// <summary>The life bar's fill, cut to the life left.</summary>
    public WorldSprite? LifeFill;
    public float LifeBarWidth = 9;

    public long Life;

    /// <summary>Units per second along the enemy's own z axis; negative walks it backwards.</summary>
    public float MoveSpeed = -12;

    public EnemyData? data;

    public RewardType Type { get; set; }

    /// <summary>The coins a kill pays before the five-fold factor, fixed when the enemy was made.</summary>
    public long GetCoin;

    /// <summary>Life at the start, for the bar.</summary>
    public long StartLife;

    /// <summary>Dead or cleared: it takes no more damage and pays nothing more.</summary>
    public bool IsDead { get; private set; }

    /// <summary>Career enemies that died of their wounds on this engine thread (the kill accounting of the scenarios).</summary>
    public static long Deaths
    {
        get => deaths;
        private set => deaths = value;
    }

    [ThreadStatic] static long deaths;

    // Off the spawner's list already (dead, or cleared with the rest).
    bool isRemoved;
    HitPunch punch;

    /// <summary>The coin value of a life: 2 → 4, 3 → 6, 4 → 8, 5 → 9, 6 → 10, otherwise (L / 3, truncated) × 10.</summary>
    public static long ComputeCoin(long life) => life switch
    {
        2 => 4,
        3 => 6,
        4 => 8,
        5 => 9,
        6 => 10,
        _ => life / 3 * 10,
    };

    /// <summary>The coin value of the life left.</summary>
    public long ComputeCoin() => ComputeCoin(Life);

    double IKilledEnemy.GetCoin() => GetCoin;

    public int GetRandomDiamond() => data?.GetRandomDiamond(Engine.Random) ?? 0;

    public void OnSpawn()
    {
        IsDead = false;
        isRemoved = false;
        punch.Stop();
        if (trsCube is not null) trsCube.LocalScale = Vector3.One;
    }

    public void OnUnSpawn()
    {
        IsDead = true;
        if (isRemoved) return;
        // Returned by someone else (a scene switch empties the pools): leave the living list too.
        isRemoved = true;
        SpawnEnemy.Ins?.enemyList.Remove(this);
    }

    /// <summary>Sets the row and draws the life between its bounds (in single precision); the kill's coins follow from it.</summary>
    public void InitData(EnemyData row)
    {
        data = row;
        float r = Engine.Random.Value;
        Life = (long)(r * (float)(row.MaxLife - row.MinLife) + row.MinLife);
        StartLife = Life;
        GetCoin = ComputeCoin(Life);
        Node.GetComponent<EnemyLook>()?.Dress(row.Level);
        IsDead = false;
        isRemoved = false;
        RefreshLife();
    }

    void RefreshLife()
    {
        // Never below 0 on the bar; the cached texts keep a hit from formatting a new string.
        if (txtLife is not null) txtLife.Text = SUtility.FormatBigNumWhole(Math.Max(Life, 0));
        if (LifeFill is not null)
        {
            float part = StartLife <= 0 ? 0 : Math.Clamp((float)Life / StartLife, 0, 1);
            LifeFill.Size = LifeFill.Size with { X = LifeBarWidth * part };
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var forward = Vector3.Transform(Vector3.UnitZ, Node.Rotation);
        Node.Position += forward * (MoveSpeed * dt);
        if (Node.Position.Z < FieldLayout.WarningZ) FlashRedArea.Ins?.SetAlpha(0.5f, 2);

        if (punch.Step(dt) is float k and >= 0 && trsCube is not null)
            trsCube.LocalScale = new Vector3(1 + (PunchScale - 1) * k);
    }

    /// <summary>Loses the damage; at zero life it dies. A dead enemy ignores further hits.</summary>
    public void TakeDamage(long damage)
    {
        if (IsDead || !Node.ActiveInHierarchy) return;
        Life -= damage;
        RefreshLife();
        punch.Hit();
        if (Life <= 0) Die();
    }

    /// <summary>Taken off the field by the spawner's clear: no more damage, no pay.</summary>
    internal void MarkRemoved()
    {
        IsDead = true;
        isRemoved = true;
    }

    void Die()
    {
        Deaths++;
        IsDead = true;
        isRemoved = true;
        var pool = GameManager.Ins?.Pool;
        var spawner = SpawnEnemy.Ins;
        if (spawner is not null) spawner.UnSpawnEnemy(this);
        else pool?.Unspawn(Node);
        pool?.Spawn(SpawnEnemy.DeadEffectPool, PoolSpawnPos.Ins?.trsEffect, Node);

        var client = Client.Ins;
        if (client?.Game is { Mode: GameMode.Normal }) client.Player?.DestroyEnemy(this);
        var audio = AudioManager.Ins;
        if (audio is not null)
        {
            audio.PlayAudio(audio.kill);
            if (audio.IsVibrationOn) client?.Native?.Vibrator(5, 1);
        }
    }
}
