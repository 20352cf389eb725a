/*
 * Runs one secret-level enemy from template to removal. Build assembles the node tree registered
 * under ResourcePath; SecretSpawnEnemy instantiates it, places it and then calls InitData. From
 * there Update marches it, while TakeDamage lowers Life until Dead reports to the spawner, which
 * decides the win. A breakthrough ends it through Clear instead, and IsDead lets only the first of
 * the two endings run.
 */
using System.Numerics;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Physics;
using Keepfire.Engine.World;

namespace Keepfire.Secret.Play;

/// <summary>
/// An enemy of a secret level: a fresh copy of "Object/SecretEnemy" (not pooled) that marches from its
/// start point towards the end line, shows its life and dies once. A dead enemy takes no more damage.
/// </summary>
public sealed class SecretEnemy : Behaviour, IBulletTarget
{
    public const string ResourcePath = "Object/SecretEnemy";
    const float PunchScale = 1.1f;

    public WorldText? txtLife;
    public long Life;
    public float MoveSpeed = -12;
    public Node? trsCube;

    /// <summary>Killed or cleared at the end line: no more damage, no second death.</summary>
    public bool IsDead { get; private set; }

    HitPunch punch;

    public static void RegisterTemplate(GameEngine engine)
    {
        engine.Resources.EnsureTemplate(ResourcePath, Build);
    }

    public void InitData(long life)
    {
        Life = life;
        IsDead = false;
        RefreshLife();
    }

    void RefreshLife()
    {
        // Life may drop below zero on the last hit: 5 life minus 8 damage is -3, shown as 0.
        if (txtLife is not null) txtLife.Text = SUtility.FormatBigNumWhole(Math.Max(Life, 0));
    }

    protected override void Update()
    {
        if (IsDead) return;
        float dt = Time.DeltaTime;
        var forward = Vector3.Transform(Vector3.UnitZ, Node.Rotation);
        // The spawner sets identity rotation, so forward is +Z and the negative speed lowers z: a
        // 0.05 s frame moves the enemy by -0.6, towards the end line.
        Node.Position += forward * (MoveSpeed * dt);
        if (Node.Position.Z < SecretScene.WarningZ) FlashRedArea.Ins?.SetAlpha(0.5f, 2);

        // Only the cube is scaled, so the label and collider keep their size; k = 1 gives 1.1, k =
        // 0 gives 1.
        if (punch.Step(dt) is float k and >= 0 && trsCube is not null)
            trsCube.LocalScale = new Vector3(1 + (PunchScale - 1) * k);
    }

    public void TakeDamage(long damage)
    {
        if (IsDead || Node.IsDestroyed) return;
        Life -= damage;
        RefreshLife();
        punch.Hit();
        if (Life <= 0) Dead();
    }

    public void Dead()
    {
        if (IsDead) return;
        // Set before the spawner is told, so a repeated call stops at the check above.
        IsDead = true;
        GameManager.Ins?.Pool.Spawn(SpawnEnemy.DeadEffectPool, PoolSpawnPos.Ins?.trsEffect, Node);
        SecretSpawnEnemy.Ins?.EnemyDead(this);
        Node.Destroy();
    }

    /// <summary>Taken off the field with the rest at a breakthrough: a puff, and gone without a death.</summary>
    internal void Clear()
    {
        // Must not call EnemyDead: UnSpawnAll is looping over PlayerEnemyList, and removing an
        // entry there would break the loop.
        if (IsDead) return;
        IsDead = true;
        GameManager.Ins?.Pool.Spawn(SpawnEnemy.DeadEffectPool, PoolSpawnPos.Ins?.trsEffect, Node);
        Node.Destroy();
    }

    static Node Build(Node? parent)
    {
        var node = new Node("SecretEnemy", parent) { Tag = Enemy.Tag, Layer = CombatTemplates.EnemyLayer };
        node.AddComponent(new CircleCollider { Radius = CombatTemplates.EnemyRadius });
        // Lowered by EnemyHeight because the node itself travels at that height; this puts the
        // shadow on the ground.
        node.AddComponent(new GroundQuad
        {
            Texture = "Sprites/Game/cannon_shadow", Size = new Vector2(11, 8), SortingOrder = -5, Offset = new Vector3(0, -CombatTemplates.EnemyHeight, 0),
        });
        var cube = new Node("Cube", node) { LocalPosition = new Vector3(0, -CombatTemplates.EnemyHeight, 0) };
        cube.AddComponent(new WorldSprite
        {
            Texture = "Sprites/Game/enemy_brute", Size = new Vector2(13, 13), Pivot = new Vector2(0.5f, 236f / 256f), Color = Color.FromBytes(0xB0, 0x6C, 0xE0),
        });
        cube.AddComponent(new WorldSprite { Texture = "Sprites/Game/enemy_brute_face", Size = new Vector2(13, 13), Pivot = new Vector2(0.5f, 236f / 256f), SortingOrder = 1 });
        var label = new Node("Life", node) { LocalPosition = new Vector3(0, 12f, 0) };
        var text = label.AddComponent(new WorldText { Size = 4.5f, SortingOrder = 6 });
        node.AddComponent(new SecretEnemy { txtLife = text, trsCube = cube });
        return node;
    }
}
