using System.Globalization;
using System.Numerics;
using Keepfire.Board;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Physics;
using Keepfire.Engine.World;

namespace Keepfire.Combat;

/// <summary>
/// The enemies' half of the career scene "Main": the spawn line with its eight points and the wave
/// spawner, the end line, the warning area, the volumes that remove stray bullets, the coin targets and
/// the pool anchors for enemies, bullets and effects. Everything stands where <see cref="FieldLayout"/> says.
/// </summary>
public static class CombatField
{
    public const string SpawnLineName = "SpawnLine";
    public const string EndLineName = "EndLine";
    public const string WarningAreaName = "WarningArea";

    /// <summary>The removal volumes beside the lanes start this far out and are this wide.</summary>
    public const float BulletBoundX = 56f, BulletBoundWidth = 40f;

    /// <summary>Builds the parts under <paramref name="root"/> and registers the combat templates; returns the spawner.</summary>
    public static SpawnEnemy Build(Node root)
    {
        CombatTemplates.Register(root.Scene.Engine);
        Anchors(root);

        var line = new Node(SpawnLineName, root) { Position = new Vector3(0, CombatTemplates.EnemyHeight, FieldLayout.SpawnLineZ) };
        var spawner = line.AddComponent<SpawnEnemy>();
        for (int i = 0; i < FieldLayout.SpawnPoints.Count; i++)
        {
            var p = FieldLayout.SpawnPoints[i];
            var point = new Node("SpawnPos" + (i + 1).ToString(CultureInfo.InvariantCulture), line) { LocalPosition = new Vector3(p.X, 0, 0) };
            spawner.SpawnPos.Add(point);
        }
        line.AddComponent<SpawnLinePosFit>();

        float width = FieldLayout.FieldHalfWidth * 2;
        var warning = new Node(WarningAreaName, root) { Position = new Vector3(0, 0.05f, (FieldLayout.WarningZ + FieldLayout.EndLineZ) / 2) };
        warning.AddComponent(new GroundQuad
        {
            Texture = "Sprites/Game/warning_area", Size = new Vector2(width, FieldLayout.WarningZ - FieldLayout.EndLineZ),
            SortingOrder = -20, Color = new Color(1, 1, 1, 0.2f),
        });
        warning.AddComponent<FlashRedArea>();

        var end = new Node(EndLineName, root) { Position = new Vector3(0, 0.1f, FieldLayout.EndLineZ) };
        end.AddComponent(new GroundQuad { Texture = "Sprites/Game/end_line", Size = new Vector2(width, 2f), SortingOrder = -19 });
        // Wider than the lanes, so an enemy pushed sideways still meets it.
        end.AddComponent(new BoxCollider { Size = new Vector2(width + 40, 2f), IsTrigger = true });
        end.AddComponent<UnSpawnEnemy>();
        if (PoolSpawnPos.Ins is { } anchors) anchors.trsUnSpawnEnemy ??= end;

        foreach (float side in new[] { -1f, 1f })
        {
            var bound = new Node(side < 0 ? "UnSpawnBulletLeft" : "UnSpawnBulletRight", root)
            {
                Position = new Vector3(side * (BulletBoundX + BulletBoundWidth / 2), 0, (FieldLayout.BulletMaxZ + FieldLayout.BulletMinZ) / 2),
            };
            bound.AddComponent(new BoxCollider { Size = new Vector2(BulletBoundWidth, FieldLayout.BulletMaxZ - FieldLayout.BulletMinZ + 40), IsTrigger = true });
            bound.AddComponent<UnSpawnBullet>();
        }

        new Node("CoinPos", root).AddComponent<CoinPos>();
        return spawner;
    }

    // The pool anchors the board may already have made; the missing ones are made here.
    static void Anchors(Node root)
    {
        var anchors = PoolSpawnPos.Ins;
        if (anchors is null)
        {
            var holder = new Node("PoolSpawnPos", root);
            anchors = holder.AddComponent<PoolSpawnPos>();
        }
        anchors.trsEnemy ??= new Node("Enemys", root);
        anchors.trsBullet ??= new Node("Bullets", root);
        anchors.trsEffect ??= new Node("Effects", root);
    }
}
