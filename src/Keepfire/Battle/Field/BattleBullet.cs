using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Physics;
using Keepfire.Engine.World;
using Keepfire.Framework.Pool;
using Keepfire.UI.Sound;

namespace Keepfire.Battle.Field;

/// <summary>
/// A battle shot: it keeps its speed, bounces off whatever it meets and hurts only the enemies of its own
/// side's lane; it leaves when it flies out of the field.
/// </summary>
public sealed class BattleBullet : Behaviour, IReusableObject, IContactHandler
{
    public bool IsPlayerOwn = true;
    public long Damage = 10;
    public float Speed = 300;
    public Trail? traEffect;
    public Body? rd;

    protected override void Awake() => rd = Node.GetComponent<Body>();

    public void OnSpawn()
    {
        traEffect?.Clear();
        ShowTrail(false);
        if (rd is not null) rd.Velocity = Flat(Vector3.Transform(Vector3.UnitZ, Node.Rotation)) * Speed;
        var audio = AudioManager.Ins;
        audio?.PlayAudio(audio.shoot);
    }

    public void OnUnSpawn() { }

    public void ShowTrail(bool on)
    {
        if (traEffect is not null && traEffect.Enabled != on) traEffect.Enabled = on;
    }

    protected override void Update()
    {
        // The player's shots trail while the player taps fast (the battle board's double speed).
        if (IsPlayerOwn) ShowTrail(Client.Ins?.Seams.BattleDoubleSpeed.Reach()?.Invoke() ?? false);
        var p = Node.Position;
        if (MathF.Abs(p.Z) > BattleLayout.BulletMaxAbsZ || MathF.Abs(p.Y - BattleLayout.PlayHeight) > 2
            // Not in the bounds of the field's own design, but a shot bounced sideways would otherwise fly on for ever.
            || MathF.Abs(p.X) > BattleLayout.BulletMaxAbsX)
            GameManager.Ins?.Pool.Unspawn(Node);
    }

    public void OnContactEnter(in Contact contact)
    {
        if (!Node.ActiveSelf) return;
        var forward = Flat(Vector3.Transform(Vector3.UnitZ, Node.Rotation));
        var normal = Flat(contact.Normal);
        // Mirrored about the contact's normal when it was flying into the other; the shot keeps its speed.
        if (Vector3.Dot(forward, normal) < 0) forward = Flat(Vector3.Reflect(forward, normal));
        Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
        if (rd is not null) rd.Velocity = forward * Speed;

        if (contact.Other.Tag != BattleEnemy.Tag) return;
        var enemy = contact.Other.Node.GetComponent<BattleEnemy>();
        if (enemy is not null && enemy.IsPlayerOwn == IsPlayerOwn) enemy.TakeDamage(Damage);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
