using System.Numerics;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Physics;
using Keepfire.Engine.Scenes;
using Keepfire.Engine.World;
using Keepfire.UI;

namespace Keepfire.Secret.Play;

/// <summary>
/// The secret-level scene "Secret" (and the blank "Empty" a retry passes through), built in code: one
/// firing position behind the end line, the spawner on the career spawn line with the level's enemies,
/// the warning area, the pool anchors. Also the three ways in and out: entering a level, retrying it
/// afresh, and going back to the career scene.
/// </summary>
public static class SecretScene
{
    public const string Name = GameModule.SecretScene, EmptyName = GameModule.EmptyScene;

    /// <summary>The one firing position: centred, behind the end line, so enemies never reach the cannon.</summary>
    public static readonly Vector3 CannonAt = new(0, FieldLayout.CannonHeight, -110);

    /// <summary>An enemy that reaches this z loses the attempt.</summary>
    public const float EndLineZ = -95f;

    /// <summary>Enemies nearer than this z make the warning area pulse.</summary>
    public const float WarningZ = -83f;

    /// <summary>The start points of the table are relative to this point: the middle of the career spawn line.</summary>
    public static readonly Vector3 SpawnerAt = new(0, CombatTemplates.EnemyHeight, FieldLayout.SpawnLineZ);

    /// <summary>Registers both scenes and the pages and templates they use (again does no harm).</summary>
    public static void Register(GameEngine engine)
    {
        if (!engine.Scenes.IsRegistered(Name)) engine.Scenes.Register(Name, Build);
        if (!engine.Scenes.IsRegistered(EmptyName)) engine.Scenes.Register(EmptyName, _ => { });
        SecretEnemy.RegisterTemplate(engine);
        SecretBoard.RegisterTemplate(engine);
    }

    static GameModule? Game => Client.Ins?.Game;

    /// <summary>The secret-level seam's filler: switches into the scene of the level the module has just chosen.</summary>
    public static bool Start(int level)
    {
        if (Game is not { } game || (Client.Ins?.Engine ?? GameEngine.Current) is not { } engine) return false;
        Register(engine);
        return game.ChangeScene(GameMode.Secret);
    }

    /// <summary>The same level again from scratch: through "Empty", so every object of the old attempt goes.</summary>
    public static bool Retry()
    {
        if (Game is not { } game || (Client.Ins?.Engine ?? GameEngine.Current) is not { } engine) return false;
        Register(engine);
        return game.ChangeScene(GameMode.Secret, throughEmpty: true);
    }

    /// <summary>Back to the career scene, whose board comes back from the cannon module as it was left.</summary>
    public static bool BackToCareer() => Game?.ChangeScene(GameMode.Normal) ?? false;

