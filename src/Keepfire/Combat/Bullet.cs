using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Physics;
using Keepfire.Engine.World;
using Keepfire.Framework.Pool;
using Keepfire.UI.Sound;

namespace Keepfire.Combat;

/// <summary>
/// A cannon's shot: a physics body that flies on after every collision (the physics bounces it), hurts
/// each enemy it touches, and slows down with each hit until it is too slow to count. In career play it
/// also counts its collisions and is removed at the last one.
/// </summary>
public sealed class Bullet : Behaviour, IReusableObject, IContactHandler, IShot
{
    /// <summary>The pool template of the bullet.</summary>
    public const string PoolName = "Bullet";
    public const string Tag = "Bullet";
    /// <summary>A bullet slower than this is removed.</summary>
    public const float MinSpeed = 200;

    public long Damage = 10;
    public float Speed = 300;
    public Trail? traEffect;
    public int maxCollisionNum = 30;
    public int collisionNum;

    /// <summary>The part of its speed a bullet keeps after hitting an enemy.</summary>
    public float HitSlowdown = 0.85f;

    Body? body;
    bool trailShown = true;

    /// <summary>
    /// Fires a bullet from the muzzle (its position and forward direction) with the damage of a cannon
    /// row's <paramref name="attackDamage"/> raised by the attack buff. The bullet that flies, or null
    /// outside a scene with an object pool.
    /// </summary>
    public static Bullet? Fire(Node muzzle, long attackDamage)
    {
        var pool = GameManager.Ins?.Pool;
        var node = pool?.Spawn(PoolName, PoolSpawnPos.Ins?.trsBullet, muzzle);
        var bullet = node?.GetComponent<Bullet>();
        if (bullet is not null) bullet.Damage = ShotDamage(attackDamage);
        return bullet;
    }

    /// <summary>(1 + attack buff) × damage, in single precision, truncated toward zero.</summary>
    public static long ShotDamage(long attackDamage)
    {
        float buff = Client.Ins?.Game?.ATKBuff ?? 0f;
        return (long)((1 + buff) * (float)attackDamage);
    }

    /// <summary>The damage the firing cannon gives this shot.</summary>
    public void SetDamage(long damage) => Damage = damage;

    Body Body => body ??= Node.GetComponent<Body>() ?? Node.AddComponent<Body>();

    public void OnSpawn()
    {
        collisionNum = 0;
        traEffect?.Clear();
        var forward = Vector3.Transform(Vector3.UnitZ, Node.Rotation);
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Body.Velocity = forward * Speed;
        var audio = AudioManager.Ins;
        audio?.PlayAudio(audio.shoot);
    }

    public void OnUnSpawn() { }

    static GameMode Mode => Client.Ins?.Game?.Mode ?? GameMode.Normal;

    protected override void Update()
    {
        // The hub once a frame: a few hundred bullets ask.
        var game = Client.Ins?.Game;
        var mode = game?.Mode ?? GameMode.Normal;
        float z = Node.Position.Z;
        if (mode == GameMode.Normal && (z > FieldLayout.BulletMaxZ || z < FieldLayout.BulletMinZ)
            || mode == GameMode.Secret && (z > FieldLayout.SecretBulletMaxZ || z < FieldLayout.SecretBulletMinZ))
        {
            Remove();
            return;
        }
        bool show = (game?.DoubleSpeedTime ?? 0) > 0;
        if (traEffect is not null && show != trailShown)
        {
            trailShown = show;
            traEffect.Enabled = show;
        }
        if (Body.Speed < MinSpeed) Remove();
    }

    public void OnContactEnter(in Contact contact)
    {
        if (!Node.ActiveSelf) return;
        var mode = Mode;
        if (mode == GameMode.Normal)
        {
            collisionNum++;
            if (collisionNum >= maxCollisionNum)
            {
                Remove();
                return;
            }
        }
        if (contact.Other.Tag != Enemy.Tag) return;
        var target = contact.Other.Node.GetComponent<IBulletTarget>();
        if (target is Enemy enemy && mode == GameMode.Normal) enemy.TakeDamage(Damage);
        else if (target is not null && target is not Enemy && mode == GameMode.Secret) target.TakeDamage(Damage);
        Body.Velocity *= HitSlowdown;
    }

    /// <summary>Gives the bullet back to the pool.</summary>
    public void Remove()
    {
        if (!Node.ActiveSelf) return;
        GameManager.Ins?.Pool.Unspawn(Node);
    }
}

/// <summary>A trigger volume that removes every bullet entering it (stray shots beside the field).</summary>
public sealed class UnSpawnBullet : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Bullet.Tag) return;
        other.Node.GetComponent<Bullet>()?.Remove();
    }
}
