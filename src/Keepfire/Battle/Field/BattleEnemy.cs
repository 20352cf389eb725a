using System.Numerics;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Physics;
using Keepfire.Engine.World;
using Keepfire.Framework.Pool;

namespace Keepfire.Battle.Field;

/// <summary>
/// A battle enemy: drops tumbling onto the floor, rights itself, then marches to its lane's end line.
/// Only its own side's bullets hurt it; at zero life it leaves with a puff and pays nothing.
/// </summary>
public sealed class BattleEnemy : Behaviour, IReusableObject, IContactHandler
{
    public const string Tag = Enemy.Tag;
    public const float RestScale = 8f, PunchScale = 10f, LandTurnTime = 0.3f;

    public WorldText? txtLife;
    public Body? rigidbody;
    public bool IsCollision;
    public bool IsPlayerOwn = true;
    public long Life;
    public float MoveSpeed = -27;
    public EnemyData? data;

    /// <summary>Dead or cleared at the end: it takes no more damage.</summary>
    public bool IsDead { get; private set; }

    // Off its lane's list already (dead, or cleared with the rest).
    bool isRemoved;
    HitPunch punch;
    float turnTime = -1;
    Quaternion turnFrom;

    protected override void Awake() => rigidbody = Node.GetComponent<Body>();

    public void OnSpawn()
    {
        Node.LocalScale = new Vector3(RestScale);
        IsCollision = false;
        IsDead = false;
        isRemoved = false;
        punch.Stop();
        turnTime = -1;
        if (rigidbody is not null) rigidbody.IsKinematic = false;
    }

    public void OnUnSpawn()
    {
        IsDead = true;
        if (isRemoved) return;
        // Returned by someone else (a scene switch empties the pools): leave the lane's list too.
        isRemoved = true;
        var spawner = BattleSpawnEnemy.Ins;
        if (spawner is null) return;
        (IsPlayerOwn ? spawner.PlayerEnemyList : spawner.OpponentEnemyList).Remove(this);
    }

    /// <summary>Starts the fall: turned at random, falling at <paramref name="velocity"/>.</summary>
    public void Drop(Quaternion rotation, Vector3 velocity)
    {
        Node.Rotation = rotation;
        if (rigidbody is not null) rigidbody.Velocity = velocity;
    }

    /// <summary>Sets the row and draws the life between its bounds, in single precision.</summary>
    public void InitData(EnemyData row)
    {
        data = row;
        float r = Engine.Random.Value;
        Life = (long)(r * (float)(row.MaxLife - row.MinLife) + row.MinLife);
        Node.GetComponent<EnemyLook>()?.Dress(row.Level);
        RefreshLife();
    }

    void RefreshLife()
    {
        if (txtLife is not null) txtLife.Text = SUtility.FormatBigNumWhole(Math.Max(Life, 0));
    }

    public void OnContactEnter(in Contact contact)
    {
        if (IsCollision || contact.Other.Tag != BattleScene.FloorTag) return;
        IsCollision = true;
        if (rigidbody is not null)
        {
            rigidbody.IsKinematic = true;
            rigidbody.Velocity = Vector3.Zero;
        }
        var p = Node.Position;
        Node.Position = new Vector3(p.X, BattleLayout.PlayHeight, p.Z);
        turnFrom = Node.LocalRotation;
        turnTime = 0;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (turnTime >= 0)
        {
            turnTime += dt;
            float k = Math.Min(1, turnTime / LandTurnTime);
            Node.LocalRotation = Quaternion.Slerp(turnFrom, Quaternion.Identity, k);
            if (k >= 1) turnTime = -1;
        }
        if (punch.Step(dt) is float swell and >= 0)
            Node.LocalScale = new Vector3(RestScale + (PunchScale - RestScale) * swell);
        if (!IsCollision) return;
        // Along the lane (the enemy is still righting itself during the first 0.3 s): the player's lane
        // towards −z, the opponent's towards +z.
        var pos = Node.Position;
        pos.Z += (IsPlayerOwn ? MoveSpeed : -MoveSpeed) * dt;
        Node.Position = pos;
        if (IsPlayerOwn && pos.Z < BattleLayout.WarningZ) FlashRedArea.Ins?.SetAlpha(0.5f, 2);
    }

    /// <summary>Loses the damage; at zero life it dies. A dead enemy takes nothing more.</summary>
    public void TakeDamage(long damage)
    {
        if (IsDead || !Node.ActiveInHierarchy) return;
        Life -= damage;
        RefreshLife();
        punch.Hit();
        if (Life <= 0) Dead();
    }

    /// <summary>Leaves the field with a puff; a battle kill pays nothing.</summary>
    public void Dead()
    {
        if (IsDead) return;
        IsDead = true;
        isRemoved = true;
        var pool = GameManager.Ins?.Pool;
        pool?.Spawn(BattleSpawnEnemy.DeadEffectPool, PoolSpawnPos.Ins?.trsEffect, Node);
        var spawner = BattleSpawnEnemy.Ins;
        if (spawner is null) pool?.Unspawn(Node);
        else if (IsPlayerOwn) spawner.UnSpawnPlayerEnemy(this);
        else spawner.UnSpawnOpponentEnemy(this);
    }

    /// <summary>Taken off the field by the end of the battle.</summary>
    internal void MarkRemoved()
    {
        IsDead = true;
        isRemoved = true;
    }
}