    static void Build(Scene scene)
    {
        var engine = scene.Engine;
        FieldLayout.PlaceCamera(engine);
        var physics = PhysicsWorld.For(engine);
        physics.DefineLayer(MainScene.CannonLayer, Cannon.LayerNormal);
        physics.DefineLayer(MainScene.ActiveCannonLayer, Cannon.LayerActive);
        CombatTemplates.Register(engine);
        if (GameManager.Ins is null) new Node("GameManager").AddComponent<GameManager>();

        var root = new Node("Secret");
        // The module tick (timers, the day check) goes on while a level is played.
        if (GameManager.Ins?.Node.GetComponent<UpdateFix>() is null) root.AddComponent<UpdateFix>();
        Anchors(root);
        Ground(root);

        var weapons = new Node("SecretWeaponBaseManager", root);
        var manager = weapons.AddComponent<SecretWeaponBaseManager>();
        var pad = new Node("WeaponBase1", weapons) { Tag = WeaponBase.TagName, Position = CannonAt };
        var ground = new Vector3(0, -FieldLayout.CannonHeight, 0);
        pad.AddComponent(new GroundQuad { Texture = "Sprites/Game/pad", Size = FieldLayout.FiringPositionSize + new Vector2(2, 2), Offset = ground, SortingOrder = -20 });
        pad.AddComponent(new BoxCollider { Size = FieldLayout.FiringPositionSize, IsTrigger = true });
        manager.WeaponList.Add(pad.AddComponent(new WeaponBase { Place = BoardPlace.Pad(0) }));

        float width = FieldLayout.FieldHalfWidth * 2;
        var warning = new Node(CombatField.WarningAreaName, root) { Position = new Vector3(0, 0.05f, (WarningZ + EndLineZ) / 2) };
        warning.AddComponent(new GroundQuad
        {
            Texture = "Sprites/Game/warning_area", Size = new Vector2(width, WarningZ - EndLineZ), SortingOrder = -20, Color = new Color(1, 1, 1, 0.2f),
        });
        warning.AddComponent<FlashRedArea>();

        var end = new Node(CombatField.EndLineName, root) { Position = new Vector3(0, 0.1f, EndLineZ) };
        end.AddComponent(new GroundQuad { Texture = "Sprites/Game/end_line", Size = new Vector2(width, 2f), SortingOrder = -19 });
        end.AddComponent(new BoxCollider { Size = new Vector2(width + 40, 2f), IsTrigger = true });
        end.AddComponent<SecretUnSpawnEnemy>();

        // Stray shots beside the lanes go, as on the career field.
        foreach (float side in new[] { -1f, 1f })
        {
            var bound = new Node(side < 0 ? "UnSpawnBulletLeft" : "UnSpawnBulletRight", root)
            {
                Position = new Vector3(side * (CombatField.BulletBoundX + CombatField.BulletBoundWidth / 2), 0,
                    (FieldLayout.SecretBulletMaxZ + FieldLayout.SecretBulletMinZ) / 2),
            };
            bound.AddComponent(new BoxCollider
            {
                Size = new Vector2(CombatField.BulletBoundWidth, FieldLayout.SecretBulletMaxZ - FieldLayout.SecretBulletMinZ + 40), IsTrigger = true,
            });
            bound.AddComponent<UnSpawnBullet>();
        }

        // The cannon first, then the enemies: the cannon's own start needs nothing of them.
        manager.InitCannon();
        var spawner = new Node("SecretSpawnEnemy", root) { Position = SpawnerAt };
        spawner.AddComponent<SecretSpawnEnemy>().Spawn();
        Log.Info("[Secret] scene built for level " + (Client.Ins?.Secret?.CurrentPointLv ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    static void Anchors(Node root)
    {
        var node = new Node("PoolSpawnPos", root);
        var pos = node.AddComponent<PoolSpawnPos>();
        pos.trsEnemy = new Node("trsEnemy", node);
        pos.trsBullet = new Node("trsBullet", node);
        pos.trsEffect = new Node("trsEffect", node);
        pos.trsCannon = new Node("trsCannon", node);
        pos.trsUnSpawnEnemy = new Node("trsUnSpawnEnemy", node) { Position = new Vector3(0, 0, EndLineZ) };
    }

    static void Ground(Node root)
    {
        var ground = new Node("Ground", root);
        GroundTiles.Lay(ground, "Grass", new Vector3(0, 0, 60), new Vector2(260, 520), 40, "Sprites/Game/tile_grass", -40);
        float start = EndLineZ - 4, stop = FieldLayout.SpawnLineZ + 140;
        GroundTiles.Lay(ground, "Lanes", new Vector3(0, 0, (start + stop) / 2), new Vector2(FieldLayout.FieldHalfWidth * 2, stop - start), 46, "Sprites/Game/tile_lane", -39);
        // The cannon's yard behind the end line.
        var yard = new Node("Yard", ground) { Position = new Vector3(0, 0, -122) };
        yard.AddComponent(new GroundQuad { Size = new Vector2(FieldLayout.FieldHalfWidth * 2 + 16, 50), SortingOrder = -38, Color = Color.FromBytes(0xA7, 0xB1, 0xC4) });
    }

}
